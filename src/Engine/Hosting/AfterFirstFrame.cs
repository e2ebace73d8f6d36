namespace JointBrawl.Engine;

/// <summary>
/// Background work that no frame waits for (the local leaderboard's sign-in, for one), held back
/// while a window opens until its first frame is on the screen. Such work beside the first frame
/// slowed it: the sign-in loads SQLite and compiles its code on a pool thread during the first
/// draw (about 80 ms of work), and the runtime's shared locks and code-page flushes reach the
/// main thread. Without a window holding it (headless runs, tests) the work starts at once.
/// </summary>
public static class AfterFirstFrame
{
    // One window per process holds the work, so this stays process-wide.
    private static readonly object gate = new();
    private static TaskCompletionSource? holding;

    /// <summary>Whether work is being held for a first frame.</summary>
    public static bool Holding { get { lock (gate) return holding is not null; } }

    /// <summary>Holds work from now until <see cref="Release"/> (the window, before its first scene is built).</summary>
    public static void Hold()
    {
        lock (gate) holding ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    /// <summary>Starts the held work (the first frame is shown). Safe to call again.</summary>
    public static void Release()
    {
        TaskCompletionSource? h;
        lock (gate) { h = holding; holding = null; }
        h?.TrySetResult();
    }

    /// <summary>
    /// Drops the held work (the window closes before its first frame): it never runs, and its
    /// tasks end cancelled. Work started afterwards runs at once. Safe to call again.
    /// </summary>
    public static void Drop()
    {
        TaskCompletionSource? h;
        lock (gate) { h = holding; holding = null; }
        h?.TrySetCanceled();
    }

    /// <summary>Runs <paramref name="work"/> on the thread pool: at once, or once the held first frame is shown (never, when it is dropped).</summary>
    public static Task<T> Run<T>(Func<T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        // The work runs in the engine run of the caller, whichever pool thread takes it.
        work = EngineRun.Bind(work);
        Task? wait;
        lock (gate) wait = holding?.Task;
        if (wait is null) return Task.Run(work);
        return wait.ContinueWith(_ => work(), CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
    }
}
