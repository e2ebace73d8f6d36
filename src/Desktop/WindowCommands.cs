using JointBrawl.Engine;
using JointBrawl.Game;

namespace JointBrawl.Desktop;

/// <summary>
/// The window commands of the command line:
/// <c>jointbrawl [play] [--scene S] [--size WxH] [--seed N] [--data-dir D]</c> and
/// <c>jointbrawl screenshot --scene S --after SECONDS --out FILE.png [--size WxH] [--seed N] [--data-dir D] [--autopilot] [--input FILE]</c>
/// (the window starts at 1280x720 unless <c>--size</c> says otherwise).
/// </summary>
public static class WindowCommands
{
    /// <summary>Opens the window at the game's first scene (or <c>--scene</c>).</summary>
    public static int Play(string[] args)
    {
        if (!TryParse(args, out var o, out string? error)) return Fail(error!);
        GameBoot.Initialize(o.DataDir, o.Seed);
        string scene = o.Scene ?? FirstScene();
        if (!SceneManager.HasScene(scene)) return Fail($"unknown scene '{scene}'.");
        return RunWindow(new HostOptions(scene) { WindowWidth = o.Width, WindowHeight = o.Height }, o);
    }

    /// <summary>Runs a scene in a real window for some seconds of real time and saves the picture as PNG.</summary>
    public static int Screenshot(string[] args)
    {
        if (!TryParse(args, out var o, out string? error)) return Fail(error!);
        if (o.Scene is null) return Fail("screenshot needs --scene NAME.");
        if (o.Out is null) return Fail("screenshot needs --out FILE.png.");
        if (o.After is null || !float.IsFinite(o.After.Value) || o.After.Value < 0) return Fail("screenshot needs --after SECONDS (0 or more).");
        GameBoot.Initialize(o.DataDir, o.Seed);
        if (!SceneManager.HasScene(o.Scene)) return Fail($"unknown scene '{o.Scene}'.");
        return RunWindow(new HostOptions(o.Scene, o.Out, o.After.Value) { WindowWidth = o.Width, WindowHeight = o.Height }, o);
    }

    /// <summary>
    /// The game opens on "FirstScene"; until that scene exists, on the main menu "Start"
    /// (or position 0 of the scene list), so playing means playing the game, not the platform sandbox.
    /// </summary>
    private static string FirstScene()
    {
        if (SceneManager.HasScene(LevelNames.FirstScene)) return LevelNames.FirstScene;
        if (SceneManager.HasScene(LevelNames.MainMenu)) return LevelNames.MainMenu;
        var list = SceneManager.SceneList;
        return list.Count > 0 ? list[0].Name : SandboxScene.Name;
    }

    private static int RunWindow(HostOptions options, Parsed o)
    {
        try
        {
            using var host = new DesktopHost(options, scene =>
            {
                GameBoot.StartEngine(scene);
                // The bot plays the level for the picture; it presses only the tutorial's close and the mission panel's start.
                if (o.Autopilot) JointBrawl.Game.Autopilot.Create().buttons = new[] { "btnTutorialDone", "btnStart" };
                // An input script walks the menus to the screen to be pictured.
                if (o.Input is not null) Input.Script = ScriptedInput.Load(o.Input);
            });
            DesktopServices.Install(host, openWebAddresses: options.ScreenshotPath is null);
            host.Run();
            return host.ExitCode;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return Fail($"the window could not be opened ({e.GetType().Name}: {e.Message}). Is there a display (DISPLAY) with OpenGL?");
        }
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine("jointbrawl: " + message);
        return 1;
    }

    private sealed record Parsed(string? Scene, float? After, string? Out, int? Seed, string? DataDir, int Width, int Height, bool Autopilot = false, string? Input = null);

    private static bool TryParse(string[] args, out Parsed parsed, out string? error)
    {
        string? scene = null, outPath = null, dataDir = null, input = null;
        float? after = null;
        int? seed = null;
        int width = 1280, height = 720;
        bool autopilot = false;
        parsed = new Parsed(null, null, null, null, null, width, height);
        error = null;
        int start = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? 1 : 0;
        for (int i = start; i < args.Length; i++)
        {
            string a = args[i];
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (a)
            {
                case "--scene": scene = Next(); if (scene is null) { error = "--scene needs a name."; return false; } break;
                case "--out": outPath = Next(); if (outPath is null) { error = "--out needs a file name."; return false; } break;
                case "--data-dir": dataDir = Next(); if (dataDir is null) { error = "--data-dir needs a folder."; return false; } break;
                case "--after":
                {
                    var v = Next();
                    if (v is null || !float.TryParse(v, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float f))
                    { error = "--after needs a number of seconds."; return false; }
                    after = f;
                    break;
                }
                case "--seed":
                {
                    var v = Next();
                    if (v is null || !int.TryParse(v, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int s))
                    { error = "--seed needs a whole number."; return false; }
                    seed = s;
                    break;
                }
                case "--size":
                {
                    var v = Next();
                    var parts = v?.Split('x');
                    if (parts is not { Length: 2 } || !int.TryParse(parts[0], out width) || !int.TryParse(parts[1], out height)
                        || width < 64 || height < 64 || width > 8192 || height > 8192)
                    { error = "--size needs WIDTHxHEIGHT in pixels (64 to 8192), e.g. 1280x720."; return false; }
                    break;
                }
                case "--autopilot": autopilot = true; break;
                case "--input": input = Next(); if (input is null) { error = "--input needs a file name."; return false; } break;
                default: error = $"unknown option '{a}'."; return false;
            }
        }
        parsed = new Parsed(scene, after, outPath, seed, dataDir, width, height, autopilot, input);
        return true;
    }
}
