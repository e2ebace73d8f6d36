/*
 * Checks the engine's drawing side without a window: what cameras, sprites, the draw list,
 * emitters and animation players compute, not the pixels they produce. Each test builds objects in
 * code on a freshly booted empty engine, then reads results at once or first advances frames
 * through host. That difference matters, because Destroy shows its effect only after a step, and
 * an emitter that plays on enable emits at its next update. Screen, Camera.Main, DrawList and Rng
 * are static, so tests share them through the process, and Dispose puts the screen size back.
 */
using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Engine.Tests;

/// <summary>Camera conversions, sprite bounds and drawing order, particles and keyframe animations.</summary>
public sealed class DrawingTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so this initializer boots the
    /// engine anew before every one of them.
    /// </summary>
    private readonly HeadlessHost host = TestEngine.BootEmpty();

    /// <summary>
    /// Runs after each test case. The camera cases leave sizes such as 800 x 800 in the static
    /// Screen, which would otherwise carry over into later tests.
    /// </summary>
    public void Dispose()
    {
        Screen.Width = 1280;
        Screen.Height = 720;
    }

    /// <summary>
    /// Compares by straight-line distance, so eps limits the combined error of both components
    /// rather than each one separately.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual, float eps = 1e-3f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= eps, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// A viewport coordinate is the distance from the camera divided by the visible extent, plus
    /// 0.5. In the last row the view is 8 x 8 units, so x gives -2/8 + 0.5 = 0.25 and y gives 1/8 +
    /// 0.5 = 0.625.
    /// </summary>
    public static TheoryData<int, int, float, float, float, float, float, float, float> CameraCases => new()
    {
        // screen w, h, camera x, y, size, world x, world y, viewport x, y
        { 1280, 720, 0, 0, 5, 0, 0, 0.5f, 0.5f },
        // 16:9 at size 16 shows 56.89 x 32 units: 2 right of centre is 2/56.89 further, 5 up is 5/32
        { 1280, 720, 10, -3, 16, 12, 2, 0.53516f, 0.65625f },
        { 1920, 1080, 0, 0, 5, -8.8889f, -5, 0f, 0f },      // lower-left corner of a 16:9 view
        { 1920, 1080, 0, 0, 5, 8.8889f, 5, 1f, 1f },        // and its upper-right corner
        { 800, 800, 2, 2, 4, 6, 6, 1f, 1f },                // square screen: the width follows the aspect
        { 800, 800, 2, 2, 4, 0, 3, 0.25f, 0.625f },
    };

    [Theory]
    [MemberData(nameof(CameraCases))]
    public void Camera_ConvertsBetweenWorldAndViewport(int w, int h, float cx, float cy, float size, float wx, float wy, float vx, float vy)
    {
        Screen.Width = w;
        Screen.Height = h;
        var cam = new GameObject("Cam", new Vector2(cx, cy)).AddComponent<Camera>();
        cam.OrthographicSize = size;
        cam.ShakeOffset = new Vector2(3, 3); // drawing only: conversions ignore it

        var v = cam.WorldToViewportPoint(new Vector2(wx, wy));
        // OrthographicSize is half the visible height. Multiplying by the float first keeps the
        // aspect fractional; w / h on its own would be integer division and turn 1280 / 720 into
        // 1.
        float halfW = size * w / h;
        AssertNear(new Vector2(vx, vy), v, 1e-4f);
        // Feeds the computed v back instead of the table's rounded values, so this is a true round
        // trip.
        AssertNear(new Vector2(wx, wy), cam.ViewportToWorldPoint(v));
        AssertNear(new Vector2(0.5f, 0.5f), cam.WorldToViewportPoint(new Vector2(cx, cy)));
        AssertNear(new Vector2(cx - halfW, cy - size), cam.ViewportToWorldPoint(Vector2.Zero));
        // Screen and canvas points are the viewport point scaled up, with y still growing upwards.
        // The tolerance is wider because these values run into the hundreds or thousands.
        AssertNear(new Vector2(w, h) * v, cam.WorldToScreenPoint(new Vector2(wx, wy)), 0.01f);
        AssertNear(Canvas.ReferenceSize * v, cam.WorldToCanvasPoint(new Vector2(wx, wy)), 0.01f);
    }

    [Fact]
    public void Camera_MainIsTheLatestSwitchedOnCamera()
    {
        Assert.Null(Camera.Main);
        var a = new GameObject("A").AddComponent<Camera>();
        Assert.Same(a, Camera.Main);
        var b = new GameObject("B").AddComponent<Camera>();
        Assert.Same(b, Camera.Main);
        b.GameObject.SetActive(false);
        Assert.Same(a, Camera.Main);
        // Destruction waits for the end of the frame, hence the step. With a gone and b switched
        // off, no camera is left to be Main.
        EngineObject.Destroy(a.GameObject);
        host.Step();
        // Uses the == operator, which also counts a destroyed engine object as null; Assert.Null
        // looks only at the reference.
        Assert.True(Camera.Main == null);
        b.GameObject.SetActive(true);
        Assert.Same(b, Camera.Main);
    }

    [Fact]
    public void SpriteBounds_FollowPositionOffsetRotationAndScale()
    {
        var go = new GameObject("Box", new Vector2(10, 5));
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Size = new Vector2(4, 2);
        Assert.Equal(new Bounds2D(new Vector2(8, 4), new Vector2(12, 6)), sr.Bounds);

        sr.Offset = new Vector2(1, 0);
        // Scale applies to the offset as well as the size: the centre moves to 10 + 1 * 2 = 12 and
        // the width grows to 8, giving x from 8 to 16.
        go.Transform.LocalScale = new Vector2(2, 1);
        AssertNear(new Vector2(8, 4), sr.Bounds.Min);
        AssertNear(new Vector2(16, 6), sr.Bounds.Max);

        go.Transform.LocalScale = Vector2.One;
        sr.Offset = Vector2.Zero;
        // Rotation is in degrees. A quarter turn swaps the extents, so the 4 x 2 box covers 2 x 4
        // around (10, 5).
        go.Transform.Rotation = 90f;
        AssertNear(new Vector2(9, 3), sr.Bounds.Min);
        AssertNear(new Vector2(11, 7), sr.Bounds.Max);

        sr.Shape = ShapeKind.Polygon;
        go.Transform.Rotation = 0f;
        // A polygon takes its bounds from Points, relative to the object's position; the Size of 4
        // x 2 set earlier no longer counts.
        sr.Points = new[] { new Vector2(0, 0), new Vector2(3, 0), new Vector2(0, 1) };
        AssertNear(new Vector2(10, 5), sr.Bounds.Min);
        AssertNear(new Vector2(13, 6), sr.Bounds.Max);
    }

    [Fact]
    public void DrawList_OrdersBySortingOrderThenCreation()
    {
        var a = new GameObject("a").AddComponent<SpriteRenderer>();
        var b = new GameObject("b").AddComponent<SpriteRenderer>();
        var c = new GameObject("c").AddComponent<SpriteRenderer>();
        var fx = new GameObject("fx").AddComponent<ParticleEmitter>();
        a.SortingOrder = 5;
        fx.SortingOrder = 1;
        // b and c share the default order 0, so creation decides between them. The emitter is
        // sorted among the sprites although it has no particles yet.
        Assert.Equal(new IWorldDrawable[] { b, c, fx, a }, DrawList.Items);
        c.SortingOrder = 10;
        Assert.Equal(new IWorldDrawable[] { b, fx, a, c }, DrawList.Items);
        b.GameObject.SetActive(false);
        Assert.Equal(new IWorldDrawable[] { fx, a, c }, DrawList.Items);
        // Switching an object back on returns it to its sorted place, not to the end of the list.
        b.GameObject.SetActive(true);
        Assert.Equal(new IWorldDrawable[] { b, fx, a, c }, DrawList.Items);
        EngineObject.Destroy(a.GameObject);
        host.Step();
        Assert.Equal(new IWorldDrawable[] { b, fx, c }, DrawList.Items);
    }

    /// <summary>
    /// Configures the emitter while its object is inactive, so the settings are in place before it
    /// is enabled. It then stays idle until the caller uses Play or Emit. Equal minimum and maximum
    /// lifetimes make the time of death predictable.
    /// </summary>
    private static ParticleEmitter Emitter(int max)
    {
        var go = new GameObject("Sparks", active: false);
        var e = go.AddComponent<ParticleEmitter>();
        e.PlayOnEnable = false;
        e.MaxParticles = max;
        e.Burst = 0;
        e.MinLifetime = e.MaxLifetime = 0.5f;
        go.SetActive(true);
        return e;
    }

    [Fact]
    public void Particles_StayInTheirFixedPool()
    {
        var e = Emitter(16);
        e.MinLifetime = e.MaxLifetime = 10f;
        e.Looping = true;
        // Half a second at this rate asks for about 250 particles, far more than 16, and the 10 s
        // lifetime keeps any from dying meanwhile.
        e.RatePerSecond = 500f;
        e.Play();
        host.RunSeconds(0.5f);
        Assert.Equal(16, e.ParticleCount);
        Assert.Equal(16, e.PoolCapacity);
        e.Emit(100); // a full pool drops what does not fit
        Assert.Equal(16, e.ParticleCount);

        // Steady simulation allocates nothing.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // 600 steps cover 10 s, so the particles from the first run expire and are replaced inside
        // the measured stretch. Expiry and emission are thus held to zero allocations too.
        for (int i = 0; i < 600; i++) e.Simulate(1f / 60f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(16, e.PoolCapacity);
    }

    [Fact]
    public void Particles_StopAfterEmissionAndLastLifeEnd()
    {
        var e = Emitter(64);
        e.Burst = 10;
        // Emission ends at 0.2 s and the burst dies at 0.5 s. The checks at 0.3 s and 0.6 s
        // therefore fall between the two events and after both.
        e.Duration = 0.2f;
        e.Gravity = new Vector2(0, -10);
        e.StartColor = Color.White;
        e.EndColor = Color.Red.WithAlpha(0);
        Assert.True(e.IsStopped);
        e.Play();
        Assert.False(e.IsStopped);
        // An explicit Play emits the burst at once, with no frame in between.
        Assert.Equal(10, e.ParticleCount);
        var start = e.Particles[0];
        host.RunSeconds(0.3f);
        Assert.False(e.IsEmitting);
        Assert.False(e.IsStopped); // emission over, particles still alive
        Assert.True(e.Particles[0].Velocity.Y < start.Velocity.Y); // gravity pulls
        // ColorAt takes a fraction of the lifetime, so 0.5 is the midpoint between both colours.
        Assert.Equal(Color.Lerp(Color.White, Color.Red.WithAlpha(0), 0.5f), e.ColorAt(0.5f));
        host.RunSeconds(0.3f);
        Assert.True(e.IsStopped);
        Assert.Equal(0, e.ParticleCount);

        // Looping carries emission past the 0.2 s Duration. Stop then ends only the emission, and
        // IsStopped turns true once Clear has removed the living particles too.
        e.Looping = true;
        e.RatePerSecond = 30f;
        e.Play();
        host.RunSeconds(1f);
        Assert.True(e.IsEmitting);
        e.Stop();
        Assert.False(e.IsStopped);
        e.Clear();
        Assert.True(e.IsStopped);
    }

    [Fact]
    public void EffectsSetUpRightAfterAdding_PlayWithTheirSettings()
    {
        // An emitter switched on plays from its next update, with whatever was set meanwhile.
        var e = new GameObject("Puff").AddComponent<ParticleEmitter>();
        e.Burst = 5;
        e.MaxParticles = 8;
        Assert.False(e.IsStopped); // a pending play is not "stopped" (pool members must not hide at once)
        Assert.Equal(0, e.ParticleCount);
        host.Step();
        Assert.Equal(5, e.ParticleCount);
        Assert.Equal(8, e.PoolCapacity);

        // An animation player gets its keys after it was switched on and still plays them.
        var go = new GameObject("Spin");
        var anim = go.AddComponent<AnimationPlayer>();
        anim.Keys = new[] { new AnimationKey(0f, Vector2.One), new AnimationKey(1f, Vector2.One, 1f, default, 90f) };
        Assert.True(anim.IsPlaying);
        host.RunSeconds(0.5f);
        // Turning 90 degrees in 1 s is 1.5 degrees a frame, so rounding to whole degrees still
        // catches an error of a single frame.
        Assert.Equal(45f, go.Transform.LocalRotation, 0);

        // An alpha tween fades elements added after it started.
        var fade = new GameObject("Fade");
        var tween = fade.AddComponent<AlphaTween>();
        tween.Duration = 0.2f;
        tween.Play();
        var sr = fade.AddComponent<SpriteRenderer>();
        host.RunSeconds(0.5f);
        Assert.Equal(0f, sr.Color.A);
    }

    [Fact]
    public void Particles_DoNotTouchTheGamesRandomNumbers()
    {
        Rng.Seed(7);
        float expected = Rng.Value;
        // Seeding again rewinds the sequence. If emitting drew even one number from Rng, the next
        // Value would no longer be the first one after the seed.
        Rng.Seed(7);
        var e = Emitter(32);
        e.Emit(20);
        Assert.Equal(expected, Rng.Value);
    }

    [Fact]
    public void AnimationPlayer_PlaysOnceLoopsResetsAndPutsThePoseBack()
    {
        var go = new GameObject("Pop", new Vector2(2, 3), active: false);
        var label = go.AddComponent<Label>();
        var anim = go.AddComponent<AnimationPlayer>();
        // Key arguments are time, scale, alpha, position offset and rotation. Offsets add to the
        // object's own position, so the last key puts it at (2, 3) + (0, 2) = (2, 5).
        anim.Keys = new[]
        {
            new AnimationKey(0f, new Vector2(0.5f, 0.5f), 0f),
            new AnimationKey(0.5f, new Vector2(1.5f, 1.5f), 1f, new Vector2(0, 1)),
            new AnimationKey(1f, Vector2.One, 1f, new Vector2(0, 2), 90f),
        };
        int finished = 0;
        anim.Finished += () => finished++;

        go.SetActive(true); // plays on enable from the first frame
        Assert.Equal(new Vector2(0.5f, 0.5f), go.Transform.LocalScale);
        Assert.Equal(0f, label.Color.A);
        host.RunSeconds(0.25f);
        // A quarter second is halfway between the first two keys, so scale is 1. It changes by
        // about 0.033 a frame, and the tolerance leaves room for one frame.
        AssertNear(new Vector2(1f, 1f), go.Transform.LocalScale, 0.05f);
        host.RunSeconds(1f);
        Assert.Equal(1, finished);
        Assert.False(anim.IsPlaying);
        AssertNear(new Vector2(2, 5), go.Transform.LocalPosition);
        Assert.Equal(90f, go.Transform.LocalRotation, 3);
        Assert.Equal(1f, label.Color.A);

        anim.ResetToFirstFrame(); // rebind: back to the start, and it plays again
        AssertNear(new Vector2(2, 3), go.Transform.LocalPosition);
        Assert.Equal(0f, label.Color.A);
        Assert.True(anim.IsPlaying);

        go.SetActive(false); // the object's own pose comes back
        AssertNear(new Vector2(2, 3), go.Transform.LocalPosition);
        Assert.Equal(Vector2.One, go.Transform.LocalScale);
        Assert.Equal(0f, go.Transform.LocalRotation);

        // The player must take its base pose afresh on enable; with the old one the object would
        // jump back to (2, 3).
        go.Transform.LocalPosition = new Vector2(-4, 0); // a pool moves the hidden member
        anim.Loop = true;
        go.SetActive(true);
        // 1.25 s wraps round to 0.25 s, where the offset is (0, 0.5). Finished stays at 1 because
        // wrapping does not raise it.
        host.RunSeconds(1.25f);
        Assert.True(anim.IsPlaying);
        Assert.Equal(1, finished);
        AssertNear(new Vector2(-4, 0.5f), go.Transform.LocalPosition, 0.1f);
    }
}
