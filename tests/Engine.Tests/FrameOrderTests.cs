/*
 * Pins down the order in which the engine runs a frame, since game code relies on it. Probes, a
 * fake physics and a fake renderer append names to one shared trace list, and tests compare that
 * list after stepping the host. The order checked is clocks, frame start hooks, physics, Start,
 * Update, routines, LateUpdate, drawing, end-of-frame routines, destruction and finally scene
 * loading. Other tests cover how real time is capped and scaled, and that exceptions in callbacks
 * do not stop the frame or a teardown.
 */
using JointBrawl.Engine;

namespace JointBrawl.Engine.Tests;

public class FrameOrderTests
{
    [Fact]
    public void Frame_RunsPhasesInOrder_AndLoadsAfterTheFrame()
    {
        var trace = new List<string>();
        Probe? a = null;
        Probe? victim = null;
        // Boot builds the first scene straight away, so a and victim are set when it returns.
        // Second is only registered and is built when loaded.
        var host = TestEngine.Boot(
            ("First", _ =>
            {
                a = new GameObject("A").AddComponent(new Probe { Trace = trace, Id = "A" });
                victim = new GameObject("V").AddComponent(new Probe { Trace = trace, Id = "V" });
            }),
            ("Second", _ =>
            {
                trace.Add("build Second");
                new GameObject("C").AddComponent(new Probe { Trace = trace, Id = "C" });
            }));
        var physics = new FakePhysics(trace);
        host.Engine.Physics = physics;
        host.Engine.Renderer = new FakeRenderer(trace);

        // Callbacks can still be attached here because Start waits for the first step.
        a!.OnStartDo = p =>
        {
            p.StartRoutine(TestRoutines.Every(trace, "A.routine", () => null));
            p.StartRoutine(TestRoutines.Every(trace, "A.endOfFrame", () => WaitForEndOfFrame.Instance));
        };
        string? sceneSeenInLateUpdate = null;
        a.OnUpdateDo = p =>
        {
            // Frames count from 1, so everything below happens once, in the second step. Creation
            // acts immediately, while Destroy and LoadScene only leave requests for the end of
            // that frame.
            if (Time.FrameCount != 2) return;
            var b = new GameObject("B");
            b.AddComponent(new Probe { Trace = trace, Id = "B" });
            EngineObject.DontDestroyOnLoad(b);
            EngineObject.Destroy(victim);
            SceneManager.LoadScene("Second");
        };
        a.OnLateUpdateDo = _ => { if (Time.FrameCount == 2) sceneSeenInLateUpdate = SceneManager.ActiveScene.Name; };

        // Building the first scene woke its objects; nothing has started yet.
        Assert.Equal(new[] { "A.Awake", "A.OnEnable", "V.Awake", "V.OnEnable" }, trace);
        trace.Clear();

        host.Step();
        // A.routine is missing because a routine started in Start that yields null resumes in the
        // next frame, whereas an end-of-frame wait ends in the same one.
        Assert.Equal(new[]
        {
            "physics", "A.Start", "V.Start", "A.Update", "V.Update", "A.LateUpdate", "V.LateUpdate", "draw",
            "A.endOfFrame",
        }, trace);
        trace.Clear();

        host.Step();
        // B wakes inside A.Update but gets no Start or Update yet. V, though already marked for
        // destruction, receives its calls for the whole frame. Pending destruction comes before
        // the scene change, which tears down A and then builds Second.
        Assert.Equal(new[]
        {
            "physics", "A.Update", "B.Awake", "B.OnEnable", "V.Update",
            "A.routine", "A.LateUpdate", "V.LateUpdate", "draw", "A.endOfFrame",
            "V.OnDisable", "V.OnDestroy",
            "A.OnDisable", "A.OnDestroy", "build Second", "C.Awake", "C.OnEnable",
        }, trace);
        Assert.Equal("First", sceneSeenInLateUpdate);
        Assert.Equal("Second", SceneManager.ActiveScene.Name);
        trace.Clear();

        host.Step();
        // B survived through DontDestroyOnLoad and starts ahead of C, which was created later. A's
        // routines ended along with A.
        Assert.Equal(new[] { "physics", "B.Start", "C.Start", "B.Update", "C.Update", "B.LateUpdate", "C.LateUpdate", "draw" }, trace);
        // The variable still holds its reference; the engine's == reports a destroyed object as
        // null.
        Assert.True(a == null);
        Assert.Equal(1f / 60f, physics.LastGameDelta, 5);
    }

    [Fact]
    public void Physics_GetsTheScaledGameDelta()
    {
        var trace = new List<string>();
        var host = TestEngine.BootEmpty();
        var physics = new FakePhysics(trace);
        host.Engine.Physics = physics;
        Time.TimeScale = 0.05f;
        host.Step();
        Assert.Equal(0.05f / 60f, physics.LastGameDelta, 6);
        Time.TimeScale = 0f;
        host.Step();
        // Physics is still called while time stands still. A skipped call would leave the earlier
        // 0.05 / 60 in LastGameDelta.
        Assert.Equal(0f, physics.LastGameDelta);
    }

