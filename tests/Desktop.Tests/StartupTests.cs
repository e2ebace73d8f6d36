using JointBrawl.Engine;

namespace JointBrawl.Desktop.Tests;

/// <summary>
/// The window's start-up: the game's start-up and first scene are made beside the window's
/// opening; its problems are still told in their own lines before any window runs, and the
/// first-frame exit that times the start-up closes the window as its close button does.
/// </summary>
public sealed class StartupTests : IClassFixture<XDisplay>, IDisposable
{
    private readonly XDisplay x;
    private readonly TempDataDir dir = new("jb-start-");

    public StartupTests(XDisplay x) { this.x = x; }

    public void Dispose() => dir.Dispose();

    private GameProcess.Result Run(bool exitAfterFirstFrame, params string[] args)
    {
        var env = new Dictionary<string, string> { ["ALSOFT_DRIVERS"] = "null" };
        if (exitAfterFirstFrame) env[DesktopHost.ExitAfterFirstFrameVariable] = "1";
        return GameProcess.Run(new GameProcess.Options { Display = x.Display, Environment = env }, args);
    }

    [WindowFact]
    public void FirstFrameExit_ClosesTheWindowOnceTheSceneIsShown_AndSavesAsACloseDoes()
    {
        Assert.True(x.Display is not null, x.Problem);
        foreach (var scene in new[] { "FirstScene", "Classic_1" })
        {
            string data = Path.Combine(dir.Path, scene);
            var r = Run(exitAfterFirstFrame: true, "play", "--scene", scene, "--data-dir", data);
            Assert.True(r.Code == 0, $"{scene}: exit {r.Code}: {r.Output}");
            Assert.DoesNotContain("jointbrawl:", r.Stderr); // no problem, no crash
            // The game really ran in the window: this run's log and the save written on closing.
            Assert.Contains("run started", File.ReadAllText(Path.Combine(data, RunLog.FileName)));
            Assert.True(File.Exists(Path.Combine(data, SavedStore.FileName)), $"{scene}: nothing saved on closing: {r.Output}");
        }
    }

    /// <summary>
    /// The sounds and the local leaderboard's sign-in wait for the first frame (made beside the
    /// window's opening they slowed it; a level's fight sounds were most of the building of its
    /// scene), and then do happen: the sounds are made after the first picture is shown, and the
    /// board's file is there after a second of play.
    /// </summary>
    [WindowFact]
    public void SoundsAndSignIn_WaitForTheFirstFrame_AndThenHappen()
    {
        Assert.True(x.Display is not null, x.Problem);
        GameProcess.Result Shot(string scene)
        {
            var r = GameProcess.Run(new GameProcess.Options
            {
                Display = x.Display,
                Environment = new Dictionary<string, string> { ["ALSOFT_DRIVERS"] = "null", [StartupTrace.Variable] = "1" },
            }, "screenshot", "--scene", scene, "--after", "1.5", "--out", Path.Combine(dir.Path, "later.png"), "--data-dir", Path.Combine(dir.Path, "later"),
                "--log-level", "debug"); // the sounds' lines are debug lines
            Assert.True(r.Code == 0, $"{scene}: exit {r.Code}: {r.Output}");
            return r;
        }
        void MadeAfterTheFirstFrame(GameProcess.Result r, string made)
        {
            int shown = r.Stderr.IndexOf("] first frame shown", StringComparison.Ordinal);
            int at = r.Stderr.IndexOf(made, StringComparison.Ordinal);
            Assert.True(shown >= 0, "no first-frame mark: " + r.Stderr);
            Assert.True(at > shown, $"'{made}' did not come after the first frame: " + r.Stderr);
        }
        var first = Shot("FirstScene");
        MadeAfterTheFirstFrame(first, "Sounds made in the background");
        Assert.True(File.Exists(Path.Combine(dir.Path, "later", JointBrawl.Game.LocalLeaderboardService.FileName)), "the local board was never opened: " + first.Output);
        // A level's fight sounds (hits, whooshes, stings) too.
        MadeAfterTheFirstFrame(Shot("Classic_1"), "Fight sounds made in the background");
    }

