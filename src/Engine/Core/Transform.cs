using System.Numerics;

namespace JointBrawl.Engine;

/// <summary>
/// Position (world units), rotation (degrees, counter-clockwise) and scale of an
/// object, relative to its parent. World values are worked out on demand from the
/// parent chain, so setting a parent's pose moves its children with it.
/// </summary>
public sealed class Transform
{
    private Vector2 localPosition;
    private float localRotation;
    private Vector2 localScale = Vector2.One;
    internal Transform? parent;
    internal readonly List<Transform> children = new();

    /// <summary>Set when game code moved this transform (or an ancestor); the physics adapter teleports the body and clears it.</summary>
    internal bool poseDirty;

    public GameObject GameObject { get; }

    internal Transform(GameObject owner) { GameObject = owner; }

    public Transform? Parent => parent;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null) t = t.parent;
            return t;
        }
    }

    public Vector2 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    /// <summary>Rotation in degrees relative to the parent.</summary>
    public float LocalRotation
    {
        get => localRotation;
        set { localRotation = value; MarkDirty(); }
    }

    public Vector2 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    public Vector2 Position
    {
        get => parent is null ? localPosition : parent.TransformPoint(localPosition);
        set { localPosition = parent is null ? value : parent.InverseTransformPoint(value); MarkDirty(); }
    }

    /// <summary>World rotation in degrees.</summary>
    public float Rotation
    {
        get => parent is null ? localRotation : parent.Rotation + localRotation;
        set { localRotation = parent is null ? value : value - parent.Rotation; MarkDirty(); }
    }

    public Vector2 LossyScale
    {
        get
        {
            var s = localScale;
            for (var p = parent; p is not null; p = p.parent) s *= p.localScale;
            return s;
        }
    }

    /// <summary>The object's local x axis in world space.</summary>
    public Vector2 Right
    {
        get
        {
            float r = Rotation * MathF.PI / 180f;
            return new Vector2(MathF.Cos(r), MathF.Sin(r));
        }
    }

    /// <summary>The object's local y axis in world space.</summary>
    public Vector2 Up
    {
        get
        {
            float r = Rotation * MathF.PI / 180f;
            return new Vector2(-MathF.Sin(r), MathF.Cos(r));
        }
    }

    public Vector2 TransformPoint(Vector2 local)
    {
        var p = this;
        var v = local;
        while (p is not null)
        {
            v *= p.localScale;
            v = p.RotateByLocal(v);
            v += p.localPosition;
            p = p.parent;
        }
        return v;
    }

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        var local = parent is null ? world : parent.InverseTransformPoint(world);
        local -= localPosition;
        local = RotateByMinusLocal(local);
        return new Vector2(
            localScale.X == 0 ? 0 : local.X / localScale.X,
            localScale.Y == 0 ? 0 : local.Y / localScale.Y);
    }

    /// <summary>Turns a direction from local to world space (rotation only).</summary>
    public Vector2 TransformDirection(Vector2 local) => Rotate(local, Rotation);

    // The cosine and sine of this transform's own turn (and of its opposite), kept while the turn
    // stays the same: a fighter's parts hang under its root, and every read of a part's place and
    // every pose the physics writes back turns by the root's angle (the same numbers as Rotate).
    private KeptTurn turn = KeptTurn.None, back = KeptTurn.None;

    private Vector2 RotateByLocal(Vector2 v) => turn.Apply(v, localRotation);

    private Vector2 RotateByMinusLocal(Vector2 v) => back.Apply(v, -localRotation);

    /// <summary>A turn by some degrees with its cosine and sine, worked out again only when the degrees change.</summary>
    private struct KeptTurn
    {
        public static KeptTurn None => new() { degrees = float.NaN };

        private float degrees, cos, sin;

        public Vector2 Apply(Vector2 v, float by)
        {
            if (by == 0f) return v;
            if (by != degrees)
            {
                float r = by * MathF.PI / 180f;
                cos = MathF.Cos(r);
                sin = MathF.Sin(r);
                degrees = by;
            }
            return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
        }
    }

    public static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0f) return v;
        float r = degrees * MathF.PI / 180f;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == this) throw new InvalidOperationException("An object cannot be its own parent.");
        for (var p = newParent; p is not null; p = p.parent)
            if (p == this) throw new InvalidOperationException("An object cannot be parented under its own descendant.");
        var wp = Position;
        var wr = Rotation;
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        if (worldPositionStays)
        {
            Position = wp;
            Rotation = wr;
        }
        EngineRun.Current.HierarchyVersion++;
        GameObject.OnParentChanged();
        MarkDirty();
    }

    // EngineRun.HierarchyVersion is bumped whenever an object changes parent (the physics keeps
    // its bodies ordered parents first by it).

    /// <summary>Finds a child by name; "a/b" walks down several levels.</summary>
    public Transform? Find(string path)
    {
        int slash = path.IndexOf('/');
        if (slash < 0) return FindDirect(path);
        var first = FindDirect(path.Substring(0, slash));
        return first?.Find(path.Substring(slash + 1));
    }

    private Transform? FindDirect(string name)
    {
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.GameObject.destroyed && c.GameObject.Name == name) return c;
        }
        return null;
    }

    /// <summary>Depth-first search of all descendants for a name.</summary>
    public Transform? FindDeep(string name)
    {
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (c.GameObject.destroyed) continue;
            if (c.GameObject.Name == name) return c;
            var d = c.FindDeep(name);
            if (d is not null) return d;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p is not null; p = p.parent) if (p == other) return true;
        return false;
    }

    private void MarkDirty()
    {
        poseDirty = true;
        if (physicsTracked) EngineRun.Current.PhysicsPoseVersion++;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    /// <summary>The transform carries a rigid body or a collider: game code moving it counts in the run's physics pose version.</summary>
    internal bool physicsTracked;

    // EngineRun.PhysicsPoseVersion is bumped whenever game code moves a transform that carries a
    // rigid body or a collider, so the physics can tell a step before which nothing was moved
    // (most steps of a fight) without looking at every body and collider.

    /// <summary>Physics writes the simulated pose back without marking the body for teleport.</summary>
    internal void SetWorldPoseFromPhysics(Vector2 position, float rotationDegrees)
    {
        localPosition = parent is null ? position : parent.InverseTransformPoint(position);
        localRotation = parent is null ? rotationDegrees : rotationDegrees - parent.Rotation;
    }

    internal void SetLocalRaw(Vector2 position, float rotation, Vector2 scale)
    {
        localPosition = position;
        localRotation = rotation;
        localScale = scale;
        poseDirty = true;
        if (physicsTracked) EngineRun.Current.PhysicsPoseVersion++;
    }
}
