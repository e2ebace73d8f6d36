/*
 * Checks that a busy scene allocates no managed memory per frame once it has settled. Boot loads a
 * scene of 300 objects carrying Busy scripts, 300 warm-up frames run, and only the next 300 are
 * measured. Busy keeps callbacks and an endless routine going, so those frames have real work.
 */
using System.Collections;
using JointBrawl.Engine;

namespace JointBrawl.Engine.Tests;

public class SteadyStateTests
{
    private sealed class Busy : Behaviour
    {
        /// <summary>
        /// One shared instance is yielded on each pass, so the routine creates no wait object of
        /// its own.
        /// </summary>
        private static readonly WaitForSeconds Short = new(0.05f);
        public int Updates;
        protected override void Start() => StartRoutine(Loop());
        protected override void Update() => Updates++;
        protected override void LateUpdate() { }
        private IEnumerator Loop()
        {
            while (true)
            {
                yield return null;
                yield return Short;
                yield return WaitForEndOfFrame.Instance;
            }
        }
    }

    [Fact]
    public void RunningScene_AllocatesNothingPerFrame()
    {
        var trace = new List<string>();
        SceneManager.SetSceneList(new[]
        {
            new SceneEntry("Busy", _ =>
            {
                for (int i = 0; i < 300; i++)
                {
                    var go = new GameObject("o");
                    new GameObject("child", go.Transform);
                    go.AddComponent<Busy>();
                }
                // Some objects wait for a delayed destroy that is not due yet.
                for (int i = 0; i < 20; i++) EngineObject.Destroy(new GameObject("later"), 1000f);
            }),
        });
        Log.Sink = null;
        var engine = EngineLoop.Boot("Busy", new NoPhysics());
        // About 5 seconds of game time, which keeps one-time costs such as Start and JIT
        // compilation out of the measurement.
        for (int i = 0; i < 300; i++) engine.Frame(1f / 60f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++) engine.Frame(1f / 60f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // 300 + 300 frames, one Update each: proves the zero was not measured on idle scripts.
        Assert.Equal(600, EngineObject.FindObjectOfType<Busy>()!.Updates);
    }

    private sealed class NoPhysics : IPhysicsRunner
    {
        public void Advance(float gameDelta) { }
        public void Reset() { }
    }
}
