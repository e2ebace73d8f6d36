using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace JointBrawl.BareWindow;

/// <summary>
/// A MonoGame window of the game's size and settings that clears itself, shows that one frame
/// and exits. With JOINTBRAWL_EXIT_AFTER_FIRST_FRAME=1 it prints, as the game does, the moment its
/// first frame was shown ("first frame shown at UNIX-MICROSECONDS") on standard error, so the
/// bench times both to the same point: the first presented frame, closing left out.
/// </summary>
public sealed class BareWindow : Game
{
    private bool shown;

    public BareWindow()
    {
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 1280,
            PreferredBackBufferHeight = 720,
            SynchronizeWithVerticalRetrace = true,
            PreferMultiSampling = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        IsFixedTimeStep = false;
        Window.Title = "bare window";
    }

    protected override void LoadContent() => Mark("window open (LoadContent)");

    protected override void Draw(GameTime gameTime)
    {
        Mark("first draw begins");
        GraphicsDevice.Clear(Color.CornflowerBlue);
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw(); // the frame is presented here
        if (shown) return;
        shown = true;
        Mark("first frame shown");
        Console.Error.WriteLine(FirstFrameLine());
        Exit();
    }

    public static string FirstFrameLine() =>
        $"first frame shown at {(DateTime.UtcNow - DateTime.UnixEpoch).Ticks / 10} us";

    public static void Main()
    {
        Mark("main");
        using var game = new BareWindow();
        Mark("window object made");
        game.Run();
        Mark("closing: window closed");
    }

    // The game's start-up marks (JOINTBRAWL_STARTUP_TRACE=1), in the same form, for comparing phase by phase.
    private static readonly bool tracing = Environment.GetEnvironmentVariable("JOINTBRAWL_STARTUP_TRACE") == "1";
    private static readonly DateTime processStart = tracing ? System.Diagnostics.Process.GetCurrentProcess().StartTime.ToUniversalTime() : default;

    private static void Mark(string phase)
    {
        if (!tracing) return;
        double ms = (DateTime.UtcNow - processStart).TotalMilliseconds;
        long jitted = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        double jitMs = System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds;
        Console.Error.WriteLine($"startup {ms,7:0.0} ms [main] {phase} (this thread: {jitted} methods compiled, {jitMs:0.0} ms)");
    }
}
