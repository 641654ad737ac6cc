namespace Lodgora.Engine;

/// <summary>
/// An authoring mistake in a content file: names the file (content-relative, with extension) and the
/// place inside it as a JSON path ("$.children[2].components[0].fields.price").
/// </summary>
public sealed class ContentException : Exception
{
    /// <summary>The content file, relative to the content root, with its extension ("Levels/Level_1.json").</summary>
    public string File { get; }

    /// <summary>Where in the file ("$" is the whole document); empty when the file itself is the problem.</summary>
    public string JsonPath { get; }

    /// <summary>What is wrong, without the file and path.</summary>
    public string Detail { get; }

    public ContentException(string file, string jsonPath, string detail, Exception? inner = null)
        : base(Format(file, jsonPath, detail), inner)
    {
        File = file;
        JsonPath = jsonPath;
        Detail = detail;
    }

    private static string Format(string file, string jsonPath, string detail)
        => string.IsNullOrEmpty(jsonPath) ? $"{file}: {detail}" : $"{file}: {jsonPath}: {detail}";
}
