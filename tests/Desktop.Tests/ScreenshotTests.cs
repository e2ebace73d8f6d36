using System.Diagnostics;
using StbImageSharp;

namespace JointBrawl.Desktop.Tests;

/// <summary>
/// An X display for a class of window tests: a private Xvfb started for the class and stopped
/// after it (the session's own DISPLAY only when Xvfb is not installed).
/// </summary>
public sealed class XDisplay : IDisposable
{
    private Process? xvfb;
    public string? Display { get; }
    public string? Problem { get; }

    public XDisplay()
    {
        var own = Environment.GetEnvironmentVariable("DISPLAY");
        string? exe = FindXvfb();
        // A private server whenever one can be had, even beside the session's display: window
        // classes run side by side, and two windows on one display would take each other's focus,
        // keys and screenshots.
        if (exe is null)
        {
            if (!string.IsNullOrEmpty(own)) { Display = own; return; }
            Problem = "no X server: DISPLAY is unset and Xvfb is not installed"; return;
        }
        for (int tries = 0; tries < 3; tries++)
        {
            // -displayfd: the server takes the first free display number itself and writes it on
            // its standard output, so two test processes (or two classes) never pick the same one.
            var p = Process.Start(new ProcessStartInfo(exe, "-displayfd 1 -screen 0 1280x720x24 -nolisten tcp")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            });
            if (p is null) continue;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            var number = p.StandardOutput.ReadLineAsync();
            if (number.Wait(TimeSpan.FromSeconds(10)) && int.TryParse(number.Result, out int n) && !p.HasExited)
            {
                xvfb = p; // it writes nothing more on its standard output
                Display = $":{n}";
                return;
            }
            if (!p.HasExited) p.Kill();
            p.Dispose();
        }
        Problem = "Xvfb is installed but would not start";
    }

    public static string? FindXvfb()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(':'))
        {
            var f = Path.Combine(dir, "Xvfb");
            if (File.Exists(f)) return f;
        }
        return null;
    }

    /// <summary>Whether a display is there or can be started (checked when the tests are found).</summary>
    public static string? WhyNot()
        => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || FindXvfb() is not null
            ? null
            : "skipped: no X server (DISPLAY unset, Xvfb not installed; `bash .ci/run` installs it)";

    public void Dispose()
    {
        if (xvfb is null) return;
        try
        {
            // A polite stop lets Xvfb remove its socket and lock file.
            if (!xvfb.HasExited) using (Process.Start("kill", $"-TERM {xvfb.Id}")) { }
            if (!xvfb.WaitForExit(5000)) xvfb.Kill();
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception) { }
        xvfb.Dispose();
    }
}

/// <summary>A test that needs a window; skipped (with the reason) only when no X server can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (XDisplay.WhyNot() is { } why) Skip = why;
    }
}

public sealed class ScreenshotTests : IClassFixture<XDisplay>, IDisposable
{
    private readonly XDisplay x;
    private readonly TempDataDir dir = new("jb-shot-");

    public ScreenshotTests(XDisplay x) { this.x = x; }

    public void Dispose() => dir.Dispose();

    private (int code, string stderr) RunGame(params string[] args)
    {
        var r = GameProcess.Run(new GameProcess.Options
        {
            Display = x.Display,
            Environment = new Dictionary<string, string> { ["ALSOFT_DRIVERS"] = "null" },
        }, args);
        return (r.Code, r.Output);
    }

    [WindowFact]
    public void Screenshot_OfTheSandboxShowsTheSceneAndItsUi()
    {
        Assert.True(x.Display is not null, x.Problem);
        string png = Path.Combine(dir.Path, "sandbox.png");
        var (code, log) = RunGame("screenshot", "--scene", "Sandbox", "--after", "1.5", "--out", png, "--data-dir", dir.Path);
        Assert.True(code == 0, log);
        Assert.True(File.Exists(png), log);

        var img = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlue);
        Assert.Equal(1280, img.Width);
        Assert.Equal(720, img.Height);

        // Not blank: many distinct colours (background, shapes, outlines, text, particles).
        var colours = new HashSet<int>();
        for (int i = 0; i < img.Data.Length; i += 3 * 7) colours.Add(img.Data[i] >> 3 << 10 | img.Data[i + 1] >> 3 << 5 | img.Data[i + 2] >> 3);
        Assert.True(colours.Count >= 20, $"only {colours.Count} distinct colours");

