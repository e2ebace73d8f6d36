using System.Globalization;
using System.Numerics;
using System.Text;
using JointBrawl.Engine;

namespace JointBrawl.Engine.Tests;

/// <summary>
/// A small seeded brawl with the engine alone: a floor, a crowd of boxes and balls dropped at
/// random places, a pusher that shoves a random body every few frames with the scaled clock,
/// steers with a virtual axis, spawns from a template and destroys what falls far, and counts in
/// the store. Everything it touches is run state: the scene list, layers and their matrix,
/// gravity, time scale, random numbers, templates, input, store and log.
/// </summary>
internal static class SeededBrawl
{
    public sealed class Pusher : Behaviour
    {
        public readonly List<Rigidbody2D> Bodies = new();
        public int Shoves, Seed;

        protected override void Update()
        {
            Input.SetVirtualAxis(Input.Horizontal, Rng.Range(-1f, 1f));
            if (Time.FrameCount % 7 == 0 && Bodies.Count > 0)
            {
                var b = Bodies[Rng.Range(0, Bodies.Count)];
                if (b != null)
                {
                    b.AddForce(new Vector2(Input.GetAxis(Input.Horizontal) * 400f, Rng.Range(50f, 300f)) * Time.DeltaTime * 60f);
                    Shoves++;
                    Store.AddInt("shoves", 1);
                }
            }
            // Odd seeds fire bullets at a thin wall: only the time-of-impact pass stops them.
            if (Seed % 2 == 1 && Time.FrameCount % 30 == 0)
            {
                var go = new GameObject("Bullet" + Time.FrameCount, new Vector2(-12f, Rng.Range(1f, 6f))) { Layer = 11 };
                var rb = go.AddComponent<Rigidbody2D>();
                rb.ContinuousCollision = true;
                rb.GravityScale = 0f;
                go.AddComponent<CircleCollider2D>().Radius = 0.1f;
                rb.Velocity = new Vector2(150f, 0f);
                Bodies.Add(rb);
            }
            if (Time.FrameCount % 40 == 0 && Templates.Instantiate("Pebble", new Vector2(Rng.Range(-8f, 8f), 12f)) is { } pebble)
                Bodies.Add(pebble.GetComponent<Rigidbody2D>()!);
            for (int i = Bodies.Count - 1; i >= 0; i--)
            {
                var b = Bodies[i];
                if (b != null && b.Position.Y < -20f)
                {
                    Destroy(b.gameObject!);
                    Bodies.RemoveAt(i);
                    Log.Info("fell");
                }
            }
        }
    }

