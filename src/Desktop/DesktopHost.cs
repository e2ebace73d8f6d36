using JointBrawl.Desktop.Rendering;
using JointBrawl.Engine;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Vec2 = System.Numerics.Vector2;

namespace JointBrawl.Desktop;

/// <summary>A device the host polls once per frame, before the engine frame (keyboard and gamepads, audio).</summary>
public interface IHostDevice
{
    void Poll(DesktopHost host);
    void Shutdown();
}

/// <summary>What the window should do: play from a scene, or run a scene for a while and save a picture.</summary>
public sealed record HostOptions(string FirstScene, string? ScreenshotPath = null, float ScreenshotAfterSeconds = 0f)
{
    public int WindowWidth { get; init; } = 1280;
    public int WindowHeight { get; init; } = 720;
}

/// <summary>
/// The MonoGame window. Each tick: <see cref="PollDevices"/> (window size, focus and F11; the
/// keyboard, gamepads and mouse become the engine's <see cref="Input.Device"/>, the wheel goes to
/// the UI; then every <see cref="IHostDevice"/>), then one engine frame of the real time that passed,
/// which draws through the <see cref="Renderer"/>. While the window is unfocused the game stands
/// still (no frames advance; the last picture is redrawn).
/// </summary>
public sealed class DesktopHost : Microsoft.Xna.Framework.Game
{
    private readonly GraphicsDeviceManager graphics;
    private readonly HostOptions options;
    private readonly Action waitForScene;
    private bool gameReady;
    private readonly List<IHostDevice> devices = new();
    private readonly WindowInput windowInput = new();
    private Renderer? renderer;
    private bool f11WasDown;
    private bool f12WasDown;
    private ScreenshotTool? screenshotTool;
    /// <summary>The F12 picture series, saved beside the player's saved game.</summary>
    private ScreenshotTool shots => screenshotTool ??= new ScreenshotTool(Store.Current.Folder ?? SavedStore.DefaultFolder());
    private int lastWheel;
    private float realSeconds;
    private bool screenshotTaken;
    private bool wasFocused = true;

    /// <summary>Exit status for the command line.</summary>
    public int ExitCode { get; private set; }

    /// <summary>The unexpected error that stopped the window, and where its report went.</summary>
    public Exception? Crash { get; private set; }
    public string? CrashReportPath { get; private set; }

    /// <summary>True once the window is open and the game has booted in it.</summary>
    public bool Started { get; private set; }

    /// <summary>The renderer's statistics of the latest frame (draw calls, allocations).</summary>
    internal Renderer? FrameRenderer => renderer;

    /// <param name="waitForScene">
    /// Waits for a fresh engine booted on <see cref="HostOptions.FirstScene"/> (made beside the
    /// window's opening, after the game's start-up succeeded); an error building it is thrown.
    /// Nothing of the game's or the engine's state is read before it returns.
    /// </param>
    public DesktopHost(HostOptions options, Action waitForScene)
    {
        StartupTrace.Mark("window object: MonoGame's game made");
        this.options = options;
        this.waitForScene = waitForScene;
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.WindowWidth,
            PreferredBackBufferHeight = options.WindowHeight,
            SynchronizeWithVerticalRetrace = true,
            PreferMultiSampling = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        IsMouseVisible = true;
        IsFixedTimeStep = false;
        Window.AllowUserResizing = true;
        Window.Title = "JointBrawl";
        Window.ClientSizeChanged += OnResized;
    }

