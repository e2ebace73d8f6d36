using System.Numerics;
using System.Runtime.CompilerServices;

namespace JointBrawl.Engine;

/// <summary>
/// Everything the engine keeps for one running game: its loop (objects, routines, the physics
/// world), clocks, input, random numbers, scene list, templates, layers and physics settings,
/// saved store and folders, sound, drawing and UI lists, platform state and the recent log lines.
/// The engine's static API (<see cref="Time"/>, <see cref="Input"/>, <see cref="Store"/>,
/// <see cref="Rng"/>, <see cref="SceneManager"/>, ...) reads and writes the run of the calling
/// thread, <see cref="Current"/>, so two games on two threads never see each other.
/// <para>
/// Which run a thread has: the one it entered (<see cref="Enter"/>), else the process's shared
/// run (<see cref="Shared"/>): a program with one game (the window, <c>simulate</c>) never enters
/// a run, so its game thread, its start-up tasks and the pool threads that finish its web
/// requests all use the shared one, as they would one set of globals. A process that runs
/// several games at once enters a run on each game's thread, or switches
/// <see cref="ThreadsWithoutRunGetTheirOwn"/> on (the engine's tests: each test thread is then a
/// game of its own). Work handed to another thread for a run that is not the shared one takes
/// the run along: <see cref="AfterFirstFrame.Run{T}"/> does, and <see cref="Bind{T}"/> wraps any
/// delegate so.
/// </para>
/// <para>
/// Kept once per process instead (the same for every game, set by the host or by tests of the
/// host's own switches): the log sink and its level (<see cref="Log.Sink"/>, one standard error),
/// the process launcher and the operating-system override (<see cref="Platform.Launcher"/>,
/// <see cref="Platform.OperatingSystemOverride"/>: one desktop), whether windows hold background
/// work (<see cref="AfterFirstFrame"/>, one window), the start-up trace, and caches of what is true
/// of a type or of the machine (lifecycle flags, contact listener masks, the native stat library),
/// all locked or written once.
/// </para>
/// </summary>
public sealed class EngineRun
{
    /// <summary>The run of threads that have not entered one (the one game of a program with one game).</summary>
    public static EngineRun Shared { get; } = new();

    [ThreadStatic] private static EngineRun? entered;
    private static volatile bool ownPerThread;
    // The shared run while it is the only one: no thread has entered a run and threads do not get
    // their own. A program with one game reads its run from here, a plain field (the engine's
    // clocks and input are read thousands of times a frame, and a thread-static read costs about
    // a nanosecond more each). Cleared for good the first time a second run can be in use.
    // (Written after Shared: static fields are made in the order they are written.)
    private static EngineRun? soleRun = Shared;

    /// <summary>
    /// A thread that has not entered a run gets a new run of its own on first use, instead of the
    /// shared one (processes that run a game per thread, such as a test runner running test
    /// classes side by side). Off by default: a program's background threads then share its game.
    /// </summary>
    public static bool ThreadsWithoutRunGetTheirOwn
    {
        get => ownPerThread;
        set
        {
            // The switch first: a thread that no longer finds the sole run must find it on.
            ownPerThread = value;
            if (value) Volatile.Write(ref soleRun, null);
        }
    }

    /// <summary>The calling thread's run.</summary>
    public static EngineRun Current
    {
        get
        {
            var r = soleRun ?? entered;
            return r ?? Adopt();
        }
    }

    /// <summary>Tests: back to a process whose one run is the shared one (as a program starts), with no thread getting its own.</summary>
    internal static void StartAsOneGame()
    {
        ownPerThread = false;
        Volatile.Write(ref soleRun, Shared);
    }

    /// <summary>Whether the shared run is still the process's only one (read without a thread-static look-up).</summary>
    internal static bool OneGameOnly => Volatile.Read(ref soleRun) is not null;

    // A thread's first touch: its own new run or the shared one, kept for the thread's next reads.
    private static EngineRun Adopt() => entered = ownPerThread ? new EngineRun() : Shared;

    /// <summary>Makes this run the calling thread's until the returned scope is disposed (the run it had before comes back).</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public Scope Enter()
    {
        Volatile.Write(ref soleRun, null);
        var before = entered;
        entered = this;
        return new Scope(this, before);
    }

    /// <summary>Leaves a run entered with <see cref="Enter"/>, giving the thread back the run it had before.</summary>
    public readonly struct Scope : IDisposable
    {
        private readonly EngineRun? run, before;
        internal Scope(EngineRun run, EngineRun? before) { this.run = run; this.before = before; }

        public void Dispose()
        {
            if (run is null) return;
            if (!ReferenceEquals(entered, run)) throw new InvalidOperationException("Engine runs were left in another order than they were entered.");
            entered = before;
        }
    }

    /// <summary>The calling thread's run carried into <paramref name="work"/>: on whichever thread it runs, it runs in this run.</summary>
    public static Func<T> Bind<T>(Func<T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        var run = Current;
        return () => { using (run.Enter()) return work(); };
    }

    /// <summary>The calling thread's run carried into <paramref name="work"/> (see <see cref="Bind{T}"/>).</summary>
    public static Action Bind(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        var run = Current;
        return () => { using (run.Enter()) work(); };
    }

    // The loop of this run; a new one at each boot.
    internal EngineLoop? Loop;

    // One block per subsystem, each declared beside the code that uses it.
    internal Time.State Clock = new() { timeScale = 1f, fixedDeltaTime = Time.BaseStepSeconds };
    internal System.Random Random = new();
    internal readonly Input.State Input = new();
    internal readonly Pointer.State Pointer = new();
    internal readonly Platform.State Platform = new();
    internal readonly Audio.State Audio = new();
    internal readonly Log.State Log = new();
    internal readonly Layers.State Layers = new();
    internal readonly Physics2D.State Physics = new();
    internal readonly SceneManager.State Scenes = new();
    internal readonly Dictionary<string, Template> Templates = new(StringComparer.Ordinal);
    internal readonly DrawList.State Draw = new();
    internal readonly Camera.State Cameras = new();
    internal readonly List<OldTvFilter> TvFilters = new();
    internal readonly UiSystem.State Ui = new();
    internal readonly UiNavigation.State Navigation = new();

    internal IDeviceClock DeviceClock = new SystemDeviceClock();
    internal SavedStore Store = SavedStore.InMemory();
    internal GameFolders? Folders;
    internal IReplayPicture? ReplayShowing;
    internal Action<Button>? AnyClick;
    internal Action? BeforeRemovingOldSave;

    // The game picture (the window host sets it every frame; headless runs keep the reference size).
    internal int ScreenWidth = 1280, ScreenHeight = 720;
    internal bool FocusLost;
    internal Vector2 Overscan = Vector2.One;

    // Change counters the physics world compares with what it last saw.
    internal int ComponentVersion, LayerVersion, HierarchyVersion, PhysicsPoseVersion;
    // Collider numbers: they order contact pairs, so each run counts its own from 1.
    internal int ColliderIds;
}