    /// <summary>
    /// Records the clock at the moment of the call, so a test can tell that time had already moved
    /// on to 1/60 s when the hook ran.
    /// </summary>
    private sealed class HookProbe : IFrameStartHook
    {
        private readonly List<string> trace;
        public float SeenRealTime;
        public HookProbe(List<string> trace) { this.trace = trace; }
        public void OnFrameStart() { trace.Add("hook"); SeenRealTime = Time.RealtimeSinceStartup; }
    }

    [Fact]
    public void FrameStartHooks_RunAfterTheClocks_BeforePhysics()
    {
        var trace = new List<string>();
        var host = TestEngine.BootEmpty();
        host.Engine.Physics = new FakePhysics(trace);
        var hook = new HookProbe(trace);
        host.Engine.AddFrameStartHook(hook);
        host.Step();
        Assert.Equal(new[] { "hook", "physics" }, trace);
        Assert.Equal(1f / 60f, hook.SeenRealTime, 6);
        host.Engine.RemoveFrameStartHook(hook);
        host.Step();
        // Two entries from the first frame plus one more "physics"; the removed hook adds nothing.
        Assert.Equal(3, trace.Count);
    }

    [Fact]
    public void HeadlessHost_RunsOtherFrameLengthsAndAHitch()
    {
        var host = TestEngine.BootEmpty();
        Assert.Equal(1f / 60f, host.RealDelta);
        host.RealDelta = 1f / 144f;
        // RunSeconds returns the number of frames it ran, here 1 s at 1/144 s each.
        Assert.Equal(144, host.RunSeconds(1f));
        Assert.Equal(1f / 144f, Time.UnscaledDeltaTime);
        Assert.Equal(1f, Time.RealtimeSinceStartup, 4);
        // The argument replaces the length of this one frame only, and RealDelta applies again on
        // the next step. The cap of 0.1 s takes real time from 1 to 1.1.
        host.Step(0.5f); // a hitch: the clocks take the longest frame they accept
        Assert.Equal(Time.MaxRealDelta, Time.UnscaledDeltaTime);
        Assert.Equal(1.1f, Time.RealtimeSinceStartup, 4);
        Assert.Equal(145, host.Frames);
        host.Step();
        Assert.Equal(1f / 144f, Time.UnscaledDeltaTime);
        // A frame length must be positive and finite. A refused value throws and leaves the
        // previous one in place.
        foreach (float bad in new[] { 0f, -1f / 60f, float.NaN, float.PositiveInfinity })
            Assert.Throws<ArgumentOutOfRangeException>(() => host.RealDelta = bad);
        Assert.Equal(1f / 144f, host.RealDelta);
    }

    [Fact]
    public void Clocks_CapTheRealDelta_AndScaleGameTime()
    {
        var host = TestEngine.BootEmpty();
        host.Engine.Frame(5f);
        Assert.Equal(Time.MaxRealDelta, Time.UnscaledDeltaTime);
        Assert.Equal(Time.MaxRealDelta, Time.RealtimeSinceStartup, 6);
        Time.TimeScale = 0.5f;
        // Scaling affects game time only: it goes from 0.1 to 0.1 + 0.02 * 0.5 = 0.11, while real
        // time reaches 0.12.
        host.Engine.Frame(0.02f);
        Assert.Equal(0.01f, Time.DeltaTime, 6);
        Assert.Equal(0.11f, Time.GameTime, 5);
        Assert.Equal(0.12f, Time.RealtimeSinceStartup, 5);
        // Unlike a bad RealDelta on the host, a bad scale is ignored without an exception and the
        // old one stays.
        Time.TimeScale = -1f; // refused
        Assert.Equal(0.5f, Time.TimeScale);
        Time.TimeScale = float.NaN; // refused
        Assert.Equal(0.5f, Time.TimeScale);
        Assert.Equal(2, Time.FrameCount);
    }

    /// <summary>
    /// Each name needs a matching case in the switch below. Without one nothing is created, and the
    /// test fails on the missing trace entries.
    /// </summary>
    public static TheoryData<string> CreationMoments => new() { "Update", "LateUpdate", "routine", "endOfFrame", "Start" };

