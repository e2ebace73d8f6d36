/*
 * Covers how scenes are loaded, replaced and restarted. A load is only noted when requested and
 * carried out at the end of the running frame, so the tests look at the engine both during and
 * after the step that asks for it. They also follow what crosses the border between scenes: marked
 * objects, their routines and their delayed destroys. The last test boots over a living engine and
 * checks that nothing of the old run is left.
 */
using JointBrawl.Engine;

namespace JointBrawl.Engine.Tests;

public class SceneTests
{
    [Fact]
    public void LoadRequestedInAFrame_ShowsTheNewSceneFromTheNextFrame_AndKeepsSurvivors()
    {
        var trace = new List<string>();
        GameObject? keeper = null;
        GameObject? keeperChild = null;
        GameObject? local = null;
        var host = TestEngine.Boot(
            ("Menu", _ =>
            {
                local = new GameObject("menuThing");
                keeper = new GameObject("Music");
                keeperChild = new GameObject("Track", keeper.Transform);
                EngineObject.DontDestroyOnLoad(keeperChild); // marks its root
            }),
            ("Classic_1", _ => new GameObject("arena")));
        // The probe already carries its trace when it is added, so its `Awake` is recorded too.
        var keeperProbe = keeper!.AddComponent(new Probe { Trace = trace, Id = "keeper" });
        keeperProbe.StartRoutine(TestRoutines.Every(trace, "keeper.tick", () => null));
        host.Step();
        string? sceneDuringFrame = null;
        bool arenaDuringFrame = true;
        // The request is made in `Update` of the second frame; `LateUpdate` of the same frame then
        // looks for early signs of the new scene.
        keeperProbe.OnUpdateDo = _ => { if (Time.FrameCount == 2) SceneManager.LoadScene("Classic_1"); };
        keeperProbe.OnLateUpdateDo = _ =>
        {
            if (Time.FrameCount != 2) return;
            sceneDuringFrame = SceneManager.ActiveScene.Name;
            arenaDuringFrame = GameObject.Find("arena") is not null;
            Assert.True(host.Engine.LoadPending);
        };
        host.Step();
        Assert.Equal("Menu", sceneDuringFrame);
        Assert.False(arenaDuringFrame);
        // Once the step has returned, the swap is complete.
        Assert.Equal("Classic_1", SceneManager.ActiveScene.Name);
        Assert.Equal(1, SceneManager.ActiveScene.BuildIndex);
        // A destroyed object compares equal to null through the overloaded operator, although the
        // variable still holds a reference.
        Assert.True(local == null);
        Assert.True(keeper != null);
        Assert.True(keeperChild != null);
        Assert.NotNull(GameObject.Find("arena"));
        // Counted after the load, so that exactly one more tick shows a routine that was neither
        // stopped nor started twice.
        int ticks = trace.Count(t => t == "keeper.tick");
        host.Step();
        Assert.Equal(ticks + 1, trace.Count(t => t == "keeper.tick")); // its routines go on
        Assert.DoesNotContain("keeper.OnDestroy", trace);
        Assert.Single(trace, "keeper.Start");   // a survivor is not started again
        Assert.Single(trace, "keeper.Awake");
    }

    [Fact]
    public void LoadByPosition_AndUnknownScenes()
    {
        var host = TestEngine.Boot(("FirstScene", null), ("Start", _ => new GameObject("menu")));
        string? missing = null;
        SceneManager.MissingScene = name => missing = name;
        SceneManager.LoadScene(1);
        host.Step();
        Assert.Equal("Start", SceneManager.ActiveScene.Name);

        // An unknown name leaves the current scene running; it is reported through the hook and
        // the log when the load is due.
        SceneManager.LoadScene("Classic_99");
        host.Step();
        Assert.Equal("Start", SceneManager.ActiveScene.Name);
        Assert.Equal("Classic_99", missing);
        Assert.True(Log.Contains("Classic_99"));

        // Position 7 is past the two scenes of the list and also leaves the scene alone.
        SceneManager.LoadScene(7);
        host.Step();
        Assert.Equal("Start", SceneManager.ActiveScene.Name);
        // `LoadNow` throws on the spot, unlike the deferred `LoadScene`.
        Assert.Throws<ArgumentException>(() => host.Engine.LoadNow("nope"));
        // Names must be unique, since a load by name has to lead to one scene.
        Assert.Throws<ArgumentException>(() => SceneManager.SetSceneList(new[] { new SceneEntry("A", _ => { }), new SceneEntry("A", _ => { }) }));
    }

    [Fact]
    public void SceneLoad_DropsPendingDestroysOfItsObjects_AndKeepsThoseOfSurvivors()
    {
        var host = TestEngine.Boot(("A", null), ("B", null));
        // Both objects get a destroy due in one second. The load removes the local one at once,
        // while the marked one lives on until its own time is up.
        var survivor = new GameObject("s");
        EngineObject.DontDestroyOnLoad(survivor);
        EngineObject.Destroy(survivor, 1f);
        var local = new GameObject("l");
        EngineObject.Destroy(local, 1f);
        SceneManager.LoadScene("B");
        host.Step();
        Assert.True(local == null);
        Assert.True(survivor != null);
        // Goes past the one second to show that the delay kept counting across the load.
        host.RunSeconds(1.1f);
        Assert.True(survivor == null);
    }

    [Fact]
    public void TwoLoadsInOneFrame_TheLastOneWins()
    {
        var built = new List<string>();
        // The builders log their names, which proves that "B" was never built, not just replaced
        // quickly.
        var host = TestEngine.Boot(("A", null), ("B", _ => built.Add("B")), ("C", _ => built.Add("C")));
        SceneManager.LoadScene("B");
        SceneManager.LoadScene("C");
        host.Step();
        Assert.Equal("C", SceneManager.ActiveScene.Name);
        Assert.Equal(new[] { "C" }, built);
        host.Step();
        Assert.Equal(new[] { "C" }, built); // nothing left pending
    }

    [Fact]
    public void Boot_StartsAFreshRun()
    {
        var trace = new List<string>();
        var host = TestEngine.Boot(("A", _ => new GameObject("x").AddComponent(new Probe { Trace = trace, Id = "x" })));
        var physics = new FakePhysics(trace);
        host.Engine.Physics = physics;
        // An unusual scale, so that the return to 1 after the second boot means something.
        Time.TimeScale = 0.3f;
        host.RunFrames(5);
        // Booting again destroys the objects of the running engine first, which is why the old
        // probe gets its `OnDestroy`.
        var again = EngineLoop.Boot("A", physics);
        Assert.Contains("x.OnDestroy", trace);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0, Time.FrameCount);
        Assert.Equal(0f, Time.RealtimeSinceStartup);
        Assert.Same(again, EngineLoop.Current);
        // Just the rebuilt "x": a count of 2 would mean that the old one had stayed.
        Assert.Equal(1, again.ObjectCount);
        Assert.True(physics.Resets >= 1);
    }
}
