/*
 * Keeps the weld's spring settings in fields, so they can be set before any joint exists;
 * CreateJoint copies them into a new Aether weld, and the setters also write to a live one without
 * a rebuild.
 */
using System.Numerics;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;
using AWeld = nkast.Aether.Physics2D.Dynamics.Joints.WeldJoint;

namespace JointBrawl.Engine;

/// <summary>A weld that holds two bodies together, springy in rotation.</summary>
public sealed class FixedJoint2D : Joint2D
{
    private float frequency;
    private float dampingRatio;

    /// <summary>Spring frequency of the rotation (hertz); 0 is rigid.</summary>
    public float Frequency
    {
        get => frequency;
        // NaN, infinity and negatives are ignored and the old value stays.
        set { if (!float.IsFinite(value) || value < 0f) return; frequency = value; if (joint is AWeld w) w.FrequencyHz = value; }
    }

    public float DampingRatio
    {
        get => dampingRatio;
        set { if (!float.IsFinite(value) || value < 0f) return; dampingRatio = value; if (joint is AWeld w) w.DampingRatio = value; }
    }

    internal override AJoint CreateJoint(ABody connected, ABody own, nkast.Aether.Physics2D.Common.Vector2 connectedLocal, nkast.Aether.Physics2D.Common.Vector2 ownLocal)
    {
        // The rest angle is the pose at creation: own at 0.5 rad and connected at 0.2 gives 0.3.
        // The final false marks the anchors as body-local.
        var w = new AWeld(connected, own, connectedLocal, ownLocal, false)
        {
            ReferenceAngle = own.Rotation - connected.Rotation,
            FrequencyHz = frequency,
            DampingRatio = dampingRatio,
            CollideConnected = EnableCollision,
        };
        return w;
    }
}