    [Theory]
    [MemberData(nameof(CreationMoments))]
    public void Start_ComesBeforeTheFirstUpdate_ForObjectsCreatedDuringAFrame(string moment)
    {
        var trace = new List<string>();
        Probe? maker = null;
        var host = TestEngine.Boot(("S", _ => maker = new GameObject("maker").AddComponent(new Probe { Id = "maker" })));
        bool made = false;
        void Make()
        {
            // The Update and LateUpdate callbacks fire in every frame, so this guard limits the
            // test to one new object.
            if (made) return;
            made = true;
            trace.Add("made");
            new GameObject("new").AddComponent(new Probe { Trace = trace, Id = "N" });
        }
        switch (moment)
        {
            case "Update": maker!.OnUpdateDo = _ => Make(); break;
            case "LateUpdate": maker!.OnLateUpdateDo = _ => Make(); break;
            case "Start": maker!.OnStartDo = _ => Make(); break;
            case "routine": maker!.OnStartDo = p => p.StartRoutine(MakeAfter(null, Make)); break;
            case "endOfFrame": maker!.OnStartDo = p => p.StartRoutine(MakeAfter(WaitForEndOfFrame.Instance, Make)); break;
        }
        // Three frames suffice for the latest case: the routine resumes in frame 2 after Update,
        // so the new object starts and updates in frame 3.
        host.RunFrames(3);
        int start = trace.IndexOf("N.Start");
        int update = trace.IndexOf("N.Update");
        // The maker has no Trace, so "made" is at index 0. A Start that never ran gives -1 and
        // fails here as well.
        Assert.True(start > trace.IndexOf("made"), string.Join(",", trace));
        Assert.True(update > start, string.Join(",", trace));
        Assert.Equal(1, trace.Count(t => t == "N.Start"));
    }

    /// <summary>
    /// Holds make back until the wait is over: null means the next frame's routine phase,
    /// WaitForEndOfFrame the end of the current frame.
    /// </summary>
    private static System.Collections.IEnumerator MakeAfter(object? wait, Action make)
    {
        yield return wait;
        make();
    }

    [Fact]
    public void Start_OfAnObjectCreatedInStart_RunsInTheSameStartPhase()
    {
        var trace = new List<string>();
        var host = TestEngine.Boot(("S", _ =>
        {
            var p = new GameObject("maker").AddComponent(new Probe { Trace = trace, Id = "M" });
            // The Start phase must also pick up objects added while it runs. N then joins the
            // Update of the same frame, after M.
            p.OnStartDo = _ => new GameObject("child").AddComponent(new Probe { Trace = trace, Id = "N" });
        }));
        trace.Clear();
        host.Step();
        Assert.Equal(new[] { "M.Start", "N.Awake", "N.OnEnable", "N.Start", "M.Update", "N.Update", "M.LateUpdate", "N.LateUpdate" }, trace);
    }

    [Fact]
    public void DisabledComponent_GetsNoCalls_AndStartsWhenEnabled()
    {
        var trace = new List<string>();
        Probe? p = null;
        var host = TestEngine.Boot(("S", _ =>
        {
            var go = new GameObject("x");
            // Enabled is cleared before the component is added, so it wakes but is neither enabled
            // nor started. Start is put off until the first frame after enabling, not lost.
            p = new Probe { Trace = trace, Id = "P", Enabled = false };
            go.AddComponent(p);
        }));
        host.RunFrames(2);
        Assert.Equal(new[] { "P.Awake" }, trace);
        p!.Enabled = true;
        host.Step();
        Assert.Equal(new[] { "P.Awake", "P.OnEnable", "P.Start", "P.Update", "P.LateUpdate" }, trace);
        trace.Clear();
        p.Enabled = false;
        host.Step();
        Assert.Equal(new[] { "P.OnDisable" }, trace);
    }

    [Fact]
    public void FailingCalls_AreLogged_AndTheFrameGoesOn()
    {
        var trace = new List<string>();
        var host = TestEngine.Boot(("S", _ =>
        {
            // The bad probe is created first, so its failure comes before the good one's turn. It
            // throws in Awake while the scene is being built and still gets Update, which is why
            // both messages are logged.
            new GameObject("bad").AddComponent(new Probe { Id = "bad", OnUpdateDo = _ => throw new InvalidOperationException("boom"), OnAwakeDo = _ => throw new InvalidOperationException("bang") });
            new GameObject("good").AddComponent(new Probe { Trace = trace, Id = "good" });
        }));
        host.Step();
        Assert.Contains("good.Update", trace);
        Assert.Contains("good.LateUpdate", trace);
        Assert.Contains(Log.Recent, l => l.Level == Log.Level.Error && l.Text.Contains("boom"));
        Assert.Contains(Log.Recent, l => l.Level == Log.Level.Error && l.Text.Contains("bang"));
    }

    [Fact]
    public void FailingOnDestroy_StillDestroysTheWholeObject()
    {
        GameObject? root = null;
        Probe? child = null;
        var host = TestEngine.Boot(("S", _ =>
        {
            root = new GameObject("root");
            root.AddComponent(new Probe { Id = "r" });
            var c = new GameObject("child", root.Transform);
            // The throwing component goes on before the probe on the same object, so teardown has
            // to get past the exception to finish. The `is { }` test merely chains both additions
            // into one expression.
            child = c.AddComponent(new ThrowOnDestroy()) is { } ? c.AddComponent(new Probe { Id = "c" }) : null;
        }), ("Next", null));
        host.Step();
        SceneManager.LoadScene("Next");
        host.Step();
        Assert.True(root == null);
        Assert.True(child == null);
        // Next has no builder and so adds nothing; any object counted here would be a leftover of
        // the failed teardown.
        Assert.Equal(0, host.Engine.ObjectCount);
    }

    private sealed class ThrowOnDestroy : Behaviour
    {
        protected override void OnDestroy() => throw new InvalidOperationException("teardown failed");
    }
}