    /// <summary>
    /// An error that escapes the window's start-up or a frame stops the game with a crash report
    /// (the store saved first) and exit status 1, instead of a window that vanishes. (Each
    /// override catches it itself: a wrapping delegate would allocate every frame.)
    /// </summary>
    private void Crashed(Exception e)
    {
        Crash = e;
        ExitCode = 1;
        try
        {
            CrashReportPath = CrashReports.Handle(e, GameFolders.Current?.Logs ?? Store.Current.Folder);
            // A player (not a screenshot script) is told in the window as well.
            if (options.ScreenshotPath is null)
                WindowIcon.ShowError(Window.Handle, "JointBrawl stopped", CrashReports.PlayerMessage(e, CrashReportPath));
        }
        catch (Exception reportError)
        {
            Console.Error.WriteLine($"jointbrawl: the game stopped on an unexpected error ({e.GetType().Name}: {e.Message}); " +
                $"writing its report failed too ({reportError.Message}).");
        }
        Exit();
    }

    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        if (disposing) RunLog.Stop();
    }

    private bool resizing;

    /// <summary>A resized window gets a back buffer of its new size (the picture letterboxes into it).</summary>
    private void OnResized(object? sender, EventArgs e)
    {
        if (resizing || graphics.IsFullScreen) return;
        var b = Window.ClientBounds;
        if (b.Width <= 0 || b.Height <= 0) return;
        if (b.Width == graphics.PreferredBackBufferWidth && b.Height == graphics.PreferredBackBufferHeight) return;
        resizing = true;
        try
        {
            graphics.PreferredBackBufferWidth = b.Width;
            graphics.PreferredBackBufferHeight = b.Height;
            graphics.ApplyChanges();
        }
        finally { resizing = false; }
    }

    /// <summary>Input and audio engineers add their per-frame device work here.</summary>
    public void AddDevice(IHostDevice device) => devices.Add(device);

    public GraphicsDevice Device => GraphicsDevice;

    protected override void LoadContent()
    {
        StartupTrace.Mark("window open (LoadContent)");
        try { Start(); }
        catch (Exception e) { Crashed(e); }
    }

    private void Start()
    {
        // The window is made at MonoGame's 800x480 and then set to its size; under X the drawing
        // surface keeps the old size until a frame has been shown, so the first picture filled only
        // an 800x480 corner of the window (a bare MonoGame window does the same). One cleared frame
        // shown now, before the game draws, opens the window at its size (about 1 ms).
        GraphicsDevice.Clear(Microsoft.Xna.Framework.Color.Black);
        GraphicsDevice.Present();
        StartupTrace.Mark("cleared frame shown");
        // The renderer is the graphics side alone, made while the first scene may still be building.
        Exception? graphicsError = null;
        try { renderer = new Renderer(GraphicsDevice, GameFont.Read(JointBrawl.Game.LevelLoader.ContentFolder)); }
        catch (Exception e) { graphicsError = e; }
        StartupTrace.Mark("renderer made");
        // Built or failed, the game's state is the main thread's from here on, so a failure is a
        // crash like any other (reported, the progress saved), never one beside a running build.
        try { waitForScene(); }
        finally { gameReady = true; }
        StartupTrace.Mark("first scene joined");
        if (graphicsError is not null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(graphicsError);
        UpdateLayout();
        EngineLoop.Current.Renderer = renderer;
        if (CrashReports.TestTriggerFrame() is int n) EngineLoop.Current.AddFrameStartHook(new CrashReports.TestTrigger(n));
        Started = true;
        XWindowLoss.Install();
        // A player is told once, on screen too, when the save found at start-up was damaged.
        if (options.ScreenshotPath is null) JointBrawl.Game.StartupNotice.ShowIfAny();
    }

    /// <summary>However the window is closed (its close button, the window manager, Alt+F4, the game quitting), the progress is saved first.</summary>
    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        StartupTrace.Mark("closing");
        // A store that holds just what its file holds is not written again (a returning player
        // who changed nothing: the write and its flush to disk were 2 to 20 ms of every close).
        var store = Store.Current;
        if (gameReady && (store.Dirty || (store.FilePath is { } path && !File.Exists(path)))) Store.Save();
        StartupTrace.Mark("closing: saved");
        base.OnExiting(sender, args);
    }

    protected override void UnloadContent()
    {
        foreach (var d in devices)
        {
            try { d.Shutdown(); } catch (Exception e) { Log.Error($"Device shutdown failed: {e.Message}"); }
        }
        renderer?.Dispose();
        StartupTrace.Mark("closing: devices and renderer let go");
    }

    private void UpdateLayout()
    {
        var pp = GraphicsDevice.PresentationParameters;
        var layout = CanvasLayout.ForWindow(pp.BackBufferWidth, pp.BackBufferHeight);
        Screen.Width = Math.Max(1, layout.PictureWidth);
        Screen.Height = Math.Max(1, layout.PictureHeight);
        if (renderer is not null) renderer.Layout = layout;
    }

    private volatile bool closeRequested;
    private bool iconApplied;

    /// <summary>
    /// For timing the start-up from outside: with this set to 1 the window closes (as its close
    /// button does, exit status 0) as soon as its first frame is on the screen, so a whole-process
    /// timer measures the wait from the program's start to the first picture and nothing after.
    /// </summary>
    public const string ExitAfterFirstFrameVariable = "JOINTBRAWL_EXIT_AFTER_FIRST_FRAME";
    private readonly bool exitAfterFirstFrame = Environment.GetEnvironmentVariable(ExitAfterFirstFrameVariable) == "1";

    /// <summary>Asks the window to close at its next frame, as its close button does (safe from any thread: a stop signal).</summary>
    public void RequestClose() => closeRequested = true;

    protected override void Update(GameTime gameTime)
    {
        if (Crash is not null) return;
        if (closeRequested) { closeRequested = false; Exit(); return; }
        try
        {
            // MonoGame shows the drawn frame when Draw returns, before this next Update.
            if (exitAfterFirstFrame && renderer is not null && renderer.FramesDrawn > 0) { StartupTrace.Mark("exit after the first frame"); Exit(); return; }
            // The window's icon is drawn once the first frame is on the screen: drawing it (a
            // picture rendered and read back from the graphics card) was about 100 ms of the wait
            // for the first frame, and a title bar's icon a frame later is never seen late.
            if (!iconApplied && renderer is not null && renderer.FramesDrawn > 0)
            {
                iconApplied = true;
                WindowIcon.Apply(GraphicsDevice, Window.Handle);
            }
            PollDevices();
            base.Update(gameTime);
        }
        catch (Exception e) { Crashed(e); }
    }

    /// <summary>The one place where devices are read each frame, before the engine frame runs.</summary>
    private void PollDevices()
    {
        UpdateLayout();
        bool focused = IsActive || options.ScreenshotPath is not null;
        Screen.FocusLost = !focused;
        windowInput.Focused = focused && options.ScreenshotPath is null;
        windowInput.Layout = renderer?.Layout ?? CanvasLayout.ForWindow(1280, 720);

        // F11 and F12: every press counts, a tap shorter than a frame too (from the window's
        // events; the polled keys only when the events are not heard). Two presses in one frame
        // switch twice, so only an odd count changes anything.
        var keys = Keyboard.GetState();
        bool f11 = keys.IsKeyDown(Keys.F11), f12 = keys.IsKeyDown(Keys.F12);
        var (f11Presses, f12Presses) = windowInput.TakeWindowKeys()
            ?? ((f11 && !f11WasDown) ? 1 : 0, (f12 && !f12WasDown) ? 1 : 0);
        f11WasDown = f11;
        f12WasDown = f12;
        if (focused && f11Presses % 2 == 1) ToggleFullScreen();
        if (focused && options.ScreenshotPath is null && f12Presses % 2 == 1) shots.Toggle();

        var mouse = Mouse.GetState();
        int wheel = mouse.ScrollWheelValue;
        if (focused) UiSystem.FeedWheel((wheel - lastWheel) / 120f);
        lastWheel = wheel;

        // The engine reads keys, gamepads and the pointer from Input.Device at the start of the frame.
        if (Input.Device is null) Input.Device = windowInput;
        for (int i = 0; i < devices.Count; i++) devices[i].Poll(this);
    }

    private int windowedWidth = 1280, windowedHeight = 720;

    /// <summary>F11: borderless full screen at the desktop's size, and back to the window it was.</summary>
    private void ToggleFullScreen()
    {
        resizing = true;
        try
        {
            graphics.HardwareModeSwitch = false;
            if (!graphics.IsFullScreen)
            {
                windowedWidth = graphics.PreferredBackBufferWidth;
                windowedHeight = graphics.PreferredBackBufferHeight;
                var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
                graphics.PreferredBackBufferWidth = mode.Width;
                graphics.PreferredBackBufferHeight = mode.Height;
                graphics.IsFullScreen = true;
            }
            else
            {
                graphics.PreferredBackBufferWidth = windowedWidth;
                graphics.PreferredBackBufferHeight = windowedHeight;
                graphics.IsFullScreen = false;
            }
            graphics.ApplyChanges();
        }
        finally { resizing = false; }
    }

    protected override void Draw(GameTime gameTime)
    {
        if (Crash is not null) return;
        try { DrawFrame(gameTime); }
        catch (Exception e) { Crashed(e); }
    }

    private void DrawFrame(GameTime gameTime)
    {
        if (renderer is null) return;
        float dt = (float)gameTime.ElapsedGameTime.TotalSeconds;
        var engine = EngineLoop.Current;
        bool focused = !Screen.FocusLost;
        if (focused)
        {
            // The first frame after the focus comes back does not catch up the time spent away.
            if (!wasFocused) dt = 0f;
            if (renderer.FramesDrawn == 0) StartupTrace.Mark("first engine frame");
            engine.Frame(dt);
            realSeconds += dt;
            shots.AfterDraw(GraphicsDevice);
        }
        // The frame the focus goes runs once with no time passing, so that a fight sees it and
        // pauses; after that the picture is only drawn again.
        else if (wasFocused) engine.Frame(0f);
        else renderer.DrawFrame();
        wasFocused = focused;

        if (options.ScreenshotPath is not null && !screenshotTaken && realSeconds >= options.ScreenshotAfterSeconds)
        {
            screenshotTaken = true;
            try
            {
                SaveBackBuffer(options.ScreenshotPath);
                Console.Error.WriteLine($"jointbrawl: saved {options.ScreenshotPath} after {realSeconds:0.00} s " +
                    $"({renderer.LastDrawCalls} draw calls in the last frame, at most {renderer.MaxDrawCalls}; " +
                    $"{renderer.MaxSteadyAllocatedBytes} bytes allocated while drawing at most in a frame after warm-up)");
                ExitCode = 0;
            }
            catch (Exception e)
            {
                Console.Error.WriteLine($"jointbrawl: could not save the screenshot: {e.Message}");
                ExitCode = 1;
            }
            Exit();
        }
        if (engine.QuitRequested) Exit();
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        if ((StartupTrace.On || exitAfterFirstFrame) && renderer is not null && renderer.FramesDrawn == 1 && !firstShownMarked)
        {
            firstShownMarked = true;
            StartupTrace.Mark("first frame shown");
            // The start-up bench times the program's start to this line (bench/startup.sh).
            if (exitAfterFirstFrame) Console.Error.WriteLine($"first frame shown at {(DateTime.UtcNow - DateTime.UnixEpoch).Ticks / 10} us");
        }
    }

    private bool firstShownMarked;

    private void SaveBackBuffer(string path) => BackBuffer.SavePng(GraphicsDevice, path);
}

