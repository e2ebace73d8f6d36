using System.Runtime.CompilerServices;
using JointBrawl.Engine;

// Test classes run side by side: each test thread is a game of its own (an engine run of its
// own), each window class has an X display of its own (XDisplay: a private Xvfb on a display
// number the server picks itself), and each test a data folder of its own. What the process has
// only once (the log sink the run log takes over) is in the ProcessWide collection, which runs alone.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]

namespace JointBrawl.Desktop.Tests;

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
