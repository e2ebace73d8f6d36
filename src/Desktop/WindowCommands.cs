using JointBrawl.Engine;
using JointBrawl.Game;

namespace JointBrawl.Desktop;

/// <summary>
/// The window commands of the command line (options read by <see cref="CommandLine.Parse"/>):
/// <c>jointbrawl [play] [--scene S] [--size WxH] [--seed N] [--data-dir D]</c> and
/// <c>jointbrawl screenshot --scene S --after SECONDS --out FILE.png [--size WxH] [--seed N] [--data-dir D] [--autopilot] [--input FILE]</c>
/// (the window starts at 1280x720 unless <c>--size</c> says otherwise).
/// </summary>
public static class WindowCommands
{
    /// <summary>Opens the window at the game's first scene (or <c>--scene</c>).</summary>
    public static int Play(CommandOptions o)
    {
        if (NoDisplay() is { } why) return Fail(why);
        StartupTrace.Mark("display checked");
        string scene = o.Scene ?? LevelNames.FirstScene; // consent and start, then the main menu
        return RunWindow(new HostOptions(scene) { WindowWidth = o.Width, WindowHeight = o.Height }, o, null);
    }

    /// <summary>Runs a scene in a real window for some seconds of real time and saves the picture as PNG.</summary>
    public static int Screenshot(CommandOptions o)
    {
        // An input script is read and checked before anything else, as simulate does.
        ScriptedInput? script = null;
        if (o.InputFile is { } input)
        {
            if (ScriptedInput.PathProblem(input) is { } what) return Fail($"input file '{input}' {what}.");
            try { script = ScriptedInput.Load(input); }
            catch (InputScriptException e) { return Fail("bad input file: " + e.Message); }
        }
        if (NoDisplay() is { } why) return Fail(why);
        return RunWindow(new HostOptions(o.Scene!, o.Out, o.After ?? 0f) { WindowWidth = o.Width, WindowHeight = o.Height }, o, script);
    }