/// <summary>
/// The X connection lost under the game (the window destroyed without a window manager, xkill,
/// the X server gone): X's own handler would end the program with status 1 and an X error, and
/// nothing saved. This one saves the progress and ends the program with status 0, as a close does.
/// </summary>
internal static class XWindowLoss
{
    [System.Runtime.InteropServices.UnmanagedFunctionPointer(System.Runtime.InteropServices.CallingConvention.Cdecl)]
    private delegate int IoErrorHandler(IntPtr display);

    [System.Runtime.InteropServices.UnmanagedFunctionPointer(System.Runtime.InteropServices.CallingConvention.Cdecl)]
    private delegate int ErrorHandler(IntPtr display, IntPtr errorEvent);

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern IntPtr XSetIOErrorHandler(IoErrorHandler handler);

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern IntPtr XSetErrorHandler(ErrorHandler handler);

    // Ends the process at once. X holds its display lock while it calls these handlers, so the
    // runtime's usual shutdown, whose exit handlers may call into X again, could hang there.
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "_exit")]
    private static extern void ExitNow(int status);

    // Kept alive for the life of the program: X calls them from native code.
    private static IoErrorHandler? handler;
    private static ErrorHandler? errorHandler;

    // X error codes that mean our window (or what is drawn into it) is gone.
    private const byte BadWindow = 3, BadDrawable = 9;
    // Offset of error_code in XErrorEvent on 64-bit: int type, Display*, XID, unsigned long serial.
    private const int ErrorCodeOffset = 32;

    public static void Install()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || IntPtr.Size != 8) return;
        handler = OnConnectionLost;
        errorHandler = OnError;
        try { XSetIOErrorHandler(handler); XSetErrorHandler(errorHandler); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Debug("X connection-loss handler not installed: " + e.Message);
        }
    }

    /// <summary>
    /// X's default for any error is to print it and end with status 1. A window destroyed under
    /// the game (no window manager to ask it to close) shows up as a bad window or drawable: that
    /// is a close, so save and end with 0. Other errors are still reported and end with 1, saved.
    /// </summary>
    private static int OnError(IntPtr display, IntPtr errorEvent)
    {
        byte code = System.Runtime.InteropServices.Marshal.ReadByte(errorEvent, ErrorCodeOffset);
        if (code is BadWindow or BadDrawable) return OnConnectionLost(display);
        try { Store.Save(); } catch (Exception e) when (e is not OutOfMemoryException) { }
        Console.Error.WriteLine($"jointbrawl: the display reported X error {code}; progress saved.");
        Console.Error.Flush();
        ExitNow(1);
        return 0;
    }

    private static int OnConnectionLost(IntPtr display)
    {
        try
        {
            Store.Save();
            Console.Error.WriteLine("jointbrawl: the window was closed by the display; progress saved.");
        }
        catch (Exception e) when (e is not OutOfMemoryException) { Console.Error.WriteLine("jointbrawl: could not save: " + e.Message); }
        // X does not allow going on after this call returns; end here, with the status of a close.
        Console.Out.Flush();
        Console.Error.Flush();
        ExitNow(0);
        return 0;
    }
}
