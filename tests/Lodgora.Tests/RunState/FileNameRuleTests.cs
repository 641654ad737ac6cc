using System.Diagnostics;

namespace Lodgora.Tests.RunState;

/// <summary>
/// The sources keep the layout rule of docs/architecture.md: file names unique in the solution, each file named for
/// its main type (or Type.Part.cs for a part of a partial type), as tools/check_file_names.py checks.
/// </summary>
public class FileNameRuleTests
{
    [Fact]
    public void Every_source_file_is_named_for_the_type_it_holds()
    {
        var root = Repository.Root();
        var script = Path.Combine(root, "tools", "check_file_names.py");
        var start = new ProcessStartInfo("python3", $"\"{script}\"")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = root,
        };
        using var check = Process.Start(start)!;
        string output = check.StandardOutput.ReadToEnd() + check.StandardError.ReadToEnd();
        Assert.True(check.WaitForExit(60_000), "the file-name check did not finish within a minute");
        Assert.True(check.ExitCode == 0, "file names that break the rule:\n" + output);
    }
}
