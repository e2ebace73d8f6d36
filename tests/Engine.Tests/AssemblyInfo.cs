using System.Runtime.CompilerServices;

// Test classes run side by side: each test thread is a game of its own (an engine run of its own,
// see EngineRun), so one class's clocks, store and scene list are never another's. Tests of what
// the process has only once (environment variables, the platform's launcher, which run a new
// thread gets) are in the ProcessWide collection, which runs alone.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]

namespace JointBrawl.Engine.Tests;

/// <summary>Tests of process-wide things; the collection runs after the others, on its own.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "Process-wide";
}

internal static class TestRuns
{
    /// <summary>Before any test: a thread that has entered no engine run gets one of its own.</summary>
    [ModuleInitializer]
    internal static void OnePerTestThread() => EngineRun.ThreadsWithoutRunGetTheirOwn = true;
}
