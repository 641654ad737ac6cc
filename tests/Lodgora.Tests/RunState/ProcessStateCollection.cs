namespace Lodgora.Tests.RunState;

/// <summary>
/// Tests that change what the whole test process shares (signal handlers, the console's error stream, environment
/// variables), start the game as a child process, or count allocations that only the optimised code avoids (the
/// runtime holds back optimising while other tests keep compiling new code): they run alone, after the tests that run
/// side by side. Everything else keeps its state in its own world and runs in parallel.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessStateCollection
{
    public const string Name = "Process state";
}
