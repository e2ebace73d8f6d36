using System.Text.Json;
using JointBrawl.Engine;
using JointBrawl.Game;
using JointBrawl.Scenarios;

namespace JointBrawl.Game.Tests;

/// <summary>
/// A window gives the game whatever frame rate the machine has: 30 a second on a slow laptop, 144
/// on a fast screen, frames of changing length on a busy one. The panels, the countdown and the
/// clock's phases come at the same real times at every rate (on the first frame at or after
/// their time, so within one frame of the 60 fps run), and the same seed gives the same run at
/// any steady rate.
/// </summary>
public sealed class FrameRateTests
{
    public const string Uneven = "uneven";
    public static readonly string[] Rates = { "30", "60", "144", Uneven };

    private static FramePacing Pacing(string rate) => rate == Uneven ? FramePacing.UnevenFrames(7) : FramePacing.Steady(int.Parse(rate));

    /// <summary>The longest frame of a rate (uneven frames are at most 50 ms).</summary>
    private static float LongestFrame(string rate) => rate == Uneven ? FramePacing.UnevenLongest : 1f / int.Parse(rate);

    /// <summary>What the player sees change, and the real second (since the scene loaded) it changed at.</summary>
    private sealed record Change(string What, float At);

    /// <summary>Runs a scene at one rate, doing each scripted action on the first frame at or after its time, and notes every change seen.</summary>
    private sealed class Run
    {
        private readonly LevelWorld w;
        private readonly FramePacing pacing;
        private readonly float t0;
        public readonly List<Change> Seen = new();
        private string phase = "", countdown = "", endPanel = "", banner = "";
        /// <summary>Game seconds that passed during play (the level clock counts these).</summary>
        public double PlayGameSeconds;

        public Run(LevelWorld w, string rate)
        {
            this.w = w;
            pacing = Pacing(rate);
            t0 = Time.RealtimeSinceStartup;
            Look();
        }

        public float Now => Time.RealtimeSinceStartup - t0;

        public void Until(float at)
        {
            while (Now < at - 1e-5f)
            {
                w.Host.Step(pacing.Next());
                if (GameSession.Current.Phases.Phase == LevelPhase.Play) PlayGameSeconds += Time.DeltaTime;
                Look();
            }
        }

        private void Note(ref string last, string now, string what)
        {
            if (now == last) return;
            last = now;
            if (now.Length > 0) Seen.Add(new Change(what + " " + now, Now));
        }

        private void Look()
        {
            Note(ref phase, GameSession.Current.Phases.Phase.ToString(), "phase");
            var cd = EngineObject.FindObjectOfType<CountdownReadyEffect>();
            Note(ref countdown, cd != null && cd.txtNumber != null && cd.txtNumber.GameObject.ActiveInHierarchy ? cd.txtNumber.Text : "", "countdown");
            if (GameSession.Current.CurrentLevel is { } level)
            {
                Note(ref endPanel, level.Ui.EndPanel.GameObject.ActiveInHierarchy ? "shown" : "", "end panel");
                var b = level.Ui.Display.panelWin_Lose?.txtNumber;
                Note(ref banner, b != null && b.GameObject.ActiveInHierarchy ? b.Text : "", "banner");
            }
        }
    }

    /// <summary>A level from its mission panel: START at 1 s, a pause from 6 to 7 s, every enemy felled at 9 s, then the end panel.</summary>
    private static (List<Change> seen, float clockAtKill, double playSeconds, float killAt) PlayLevel(string scene, string rate)
    {
        using var w = LevelWorld.Boot(scene);
        var run = new Run(w, rate);
        run.Until(1f);
        w.Click("btnStart");
        run.Until(6f);
        w.Click("btnPause");
        run.Until(7f);
        w.Click("RESUME");
        run.Until(9f);
        float clock = w.Level.Ui.Display.timer;
        double played = run.PlayGameSeconds;
        float killAt = w.KillAllEnemies() - (Time.RealtimeSinceStartup - run.Now);
        run.Until(16f);
        return (run.Seen, clock, played, killAt);
    }

    /// <summary>The endless run or a versus match, from its load to 8 s in.</summary>
    private static List<Change> Watch(string scene, string rate)
    {
        using var w = LevelWorld.Boot(scene);
        var run = new Run(w, rate);
        run.Until(8f);
        return run.Seen;
    }

    public static TheoryData<string, string> LevelCases()
    {
        var d = new TheoryData<string, string>();
        foreach (var scene in new[] { "Classic_1", "Gun_1" })
            foreach (var rate in Rates) d.Add(scene, rate);
        return d;
    }

    /// <summary>
    /// The same changes as at 60 fps, in the same order, each near the same real time: a timed step
    /// lands on the first frame at or past its time, counted from the frame its wait began on (which
    /// was itself up to a frame late), so two of the rate's frames at most.
    /// </summary>
    private static void SameTimesAs60(List<Change> at60, List<Change> run, string rate)
    {
        float within = 2 * Math.Max(LongestFrame(rate), 1f / 60f) + 1e-4f;
        string Both() => "\n60 fps: " + string.Join(", ", at60.Select(c => $"{c.What}@{c.At:0.000}")) + "\n" + rate + ": " + string.Join(", ", run.Select(c => $"{c.What}@{c.At:0.000}"));
        Assert.True(at60.Select(c => c.What).SequenceEqual(run.Select(c => c.What)), "not the same changes:" + Both());
        for (int i = 0; i < run.Count; i++)
            Assert.True(Math.Abs(run[i].At - at60[i].At) <= within,
                $"{run[i].What} at {run[i].At:0.000} s at {rate}, at {at60[i].At:0.000} s at 60 fps (allowed {within:0.000} s)" + Both());
    }

