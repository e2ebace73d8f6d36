using System.Numerics;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;

namespace JointBrawl.Engine;

/// <summary>
/// A collision shape; belongs to the nearest rigid body on its object or its ancestors (a part of
/// that body at the collider's place), or, with no rigid body anywhere above it, to a fixed body
/// of its own that follows the object when game code moves it. The object's layer decides what it
/// collides with (<see cref="Physics2D.IgnoreLayerCollision"/>).
/// </summary>
public abstract class Collider2D : Component
{
    // Numbered per run (they order contact pairs), so a run's numbers never depend on another's.
    internal readonly int id = ++EngineRun.Current.ColliderIds;
    internal PhysicsWorld? world;
    internal readonly List<AFixture> fixtures = new(3);
    /// <summary>The body the fixtures are on (the owner's body or <see cref="holder"/>).</summary>
    internal ABody? fixtureBody;
    internal Rigidbody2D? owner;
    internal ABody? holder;
    internal bool shapeDirty = true;
    internal int layer;
    internal Vector2 relPosition;
    internal float relRotation;
    internal Vector2 relScale = Vector2.One;
    internal List<Collider2D>? ignored;
    /// <summary>A bit (collider number modulo 64) for every collider in <see cref="ignored"/>.</summary>
    internal ulong ignoredMask;

    private bool isTrigger;
    private Vector2 offset;
    private float friction = 0.4f;
    private float bounciness;

    public bool IsTrigger { get => isTrigger; set { if (isTrigger == value) return; isTrigger = value; ShapeChanged(); } }

    /// <summary>Centre of the shape relative to the object.</summary>
    public Vector2 Offset { get => offset; set { if (offset == value) return; offset = value; ShapeChanged(); } }

    public float Friction
    {
        get => friction;
        set
        {
            if (!float.IsFinite(value) || value < 0f) return;
            friction = value;
            for (int i = 0; i < fixtures.Count; i++) fixtures[i].Friction = value;
        }
    }

    public float Bounciness
    {
        get => bounciness;
        set
        {
            if (!float.IsFinite(value)) return;
            bounciness = Math.Clamp(value, 0f, 1f);
            for (int i = 0; i < fixtures.Count; i++) fixtures[i].Restitution = bounciness;
        }
    }

    /// <summary>The rigid body this collider is part of, or none for a fixed collider.</summary>
    public Rigidbody2D? AttachedRigidbody
    {
        get
        {
            if (owner is not null && !owner.destroyed) return owner;
            return gameObject is null ? null : GameObject.GetComponentInParent<Rigidbody2D>();
        }
    }

    /// <summary>Marks the shape for rebuilding before the next step.</summary>
    protected void ShapeChanged()
    {
        shapeDirty = true;
        if (owner is not null) owner.massDirty = true;
    }

    /// <summary>Adds this collider's fixtures to <paramref name="body"/>; points map from the object's space with <paramref name="toBody"/>.</summary>
    internal abstract void BuildFixtures(ABody body, in ShapeMap toBody);

    /// <summary>Which contact calls the collider's object and its body's object have behaviours for (<see cref="ContactListeners"/>).</summary>
    internal int listenerMask;
    internal int listenerVersion = -1;

    /// <summary>The fixtures were built as a trigger (read by the contact filter and the contact calls).</summary>
    internal bool builtAsTrigger;

    /// <summary>
    /// Trigger fixtures are ordinary fixtures whose contacts the world switches off before solving
    /// (see <see cref="PhysicsWorld"/>): the engine's own sensors allocate on every overlap test.
    /// </summary>
    internal void ConfigureFixture(AFixture f)
    {
        f.Tag = this;
        builtAsTrigger = isTrigger;
        f.Friction = friction;
        f.Restitution = bounciness;
        fixtures.Add(f);
    }

    internal override void OnEnableInternal()
    {
        world = PhysicsWorld.Current;
        world?.AddCollider(this);
    }

    internal override void OnDisableInternal() => world?.RemoveCollider(this);

    internal override void OnDestroyInternal()
    {
        world?.DestroyCollider(this);
        Physics2D.ForgetIgnores(this);
    }
}
