/*
 * Checks that joints hold, break, switch off and on, and get rebuilt as their settings change, up
 * to a driven ragdoll and a hanging chain in slow motion. Scenes are built in the callback given
 * to Run and advanced through the host, as seconds or single steps. AnchorGap is the shared
 * measure: it gives the distance between the two points a joint should keep together. The
 * slow-motion tests set Time.TimeScale and Time.FixedDeltaTime after the scene exists and follow
 * the worst gap while stepping.
 */
using System.Numerics;
using JointBrawl.Engine;
using static JointBrawl.Engine.Tests.PhysicsTestKit;

namespace JointBrawl.Engine.Tests;

public sealed class PhysicsJointTests
{
    /// <summary>
    /// Brings both anchors into world space and subtracts them, so an intact joint gives nearly
    /// zero. Without a connected body, ConnectedAnchor already is a world point: a bob at (0, 5)
    /// with anchor (0, 0.5) gives (0, 5.5), the same as its connected anchor.
    /// </summary>
    private static Vector2 AnchorGap(Joint2D j)
    {
        var own = j.Transform.TransformPoint(j.Anchor);
        var other = j.ConnectedBody is { } cb ? cb.Transform.TransformPoint(j.ConnectedAnchor) : j.ConnectedAnchor;
        return own - other;
    }

    /// <summary>
    /// The load is 10 x 9.81 = 98.1 N, so 90 and 110 test the limit closely from both sides, while
    /// 50 and 3000 are clear cases.
    /// </summary>
    [Theory]
    [InlineData(50f, true)]   // a 10 kg weight pulls with about 98 N
    [InlineData(90f, true)]
    [InlineData(110f, false)]
    [InlineData(3000f, false)]
    public void A_fixed_joint_breaks_above_its_break_force_and_holds_below(float breakForce, bool breaks)
    {
        Rigidbody2D rb = null!;
        FixedJoint2D joint = null!;
        var host = Run(_ =>
        {
            rb = BoxBody("Weight", new Vector2(0f, 5f), new Vector2(0.5f, 0.5f), mass: 10f);
            joint = rb.GameObject.AddComponent<FixedJoint2D>();
            joint.BreakForce = breakForce;
            joint.Frequency = 16f;
        });
        host.RunSeconds(1f);
        if (breaks)
        {
            // The variable still refers to the joint object, so this passes through the engine's
            // own equality, which treats a destroyed object as null.
            Assert.True(joint == null, "the broken joint reads as none");
            Assert.Null(rb.GameObject.GetComponent<FixedJoint2D>());
            // Falling from 5 to 1.5 takes about 0.85 seconds, so the joint has to give way early
            // in the one second that was run.
            Assert.True(rb.Position.Y < 1.5f, $"the weight fell, at {rb.Position.Y}");
            Assert.Equal(0, World.ActiveJointCount);
        }
        else
        {
            Assert.True(joint != null);
            Assert.True(joint.IsActive);
            Assert.InRange(rb.Position.Y, 4.95f, 5.05f);
            // At rest the joint carries exactly the weight, so the force it reports must match
            // 98.1 N within five percent.
            Assert.InRange(joint.ReactionForce.Length(), 98.1f * 0.95f, 98.1f * 1.05f);
        }
    }

    /// <summary>A 0.4 x 1 box at (0, 5) hung by a hinge at the top of its own middle line.</summary>
    private static (HeadlessHost host, Rigidbody2D rb, HingeJoint2D hinge) HangingBob()
    {
        Rigidbody2D rb = null!;
        HingeJoint2D hinge = null!;
        var host = Run(_ =>
        {
            rb = BoxBody("Bob", new Vector2(0f, 5f), new Vector2(0.4f, 1f));
            hinge = rb.GameObject.AddComponent<HingeJoint2D>();
            // No connected body is set, so the hinge hangs from a fixed point in the world: the
            // bob's top at creation, (0, 5.5).
            hinge.Anchor = new Vector2(0f, 0.5f);
        });
        return (host, rb, hinge);
    }