    [Theory]
    [MemberData(nameof(LevelCases))]
    public void A_level_shows_its_countdown_panels_and_phases_at_the_same_real_times_at_any_rate(string scene, string rate)
    {
        var (seen, clockAtKill, played, killAt) = PlayLevel(scene, rate);
        string Text() => string.Join(", ", seen.Select(c => $"{c.What}@{c.At:0.000}"));
        float frame = LongestFrame(rate) + 1e-4f;
        float At(string what, float after = 0f)
        {
            var c = seen.FirstOrDefault(x => x.What == what && x.At > after) ?? throw new Xunit.Sdk.XunitException($"no '{what}' in {Text()}");
            return c.At;
        }
        // The design's times: START at 1 s, "3, 2, 1, GO!" a real second apart from it, play when "GO!"'s
        // end a second later; the pause panel stops the clock; the end panel 5 real seconds after the last kill.
        Assert.InRange(At("countdown 3"), 1f, 1f + frame);
        Assert.InRange(At("countdown 2"), 2f, 2f + frame);
        Assert.InRange(At("countdown 1"), 3f, 3f + frame);
        Assert.InRange(At("countdown GO!"), 4f, 4f + frame);
        Assert.InRange(At("phase Play"), 5f, 5f + frame);
        Assert.InRange(At("phase Paused"), 6f, 6f + 2 * frame); // the press lands on the first frame at or past 6 s, the panel on the next
        Assert.InRange(At("phase Play", after: 6f), 7f, 7f + 2 * frame);
        Assert.InRange(At("banner WIN!"), killAt, killAt + Math.Max(0.04f, 2 * frame)); // at once after the last kill: within the death's first slowed frames (40 ms) or two frames
        Assert.InRange(At("end panel shown"), 14f, 14f + 3 * frame);
        Assert.InRange(At("phase Ended"), 14f, 14f + 3 * frame);
        // The level clock shows the game seconds of play (the pause left out), whatever the frame lengths.
        Assert.InRange(clockAtKill, (float)played - 0.001f, (float)played + 0.001f);
        Assert.InRange(played, 0.3, 4.0 + frame); // 4 real seconds of play; hits slow it down, never speed it up

        if (rate != "60") SameTimesAs60(PlayLevel(scene, "60").seen, seen, rate);
    }

    public static TheoryData<string, string> WatchCases()
    {
        var d = new TheoryData<string, string>();
        foreach (var scene in new[] { LevelNames.EndlessMode, LevelNames.TwoPlayer })
            foreach (var rate in Rates) d.Add(scene, rate);
        return d;
    }

    [Theory]
    [MemberData(nameof(WatchCases))]
    public void The_endless_run_and_a_versus_match_count_down_and_start_at_the_same_real_times_at_any_rate(string scene, string rate)
    {
        var seen = Watch(scene, rate);
        Assert.Contains(seen, c => c.What == "countdown GO!");
        Assert.Contains(seen, c => c.What == "phase Play");
        var cd = seen.Where(c => c.What.StartsWith("countdown ", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { "countdown 3", "countdown 2", "countdown 1", "countdown GO!" }, cd.Select(c => c.What));
        float frame = LongestFrame(rate) + 1e-4f;
        // Half a real second after the load "3", then a real second between steps, each on the first
        // frame at or after it, and play 4 s after "3".
        var pre = seen.First(c => c.What == "phase PreLevel");
        Assert.InRange(cd[0].At - pre.At, 0.5f, 0.5f + frame);
        for (int i = 1; i < cd.Count; i++) Assert.InRange(cd[i].At - cd[0].At, i - 1e-4f, i + frame);
        Assert.InRange(seen.First(c => c.What == "phase Play").At - cd[0].At, 4f - 1e-4f, 4f + frame);
        if (rate != "60") SameTimesAs60(Watch(scene, "60"), seen, rate);
    }

    /// <summary>The whole JSON line of one simulate run with the bot.</summary>
    private static string Simulate(string scene, int seconds, int seed, string fps)
    {
        using var dir = new TempDataDir();
        var old = SimulationDrivers.Autopilot;
        try
        {
            Log.Sink = null;
            Autopilot.Install();
            var stdout = new StringWriter();
            var stderr = new StringWriter();
            int code = SimulateCommand.Run(new[] { "--scene", scene, "--autopilot", "--seconds", seconds.ToString(), "--seed", seed.ToString(), "--fps", fps, "--data-dir", dir.Path }, stdout, stderr);
            Assert.True(code == 0, stderr.ToString());
            return stdout.ToString().TrimEnd('\n').Split('\n')[^1].Replace(dir.Path, "DATA");
        }
        finally { SimulationDrivers.Autopilot = old; }
    }

    [Theory]
    [InlineData("Weapon_5", 40, "60")]
    [InlineData("Weapon_5", 40, "144")]
    [InlineData("EndlessMode", 40, "60")]
    [InlineData("EndlessMode", 40, "144")]
    [InlineData("2 Player", 60, "60")]
    [InlineData("2 Player", 60, "144")]
    public void The_same_seed_gives_the_same_run_at_any_rate(string scene, int seconds, string fps)
    {
        string a = Simulate(scene, seconds, 3, fps);
        using (var doc = JsonDocument.Parse(a))
        {
            var r = doc.RootElement;
            // a real fight: hits landed, and at 144 fps it ran 144 frames a second
            Assert.True(r.GetProperty("hits").EnumerateObject().Sum(h => h.Value.GetInt32()) >= 3, a);
            Assert.Equal(seconds * int.Parse(fps), r.GetProperty("frames").GetInt32());
        }
        Assert.Equal(a, Simulate(scene, seconds, 3, fps));
    }
}
