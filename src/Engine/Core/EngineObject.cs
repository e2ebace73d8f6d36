namespace JointBrawl.Engine;

/// <summary>
/// Base of everything the engine owns (objects and components). A destroyed
/// object compares equal to <c>null</c>, so game code can keep a reference to a
/// manager or a body part and test it for "none" after a scene load or a
/// delayed destroy. The null-conditional operators (<c>?.</c>, <c>??</c>) do not
/// see this: test with <c>== null</c> or <see cref="IsAlive"/>.
/// </summary>
public abstract class EngineObject
{
    internal bool destroyed;
    internal bool destroyQueued;

    /// <summary>True until the engine has destroyed this object.</summary>
    public bool IsAlive => !destroyed;

    public abstract string Name { get; set; }

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNone = a is null || a.destroyed;
        bool bNone = b is null || b.destroyed;
        if (aNone || bNone) return aNone && bNone;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => o is not null && !o.destroyed;

    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : (obj is null && destroyed);

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    /// <summary>Destroys a game object or a component at the end of this frame.</summary>
    public static void Destroy(EngineObject? obj) => Destroy(obj, 0f);

    /// <summary>Destroys a game object or a component after <paramref name="delayGameSeconds"/> of game time.</summary>
    public static void Destroy(EngineObject? obj, float delayGameSeconds)
    {
        if (obj is null || obj.destroyed) return;
        EngineLoop.Current.QueueDestroy(obj, delayGameSeconds);
    }

    /// <summary>Builds a fresh copy of a template at a world pose, optionally under a parent.</summary>
    public static GameObject Instantiate(Template template, System.Numerics.Vector2 position, float rotationDegrees, Transform? parent = null)
        => template.Create(position, rotationDegrees, parent);

    /// <summary>Builds a fresh copy of a template at its authored pose (local to <paramref name="parent"/> when given).</summary>
    public static GameObject Instantiate(Template template, Transform? parent = null) => template.Create(null, null, parent);

    /// <summary>Keeps an object (and its children) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj)
    {
        var root = obj.Transform.Root.GameObject;
        root.persistent = true;
    }

    public static T? FindObjectOfType<T>() where T : class
    {
        var list = EngineLoop.Current.AllObjects;
        for (int i = 0; i < list.Count; i++)
        {
            var go = list[i];
            if (go.destroyed || !go.ActiveInHierarchy) continue;
            var c = go.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public static List<T> FindObjectsOfType<T>() where T : class
    {
        var result = new List<T>();
        var list = EngineLoop.Current.AllObjects;
        for (int i = 0; i < list.Count; i++)
        {
            var go = list[i];
            if (go.destroyed || !go.ActiveInHierarchy) continue;
            go.GetComponents(result);
        }
        return result;
    }

    public override string ToString() => destroyed ? "null" : Name;
}