    /// <summary>
    /// Why no window can be shown, or null. On Linux a window needs an X display (DISPLAY) or a
    /// Wayland one; without either the window library would fall back to drawing off screen,
    /// where play runs unseen for ever and a screenshot comes out empty.
    /// </summary>
    internal static string? NoDisplay()
    {
        if (!OperatingSystem.IsLinux()) return null;
        const string hint = "Run it on a desktop, or under Xvfb (xvfb-run jointbrawl ...); `jointbrawl simulate` runs without one.";
        string? x = Environment.GetEnvironmentVariable("DISPLAY");
        bool wayland = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        if (string.IsNullOrEmpty(x) && !wayland)
            return "there is no display to open the window on (neither DISPLAY nor WAYLAND_DISPLAY is set).\n" + hint;
        // The window library never fails for a display it cannot reach: it quietly draws off
        // screen instead. Naming the driver makes a failure a failure, and an X display that does
        // not answer is told at once.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SDL_VIDEODRIVER")))
            Environment.SetEnvironmentVariable("SDL_VIDEODRIVER", string.IsNullOrEmpty(x) ? "wayland" : "x11");
        if (!string.IsNullOrEmpty(x) && !XDisplayAnswers())
            return $"the display '{x}' (DISPLAY) does not answer; is the X server running?\n" + hint;
        return null;
    }

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    private static bool XDisplayAnswers()
    {
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return false;
            XCloseDisplay(d);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return true; // no X library to ask: let the window library try
        }
    }

    /// <summary>
    /// The game's start-up and its first scene are made on a thread of their own while the window
    /// opens, which is mostly the window library's and the graphics driver's own work (about
    /// 150 ms). First the saved store is opened and the level and modes files are read and checked
    /// (about 70 ms, the time the window object takes to make): its result is waited for before the
    /// window runs, so a problem is told exactly as before, with exit status 1 and no window shown.
    /// Then the run's log file is started, and once the window's sound and services are in place,
    /// the engine is booted on the first scene (up to 90 ms for a level) while the window opens
    /// (and the store's writer is run once beside it, see below). The engine and the game never touch
    /// the graphics device, and nothing of theirs runs on the main thread until the window has
    /// joined this thread, just before its first frame; an error while building the scene stops
    /// the window as a crash, as it did when the scene was built there.
    /// </summary>
    private sealed class BackgroundStart
    {
        private readonly TaskCompletionSource<string?> started = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly TaskCompletionSource servicesReady = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly Task booted;

        public BackgroundStart(CommandOptions o, HostOptions options, ScriptedInput? script)
        {
            booted = Task.Factory.StartNew(() =>
            {
                string? problem;
                try
                {
                    problem = GameStartup.Start(o.DataDir, o.Seed);
                    if (problem is null && !SceneManager.HasScene(options.FirstScene)) problem = $"unknown scene '{options.FirstScene}'.";
                }
                catch (Exception e)
                {
                    started.TrySetException(e);
                    throw;
                }
                StartupTrace.Mark("store and content checked");
                started.SetResult(problem);
                if (problem is not null) return;
                _ = Task.Run(PrepareStoreWriter);
                // The run's log file is started here, beside the window's making (moving the older
                // runs' files and opening this one was about 5 ms of the main thread's wait).
                RunLog.Start(GameFolders.Current?.Logs ?? Store.Current.Folder ?? SavedStore.DefaultFolder());
                StartupTrace.Mark("log file started");
                if (!WaitFor(servicesReady.Task)) return;
                // The scene is laid out for the window's picture; the window sets it again every frame.
                var layout = CanvasLayout.ForWindow(options.WindowWidth, options.WindowHeight);
                Screen.Width = Math.Max(1, layout.PictureWidth);
                Screen.Height = Math.Max(1, layout.PictureHeight);
                GameBoot.StartEngine(options.FirstScene);
                StartupTrace.Mark("first scene built");
                // The bot plays the level for the picture; it presses only the tutorial's close, the mission
                // panel's start and a house ad's close, so the picture is never left behind an ad.
                if (o.Autopilot) JointBrawl.Game.Autopilot.Create().buttons = new[] { "btnTutorialDone", "btnStart", "btnCloseAd" };
                // An input script walks the menus to the screen to be pictured.
                if (script is not null) Input.Script = script;
            }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        }

        /// <summary>
        /// A level saves in its first frame (its controller's Start), and the store's first save
        /// was mostly the first use of its JSON writer: about 20 ms of that frame. The writer is
        /// run once on a throwaway store of a few values, on a pool thread beside the
        /// scene's building (it shares nothing with the game's store), so that save keeps only
        /// its file work.
        /// </summary>
        private static void PrepareStoreWriter()
        {
            // Two keys of each kind (so they are sorted) and keys and texts like the game's ("#..."),
            // so the same sorting and text-escaping code runs as in a real save.
            var s = SavedStore.InMemory();
            s.SetInt("#B", 1); s.SetInt("A", 2);
            s.SetFloat("#D", 0.5f); s.SetFloat("C", 1.5f);
            s.SetString("#F", "Classic 1"); s.SetString("E", "e");
            _ = s.Serialize();
            StartupTrace.Mark("store writer ready");
        }

        /// <summary>Waits for the store and content checks: null when the game started, or the lines to print.</summary>
        public string? StartProblem() => started.Task.GetAwaiter().GetResult();

        /// <summary>The window's sound and services are in (or, when <paramref name="go"/> is false, never will be): the scene may be built.</summary>
        public void ServicesReady(bool go)
        {
            if (go) servicesReady.TrySetResult();
            else servicesReady.TrySetCanceled();
        }

        /// <summary>Waits for the first scene; an error building it is thrown here.</summary>
        public void WaitForScene() => booted.GetAwaiter().GetResult();

        private static bool WaitFor(Task t)
        {
            try { t.Wait(); return true; }
            catch (AggregateException) { return false; }
        }
    }

    private static int RunWindow(HostOptions options, CommandOptions o, ScriptedInput? script)
    {
        var start = new BackgroundStart(o, options, script);
        StartupTrace.Mark("start-up task started");
        DesktopHost host;
        try
        {
            host = new DesktopHost(options, start.WaitForScene);
            StartupTrace.Mark("window object made");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            start.ServicesReady(false);
            // A problem of the game's own start-up is told first, as when it ran before the window.
            if (start.StartProblem() is { } problem) return Fail(problem);
            return Fail($"the window could not be opened ({e.GetType().Name}: {e.Message}).\nIs there a display (DISPLAY) with OpenGL?");
        }
        using (host)
        {
            if (start.StartProblem() is { } problem)
            {
                start.ServicesReady(false);
                return Fail(problem);
            }
            // A stop signal (Ctrl+C in the terminal, the session ending, kill) closes the window as
            // its close button does: the progress is saved and the exit status is 0.
            using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, Close);
            using var intr = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, Close);
            using var hup = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGHUP, Close);
            void Close(System.Runtime.InteropServices.PosixSignalContext c)
            {
                c.Cancel = true;
                host.RequestClose();
            }
            try
            {
                // The sound and services go in before the first scene is built: its music asks for
                // its sound at once and must find the sounds being made in the background.
                DesktopServices.Install(host, openWebAddresses: options.ScreenshotPath is null);
                start.ServicesReady(true);
                StartupTrace.Mark("services in");
                host.Run();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                start.ServicesReady(false);
                // The window opened, so the display is fine: say what failed, keep what was saved
                // (once the first scene is made: it is made beside the window's opening).
                try { start.WaitForScene(); } catch (Exception sceneError) when (sceneError is not OutOfMemoryException) { }
                Store.Save();
                string where = host.Started ? "the game stopped" : "the window could not be opened";
                return Fail($"{where} ({e.GetType().Name}: {e.Message}).");
            }
            StartupTrace.Mark("closing: window run over");
            return host.ExitCode;
        }
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine("jointbrawl: " + message);
        return 1;
    }
}