        // The background is dark; the drop button (bottom right, orange) and the white title text are there.
        var bg = Pixel(img, 1000, 380);
        Assert.True(bg.r + bg.g + bg.b < 3 * 90, $"background {bg} is not dark");
        var button = Pixel(img, 1060, 630);
        Assert.True(button.r > 200 && button.g is > 80 and < 160 && button.b < 90, $"button colour {button}");
        Assert.True(CountNear(img, 380, 20, 520, 70, (255, 255, 255)) > 200, "no white title text at the top");

        // The renderer's own report: a handful of draw calls, nothing allocated while drawing once warm.
        var m = System.Text.RegularExpressions.Regex.Match(log, @"at most (\d+); (\d+) bytes allocated");
        Assert.True(m.Success, log);
        Assert.InRange(int.Parse(m.Groups[1].Value), 1, 4);
        Assert.Equal("0", m.Groups[2].Value);
    }

    [WindowFact]
    public void Screenshot_OfTheFirstFrameFillsTheWholeWindow()
    {
        // the window is made at 800x480 and set to its size; the first frame used to fill only that corner
        Assert.True(x.Display is not null, x.Problem);
        string png = Path.Combine(dir.Path, "first.png");
        var (code, log) = RunGame("screenshot", "--scene", "Sandbox", "--after", "0", "--out", png, "--data-dir", dir.Path);
        Assert.True(code == 0, log);
        var img = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlue);
        Assert.Equal((1280, 720), (img.Width, img.Height));
        var button = Pixel(img, 1060, 630);
        Assert.True(button.r > 200 && button.g is > 80 and < 160 && button.b < 90, $"button colour {button} (right of x = 800)");
        Assert.True(CountNear(img, 380, 20, 520, 70, (255, 255, 255)) > 200, "no white title text at the top (above y = 240)");
    }

    [WindowFact]
    public void Screenshot_OfASquareWindowIsLetterboxed_WithTheSceneAroundTheCanvas()
    {
        Assert.True(x.Display is not null, x.Problem);
        string png = Path.Combine(dir.Path, "square.png");
        var (code, log) = RunGame("screenshot", "--scene", "Sandbox", "--after", "0.5", "--size", "900x900", "--out", png, "--data-dir", dir.Path);
        Assert.True(code == 0, log);
        var img = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlue);
        Assert.Equal(900, img.Width);
        Assert.Equal(900, img.Height);
        // The 16:9 canvas is 900x506 in the middle (197 pixels above and below); the world is drawn
        // over the whole window, so the bands above and below show the scene, never bare black.
        Assert.Equal(0, CountNear(img, 0, 0, 900, 190, (0, 0, 0)));
        Assert.Equal(0, CountNear(img, 0, 710, 900, 190, (0, 0, 0)));
        Assert.Equal(0, CountNear(img, 0, 260, 900, 20, (0, 0, 0)));
        // The button keeps its place in the canvas: bottom right of the picture.
        var button = Pixel(img, 740, 640);
        Assert.True(button.r > 200 && button.g is > 80 and < 160 && button.b < 90, $"button colour {button}");
    }

    [Fact]
    public void Screenshot_OfAnUnknownSceneFailsWithAMessage()
    {
        var (code, log) = RunGame("screenshot", "--scene", "NoSuchScene", "--after", "1", "--out", Path.Combine(dir.Path, "x.png"), "--data-dir", dir.Path);
        Assert.Equal(1, code);
        Assert.Contains("unknown scene 'NoSuchScene'", log);
        Assert.False(File.Exists(Path.Combine(dir.Path, "x.png")));
    }

    [Fact]
    public void Screenshot_NeedsItsOptions()
    {
        var (code, log) = RunGame("screenshot", "--scene", "Sandbox", "--out", Path.Combine(dir.Path, "x.png"), "--data-dir", dir.Path);
        Assert.Equal(2, code); // a command line the program does not understand, as for every command
        Assert.Contains("--after", log);
    }

    private static (int r, int g, int b) Pixel(ImageResult img, int x, int y)
    {
        int i = (y * img.Width + x) * 3;
        return (img.Data[i], img.Data[i + 1], img.Data[i + 2]);
    }

    private static int CountNear(ImageResult img, int x0, int y0, int w, int h, (int r, int g, int b) c)
    {
        int n = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
            {
                var p = Pixel(img, x, y);
                if (Math.Abs(p.r - c.r) + Math.Abs(p.g - c.g) + Math.Abs(p.b - c.b) < 24) n++;
            }
        return n;
    }
}
