using System.Numerics;

namespace JointBrawl.Engine;

/// <summary>
/// A node of the scene tree: name, tag, layer, active flag, transform and a list
/// of components. Objects created while a scene is running join that scene at once;
/// their components get <c>Awake</c>/<c>OnEnable</c> when the object is active in the
/// hierarchy and <c>Start</c> before their first <c>Update</c>.
/// </summary>
public sealed class GameObject : EngineObject
{
    private string name;
    private bool activeSelf = true;
    internal bool activeInHierarchy;
    internal bool persistent;
    internal bool registered;
    internal readonly List<Component> components = new();

    public override string Name { get => name; set => name = value ?? ""; }
    public string Tag
    {
        get => tag;
        set
        {
            if (string.Equals(tag, value, StringComparison.Ordinal)) return;
            string old = tag;
            tag = value;
            if (registered) loop?.Retag(this, old);
        }
    }
    private string tag = "Untagged";
    /// <summary>The engine run this object joined, and its place in that run's order of creation.</summary>
    internal EngineLoop? loop;
    internal long sequence;
    public int Layer
    {
        get => layer;
        set
        {
            if (layer == value) return;
            layer = value;
            EngineRun.Current.LayerVersion++;
        }
    }
    private int layer;

    // EngineRun.LayerVersion is bumped whenever an object changes layer (the physics refilters
    // colliders whose layer changed).
    public Transform Transform { get; }

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy && !destroyed;

    /// <summary>Creates an object at the root of the running scene.</summary>
    public GameObject(string name = "GameObject", Transform? parent = null, bool active = true)
    {
        this.name = name;
        activeSelf = active;
        Transform = new Transform(this);
        if (parent is not null)
        {
            Transform.parent = parent;
            parent.children.Add(Transform);
        }
        activeInHierarchy = activeSelf && (parent is null || parent.GameObject.ActiveInHierarchy);
        EngineLoop.Current.Register(this);
    }

    public GameObject(string name, Vector2 localPosition, Transform? parent = null, bool active = true) : this(name, parent, active)
    {
        Transform.LocalPosition = localPosition;
    }

