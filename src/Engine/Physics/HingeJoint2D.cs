using System.Numerics;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;
using ARevolute = nkast.Aether.Physics2D.Dynamics.Joints.RevoluteJoint;

namespace JointBrawl.Engine;

/// <summary>
/// A pin that lets two bodies turn about a shared point, with optional angle limits. The joint
/// angle is this body's rotation minus the connected body's, relative to what it was when the
/// joint was made (degrees, counter-clockwise).
/// </summary>
public sealed class HingeJoint2D : Joint2D
{
    private bool useLimits;
    private float lowerAngle;
    private float upperAngle;

    public bool UseLimits
    {
        get => useLimits;
        set { useLimits = value; if (joint is ARevolute r) r.LimitEnabled = value; }
    }

    /// <summary>Degrees, relative to the angle when the joint was made.</summary>
    public float LowerAngle
    {
        get => lowerAngle;
        set { if (!float.IsFinite(value)) return; lowerAngle = value; ApplyLimits(); }
    }

    public float UpperAngle
    {
        get => upperAngle;
        set { if (!float.IsFinite(value)) return; upperAngle = value; ApplyLimits(); }
    }

    /// <summary>The current joint angle in degrees (0 at the pose the joint was made in).</summary>
    public float JointAngle => joint is ARevolute r && inWorld ? r.JointAngle * PhysicsWorld.Rad2Deg : 0f;

    private void ApplyLimits()
    {
        if (joint is not ARevolute r) return;
        float lo = MathF.Min(lowerAngle, upperAngle), hi = MathF.Max(lowerAngle, upperAngle);
        r.SetLimits(lo * PhysicsWorld.Deg2Rad, hi * PhysicsWorld.Deg2Rad);
    }

    internal override AJoint CreateJoint(ABody connected, ABody own, nkast.Aether.Physics2D.Common.Vector2 connectedLocal, nkast.Aether.Physics2D.Common.Vector2 ownLocal)
    {
        var r = new ARevolute(connected, own, connectedLocal, ownLocal, false)
        {
            ReferenceAngle = own.Rotation - connected.Rotation,
            CollideConnected = EnableCollision,
        };
        float lo = MathF.Min(lowerAngle, upperAngle), hi = MathF.Max(lowerAngle, upperAngle);
        r.SetLimits(lo * PhysicsWorld.Deg2Rad, hi * PhysicsWorld.Deg2Rad);
        r.LimitEnabled = useLimits;
        return r;
    }
}