    /// <summary>
    /// The first frame of a level is the level as the next frames show it: its panel's texts on
    /// the panel only. (Before the canvases were laid out for it, the first frame drew every text
    /// once more in the world, hundreds of pixels high: giant black letters over the fighters.)
    /// Under the level's start cover nothing moves in a tenth of a second, so the two pictures
    /// differ only by the cover's fade.
    /// </summary>
    [WindowFact]
    public void FirstFrame_OfALevel_IsTheLevelAsTheNextFramesShowIt()
    {
        Assert.True(x.Display is not null, x.Problem);
        string data = Path.Combine(dir.Path, "frames");
        StbImageSharp.ImageResult Shot(string after)
        {
            string png = Path.Combine(dir.Path, $"level-{after}.png");
            var r = Run(exitAfterFirstFrame: false, "screenshot", "--scene", "Classic_1", "--after", after, "--out", png, "--data-dir", data);
            Assert.True(r.Code == 0, $"exit {r.Code}: {r.Output}");
            return StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(png), StbImageSharp.ColorComponents.RedGreenBlue);
        }
        var first = Shot("0");
        var later = Shot("0.1");
        // The black start cover fades on real time, and how far it has gone in each picture depends
        // on how busy the machine is: take the fade out as one darkening factor over the whole
        // picture (the least-squares one), so that only what is drawn differently counts.
        double dot = 0, norm = 0;
        for (int i = 0; i < first.Data.Length; i++) { dot += first.Data[i] * (double)later.Data[i]; norm += later.Data[i] * (double)later.Data[i]; }
        double k = norm > 0 ? dot / norm : 1;
        int far = 0;
        for (int i = 0; i < first.Data.Length; i += 3)
        {
            double d = Math.Abs(first.Data[i] - k * later.Data[i]) + Math.Abs(first.Data[i + 1] - k * later.Data[i + 1]) + Math.Abs(first.Data[i + 2] - k * later.Data[i + 2]);
            if (d > 90) far++;
        }
        Assert.True(far < 2000, $"{far} pixels of the first frame are far from the level's picture a tenth of a second later");
    }

    /// <summary>Work held for a first frame runs only once it is released, never when it is dropped; with nothing held it runs at once.</summary>
    [Fact]
    public async Task AfterFirstFrame_HoldsWorkUntilReleased()
    {
        try
        {
            Assert.Equal(1, await AfterFirstFrame.Run(() => 1).WaitAsync(TimeSpan.FromSeconds(10)));
            AfterFirstFrame.Hold();
            var ran = new ManualResetEventSlim();
            var held = AfterFirstFrame.Run(() => { ran.Set(); return 2; });
            Assert.False(ran.Wait(200), "held work ran before the release");
            AfterFirstFrame.Release();
            Assert.Equal(2, await held.WaitAsync(TimeSpan.FromSeconds(10)));
            AfterFirstFrame.Release(); // twice is harmless
            Assert.False(AfterFirstFrame.Holding);

            // A window closed before its first frame drops what it held: it never runs, its task ends cancelled.
            AfterFirstFrame.Hold();
            bool dropRan = false;
            var dropped = AfterFirstFrame.Run(() => { dropRan = true; return 3; });
            AfterFirstFrame.Drop();
            await Assert.ThrowsAnyAsync<OperationCanceledException>(() => dropped.WaitAsync(TimeSpan.FromSeconds(10)));
            Assert.False(dropRan);
            Assert.Equal(4, await AfterFirstFrame.Run(() => 4).WaitAsync(TimeSpan.FromSeconds(10)));
        }
        finally { AfterFirstFrame.Release(); }
    }

#if !DEBUG
    /// <summary>
    /// The README's play command runs the Release build in src/Desktop/bin/Release/net10.0: its
    /// own, the game's and the window library's assemblies must be the precompiled ones (the JIT
    /// was most of the wait for the first frame), with the plain build's layout kept beside them.
    /// </summary>
    [Fact]
    public void ReleaseBuild_ForThisMachine_IsPrecompiled()
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "JointBrawl.slnx"))) root = root.Parent;
        Assert.True(root is not null, "no JointBrawl.slnx above " + AppContext.BaseDirectory);
        string bin = Path.Combine(root!.FullName, "src", "Desktop", "bin", "Release", "net10.0");
        foreach (var name in new[] { "jointbrawl.dll", "JointBrawl.Game.dll", "JointBrawl.Engine.dll", "MonoGame.Framework.dll", "Aether.Physics2D.dll" })
        {
            using var pe = new System.Reflection.PortableExecutable.PEReader(File.OpenRead(Path.Combine(bin, name)));
            Assert.True(pe.PEHeaders.CorHeader!.ManagedNativeHeaderDirectory.Size > 0, $"{name} in {bin} is not precompiled");
        }
        // Still the plain layout: the natives where the .deps.json of a build for any platform names them.
        Assert.True(File.Exists(Path.Combine(bin, "runtimes", "linux-x64", "native", "libopenal.so")) || !OperatingSystem.IsLinux());
        Assert.False(File.Exists(Path.Combine(bin, "libopenal.so")), "a platform's flat layout in the plain build folder");
    }
#endif

    [WindowFact]
    public void StartupProblems_AreToldAsBefore_WithNoWindowRun()
    {
        Assert.True(x.Display is not null, x.Problem);
        foreach (var command in new[] { "play", "screenshot" }) StartupProblemsOf(command);
    }

    private void StartupProblemsOf(string command)
    {
        string file = Path.Combine(dir.Path, "a-file");
        File.WriteAllText(file, "x");
        string png = Path.Combine(dir.Path, "x.png");
        string[] Args(string scene, string data) => command == "play"
            ? new[] { "play", "--scene", scene, "--data-dir", data }
            : new[] { "screenshot", "--scene", scene, "--after", "0", "--out", png, "--data-dir", data };
        string goodData = Path.Combine(dir.Path, "data");
        var cases = new (string[] args, string said, string data)[]
        {
            (Args("Classic_1", file), $"jointbrawl: the data folder '{file}' is a file, not a folder.\nChoose another with --data-dir DIR.", file),
            (Args("NoSuchScene", goodData), "jointbrawl: unknown scene 'NoSuchScene'.", goodData),
        };
        foreach (var (args, said, data) in cases)
        {
            var r = Run(exitAfterFirstFrame: false, args);
            Assert.True(r.Code == 1, $"{command}: exit {r.Code}: {r.Output}");
            Assert.Contains(said, r.Stderr);
            // Nothing of the window's run: no sound made, no log of a run, no picture.
            Assert.DoesNotContain("Sounds made", r.Output);
            Assert.DoesNotContain("window", r.Stderr);
            Assert.False(File.Exists(Path.Combine(data, RunLog.FileName)), r.Output);
            Assert.False(File.Exists(png));
        }
    }
}
