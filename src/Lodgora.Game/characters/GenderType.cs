namespace Lodgora.Game;

/// <summary>The gender of a guest kind: picks the first-name list.</summary>
public enum GenderType { Male = 0, Female = 1, None = 2 }