    [Fact]
    public void Switching_a_joint_off_lets_go_and_on_again_pulls_back_to_the_same_anchor()
    {
        var (host, rb, hinge) = HangingBob();
        host.RunSeconds(0.5f);
        Assert.Equal(new Vector2(0f, 5.5f), hinge.ConnectedAnchor);
        Assert.True(AnchorGap(hinge).Length() < 0.01f);

        hinge.Enabled = false;
        host.RunSeconds(0.3f);
        Assert.False(hinge.IsActive);
        // A free fall of 0.3 seconds covers about 0.44, so a gap above 0.3 shows that nothing was
        // holding the bob.
        Assert.True(AnchorGap(hinge).Length() > 0.3f, "fell away while off");

        // Switching on again must reuse the stored connected anchor. Taking the fallen position as
        // a new one would close the gap at once and leave the bob hanging too low, which the last
        // check rules out.
        hinge.Enabled = true;
        host.RunSeconds(1f);
        Assert.True(hinge.IsActive);
        Assert.True(AnchorGap(hinge).Length() < 0.02f, $"gap {AnchorGap(hinge).Length()}");
        Assert.Equal(new Vector2(0f, 5.5f), hinge.ConnectedAnchor);
    }

    [Fact]
    public void Moving_the_anchor_of_a_joint_left_alone_for_a_while_makes_a_new_joint_there()
    {
        var (host, rb, hinge) = HangingBob();
        // hanging from its top, nothing else changing in the world for a second
        host.RunSeconds(1f);
        Assert.Equal(5f, rb.Position.Y, 1);

        // from its bottom now: the bob swings down under the new point
        hinge.Anchor = new Vector2(0f, -0.5f);
        rb.AngularVelocity = 120f; // a nudge off the balance point (degrees a second)
        host.RunSeconds(3f);
        Assert.Equal(4.5f, hinge.ConnectedAnchor.Y, 1);
        // Around a pin at 4.5 the bob's centre is at 5 when balanced upright and at 4 when hanging
        // straight down.
        Assert.True(rb.Position.Y < 4.6f, $"swings under the new anchor (y {rb.Position.Y})");
    }

