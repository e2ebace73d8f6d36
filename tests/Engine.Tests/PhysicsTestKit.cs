/*
 * Builds throwaway physics scenes in a headless engine and records the contact calls they produce.
 * A test passes a scene builder to `Run`, which resets the shared static settings, registers the
 * scene, boots it and hands back the host that steps it. Inside the builder the helpers create
 * floors and bodies, and a `ContactRecorder` added to one of those objects stamps every callback
 * with the physics step. After stepping, the test reads the recorder by kind.
 */
using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Engine.Tests;

/// <summary>Builds small physics scenes and runs them headless.</summary>
internal static class PhysicsTestKit
{
    public const int GroundLayer = 8;
    public const int BoxLayer = 9;

    /// <summary>Boots a fresh engine whose only scene is built by <paramref name="build"/>.</summary>
    public static HeadlessHost Run(Action<Scene> build)
    {
        // Log sink, physics settings and layer names are static and outlive a test, so they are
        // set before the boot, which already runs the builder and puts its objects on these
        // layers.
        Log.Sink = null;
        Physics2D.ResetSettings();
        Layers.Define(GroundLayer, "TestGround");
        Layers.Define(BoxLayer, "TestBox");
        SceneManager.SetSceneList(new[] { new SceneEntry("PhysicsTest", build) });
        var engine = EngineLoop.Boot("PhysicsTest");
        return new HeadlessHost(engine);
    }

    /// <summary>
    /// Throws instead of returning null, so a test that asks for the world before `Run` stops here
    /// with a clear message.
    /// </summary>
    public static PhysicsWorld World => PhysicsWorld.Current ?? throw new InvalidOperationException("No physics world.");

    /// <summary>A fixed floor whose top is at y = <paramref name="top"/> (2 units thick).</summary>
    public static BoxCollider2D Floor(float top = 0f, float width = 40f)
    {
        // The centre lies one unit under the top because the box is 2 high: top 0 gives centre -1
        // and a span from -2 to 0.
        var go = new GameObject("Floor", new Vector2(0f, top - 1f)) { Layer = GroundLayer };
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(width, 2f);
        return box;
    }

    public static Rigidbody2D BoxBody(string name, Vector2 position, Vector2 size, float mass = 1f)
    {
        var go = new GameObject(name, position) { Layer = BoxLayer };
        var rb = go.AddComponent<Rigidbody2D>();
        rb.Mass = mass;
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = size;
        return rb;
    }

    public static Rigidbody2D CircleBody(string name, Vector2 position, float radius, float mass = 1f)
    {
        var go = new GameObject(name, position) { Layer = BoxLayer };
        var rb = go.AddComponent<Rigidbody2D>();
        rb.Mass = mass;
        var c = go.AddComponent<CircleCollider2D>();
        c.Radius = radius;
        return rb;
    }

    public static Rigidbody2D CapsuleBody(string name, Vector2 position, Vector2 size, float mass = 1f, CapsuleDirection dir = CapsuleDirection.Vertical)
    {
        var go = new GameObject(name, position) { Layer = BoxLayer };
        var rb = go.AddComponent<Rigidbody2D>();
        rb.Mass = mass;
        var c = go.AddComponent<CapsuleCollider2D>();
        c.Size = size;
        c.Direction = dir;
        return rb;
    }

    /// <summary>Distance from a point to the outline of an axis-aligned box.</summary>
    public static float DistanceToBoxOutline(Vector2 p, Vector2 centre, Vector2 size)
    {
        // Per axis, how far the point lies beyond the half size; negative means inside on that
        // axis. For a 2 by 2 box at the origin, point (4, 5) gives (3, 4) and so distance 5.
        var d = Vector2.Abs(p - centre) - size * 0.5f;
        if (d.X > 0f || d.Y > 0f) return Vector2.Max(d, Vector2.Zero).Length();
        // Inside, the axis closer to zero belongs to the nearest edge: in the same box, (0.5, 0)
        // gives (-0.5, -1) and so 0.5.
        return -MathF.Max(d.X, d.Y);
    }
}

/// <summary>Writes down every contact and trigger call it gets, with the physics step it came in.</summary>
public sealed class ContactRecorder : Behaviour
{
    public readonly record struct Entry(string Kind, string Other, int Step, int Points, Vector2 Point, Vector2 Normal, Vector2 RelativeVelocity);

    public readonly List<Entry> Entries = new();

    /// <summary>
    /// Falls back to -1 without a world, so a late callback is still recorded.
    /// </summary>
    private static int StepNow => PhysicsWorld.Current?.StepCount ?? -1;

    private void Add(string kind, Collision2D c)
    {
        // Only the first contact is kept. A call without contacts gets a zero point and normal,
        // which `Points` being 0 tells apart from real ones.
        var p = c.ContactCount > 0 ? c.GetContact(0) : default;
        Entries.Add(new Entry(kind, c.Collider.GameObject.Name, StepNow, c.ContactCount, p.Point, p.Normal, c.RelativeVelocity));
    }

    protected internal override void OnCollisionEnter2D(Collision2D collision) => Add("enter", collision);
    protected internal override void OnCollisionStay2D(Collision2D collision) => Add("stay", collision);
    protected internal override void OnCollisionExit2D(Collision2D collision) => Add("exit", collision);
    protected internal override void OnTriggerEnter2D(Collider2D other) => Entries.Add(new Entry("tenter", other.GameObject.Name, StepNow, 0, default, default, default));
    protected internal override void OnTriggerStay2D(Collider2D other) => Entries.Add(new Entry("tstay", other.GameObject.Name, StepNow, 0, default, default, default));
    protected internal override void OnTriggerExit2D(Collider2D other) => Entries.Add(new Entry("texit", other.GameObject.Name, StepNow, 0, default, default, default));

    public int Count(string kind)
    {
        int n = 0;
        foreach (var e in Entries) if (e.Kind == kind) n++;
        return n;
    }

    /// <summary>
    /// Entries stand in order of arrival, so this is the earliest one; finding none fails the test.
    /// </summary>
    public Entry First(string kind)
    {
        foreach (var e in Entries) if (e.Kind == kind) return e;
        throw new Xunit.Sdk.XunitException($"No '{kind}' call was recorded (got {Entries.Count} calls).");
    }
}
