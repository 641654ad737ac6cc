namespace Lodgora.Game;

/// <summary>A plain piece of furniture that changes nothing of the shared behaviour.</summary>
public class GenericHO : HouseObjectBase { }