    public Scene Scene => EngineLoop.Current.ActiveScene;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (destroyed || activeSelf == value) return;
        activeSelf = value;
        UpdateActiveInHierarchy();
    }

    internal void OnParentChanged() => UpdateActiveInHierarchy();

    private void UpdateActiveInHierarchy()
    {
        var parent = Transform.parent;
        bool now = activeSelf && (parent is null || parent.GameObject.ActiveInHierarchy);
        if (now == activeInHierarchy) return;
        if (now)
        {
            // Switch the whole subtree on first, then wake and enable, so that
            // components switched on together can find each other.
            var changed = ActivationScratch.Rent();
            SetHierarchyFlag(true, changed);
            for (int i = 0; i < changed.Count; i++) changed[i].AwakeComponents();
            for (int i = 0; i < changed.Count; i++) changed[i].EnableComponents();
            ActivationScratch.Return(changed);
        }
        else
        {
            var changed = ActivationScratch.Rent();
            SetHierarchyFlag(false, changed);
            for (int i = 0; i < changed.Count; i++) changed[i].DisableComponents();
            ActivationScratch.Return(changed);
        }
    }

    private void SetHierarchyFlag(bool value, List<GameObject> changed)
    {
        bool now = value && activeSelf;
        if (now == activeInHierarchy) return;
        activeInHierarchy = now;
        changed.Add(this);
        var ch = Transform.children;
        for (int i = 0; i < ch.Count; i++) ch[i].GameObject.SetHierarchyFlag(now, changed);
    }

    internal void AwakeComponents()
    {
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.awoken && !c.destroyed) c.RunAwake();
        }
    }

    internal void EnableComponents()
    {
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.destroyed) continue;
            if (!c.Enabled) continue;
            c.RunEnable();
        }
    }

    internal void DisableComponents()
    {
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.destroyed || !c.enabledCalled) continue;
            c.RunDisable();
        }
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    /// <summary>Adds a component instance that was constructed by the caller (fields already set).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        AttachComponent(component);
        return component;
    }

    private void AttachComponent(Component c)
    {
        if (destroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{name}'.");
        if (c.gameObject is not null) throw new InvalidOperationException("A component belongs to one object only.");
        c.gameObject = this;
        components.Add(c);
        EngineLoop.Current.OnComponentAdded(c);
        if (ActiveInHierarchy)
        {
            c.RunAwake();
            // Awake may have switched the object off or destroyed the component.
            if (c.Enabled && ActiveInHierarchy && !c.destroyed) c.RunEnable();
        }
    }

    internal void RemoveComponent(Component c)
    {
        // By reference: a destroyed component compares equal to every other destroyed one.
        for (int i = 0; i < components.Count; i++)
            if (ReferenceEquals(components[i], c)) { components.RemoveAt(i); return; }
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) into.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var l = new List<T>();
        GetComponents(l);
        return l.ToArray();
    }

    /// <summary>Looks on this object, then up through its parents.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Looks on this object, then depth-first through its descendants.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var c = GetComponent<T>();
        if (c is not null) return c;
        var ch = Transform.children;
        for (int i = 0; i < ch.Count; i++)
        {
            var r = ch[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (r is not null) return r;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (destroyed || (!includeInactive && !ActiveInHierarchy)) return;
        GetComponents(into);
        var ch = Transform.children;
        for (int i = 0; i < ch.Count; i++) ch[i].GameObject.GetComponentsInChildren(into, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var l = new List<T>();
        GetComponentsInChildren(l, includeInactive);
        return l.ToArray();
    }

    // ---- look-ups over the scene ----

    /// <summary>
    /// The first active object with this tag (in the order the objects were made), or none. Looked
    /// up among the objects of that tag only: the game asks for the player or an enemy several times
    /// a frame, and a fight's scene holds hundreds of objects (body parts, pooled effects) before them.
    /// </summary>
    public static GameObject? FindWithTag(string tag)
    {
        var all = EngineLoop.Current.ObjectsTagged(tag);
        for (int i = 0; i < all.Count; i++)
        {
            var g = all[i];
            if (!g.destroyed && g.ActiveInHierarchy && g.Tag == tag) return g;
        }
        return null;
    }

    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        var l = new List<GameObject>();
        var all = EngineLoop.Current.ObjectsTagged(tag);
        for (int i = 0; i < all.Count; i++)
        {
            var g = all[i];
            if (!g.destroyed && g.ActiveInHierarchy && g.Tag == tag) l.Add(g);
        }
        return l.ToArray();
    }

    /// <summary>The first active object with this name, or none.</summary>
    public static GameObject? Find(string name)
    {
        var all = EngineLoop.Current.AllObjects;
        for (int i = 0; i < all.Count; i++)
        {
            var g = all[i];
            if (!g.destroyed && g.ActiveInHierarchy && g.Name == name) return g;
        }
        return null;
    }

    internal bool persistentInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.parent) if (t.GameObject.persistent) return true;
            return false;
        }
    }

    /// <summary>Destroys this object, its children and their components now (the engine calls this at the right moment).</summary>
    internal void DestroyNow()
    {
        if (destroyed) return;
        // Children first, deepest first, like tearing down a tree.
        for (int i = Transform.children.Count - 1; i >= 0; i--) Transform.children[i].GameObject.DestroyNow();
        if (activeInHierarchy) DisableComponents();
        for (int i = components.Count - 1; i >= 0; i--) components[i].DestroyNow(detach: false);
        components.Clear();
        activeInHierarchy = false;
        destroyed = true;
        Transform.parent?.children.Remove(Transform);
        Transform.parent = null;
        EngineRun.Current.HierarchyVersion++;
        EngineLoop.Current.Unregister(this);
    }
}

/// <summary>Lists lent for one activation walk; each thread keeps its own (they hold nothing between walks).</summary>
internal static class ActivationScratch
{
    [ThreadStatic] private static Stack<List<GameObject>>? pool;
    public static List<GameObject> Rent() => pool is { Count: > 0 } p ? p.Pop() : new List<GameObject>();
    public static void Return(List<GameObject> l) { l.Clear(); (pool ??= new()).Push(l); }
}
