using System.Numerics;

namespace JointBrawl.Engine;

/// <summary>
/// World-wide physics settings: gravity and the layer-pair matrix are project settings that stay
/// across engine runs (<see cref="ResetSettings"/> puts them back to the defaults); per-pair ignores
/// belong to the two colliders and end when either is destroyed.
/// </summary>
public static class Physics2D
{
    // This run's physics settings (see EngineRun).
    internal sealed class State
    {
        public readonly uint[] layerMasks = NewMasks();
        public Vector2 gravity = DefaultGravity;
    }

    private static readonly Vector2 DefaultGravity = new(0f, -9.81f);
    private static uint[] layerMasks => EngineRun.Current.Physics.layerMasks;

    private static uint[] NewMasks()
    {
        var m = new uint[Layers.Max];
        Array.Fill(m, uint.MaxValue);
        return m;
    }

    /// <summary>World gravity (units per second squared); each body scales it by its gravity scale.</summary>
    public static Vector2 Gravity { get => EngineRun.Current.Physics.gravity; set => EngineRun.Current.Physics.gravity = value; }

    /// <summary>Switches collisions (and trigger calls) between two layers off or back on, at once for contacts already touching.</summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if ((uint)layerA >= Layers.Max || (uint)layerB >= Layers.Max)
        {
            Log.Warning($"IgnoreLayerCollision: layer {layerA} or {layerB} is not 0 to {Layers.Max - 1}.");
            return;
        }
        if (GetIgnoreLayerCollision(layerA, layerB) == ignore) return;
        var layerMasks = Physics2D.layerMasks;
        if (ignore)
        {
            layerMasks[layerA] &= ~(1u << layerB);
            layerMasks[layerB] &= ~(1u << layerA);
        }
        else
        {
            layerMasks[layerA] |= 1u << layerB;
            layerMasks[layerB] |= 1u << layerA;
        }
        PhysicsWorld.Current?.RefilterAll();
    }

    public static bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        if ((uint)layerA >= Layers.Max || (uint)layerB >= Layers.Max) return false;
        return (layerMasks[layerA] & (1u << layerB)) == 0;
    }

    /// <summary>Bit mask of the layers that <paramref name="layer"/> collides with.</summary>
    public static int GetLayerCollisionMask(int layer) => (uint)layer < Layers.Max ? unchecked((int)layerMasks[layer]) : 0;

    internal static bool LayersCollide(int a, int b) => LayersCollide(layerMasks, a, b);

    /// <summary>The same for a world that holds its run's masks at hand.</summary>
    internal static bool LayersCollide(uint[] layerMasks, int a, int b)
        => (uint)a >= Layers.Max || (uint)b >= Layers.Max || (layerMasks[a] & (1u << b)) != 0;

    /// <summary>Switches collisions between two colliders off or back on.</summary>
    public static void IgnoreCollision(Collider2D a, Collider2D b, bool ignore = true)
    {
        if (a is null || b is null || a.destroyed || b.destroyed || ReferenceEquals(a, b)) return;
        if (GetIgnoreCollision(a, b) == ignore) return;
        if (ignore)
        {
            (a.ignored ??= new List<Collider2D>(2)).Add(b);
            (b.ignored ??= new List<Collider2D>(2)).Add(a);
            a.ignoredMask |= IdBit(b);
            b.ignoredMask |= IdBit(a);
        }
        else
        {
            RemoveRef(a, b);
            RemoveRef(b, a);
        }
        PhysicsWorld.Refilter(a);
        PhysicsWorld.Refilter(b);
    }

    public static bool GetIgnoreCollision(Collider2D a, Collider2D b)
    {
        if (a is null || b is null) return false;
        var la = a.ignored;
        var lb = b.ignored;
        if (la is null || lb is null) return false;
        // A fighter's extra box ignores some twenty of its own parts, and the contact filter asks
        // this for every pair of colliders that come near: a one-word summary of each list (a bit
        // per collider number modulo 64) answers most "no"s at once, and otherwise the shorter
        // list is read (both hold the pair: ignores are made both ways).
        if ((a.ignoredMask & IdBit(b)) == 0) return false;
        if (lb.Count < la.Count) { (la, b) = (lb, a); }
        for (int i = 0; i < la.Count; i++) if (ReferenceEquals(la[i], b)) return true;
        return false;
    }

    internal static void ForgetIgnores(Collider2D c)
    {
        var l = c.ignored;
        if (l is null) return;
        for (int i = 0; i < l.Count; i++) RemoveRef(l[i], c);
        l.Clear();
        c.ignoredMask = 0;
    }

    /// <summary>Takes <paramref name="c"/> out of <paramref name="owner"/>'s ignores and works out its summary again.</summary>
    private static void RemoveRef(Collider2D owner, Collider2D c)
    {
        var l = owner.ignored;
        if (l is null) return;
        ulong mask = 0;
        for (int i = l.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(l[i], c)) l.RemoveAt(i);
            else mask |= IdBit(l[i]);
        }
        owner.ignoredMask = mask;
    }

    private static ulong IdBit(Collider2D c) => 1UL << (c.id & 63);

    /// <summary>Back to the defaults: every layer collides with every layer, gravity (0, -9.81).</summary>
    public static void ResetSettings()
    {
        Array.Fill(layerMasks, uint.MaxValue);
        Gravity = DefaultGravity;
        PhysicsWorld.Current?.RefilterAll();
    }
}