    [Fact]
    public void Giving_a_joint_another_body_makes_a_new_joint_where_the_bodies_are_then()
    {
        Rigidbody2D handA = null!, handB = null!, weapon = null!;
        FixedJoint2D joint = null!;
        var host = Run(_ =>
        {
            handA = BoxBody("HandA", new Vector2(0f, 0f), new Vector2(0.5f, 0.5f));
            handA.BodyType = BodyType.Static;
            handB = BoxBody("HandB", new Vector2(10f, 5f), new Vector2(0.5f, 0.5f));
            handB.BodyType = BodyType.Static;
            weapon = BoxBody("Weapon", new Vector2(1f, 0f), new Vector2(1f, 0.2f));
            joint = weapon.GameObject.AddComponent<FixedJoint2D>();
            joint.ConnectedBody = handA;
        });
        host.RunSeconds(0.5f);
        Assert.InRange(weapon.Position.Y, -0.05f, 0.05f);
        // Derived from the pose at creation: the weapon's centre lies one unit to the right of the
        // hand's.
        Assert.Equal(new Vector2(1f, 0f), joint.ConnectedAnchor);

        // drop it: off and disconnected
        joint.Enabled = false;
        // Cleared after the joint is off. An enabled joint without a connected body would hold the
        // weapon to a point in the world instead of dropping it.
        joint.ConnectedBody = null;
        host.RunSeconds(0.5f);
        Assert.True(weapon.Position.Y < -0.5f);

        // pick it up with the other hand, placed and turned in it
        weapon.Transform.Position = new Vector2(11f, 5f);
        // Position and angle are set before the joint is switched on, because the new joint takes
        // the pose it finds as the one to keep.
        weapon.Transform.Rotation = 90f;
        // Removes the speed gained while falling, which would otherwise pull at the new joint from
        // its first step.
        weapon.Velocity = Vector2.Zero;
        joint.Enabled = true;
        // The joint is already enabled but has no body until this line. No step runs in between,
        // so it never acts as a joint to the world.
        joint.ConnectedBody = handB;
        host.RunSeconds(0.5f);
        Assert.Equal(11f, weapon.Position.X, 1);
        Assert.Equal(5f, weapon.Position.Y, 1);
        Assert.Equal(90f, weapon.Rotation, 0);
        // Measured in the new hand's frame: (11, 5) - (10, 5) = (1, 0). The old hand's value was
        // also (1, 0), so the position checks above are what tell the two hands apart.
        Assert.Equal(1f, joint.ConnectedAnchor.X, 3);
        Assert.Equal(0f, joint.ConnectedAnchor.Y, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Hinge_limits_hold_the_angle_relative_to_the_angle_at_creation(bool useLimits)
    {
        Rigidbody2D rod = null!;
        HingeJoint2D hinge = null!;
        var host = Run(_ =>
        {
            var pivot = BoxBody("Pivot", new Vector2(0f, 0f), new Vector2(0.2f, 0.2f));
            pivot.BodyType = BodyType.Static;
            pivot.Transform.Rotation = 30f; // the limits are relative, not absolute
            rod = BoxBody("Rod", new Vector2(0f, -1f), new Vector2(0.2f, 2f));
            hinge = rod.GameObject.AddComponent<HingeJoint2D>();
            hinge.ConnectedBody = pivot;
            // Puts the pin at the rod's top, which is the pivot's centre at (0, 0).
            hinge.Anchor = new Vector2(0f, 1f);
            hinge.UseLimits = useLimits;
            hinge.LowerAngle = -10f;
            hinge.UpperAngle = 43f;
            rod.Velocity = new Vector2(8f, 0f); // swing it hard to the right (counter-clockwise about the pin)
        });
        float min = 0f, max = 0f;
        // Samples the angle after each step, since the rod swings back and the end state alone
        // would not show how far it went.
        for (int i = 0; i < 240; i++)
        {
            host.Step();
            min = MathF.Min(min, hinge.JointAngle);
            max = MathF.Max(max, hinge.JointAngle);
        }
        if (useLimits)
        {
            // The lower bound of 40 proves that the rod really reached its limit of 43; the upper
            // one allows a short overshoot from the impact.
            Assert.InRange(max, 40f, 48f);
            Assert.InRange(min, -15f, 0f);
        }
        else Assert.True(max > 60f, $"swung to {max}");
        Assert.True(AnchorGap(hinge).Length() < 0.02f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Jointed_bodies_do_not_collide_unless_asked(bool enableCollision)
    {
        ContactRecorder rec = null!;
        var host = Run(_ =>
        {
            var a = BoxBody("A", new Vector2(0f, 0f), new Vector2(1f, 1f));
            a.BodyType = BodyType.Static;
            // The boxes overlap by half a unit from the start, so only the joint's setting can
            // keep them from reporting a contact.
            var b = BoxBody("B", new Vector2(0.5f, 0f), new Vector2(1f, 1f));
            var h = b.GameObject.AddComponent<HingeJoint2D>();
            h.ConnectedBody = a;
            h.EnableCollision = enableCollision;
            rec = b.GameObject.AddComponent<ContactRecorder>();
        });
        host.RunSeconds(0.5f);
        Assert.Equal(enableCollision ? 1 : 0, rec.Count("enter"));
    }

    /// <summary>Steers a ragdoll's torso the way fighter movement does: a rotation move and a velocity drive every frame, a push now and then.</summary>
    private sealed class RagdollDriver : Behaviour
    {
        public Rigidbody2D torso = null!;
        /// <summary>
        /// The steering depends on the number of frames and not on time, so the inputs are the same
        /// in each run and go on changing during slow motion.
        /// </summary>
        public int frames;

        protected override void Update()
        {
            frames++;
            float h = MathF.Sin(frames * 0.02f), v = MathF.Cos(frames * 0.013f);
            // The angle of the stick direction (h, v) in degrees is used as a turning speed: h = 0
            // and v = 1 give 90 degrees a second, scaled by the frame's time. The factor 57.29578
            // converts radians to degrees.
            torso.MoveRotation(torso.Rotation + MathF.Atan2(v, h) * 57.29578f * Time.DeltaTime);
            var vel = torso.Velocity;
            // Pushes only while the sideways speed is below 8, which keeps the drive from speeding
            // the torso up without end.
            if (MathF.Abs(vel.X) < 8f) torso.Velocity = new Vector2(vel.X + h * 0.3f, vel.Y);
            if (frames % 90 == 0) torso.AddForce(new Vector2(-h, 1f) * 600f);
        }
    }

    [Fact]
    public void A_driven_ragdoll_holds_together_through_slow_motion_and_back()
    {
        var parts = new List<Rigidbody2D>();
        var joints = new List<Joint2D>();
        var host = Run(_ =>
        {
            Floor(-6f);
            var ceiling = Floor(8f);
            ceiling.Transform.Position = new Vector2(0f, 9f);
            var root = new GameObject("Fighter", new Vector2(0f, 0f));
            // Creates a body with a capsule and adds it to the list. The torso has to be made
            // first, since the loop below reads it as parts[0].
            Rigidbody2D Part(string name, Vector2 at, Vector2 size, float mass)
            {
                var go = new GameObject(name, at, root.Transform) { Layer = BoxLayer };
                var rb = go.AddComponent(new Rigidbody2D { Mass = mass, AngularDamping = 0.5f, LinearDamping = 0.2f });
                go.AddComponent(new CapsuleCollider2D { Size = size });
                parts.Add(rb);
                return rb;
            }
            // topY is the anchor's height in the part's own frame. A forearm at -0.7 with 0.45 is
            // held at -0.25, the lower end of the upper arm; the head uses -0.3, its bottom.
            void Weld(Rigidbody2D part, Rigidbody2D to, float topY)
            {
                var j = part.GameObject.AddComponent(new FixedJoint2D { ConnectedBody = to, Anchor = new Vector2(0f, topY), Frequency = 9f, DampingRatio = 1f });
                joints.Add(j);
            }
            var torso = Part("Torso", new Vector2(0f, 0f), new Vector2(0.6f, 1.6f), 2f);
            torso.Inertia = 0.31f;
            var head = Part("Head", new Vector2(0f, 1.2f), new Vector2(0.6f, 0.6f), 0.5f);
            Weld(head, torso, -0.3f);
            foreach (int side in new[] { -1, 1 })
            {
                var upperArm = Part("UpperArm" + side, new Vector2(0.45f * side, 0.2f), new Vector2(0.25f, 0.9f), 0.5f);
                Weld(upperArm, torso, 0.45f);
                var foreArm = Part("ForeArm" + side, new Vector2(0.45f * side, -0.7f), new Vector2(0.25f, 0.9f), 0.5f);
                Weld(foreArm, upperArm, 0.45f);
                var thigh = Part("Thigh" + side, new Vector2(0.2f * side, -1.3f), new Vector2(0.3f, 1f), 0.5f);
                Weld(thigh, torso, 0.5f);
                var shin = Part("Shin" + side, new Vector2(0.2f * side, -2.3f), new Vector2(0.3f, 1f), 0.5f);
                // The knee limits are mirrored between the sides: -10 to 43 on the left, -43 to 10
                // on the right.
                var h = shin.GameObject.AddComponent(new HingeJoint2D { ConnectedBody = thigh, Anchor = new Vector2(0f, 0.5f), UseLimits = true, LowerAngle = side < 0 ? -10f : -43f, UpperAngle = side < 0 ? 43f : 10f });
                joints.Add(h);
                // A second joint at the same anchor: the hinge bounds the knee's angle, while this
                // soft one pulls the shin back to its starting pose.
                var f = shin.GameObject.AddComponent(new FixedJoint2D { ConnectedBody = thigh, Anchor = new Vector2(0f, 0.5f), Frequency = 6f, DampingRatio = 1f });
                joints.Add(f);
            }
            root.AddComponent(new RagdollDriver { torso = torso });
        });
        // normal speed, a hit (0.05), a death slow-down (0.01), normal again
        (int frames, float scale)[] plan = { (240, 1f), (120, 0.05f), (60, 0.01f), (240, 1f), (120, 0.05f), (240, 1f) };
        float worstGap = 0f, minX = 0f, maxX = 0f;
        foreach (var (frames, scale) in plan)
        {
            Time.TimeScale = scale;
            // The step shrinks with the time scale, so the number of physics steps per unit of
            // real time stays the same. Otherwise slow motion would move in rare, large jumps.
            Time.FixedDeltaTime = scale * Time.BaseStepSeconds;
            for (int i = 0; i < frames; i++)
            {
                host.Step();
                // Checked after each frame, so a failure names the part and the moment it went
                // wrong; IsFinite rejects NaN as well as infinity.
                foreach (var p in parts)
                    Assert.True(float.IsFinite(p.Position.X) && float.IsFinite(p.Position.Y) && p.Velocity.Length() < 60f, $"{p.GameObject.Name} at {p.Position} moving {p.Velocity}");
                minX = MathF.Min(minX, parts[0].Position.X);
                maxX = MathF.Max(maxX, parts[0].Position.X);
                foreach (var j in joints) if (j.IsActive) worstGap = MathF.Max(worstGap, AnchorGap(j).Length());
            }
        }
        Assert.True(worstGap < 0.1f, $"a joint opened by {worstGap}");
        // Guards against a hollow pass: a ragdoll that barely moves would hold together without
        // testing the joints.
        Assert.True(maxX - minX > 2f, "the drive moved the ragdoll about");
        Assert.All(joints, j => Assert.True(j.IsActive));
        Assert.All(parts, p => Assert.InRange(p.Position.Y, -6.5f, 8.5f));
    }

    [Fact]
    public void A_jointed_chain_stays_together_in_slow_motion_with_millisecond_steps()
    {
        var links = new List<Rigidbody2D>();
        var jointsMade = new List<Joint2D>();
        var host = Run(_ =>
        {
            Floor(-8f);
            var anchor = BoxBody("Anchor", new Vector2(0f, 10f), new Vector2(0.4f, 0.4f));
            anchor.BodyType = BodyType.Static;
            Rigidbody2D prev = anchor;
            for (int i = 0; i < 6; i++)
            {
                // Link centres are one unit apart and the links one unit long, so each top anchor
                // meets the end above it: the first at 9.8, the underside of the fixed box. Masses
                // grow from 1 to 2.5 downwards, so the upper joints carry far more than their own
                // link.
                var link = CapsuleBody("Link" + i, new Vector2(0f, 9.3f - i), new Vector2(0.3f, 1f), mass: 1f + i * 0.3f);
                Joint2D j;
                // Hinges and soft fixed joints alternate, so the two kinds also have to work
                // against each other in one chain.
                if (i % 2 == 0)
                {
                    var h = link.GameObject.AddComponent<HingeJoint2D>();
                    h.UseLimits = true;
                    h.LowerAngle = -45f;
                    h.UpperAngle = 45f;
                    j = h;
                }
                else
                {
                    var f = link.GameObject.AddComponent<FixedJoint2D>();
                    f.Frequency = 8f;
                    f.DampingRatio = 1f;
                    j = f;
                }
                j.ConnectedBody = prev;
                j.Anchor = new Vector2(0f, 0.5f);
                links.Add(link);
                jointsMade.Add(j);
                prev = link;
            }
            // Kicks the lowest link sideways, so that the chain swings and the joints are loaded
            // by more than weight.
            links[^1].Velocity = new Vector2(6f, 0f);
        });
        host.Step();
        Time.TimeScale = 0.05f;
        Time.FixedDeltaTime = 0.001f;
        int startSteps = World.StepCount;
        float worstGap = 0f, fastest = 0f;
        // Counts physics steps and not frames: ten simulated seconds at 0.001 are about 10,000
        // steps, however many a frame happens to run.
        while ((World.StepCount - startSteps) * 0.001f < 10f)
        {
            host.Step();
            // Looks at the links only on each fiftieth frame, so the worst gap and the highest
            // speed are taken from samples.
            if (host.Frames % 50 != 0) continue;
            foreach (var l in links)
            {
                Assert.True(float.IsFinite(l.Position.X) && float.IsFinite(l.Position.Y), "no NaN");
                fastest = MathF.Max(fastest, l.Velocity.Length());
            }
            foreach (var j in jointsMade) worstGap = MathF.Max(worstGap, AnchorGap(j).Length());
        }
        Assert.True(worstGap < 0.05f, $"joints pulled apart by {worstGap}");
        Assert.True(fastest < 25f, $"a link flew off at {fastest}");
        Assert.All(jointsMade, j => Assert.True(j != null && j.IsActive));
        // The lowest link starts at 9.3 - 5 = 4.3 and the floor is far below at -8, so a link that
        // came loose would drop out of this range.
        Assert.All(links, l => Assert.InRange(l.Position.Y, 2f, 10f));
    }
}
