namespace Lodgora.Tests.RunState;

/// <summary>
/// Tests that change what the whole test process shares (signal handlers, the console's error stream, environment
/// variables) or start the game as a child process: they run alone, after the tests that run side by side.
/// Everything else keeps its state in its own world and runs in parallel.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessStateCollection
{
    public const string Name = "Process state";
}
