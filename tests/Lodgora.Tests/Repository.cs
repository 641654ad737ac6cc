namespace Lodgora.Tests;

/// <summary>Where the repository is: the folder above the test program that holds the solution file.</summary>
public static class Repository
{
    public static string Root()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Lodgora.slnx"))) return d.FullName;
        throw new InvalidOperationException("the tests do not run inside the repository");
    }
}