    /// <summary>Plays the brawl of <paramref name="seed"/> for <paramref name="frames"/> frames in the calling thread's run and describes its end.</summary>
    /// <param name="between">Called between frames (to line two threads up).</param>
    public static string Play(int seed, int frames, Action? between = null)
    {
        Log.Sink = null;
        Log.Clear();
        Rng.Seed(seed);
        string arena = "Arena" + seed;
        Layers.Define(10, "Crowd" + seed);
        Layers.Define(11, "Pebbles" + seed);
        Physics2D.ResetSettings();
        Physics2D.Gravity = new Vector2(0f, -6f - seed);
        if (seed % 2 == 0) Physics2D.IgnoreLayerCollision(10, 11);
        Store.Current = SavedStore.InMemory();
        Templates.Register("Pebble", parent =>
        {
            var go = new GameObject("Pebble", parent) { Layer = 11 };
            go.AddComponent<Rigidbody2D>().Mass = Rng.Range(0.2f, 1f);
            go.AddComponent<CircleCollider2D>().Radius = Rng.Range(0.2f, 0.5f);
            return go;
        });
        Pusher? pusher = null;
        SceneManager.SetSceneList(new[]
        {
            new SceneEntry(arena, _ =>
            {
                var floor = new GameObject("Floor", new Vector2(0f, -1f)) { Layer = Layers.Require("Crowd" + seed) };
                floor.AddComponent<BoxCollider2D>().Size = new Vector2(30f, 2f);
                var wall = new GameObject("Wall", new Vector2(12f, 5f)) { Layer = Layers.Require("Crowd" + seed) };
                wall.AddComponent<BoxCollider2D>().Size = new Vector2(0.2f, 12f);
                pusher = new GameObject("Pusher").AddComponent<Pusher>();
                pusher.Seed = seed;
                for (int i = 0; i < 24; i++)
                {
                    var go = new GameObject("Body" + i, new Vector2(Rng.Range(-10f, 10f), Rng.Range(1f, 14f))) { Layer = 10 };
                    var rb = go.AddComponent<Rigidbody2D>();
                    rb.Mass = Rng.Range(0.5f, 2f);
                    if (i % 2 == 0) go.AddComponent<BoxCollider2D>().Size = new Vector2(Rng.Range(0.4f, 1.5f), Rng.Range(0.4f, 1.5f));
                    else go.AddComponent<CircleCollider2D>().Radius = Rng.Range(0.2f, 0.8f);
                    pusher.Bodies.Add(rb);
                }
            }),
        });
        var host = new HeadlessHost(EngineLoop.Boot(arena));
        Time.TimeScale = 0.75f + 0.1f * (seed % 3);
        for (int f = 0; f < frames; f++)
        {
            host.Step();
            between?.Invoke();
        }

        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"scene {SceneManager.ActiveScene.Name} frames {Time.FrameCount} game {Time.GameTime:R} shoves {pusher!.Shoves} stored {Store.GetInt("shoves")} fell {Log.Recent.Count(l => l.Text == "fell")} objects {EngineLoop.Current.ObjectCount}\n");
        foreach (var b in pusher!.Bodies)
            if (b != null) text.Append(CultureInfo.InvariantCulture, $"{b.gameObject!.Name} {b.Position.X:R} {b.Position.Y:R} {b.Rotation:R} {b.Velocity.X:R} {b.Velocity.Y:R}\n");
        text.Append(CultureInfo.InvariantCulture, $"next {Rng.Range(0, int.MaxValue)}");
        return text.ToString();
    }
}

/// <summary>Engine runs: two games in one process never see each other, and work sent to another thread finds its run.</summary>
public class EngineRunTests
{
    private const int Frames = 300;

    [Fact]
    public void TwoRunsOnTwoThreads_AtOnce_EachGetsTheResultItGetsAlone()
    {
        // Alone first: each seed in a fresh run of its own on a thread of its own.
        string Alone(int seed)
        {
            string? result = null;
            var t = new Thread(() => { using (new EngineRun().Enter()) result = SeededBrawl.Play(seed, Frames); });
            t.Start();
            t.Join();
            return result!;
        }
        string alone1 = Alone(1), alone2 = Alone(2);
        Assert.NotEqual(alone1, alone2);

        // Then both at once, lined up after every frame so their frames interleave throughout.
        using var together = new Barrier(2);
        var results = new string?[2];
        var errors = new Exception?[2];
        var threads = new Thread[2];
        for (int i = 0; i < 2; i++)
        {
            int k = i;
            threads[k] = new Thread(() =>
            {
                try
                {
                    using (new EngineRun().Enter())
                        results[k] = SeededBrawl.Play(k + 1, Frames, () => together.SignalAndWait(TimeSpan.FromSeconds(30)));
                }
                catch (Exception e) { errors[k] = e; }
                finally { together.RemoveParticipant(); }
            });
        }
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        Assert.Null(errors[0]);
        Assert.Null(errors[1]);
        Assert.Equal(alone1, results[0]);
        Assert.Equal(alone2, results[1]);
    }

    [Fact]
    public void ARunEnteredOnAThread_SeesNothingOfTheRunItLeft_AndGivesItBackWhenLeft()
    {
        var outer = EngineRun.Current;
        Store.Current = SavedStore.InMemory();
        Store.SetInt("coins", 7);
        Time.TimeScale = 0.5f;
        SceneManager.SetSceneList(new[] { new SceneEntry("Outer", _ => { }) });
        using (new EngineRun().Enter())
        {
            Assert.NotSame(outer, EngineRun.Current);
            Assert.Equal(0, Store.GetInt("coins"));
            Assert.Equal(1f, Time.TimeScale);
            Assert.False(SceneManager.HasScene("Outer"));
            Store.SetInt("coins", 99);
            Time.TimeScale = 2f;
        }
        Assert.Same(outer, EngineRun.Current);
        Assert.Equal(7, Store.GetInt("coins"));
        Assert.Equal(0.5f, Time.TimeScale);
        Assert.True(SceneManager.HasScene("Outer"));
    }

