namespace Lodgora.Engine;

/// <summary>The raw text of a content file (.txt, or a .json file loaded as text).</summary>
public sealed class TextAsset : ISharedAsset
{
    public TextAsset(string name, string text, string contentPath)
    {
        Name = name;
        Text = text;
        ContentPath = contentPath;
    }

    /// <summary>The file name without extension.</summary>
    public string Name { get; }

    public string Text { get; }

    /// <summary>The path it was loaded by (content-relative, without extension).</summary>
    public string ContentPath { get; }

    public override string ToString() => $"{Name} (TextAsset)";
}
