using JointBrawl.Engine;
using JointBrawl.Game;
using JointBrawl.Scenarios;

namespace JointBrawl.Game.Tests;

/// <summary>
/// The waits that run on real time last as long at any frame rate. A window gives the game
/// whatever frame lengths the machine manages (30 a second on a slow laptop, 144 on a fast
/// screen) and now and then a hitch; each timeline must end on the first frame at or after its
/// length, never earlier and never a frame later, wherever the frames fall. A hitch is cut by
/// the engine to its longest frame (0.1 s), so the game's real clock moves on by that much.
/// </summary>
public sealed class RealTimeTimelineTests : FightersTestBase
{
    /// <summary>The real-time timelines, each run by one of the methods below.</summary>
    public static readonly string[] Timelines =
    {
        "hit lock 0.25 s", "slow-down after a hit 0.2 s", "slow-down after a death 0.8 s",
        "countdown steps of 1 s", "hand-over 5 s after a win", "revive hold 0.5 s then 6.25 s",
    };

    /// <summary>Frame lengths: three steady rates, and frames of changing length as a busy machine gives them.</summary>
    public static readonly string[] FrameLengths = { "1/30 s", "1/60 s", "1/144 s", Uneven };

    public const string Uneven = "uneven, 1/144 to 1/30 s";

    public static TheoryData<string, string, bool> Cases()
    {
        var d = new TheoryData<string, string, bool>();
        foreach (var t in Timelines)
            foreach (var frames in FrameLengths)
                foreach (bool stall in new[] { false, true })
                    d.Add(t, frames, stall);
        return d;
    }

    private static readonly float[] UnevenLengths = MakeUneven();

    private static float[] MakeUneven()
    {
        var r = new System.Random(19);
        var a = new float[97];
        for (int i = 0; i < a.Length; i++) a[i] = 1f / 144f + (float)r.NextDouble() * (1f / 30f - 1f / 144f);
        return a;
    }

    /// <summary>A moment of a timeline: when it came (seconds after the start), the length of that frame, and when it was due.</summary>
    private readonly record struct Mark(string What, float At, float Frame, float Due);

    /// <summary>
    /// Runs frames of one length (or the uneven lengths), with one frame of half a second (a hitch) once the given
    /// time since <see cref="Begin"/> has passed, and measures on the game's real clock.
    /// </summary>
    private sealed class Frames
    {
        public const float StallSeconds = 0.5f;
        private readonly HeadlessHost host;
        private readonly bool stall;
        private float stallAfter = float.MaxValue;
        private float t0;
        public bool Stalled { get; private set; }

        public Frames(HeadlessHost host, string lengths, bool stall)
        {
            this.host = host;
            this.stall = stall;
            uneven = lengths == Uneven;
            host.RealDelta = uneven ? UnevenLengths[0] : 1f / int.Parse(lengths[2..^2]);
        }

        private readonly bool uneven;
        private int next;

        public float Elapsed => Time.RealtimeSinceStartup - t0;

        /// <summary>Time counts from now; the hitch (when this run has one) comes after <paramref name="stallAfter"/> seconds.</summary>
        public void Begin(float stallAfter)
        {
            t0 = Time.RealtimeSinceStartup;
            this.stallAfter = stall ? stallAfter : float.MaxValue;
        }

        public void Frame()
        {
            if (!Stalled && Elapsed >= stallAfter)
            {
                Stalled = true;
                host.Step(StallSeconds);
                Assert.Equal(Time.MaxRealDelta, Time.UnscaledDeltaTime);
            }
            else if (uneven) host.Step(UnevenLengths[next++ % UnevenLengths.Length]);
            else host.Step();
        }

        /// <summary>Something that happened in the frame just run, due <paramref name="due"/> seconds after <see cref="Begin"/>.</summary>
        public Mark Now(string what, float due) => new(what, Elapsed, Time.UnscaledDeltaTime, due);

