/*
 * Pins down when coroutines run, wait and stop. Each test boots a scene with one `Probe` as owner,
 * starts a routine on it that writes to a trace list, steps the host and compares the trace. The
 * frame of each entry matters as much as its order, so most checks sit between exact numbers of
 * frames. Real-time waits, game-time waits, nesting, stopping and failures are covered in turn.
 */
using System.Collections;
using JointBrawl.Engine;

namespace JointBrawl.Engine.Tests;

public class RoutineTests
{
    /// <summary>
    /// The scene builder runs during the boot and fills `owner`, so it is set by the time the tuple
    /// is returned.
    /// </summary>
    private static (HeadlessHost host, Probe owner) BootWithOwner()
    {
        Probe? owner = null;
        var host = TestEngine.Boot(("S", _ => owner = new GameObject("owner").AddComponent(new Probe { Id = "o" })));
        return (host, owner!);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.05f)]
    [InlineData(1f)]
    public void WaitForRealSecondsZero_EndsInItsFirstStep(float scale)
    {
        var (host, owner) = BootWithOwner();
        Time.TimeScale = scale;
        host.Step();
        var trace = new List<string>();
        var r = owner.StartRoutine(TestRoutines.Once(trace, CoroutineUtil.WaitForRealSeconds(0)));
        // No step lies between start and check: `StartRoutine` runs the routine up to its first
        // real wait, and a wait of zero seconds ends within that same call.
        Assert.Equal(new[] { "r.begin", "r.end" }, trace);
        Assert.True(r.IsDone);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.05f)]
    [InlineData(1f)]
    public void WaitForRealSecondsOne_EndsAfterOneRealSecond_AtAnyTimeScale(float scale)
    {
        var (host, owner) = BootWithOwner();
        Time.TimeScale = scale;
        host.Step();
        var trace = new List<string>();
        float started = Time.RealtimeSinceStartup;
        owner.StartRoutine(TestRoutines.Once(trace, CoroutineUtil.WaitForRealSeconds(1)));
        float endedAt = -1;
        // Runs on for three seconds whatever happens, so a routine that never ends fails the check
        // below instead of hanging the test. Only the first sighting of the end is kept.
        while (Time.RealtimeSinceStartup < started + 3f)
        {
            host.Step();
            if (endedAt < 0 && trace.Contains("r.end")) endedAt = Time.RealtimeSinceStartup;
        }
        // The wait may not end early, apart from 0.0001 s for float rounding.
        Assert.True(endedAt >= started + 1f - 1e-4f, $"ended at {endedAt}, started {started}");
        // It may end at most one and a half frames (0.025 s) late, because it is only looked at
        // once a frame.
        Assert.True(endedAt <= started + 1f + 1.5f / 60f, $"ended at {endedAt}, started {started}");
    }

    /// <summary>
    /// One game second lasts 1 / scale real seconds, so at 0.05 it takes 20.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.05f, 20f)]
    public void WaitForSeconds_RunsOnGameTime(float scale, float expectedRealSeconds)
    {
        var (host, owner) = BootWithOwner();
        Time.TimeScale = scale;
        var trace = new List<string>();
        owner.StartRoutine(TestRoutines.Once(trace, new WaitForSeconds(1f)));
        // Looks on both sides of the end: at scale 0.05, 19 real seconds are 0.95 game seconds and
        // the routine still waits; two more make 1.05 and it is through.
        host.RunSeconds(expectedRealSeconds * 0.95f);
        Assert.DoesNotContain("r.end", trace);
        host.RunSeconds(expectedRealSeconds * 0.1f);
        Assert.Contains("r.end", trace);
    }

    [Fact]
    public void WaitForSeconds_StallsAtTimeScaleZero_AndResumesWhenTimeRuns()
    {
        var (host, owner) = BootWithOwner();
        Time.TimeScale = 0f;
        var trace = new List<string>();
        owner.StartRoutine(TestRoutines.Once(trace, new WaitForSeconds(0.5f)));
        // Thirty real seconds add no game time at scale 0, so the wait neither ends nor uses up
        // any of its half second.
        host.RunSeconds(30f);
        Assert.DoesNotContain("r.end", trace);
        Time.TimeScale = 1f;
        host.RunSeconds(0.6f);
        Assert.Contains("r.end", trace);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void YieldNull_ResumesNextFrame_EvenWhenTimeStands(float scale)
    {
        var (host, owner) = BootWithOwner();
        Time.TimeScale = scale;
        var trace = new List<string>();
        // Nothing is traced at the start because the first tick comes after the first yield; from
        // then on there is one per frame, even at scale 0.
        owner.StartRoutine(TestRoutines.Every(trace, "tick", () => null));
        Assert.Empty(trace);
        host.RunFrames(3);
        Assert.Equal(3, trace.Count);
    }

    [Fact]
    public void WaitForEndOfFrame_RunsAfterDrawing_InTheSameFrame()
    {
        var trace = new List<string>();
        var (host, owner) = BootWithOwner();
        // Renderer and trace are attached after the boot, so the list opens with `Start` and holds
        // no `Awake`.
        host.Engine.Renderer = new FakeRenderer(trace);
        owner.Trace = trace;
        // Started from `Update` of the first frame, so the wait is already pending when that frame
        // draws. "r.end" must then follow "draw" without another step.
        owner.OnUpdateDo = p => { if (Time.FrameCount == 1) p.StartRoutine(TestRoutines.Once(trace, WaitForEndOfFrame.Instance)); };
        host.Step();
        Assert.Equal(new[] { "o.Start", "o.Update", "r.begin", "o.LateUpdate", "draw", "r.end" }, trace);
    }

    [Fact]
    public void NestedRoutines_WaitForEachOther()
    {
        var (host, owner) = BootWithOwner();
        var trace = new List<string>();
        // Takes two frames from in to out, one for each null.
        IEnumerator Inner(string name)
        {
            trace.Add(name + ".in");
            yield return null;
            yield return null;
            trace.Add(name + ".out");
        }
        IEnumerator Outer()
        {
            trace.Add("outer.begin");
            yield return Inner("nested");                     // an enumerator runs inside this routine
            trace.Add("outer.mid");
            yield return owner.StartRoutine(Inner("started")); // a routine of its own, waited for
            trace.Add("outer.end");
        }
        var r = owner.StartRoutine(Outer());
        // Starting the outer routine also enters the nested one at once, without a frame in
        // between.
        Assert.Equal(new[] { "outer.begin", "nested.in" }, trace);
        // When the nested enumerator ends, the outer routine goes on in the same frame and starts
        // the second one there.
        host.RunFrames(2);
        Assert.Equal(new[] { "outer.begin", "nested.in", "nested.out", "outer.mid", "started.in" }, trace);
        host.RunFrames(2);
        Assert.Equal("started.out", trace[5]);
        // Waiting for a separately started routine costs one frame more: its end is traced in one
        // frame and the outer routine resumes in the next.
        host.RunFrames(1);
        Assert.Equal("outer.end", trace[^1]);
        Assert.True(r.IsDone);
    }

    [Fact]
    public void DeactivatingTheObject_StopsItsRoutines_DisablingTheComponentDoesNot()
    {
        var (host, owner) = BootWithOwner();
        var trace = new List<string>();
        owner.StartRoutine(TestRoutines.Every(trace, "tick", () => null));
        host.Step();
        Assert.Single(trace);

        // One tick from before plus two while disabled make three, so the enabled flag has no say
        // over routines.
        owner.Enabled = false;
        host.RunFrames(2);
        Assert.Equal(3, trace.Count);

        owner.Enabled = true;
        owner.GameObject.SetActive(false);
        host.RunFrames(2);
        owner.GameObject.SetActive(true);
        host.RunFrames(2);
        Assert.Equal(3, trace.Count); // stopped for good: switching back on does not resume it
    }

    [Fact]
    public void StartRoutine_OnAnInactiveObject_DoesNotRun()
    {
        var (host, owner) = BootWithOwner();
        owner.GameObject.SetActive(false);
        var trace = new List<string>();
        // An inactive owner gets back a routine that is already done, not null, and even the part
        // before the first yield is skipped.
        var r = owner.StartRoutine(TestRoutines.Once(trace, null));
        Assert.True(r.IsDone);
        Assert.Empty(trace);
        host.Step();
        Assert.Empty(trace);
    }

    [Fact]
    public void DestroyingTheOwner_StopsItsRoutines()
    {
        var (host, owner) = BootWithOwner();
        var trace = new List<string>();
        var r = owner.StartRoutine(TestRoutines.Every(trace, "tick", () => null));
        // The destroy takes effect at the end of the frame, so one more tick is due.
        EngineObject.Destroy(owner);
        host.RunFrames(3);
        Assert.Single(trace); // the frame of the destroy still ran it
        Assert.True(r.IsDone);
    }

    [Fact]
    public void StopRoutine_And_StopAllRoutines_EndThem()
    {
        var (host, owner) = BootWithOwner();
        var trace = new List<string>();
        var a = owner.StartRoutine(TestRoutines.Every(trace, "a", () => null));
        // 0.01 s is shorter than a frame of about 0.0167 s, so "b" ticks every frame: once before
        // the stop of "a" and twice after it.
        owner.StartRoutine(TestRoutines.Every(trace, "b", () => new WaitForSeconds(0.01f)));
        host.Step();
        owner.StopRoutine(a);
        host.RunFrames(2);
        Assert.Single(trace, "a");
        Assert.Equal(3, trace.Count(t => t == "b"));
        owner.StopAllRoutines();
        host.RunFrames(2);
        Assert.Equal(3, trace.Count(t => t == "b"));
    }

    [Fact]
    public void FailingRoutine_IsLoggedAndStopped()
    {
        var (host, owner) = BootWithOwner();
        IEnumerator Bad()
        {
            // The yield moves the throw into a later frame, so it is the frame loop that has to
            // catch it and not the call to `StartRoutine`.
            yield return null;
            throw new InvalidOperationException("routine broke");
        }
        var r = owner.StartRoutine(Bad());
        host.RunFrames(2);
        Assert.True(r.IsDone);
        Assert.True(Log.Contains("routine broke"));
    }

    [Theory]
    [InlineData(5, "System.Int32")]
    [InlineData("later", "System.String")]
    [InlineData(0.5f, "System.Single")]
    public void UnknownYield_IsRefusedByName_AndTheRoutineStops(object wait, string typeName)
    {
        // The log has to name the exception and the full type of the yielded value, so that the
        // faulty yield can be found.
        var (host, owner) = BootWithOwner();
        var trace = new List<string>();
        var r = owner.StartRoutine(TestRoutines.Once(trace, wait));
        host.RunFrames(3);
        Assert.True(r.IsDone);
        Assert.Equal(new[] { "r.begin" }, trace); // never resumed as if one frame had passed
        Assert.True(Log.Contains("InvalidOperationException"));
        Assert.True(Log.Contains(typeName));
    }

    [Fact]
    public void UnknownYield_InANestedRoutine_StopsTheWholeRoutine()
    {
        var (host, owner) = BootWithOwner();
        var trace = new List<string>();
        // The refused value 3 is yielded one level down. The outer routine must not take that for
        // a normal end of the inner one, so "outer.end" stays out of the trace.
        IEnumerator Outer()
        {
            yield return TestRoutines.Once(trace, 3, "inner");
            trace.Add("outer.end");
        }
        var r = owner.StartRoutine(Outer());
        host.RunFrames(3);
        Assert.True(r.IsDone);
        Assert.Equal(new[] { "inner.begin" }, trace);
    }
}
