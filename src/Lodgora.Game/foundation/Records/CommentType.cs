namespace Lodgora.Game;

/// <summary>The kind of a guest comment, by how happy the guest was.</summary>
public enum CommentType { Troll = 0, Low = 1, High = 2, Mid = 3 }
