using System.Numerics;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;

namespace JointBrawl.Engine;

/// <summary>
/// A joint between this object's body and <see cref="ConnectedBody"/> (or a fixed point of the
/// world when there is none). The joint is made before the next step from the poses the bodies
/// have then; switching the component off takes it out of the world and switching it back on puts
/// the same joint back (same anchors and rest angle). Changing the connected body, an anchor or
/// the collision switch makes a new joint before the next step.
/// A joint whose reaction force goes above <see cref="BreakForce"/> breaks: the component is
/// destroyed right after that step, so the game's next look at it reads none (<c>== null</c>).
/// </summary>
public abstract class Joint2D : Component
{
    internal PhysicsWorld? world;
    internal AJoint? joint;
    internal bool inWorld;
    internal bool dirty = true;
    internal Rigidbody2D? ownBody;

    private Rigidbody2D? connectedBody;
    private Vector2 anchor;
    private Vector2 connectedAnchor;
    private bool autoConfigure = true;
    private float breakForce = float.PositiveInfinity;
    private bool enableCollision;

    public Rigidbody2D? ConnectedBody
    {
        get => connectedBody is not null && connectedBody.destroyed ? null : connectedBody;
        set { if (ReferenceEquals(connectedBody, value)) return; connectedBody = value; dirty = true; }
    }

    /// <summary>Anchor in this object's local space.</summary>
    public Vector2 Anchor { get => anchor; set { if (anchor == value) return; anchor = value; dirty = true; } }

    /// <summary>Anchor in the connected object's local space (a world point with no connected body).</summary>
    public Vector2 ConnectedAnchor
    {
        get => connectedAnchor;
        set { if (connectedAnchor == value) return; connectedAnchor = value; if (!autoConfigure) dirty = true; }
    }

    internal void SetConnectedAnchorFromPhysics(Vector2 v) => connectedAnchor = v;

    /// <summary>A connected body was given (it may have been destroyed since; then the joint holds nothing).</summary>
    internal bool ConnectedBodyWasSet => connectedBody is not null;

    /// <summary>Work out <see cref="ConnectedAnchor"/> from <see cref="Anchor"/> when the joint is made, so the bodies stay where they are.</summary>
    public bool AutoConfigureConnectedAnchor { get => autoConfigure; set { if (autoConfigure == value) return; autoConfigure = value; dirty = true; } }

    /// <summary>Reaction force (newtons) above which the joint breaks and is removed; infinity never breaks.</summary>
    public float BreakForce
    {
        get => breakForce;
        set { if (float.IsNaN(value) || value < 0f) return; breakForce = value; }
    }

    /// <summary>Let the two jointed bodies collide with each other.</summary>
    public bool EnableCollision { get => enableCollision; set { if (enableCollision == value) return; enableCollision = value; dirty = true; } }

    /// <summary>Force (newtons) the joint applied to hold the bodies in the last step.</summary>
    public Vector2 ReactionForce
    {
        get
        {
            if (joint is null || !inWorld || world is null || world.LastInvDt <= 0f) return Vector2.Zero;
            return PhysicsWorld.ToNumerics(joint.GetReactionForce(world.LastInvDt));
        }
    }

    /// <summary>Torque (newton metres) the joint applied in the last step.</summary>
    public float ReactionTorque
    {
        get
        {
            if (joint is null || !inWorld || world is null || world.LastInvDt <= 0f) return 0f;
            return joint.GetReactionTorque(world.LastInvDt);
        }
    }

    /// <summary>True while the joint is acting in the world.</summary>
    public bool IsActive => joint is not null && inWorld;

    internal abstract AJoint CreateJoint(ABody connected, ABody own, nkast.Aether.Physics2D.Common.Vector2 connectedLocal, nkast.Aether.Physics2D.Common.Vector2 ownLocal);

    internal override void OnEnableInternal()
    {
        world = PhysicsWorld.Current;
        world?.AddJoint(this);
    }

    internal override void OnDisableInternal() => world?.DisableJoint(this);

    internal override void OnDestroyInternal() => world?.DestroyJoint(this);
}
