using System.Runtime.CompilerServices;
using JointBrawl.Engine;
using JointBrawl.Game;

// Test classes run side by side: each test thread is a game of its own (an engine run of its own,
// and so a game session of its own), so one class's clocks, store, scenes and coins are never
// another's. Tests of what the process has only once (environment variables, the content folder,
// the simulate autopilot) and tests that count allocated bytes are in the ProcessWide collection,
// which runs alone.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]

namespace JointBrawl.Game.Tests;

/// <summary>
/// Tests of process-wide things; the collection runs after the others, on its own. Tests that
/// count the bytes allocated on their thread (<c>GC.GetAllocatedBytesForCurrentThread</c>) are
/// here too: a garbage collection started by another thread's allocations counts the unused rest
/// of this thread's allocation buffer as allocated (up to a few kilobytes that nothing allocated),
/// so beside other games they fail now and then though the game allocates nothing.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "Process-wide";
}

internal static class TestRuns
{
    /// <summary>
    /// Before any test: a thread that has entered no engine run gets one of its own; the
    /// autopilot is installed for <c>simulate --autopilot</c> once, as the program does (a test
    /// that takes it away is process-wide); web addresses a game opens go to the recorder of the
    /// run that opened them (<see cref="RunLaunchers"/>).
    /// </summary>
    [ModuleInitializer]
    internal static void OnePerTestThread()
    {
        EngineRun.ThreadsWithoutRunGetTheirOwn = true;
        Autopilot.Install();
        Platform.Launcher = RunLaunchers.Instance;
    }
}

/// <summary>
/// The process's one launcher, which hands what a game opens to the launcher its test gave for
/// that game's run (<see cref="Use"/>), else only logs it: two tests side by side each see the
/// addresses their own game opened.
/// </summary>
internal sealed class RunLaunchers : IProcessLauncher
{
    public static readonly RunLaunchers Instance = new();
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<EngineRun, IProcessLauncher> byRun = new();
    private readonly LogOnlyProcessLauncher otherwise = new();

    /// <summary>What the calling thread's run opens goes to <paramref name="launcher"/> until the returned scope ends.</summary>
    public IDisposable Use(IProcessLauncher launcher)
    {
        var run = EngineRun.Current;
        byRun.AddOrUpdate(run, launcher);
        return new Undo(() => byRun.Remove(run));
    }

    public void Start(System.Diagnostics.ProcessStartInfo info) =>
        (byRun.TryGetValue(EngineRun.Current, out var l) ? l : otherwise).Start(info);

    private sealed class Undo(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }
}
