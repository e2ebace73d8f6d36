namespace JointBrawl.Engine;

/// <summary>
/// Which contact calls a behaviour type overrides, and per collider which calls its two objects
/// (the collider's and its body's) can receive; contacts nobody listens to are not reported.
/// </summary>
internal static class ContactListeners
{
    public const int CollisionEnter = 1, CollisionStay = 2, CollisionExit = 4, TriggerEnter = 8, TriggerStay = 16, TriggerExit = 32;

    // What is true of a type, for every run of the process (locked: runs on two threads share it).
    private static readonly Dictionary<Type, int> byType = new();

    public static int Of(Collider2D c)
    {
        int version = EngineRun.Current.ComponentVersion;
        if (c.listenerVersion == version) return c.listenerMask;
        int mask = 0;
        var go = c.gameObject;
        if (go is not null)
        {
            mask |= OfObject(go);
            var bodyGo = c.owner?.gameObject;
            if (bodyGo is not null && !ReferenceEquals(bodyGo, go)) mask |= OfObject(bodyGo);
        }
        c.listenerMask = mask;
        c.listenerVersion = version;
        return mask;
    }

    private static int OfObject(GameObject go)
    {
        int mask = 0;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && !b.destroyed) mask |= OfType(b.GetType());
        return mask;
    }

    private static int OfType(Type t)
    {
        lock (byType)
        {
            if (byType.TryGetValue(t, out int m)) return m;
            m = MaskOfType(t);
            byType[t] = m;
            return m;
        }
    }

    /// <summary>The calls a behaviour type overrides, worked out afresh (each component keeps its type's in its lifecycle flags).</summary>
    internal static int MaskOfType(Type t)
    {
        int m = 0;
        if (Overrides(t, "OnCollisionEnter2D", typeof(Collision2D))) m |= CollisionEnter;
        if (Overrides(t, "OnCollisionStay2D", typeof(Collision2D))) m |= CollisionStay;
        if (Overrides(t, "OnCollisionExit2D", typeof(Collision2D))) m |= CollisionExit;
        if (Overrides(t, "OnTriggerEnter2D", typeof(Collider2D))) m |= TriggerEnter;
        if (Overrides(t, "OnTriggerStay2D", typeof(Collider2D))) m |= TriggerStay;
        if (Overrides(t, "OnTriggerExit2D", typeof(Collider2D))) m |= TriggerExit;
        return m;
    }

    private static bool Overrides(Type t, string name, Type arg)
    {
        var mi = t.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, new[] { arg });
        return mi is not null && mi.DeclaringType != typeof(Behaviour);
    }
}