        /// <summary>Runs frames until the condition holds; the time since <see cref="Begin"/> when it first did.</summary>
        public float Until(Func<bool> condition, float maxSeconds, string what)
        {
            while (Elapsed < maxSeconds)
            {
                Frame();
                if (condition()) return Elapsed;
            }
            throw new Xunit.Sdk.XunitException($"{what} did not happen within {maxSeconds} s");
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_real_time_timeline_lasts_its_length_at_any_frame_rate_and_through_a_hitch(string timeline, string frameLengths, bool stall)
    {
        List<Mark> marks;
        Frames frames;
        switch (timeline)
        {
            case "hit lock 0.25 s": marks = HitLock(frameLengths, stall, out frames); break;
            case "slow-down after a hit 0.2 s": marks = SlowDown(frameLengths, stall, death: false, out frames); break;
            case "slow-down after a death 0.8 s": marks = SlowDown(frameLengths, stall, death: true, out frames); break;
            case "countdown steps of 1 s": marks = Countdown(frameLengths, stall, out frames); break;
            case "hand-over 5 s after a win": marks = HandOver(frameLengths, stall, out frames); break;
            case "revive hold 0.5 s then 6.25 s": marks = ReviveHold(frameLengths, stall, out frames); break;
            default: throw new ArgumentException(timeline);
        }
        Assert.Equal(stall, frames.Stalled);
        foreach (var m in marks)
        {
            // on the first frame that ends at or after the mark: never before it, and the frame
            // before (which ended one frame length earlier) still short of it
            Assert.True(m.At >= m.Due - 1e-4f && m.At - m.Frame < m.Due + 1e-4f,
                $"{timeline}, frames of {frameLengths}{(stall ? " and a hitch" : "")}: " +
                $"{m.What} after {m.At:F4} s, not on the first frame after {m.Due:F4} s (that frame lasted {m.Frame:F4} s)");
        }
    }

    private static List<Mark> HitLock(string lengths, bool stall, out Frames frames)
    {
        var rig = FightRig.Boot(new FightArenaOptions { Dummy = DummyMode.Still, Effects = true, SlowMotion = false }, gravity: false);
        frames = new Frames(rig.Host, lengths, stall);
        rig.Frames(3);
        var head = FightRig.Part(rig.Dummy, "HeadPlayer");
        var shin = FightRig.Part(rig.Player, "3Quad_Leg_Right (1)");
        frames.Begin(stallAfter: 0.1f);
        head.HandleContact(shin.GameObject, head.Transform.Position);
        Assert.Equal(2, FightRig.Health(rig.Dummy).dame);
        Assert.True(head.blockdame);
        frames.Until(() => !head.blockdame, 1f, "the head's lock ending");
        return new() { frames.Now("the head takes hits again", 0.25f) };
    }

    private static List<Mark> SlowDown(string lengths, bool stall, bool death, out Frames frames)
    {
        var f = FightScene.Boot(new FightSetup { WithCamera = false });
        frames = new Frames(f.Host, lengths, stall);
        f.StartPlay();
        f.Frames(1);
        Assert.Equal(1f, Time.TimeScale);
        frames.Begin(stallAfter: death ? 0.3f : 0.08f);
        f.Slow._SlowOnHit();
        if (death) f.Slow._slowOnDeath();
        frames.Frame();
        Assert.Equal(0.05f, Time.TimeScale);
        frames.Until(() => !f.Slow.slowOnHit, 2f, "the slow-down ending");
        var mark = frames.Now("the slow-down over", death ? 0.8f : 0.2f);
        frames.Frame();
        Assert.Equal(1f, Time.TimeScale);
        return new() { mark };
    }

    private static List<Mark> Countdown(string lengths, bool stall, out Frames frames)
    {
        using var w = LevelWorld.Boot("Classic_1");
        var run = frames = new Frames(w.Host, lengths, stall);
        Assert.True(w.RunUntil(() => LevelWorld.FindButton("START") is not null, 3f));
        var label = w.Level.Ui.Display.countdownready!.txtNumber!;
        frames.Begin(stallAfter: 1.5f);
        w.Click("START");
        Assert.Equal("3", label.Text);
        Assert.True(label.GameObject.ActiveInHierarchy);
        var marks = new List<Mark>();
        string shown = "3";
        frames.Until(() =>
        {
            if (label.Text != shown)
            {
                shown = label.Text;
                marks.Add(run.Now($"\"{shown}\" shown", marks.Count + 1f));
            }
            return !GameSession.Current.MatchFlags.pause;
        }, 6f, "play starting");
        Assert.Equal(new[] { "\"2\" shown", "\"1\" shown", "\"GO!\" shown" }, marks.Select(m => m.What));
        marks.Add(frames.Now("play starts", 4f));
        return marks;
    }

    private static List<Mark> HandOver(string lengths, bool stall, out Frames frames)
    {
        using var w = LevelWorld.Boot("Classic_1");
        frames = new Frames(w.Host, lengths, stall);
        w.StartPlay();
        var enemy = Assert.Single(w.Level.EnemyObjects);
        frames.Begin(stallAfter: 2f);
        enemy.GetComponent<FighterHealth>()!.death();
        Assert.True(GameSession.Current.MatchFlags.win);
        frames.Until(() => w.Level.Ui.EndPanel.GameObject.ActiveSelf, 7f, "the end panel showing");
        return new() { frames.Now("the end panel shows", 5f) };
    }

    private static List<Mark> ReviveHold(string lengths, bool stall, out Frames frames)
    {
        var rig = FightRig.Boot(new FightArenaOptions { Dummy = DummyMode.Still, Effects = true, SlowMotion = false });
        frames = new Frames(rig.Host, lengths, stall);
        rig.Frames(2);
        var hp = FightRig.Health(rig.Player);
        hp.death();
        rig.Seconds(0.2f);
        Assert.True(hp.deathed);
        frames.Begin(stallAfter: 3f);
        GameSession.Current.PlayerOneSteering!.revivePlayer();
        float held = frames.Until(() => hp.inRevive, 1f, "the hold beginning");
        var heldMark = frames.Now("held at the origin", 0.5f);
        frames.Until(() =>
        {
            if (hp.inRevive) Assert.InRange(rig.Player.Transform.Position.Length(), 0f, 1e-3f);
            return !hp.inRevive;
        }, 8f, "the hold ending");
        Assert.False(hp.deathed);
        Assert.True(FightRig.Movement(rig.Player).Enabled);
        // the hold is 6.25 s from the frame it began on
        return new() { heldMark, frames.Now("let go after the hold", held + 6.25f) };
    }
}