    [Fact]
    public void RunsLeftOutOfOrder_AreRefused()
    {
        var a = new EngineRun().Enter();
        var b = new EngineRun().Enter();
        Assert.Throws<InvalidOperationException>(() => a.Dispose());
        b.Dispose();
        a.Dispose();
    }

    [Fact]
    public void WorkHandedToThePool_RunsInTheRunOfTheThreadThatHandedItOver()
    {
        using (new EngineRun().Enter())
        {
            Store.Current = SavedStore.InMemory();
            Store.SetInt("best", 1234);
            var mine = EngineRun.Current;
            // The held-back start-up work (sign-in, sounds) and any delegate bound to the run. The
            // test waits on its own thread (an await could go on on another thread, in another run).
#pragma warning disable xUnit1031
            Assert.Equal(1234, AfterFirstFrame.Run(() => Store.GetInt("best")).Result);
            Assert.Same(mine, Task.Run(EngineRun.Bind(() => EngineRun.Current)).Result);
#pragma warning restore xUnit1031
            EngineRun? seen = null;
            var side = EngineRun.Bind(() => { seen = EngineRun.Current; Log.Warning("from the side"); });
            var t = new Thread(() => side());
            t.Start();
            t.Join();
            Assert.Same(mine, seen);
            Assert.True(Log.Contains("from the side"));
        }
    }
}

/// <summary>Which run a thread that entered none gets: a process-wide switch, so these run alone.</summary>
[Collection(ProcessWide.Name)]
public class EngineRunThreadsWithoutRunTests
{
    private static EngineRun OnANewThread()
    {
        EngineRun? seen = null;
        var t = new Thread(() => seen = EngineRun.Current);
        t.Start();
        t.Join();
        return seen!;
    }

    [Fact]
    public void AProgramWithOneGame_ItsOtherThreadsShareItsRun()
    {
        bool before = EngineRun.ThreadsWithoutRunGetTheirOwn;
        try
        {
            EngineRun.ThreadsWithoutRunGetTheirOwn = false;
            // The window's start-up task, its pool threads and its game thread: one game.
            var first = OnANewThread();
            Assert.Same(EngineRun.Shared, first);
            Assert.Same(first, OnANewThread());
        }
        finally { EngineRun.ThreadsWithoutRunGetTheirOwn = before; }
    }

    [Fact]
    public void AProgramWithOneGame_ThatStartsASecondOne_EachThreadStillFindsItsOwn()
    {
        bool before = EngineRun.ThreadsWithoutRunGetTheirOwn;
        try
        {
            EngineRun.StartAsOneGame();
            Assert.True(EngineRun.OneGameOnly);
            Assert.Same(EngineRun.Shared, OnANewThread());
            // A second game on a thread of its own: from then on every thread looks its run up.
            EngineRun? inSecond = null, afterLeaving = null;
            var second = new EngineRun();
            var t = new Thread(() =>
            {
                using (second.Enter()) inSecond = EngineRun.Current;
                afterLeaving = EngineRun.Current;
            });
            t.Start();
            t.Join();
            Assert.False(EngineRun.OneGameOnly);
            Assert.Same(second, inSecond);
            Assert.Same(EngineRun.Shared, afterLeaving);
            Assert.Same(EngineRun.Shared, OnANewThread());
        }
        finally { EngineRun.ThreadsWithoutRunGetTheirOwn = before; }
    }

    [Fact]
    public void WithOneRunPerThread_EachNewThreadIsAGameOfItsOwn()
    {
        bool before = EngineRun.ThreadsWithoutRunGetTheirOwn;
        try
        {
            EngineRun.ThreadsWithoutRunGetTheirOwn = true;
            var a = OnANewThread();
            var b = OnANewThread();
            Assert.NotSame(a, b);
            Assert.NotSame(EngineRun.Shared, a);
        }
        finally { EngineRun.ThreadsWithoutRunGetTheirOwn = before; }
    }
}
