namespace Lodgora.Game;

/// <summary>A plain guest.</summary>
public class TestAIController : CustomerBase { }
