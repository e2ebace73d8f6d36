/*
 * Drives the engine's rigid bodies, colliders and contacts without a display and checks the
 * results that game code can read. A test builds its scene inside the callback given to Run, which
 * fills the captured locals, then advances time through the returned host or by calling World.Step
 * itself. The host runs whole frames and lets the physics take its fixed steps within them, so a
 * frame may hold no step; a direct World.Step is exactly one. World and Time are reached
 * statically, so Run has to come before a test reads World. Rotations and spins on the bodies are
 * in degrees, while torque and inertia work in radians.
 */
using System.Numerics;
using JointBrawl.Engine;
using static JointBrawl.Engine.Tests.PhysicsTestKit;

namespace JointBrawl.Engine.Tests;

public sealed class PhysicsBodyTests
{
    /// <summary>
    /// The cases cover both signs, strengths above and below one, and zero, where the body must
    /// stay put. For scale 2 after about one second the expected speed is -9.81 * 2 = -19.62.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    [InlineData(2f)]
    [InlineData(-0.5f)]
    [InlineData(0f)]
    public void Gravity_scale_sets_direction_and_strength_of_the_fall(float scale)
    {
        Rigidbody2D rb = null!;
        var host = Run(_ =>
        {
            rb = BoxBody("Box", new Vector2(0f, 0f), new Vector2(0.5f, 0.5f), mass: 3f);
            rb.GravityScale = scale;
            rb.AngularDamping = 0f;
        });
        host.RunSeconds(1f);
        // Time is taken from the steps that really ran, not from the second asked for, because
        // frames and fixed steps do not line up exactly.
        float t = World.StepCount * Time.FixedDeltaTime;
        float expected = -9.81f * scale * t;
        // The margin is 0.05 plus one percent of the expected speed: about 0.25 either way for
        // scale 2, and just the 0.05 for scale 0, where a purely relative margin would shrink to
        // nothing.
        Assert.InRange(rb.Velocity.Y, expected - 0.05f - MathF.Abs(expected) * 0.01f, expected + 0.05f + MathF.Abs(expected) * 0.01f);
        if (scale > 0f) Assert.True(rb.Position.Y < -1f, $"fell to {rb.Position.Y}");
        else if (scale < 0f) Assert.True(rb.Position.Y > 0.5f, $"rose to {rb.Position.Y}");
        else Assert.Equal(0f, rb.Position.Y, 3);
    }

    /// <summary>
    /// The speeds follow from 9.81 per second: about -4.9 after the first 0.5 s, then +14.7 over
    /// 1.5 s gives +9.8, then -14.7 gives -4.9 again. The limits of 3 leave room for step timing.
    /// </summary>
    [Fact]
    public void Flipping_the_gravity_scale_mid_flight_turns_the_fall_around()
    {
        Rigidbody2D rb = null!;
        var host = Run(_ => rb = BoxBody("Box", Vector2.Zero, new Vector2(0.5f, 0.5f)));
        host.RunSeconds(0.5f);
        Assert.True(rb.Velocity.Y < -3f);
        float lowest = rb.Position.Y;
        rb.GravityScale = -1f;
        host.RunSeconds(1.5f);
        Assert.True(rb.Velocity.Y > 3f, $"velocity {rb.Velocity.Y}");
        Assert.True(rb.Position.Y > lowest, "the body came back up");
        // and back down again
        rb.GravityScale = 1f;
        host.RunSeconds(1.5f);
        Assert.True(rb.Velocity.Y < -3f);
    }

    /// <summary>
    /// World.Step is called directly because a force lasts for a single step, and a host frame
    /// could run none or several. Gravity and angular damping are off so that the force is the one
    /// cause of motion.
    /// </summary>
    [Fact]
    public void A_force_acts_for_one_step_only_and_at_a_point_it_also_turns_the_body()
    {
        Rigidbody2D a = null!, b = null!;
        Run(_ =>
        {
            a = BoxBody("A", new Vector2(0f, 0f), new Vector2(1f, 1f), mass: 2f);
            b = BoxBody("B", new Vector2(5f, 0f), new Vector2(1f, 1f), mass: 2f);
            a.GravityScale = b.GravityScale = 0f;
            a.AngularDamping = b.AngularDamping = 0f;
        });
        var w = World;
        w.Step(0.02f); // bodies made and settled
        // Both forces are given after the settling step, so the next step is the one that uses
        // them up: 100 / 2 * 0.02 = 1 unit per second.
        a.AddForce(new Vector2(100f, 0f));
        b.AddForceAtPosition(new Vector2(0f, 100f), new Vector2(5.5f, 0f));
        w.Step(0.02f);
        // dv = F / m * dt
        Assert.Equal(1f, a.Velocity.X, 3);
        Assert.Equal(0f, a.AngularVelocity, 3);
        Assert.Equal(1f, b.Velocity.Y, 3);
        // The push is 0.5 to the right of the centre, so the torque is 50. With an inertia of 2 *
        // (1 + 1) / 12 = 0.333 that makes 3 rad/s in one step, about 172 deg/s; the limit of 10
        // only proves a clear turn the right way.
        Assert.True(b.AngularVelocity > 10f, $"turned at {b.AngularVelocity} deg/s");
        w.Step(0.02f);
        // The speed must stay at 1: a force kept for a second step would make it 2.
        Assert.Equal(1f, a.Velocity.X, 3); // no force any more
    }

    [Fact]
    public void Mass_and_inertia_are_the_values_set_and_the_centre_of_mass_follows_the_colliders()
    {
        Rigidbody2D rb = null!;
        var host = Run(_ =>
        {
            var go = new GameObject("Part", new Vector2(2f, 3f));
            rb = go.AddComponent<Rigidbody2D>();
            var box = go.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(1f, 2f);
            box.Offset = new Vector2(0f, 1f);
            rb.Mass = 4f;
            rb.GravityScale = 0f;
            rb.AngularDamping = 0f;
        });
        host.RunFrames(2);
        // The object stands at (2, 3) and its box is offset by (0, 1), so the centre of mass is
        // (2, 4) and not the object's own position.
        Assert.Equal(new Vector2(2f, 4f), rb.WorldCenterOfMass);
        // a 1 x 2 box of 4 kg about its centre: m (w^2 + h^2) / 12
        Assert.Equal(4f * (1f + 4f) / 12f, rb.Inertia, 3);
        // An inertia set by hand takes over from the one worked out from the box, about 1.667, and
        // must still be there after more frames have run.
        rb.Inertia = 0.31f;
        host.RunFrames(2);
        Assert.Equal(0.31f, rb.Inertia, 4);
        // a torque now turns it as fast as that inertia says
        rb.AddTorque(0.31f);
        // One direct step, since the torque acts for one step only. Torque 0.31 on inertia 0.31 is
        // 1 rad/s², so 0.02 s gives 0.02 rad/s, or about 1.15 deg/s.
        World.Step(0.02f);
        Assert.Equal(0.02f * 180f / MathF.PI, rb.AngularVelocity, 2);
    }

    /// <summary>
    /// Covering -10 degrees in a 0.02 s step takes a passing spin of -500 deg/s. That spin must not
    /// remain: the 30 deg/s set before comes back, and it adds nothing to the angle during the
    /// move.
    /// </summary>
    [Fact]
    public void MoveRotation_reaches_the_target_in_one_step_and_gives_the_spin_back()
    {
        Rigidbody2D rb = null!;
        Run(_ =>
        {
            rb = BoxBody("Box", Vector2.Zero, new Vector2(1f, 1f));
            rb.GravityScale = 0f;
            rb.AngularDamping = 0f;
        });
        var w = World;
        w.Step(0.02f);
        rb.AngularVelocity = 30f;
        rb.MoveRotation(350f); // the short way round: -10 degrees
        w.Step(0.02f);
        // The angle reads -10 and not 350, so the rotation is not wrapped into 0 to 360.
        Assert.Equal(-10f, rb.Rotation, 2);
        Assert.Equal(30f, rb.AngularVelocity, 2);
    }

    /// <summary>Turns its body the way fighter movement steers: a rotation move of rate x frame time every frame.</summary>
    private sealed class Turner : Behaviour
    {
        /// <summary>
        /// Must be set before the first Update, which uses it without a null check.
        /// </summary>
        public Rigidbody2D rb = null!;
        public float degreesPerSecond;
        /// <summary>
        /// The target is built on the rotation read back in the same frame. At 144 frames a second
        /// each call asks for 1.25 degrees while a step spans 3.6, so requests that replaced each
        /// other instead of adding up would lose more than half of the turn.
        /// </summary>
        protected override void Update() => rb.MoveRotation(rb.Rotation + degreesPerSecond * Time.DeltaTime);
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    public void A_rotation_asked_for_every_frame_turns_at_the_rate_asked_whatever_the_frame_rate(float frameSeconds)
    {
        // The physics steps at 50 Hz, so some frames run no step and some run two: turns asked
        // for in frames between two steps must add up, and a second step in one frame must not
        // turn the body again.
        Rigidbody2D rb = null!;
        var host = Run(_ =>
        {
            rb = BoxBody("Turned", Vector2.Zero, new Vector2(1f, 0.4f));
            rb.GravityScale = 0f;
            rb.AngularDamping = 0f;
            rb.GameObject.AddComponent(new Turner { rb = rb, degreesPerSecond = 180f });
        });
        // A second host on the same engine keeps the scene and changes only the frame length.
        host = new HeadlessHost(host.Engine, frameSeconds);
        // Half a second runs before measuring, so that the start of the motion is left out of the
        // sum.
        host.RunSeconds(0.5f);
        float turned = 0f, last = rb.Rotation;
        // Two seconds of frames: 60, 120 or 288. At 180 deg/s that is one full turn for each frame
        // rate.
        int frames = (int)MathF.Round(2f / frameSeconds);
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            float now = rb.Transform.Rotation;
            // Taking off the nearest whole turn keeps a wrap of the angle out of the sum: from 179
            // to -178 the difference is -357, which becomes +3. This holds while a frame turns the
            // body by less than half a turn.
            turned += now - last - 360f * MathF.Round((now - last) / 360f);
            last = now;
        }
        // Two percent is 7.2 degrees, the turn made in two fixed steps, which allows for steps
        // falling just outside either end of the measured time.
        Assert.InRange(turned, 360f * 0.98f, 360f * 1.02f);
    }

    [Fact]
    public void Moving_an_object_from_game_code_teleports_its_body_and_its_child_bodies()
    {
        Rigidbody2D root = null!, child = null!;
        var host = Run(_ =>
        {
            root = BoxBody("Root", new Vector2(0f, 10f), new Vector2(1f, 1f));
            child = BoxBody("Child", new Vector2(3f, 10f), new Vector2(1f, 1f));
            child.Transform.SetParent(root.Transform);
            root.GravityScale = child.GravityScale = 0f;
        });
        host.RunFrames(3);
        // The counters are read after three frames, so that making and parenting the bodies is not
        // counted.
        int teleports = World.Teleports, checks = World.ColliderChecks;
        root.Velocity = child.Velocity = new Vector2(1f, 0f);
        host.RunSeconds(1f);
        // poses written back by the physics are not game moves
        Assert.Equal(teleports, World.Teleports);
        Assert.Equal(checks, World.ColliderChecks);
        // The bodies are stopped so that they do not drift during the frames after the move; the
        // positions below are checked to three decimals.
        root.Velocity = child.Velocity = Vector2.Zero;
        var offset = child.Position - root.Position;
        Assert.Equal(3f, offset.X, 2);
        root.Transform.Position = new Vector2(-20f, 0f);
        host.RunFrames(3);
        // Two more teleports: one for the root that was moved and one for the child carried along
        // by its transform. The child keeps its offset of 3, so it lands at -20 + 3 = -17.
        Assert.Equal(teleports + 2, World.Teleports);
        Assert.Equal(-20f, root.Position.X, 3);
        Assert.Equal(-17f, child.Position.X, 3);
        Assert.Equal(0f, child.Position.Y, 3);
    }

    /// <summary>
    /// A parent's transform carries its child, so the child's pose has to be written last. Written
    /// first, the child would be dragged along x by the parent's move; here it must stay at x = 0
    /// and rise on its own.
    /// </summary>
    [Fact]
    public void A_child_body_keeps_its_own_motion_and_is_written_after_its_parent()
    {
        Rigidbody2D parent = null!, child = null!;
        var host = Run(_ =>
        {
            parent = BoxBody("Parent", new Vector2(0f, 0f), new Vector2(1f, 1f));
            parent.GravityScale = 0f;
            parent.Velocity = new Vector2(5f, 0f);
            child = BoxBody("Child", new Vector2(0f, 5f), new Vector2(1f, 1f));
            child.GravityScale = 0f;
            child.Velocity = new Vector2(0f, 2f);
            child.Transform.SetParent(parent.Transform);
        });
        host.RunSeconds(1f);
        float t = World.StepCount * Time.FixedDeltaTime;
        Assert.Equal(5f * t, parent.Position.X, 2);
        Assert.Equal(0f, child.Position.X, 2);
        Assert.Equal(5f + 2f * t, child.Position.Y, 2);
    }

    [Fact]
    public void A_body_put_under_another_in_mid_run_is_written_after_its_new_parent()
    {
        Rigidbody2D parent = null!, child = null!;
        var host = Run(_ =>
        {
            // the child is made first, so until it is put under the parent it is written first
            child = BoxBody("Child", new Vector2(0f, 5f), new Vector2(1f, 1f));
            child.GravityScale = 0f;
            parent = BoxBody("Parent", new Vector2(0f, 0f), new Vector2(1f, 1f));
            parent.GravityScale = 0f;
        });
        host.RunFrames(3);
        child.Transform.SetParent(parent.Transform);
        host.RunFrames(1);
        // Steps taken before the velocities are set moved nothing, so they are subtracted from the
        // time below.
        int steps = World.StepCount;
        parent.Velocity = new Vector2(5f, 0f);
        child.Velocity = new Vector2(0f, 2f);
        host.RunSeconds(1f);
        float t = (World.StepCount - steps) * Time.FixedDeltaTime;
        // The transforms are read, not the bodies, because the order of writing shows in the
        // transforms.
        Assert.Equal(5f * t, parent.Transform.Position.X, 2);
        Assert.Equal(0f, child.Transform.Position.X, 2);
        Assert.Equal(5f + 2f * t, child.Transform.Position.Y, 2);
    }

    [Fact]
    public void A_destroyed_body_leaves_the_world_and_a_switched_off_one_stops_colliding()
    {
        Rigidbody2D keeper = null!, faller = null!;
        var host = Run(_ =>
        {
            keeper = BoxBody("Keeper", new Vector2(0f, 0f), new Vector2(2f, 1f));
            keeper.BodyType = BodyType.Static;
            faller = BoxBody("Faller", new Vector2(0f, 2f), new Vector2(1f, 1f));
        });
        var recorder = keeper.GameObject.AddComponent<ContactRecorder>();
        var fallerRecorder = faller.GameObject.AddComponent<ContactRecorder>();
        host.RunSeconds(1f);
        // The keeper's top is at 0.5 and the faller's half height is 0.5, so it rests near y = 1.
        Assert.True(faller.Position.Y > 0.9f, "rests on the keeper");
        Assert.Equal(1, recorder.Count("enter"));

        keeper.GameObject.SetActive(false);
        host.RunSeconds(0.5f);
        // Half a second of free fall from y = 1 covers about 1.2, just enough to get below 0. The
        // faller has to start moving at once, even if it had come to rest.
        Assert.True(faller.Position.Y < 0f, "falls through once the keeper is off");
        Assert.True(World.Contains(keeper), "a switched-off body stays in the world, out of the simulation");
        Assert.Equal(1, fallerRecorder.Count("exit"));
        Assert.Equal(0, recorder.Count("exit")); // its own components are off

        // Counted while the keeper is switched off, so the drop by one below shows that the
        // switched-off body still held its place in the list.
        int before = World.AetherWorld.BodyList.Count;
        EngineObject.Destroy(keeper.GameObject);
        host.Step();
        Assert.False(World.Contains(keeper));
        Assert.Equal(before - 1, World.AetherWorld.BodyList.Count);
        // The variable still holds the object; the comparison is true because a destroyed engine
        // object compares equal to null. Assert.Null would look at the bare reference and fail.
        Assert.True(keeper == null);

        EngineObject.Destroy(faller.GameObject);
        host.Step();
        Assert.Equal(0, World.BodyCount);
        Assert.Equal(0, World.ColliderCount);
    }

    /// <summary>A pooled body (a bullet): switched off, moved, switched on again, as the pool fires it.</summary>
    public static TheoryData<string> PoolCases => new() { "as it was", "layer changed while off", "its collider switched off while off", "a child collider switched off alone" };

    /// <summary>
    /// Each case sends the same body through the pool, with one change made while it is off or just
    /// after it comes back, then checks from its height whether it lands on the floor or falls
    /// through.
    /// </summary>
    [Theory]
    [MemberData(nameof(PoolCases))]
    public void A_pooled_body_switched_on_again_keeps_its_shapes_and_collides_as_it_should(string change)
    {
        const int passLayer = 10;
        Rigidbody2D rb = null!;
        CircleCollider2D foot = null!;
        var host = Run(_ =>
        {
            Floor(0f);
            rb = BoxBody("Pooled", new Vector2(0f, 3f), new Vector2(1f, 1f));
            var child = new GameObject("Foot", new Vector2(0f, 2.4f), rb.Transform) { Layer = BoxLayer };
            foot = child.AddComponent<CircleCollider2D>();
            foot.Radius = 0.1f;
        });
        Layers.Define(passLayer, "TestPass");
        Physics2D.IgnoreLayerCollision(passLayer, GroundLayer, true);
        // one trip to the pool and back first: the engine's own scratch lists grow on their first use
        host.RunSeconds(0.5f);
        rb.GameObject.SetActive(false);
        host.Step();
        rb.GameObject.SetActive(true);
        host.RunSeconds(1f);
        Assert.InRange(rb.Position.Y, 0.45f, 0.75f); // rests on the floor (the small foot under it first)

        rb.GameObject.SetActive(false);
        host.RunFrames(3);
        // Moved while switched off, as a pool would do it. The check of x = 5 at the end shows
        // that the new place was taken up when the body came back.
        rb.Transform.Position = new Vector2(5f, 3f);
        bool expectFall = false;
        switch (change)
        {
            // Layers belong to each object, so the foot's layer is changed too; left on its old
            // layer, it could still catch on the floor.
            case "layer changed while off": rb.GameObject.Layer = passLayer; foot.GameObject.Layer = passLayer; expectFall = true; break;
            // With both colliders off the body has no shape left to land on, so it must fall.
            case "its collider switched off while off": rb.GetComponent<BoxCollider2D>()!.Enabled = false; foot.Enabled = false; expectFall = true; break;
        }
        // Bytes allocated on this thread, less those that World.AetherAllocatedBytes accounts for.
        // Taking the same difference again after the step leaves what the engine's own code
        // allocated in between: if both totals grow by 500, the result is 0.
        long game = GC.GetAllocatedBytesForCurrentThread() - World.AetherAllocatedBytes;
        rb.GameObject.SetActive(true);
        if (change == "a child collider switched off alone") { foot.GameObject.SetActive(false); }
        host.Step();
        long made = GC.GetAllocatedBytesForCurrentThread() - World.AetherAllocatedBytes - game;
        if (change == "as it was")
        {
            // the same fixtures serve: no shape, fixture or buffer is made again
            Assert.Equal(0, made);
        }
        // From y = 3 a landing takes about 0.8 s, while free fall over 1.5 s goes far below -1, so
        // the two outcomes cannot be confused.
        host.RunSeconds(1.5f);
        Assert.Equal(5f, rb.Position.X, 1);
        if (expectFall) Assert.True(rb.Position.Y < -1f, $"{change}: passes the floor, at {rb.Position.Y}");
        else if (change == "a child collider switched off alone") Assert.InRange(rb.Position.Y, 0.45f, 0.55f); // the box itself rests
        else Assert.InRange(rb.Position.Y, 0.45f, 0.75f);
    }

    /// <summary>
    /// The foot has a collider but no Rigidbody2D of its own, so its circle has to join the leg's
    /// body, which then has that circle as its only shape.
    /// </summary>
    [Fact]
    public void A_child_collider_becomes_part_of_the_parent_body()
    {
        Rigidbody2D rb = null!;
        CircleCollider2D foot = null!;
        ContactRecorder onRoot = null!, onFoot = null!;
        var host = Run(_ =>
        {
            Floor(0f);
            var root = new GameObject("Leg", new Vector2(0f, 3f));
            rb = root.AddComponent<Rigidbody2D>();
            rb.Mass = 2f;
            // The one shape sits off to the side of the leg's origin. Without the frozen rotation
            // the leg could swing around it and the resting height below would not hold.
            rb.FreezeRotation = true;
            var footGo = new GameObject("Foot", new Vector2(1f, -1f), root.Transform);
            foot = footGo.AddComponent<CircleCollider2D>();
            foot.Radius = 0.5f;
            onRoot = root.AddComponent<ContactRecorder>();
            onFoot = footGo.AddComponent<ContactRecorder>();
        });
        host.RunFrames(3);
        int bodiesInWorld = World.AetherWorld.BodyList.Count;
        host.RunSeconds(2f);
        Assert.Same(rb, foot.AttachedRigidbody);
        Assert.Equal(bodiesInWorld, World.AetherWorld.BodyList.Count);
        // the centre of mass is the foot's centre, and the foot rests on the floor
        Assert.True(Vector2.Distance(rb.Position + new Vector2(1f, -1f), rb.WorldCenterOfMass) < 1e-4f);
        // The foot rests with its centre one radius, 0.5, above the floor, and the leg's origin is
        // 1 above the foot, hence 1.5.
        Assert.Equal(1.5f, rb.Position.Y, 1);
        Assert.Equal(new Vector2(1f, 0.5f).X, foot.Transform.Position.X, 3);
        // both objects hear about the contact, once each
        Assert.Equal(1, onRoot.Count("enter"));
        Assert.Equal(1, onFoot.Count("enter"));
        Assert.Equal("Floor", onFoot.First("enter").Other);
    }

    public enum Kind { Box, Circle, CapsuleUpright, CapsuleLying, Triangle, ConcaveL, ManySidedPolygon, TurnedChildCollider, ScaledObject }

    /// <summary>
    /// restHeight is the height of the object's origin above the floor at y = 0, so it is half the
    /// height for centred shapes and 0 for the polygons whose lowest points are at y = 0.
    /// </summary>
    [Theory]
    [InlineData(Kind.Box, 0.3f)]
    [InlineData(Kind.Circle, 0.4f)]
    [InlineData(Kind.CapsuleUpright, 0.75f)]
    [InlineData(Kind.CapsuleLying, 0.25f)]
    [InlineData(Kind.Triangle, 0f)]
    [InlineData(Kind.ConcaveL, 0f)]
    [InlineData(Kind.ManySidedPolygon, 0f)]
    [InlineData(Kind.TurnedChildCollider, 2f)]
    [InlineData(Kind.ScaledObject, 1f)]
    public void Every_collider_kind_comes_to_rest_on_its_outline(Kind kind, float restHeight)
    {
        Rigidbody2D rb = null!;
        var host = Run(_ =>
        {
            Floor(0f);
            var go = new GameObject(kind.ToString(), new Vector2(0.2f, 3f));
            rb = go.AddComponent<Rigidbody2D>();
            // Keeps the shape in the pose it was made in; the L, for one, could tip over and rest
            // on another side.
            rb.FreezeRotation = true;
            switch (kind)
            {
                case Kind.Box: go.AddComponent<BoxCollider2D>().Size = new Vector2(1f, 0.6f); break;
                case Kind.Circle: go.AddComponent<CircleCollider2D>().Radius = 0.4f; break;
                case Kind.CapsuleUpright: go.AddComponent<CapsuleCollider2D>().Size = new Vector2(0.5f, 1.5f); break;
                case Kind.CapsuleLying:
                    var cap = go.AddComponent<CapsuleCollider2D>();
                    cap.Direction = CapsuleDirection.Horizontal;
                    cap.Size = new Vector2(1.5f, 0.5f);
                    break;
                case Kind.Triangle:
                    go.AddComponent<PolygonCollider2D>().Points = new[] { new Vector2(-0.5f, 0f), new Vector2(0f, 1f), new Vector2(0.5f, 0f) };
                    break;
                case Kind.ConcaveL:
                    // The inner corner at (0.5, 0.5) makes this outline concave, while the physics
                    // package's polygon shapes are convex, so one collider has to be served by
                    // several shapes.
                    go.AddComponent<PolygonCollider2D>().Points = new[]
                    {
                        new Vector2(0f, 0f), new Vector2(2f, 0f), new Vector2(2f, 0.5f),
                        new Vector2(0.5f, 0.5f), new Vector2(0.5f, 2f), new Vector2(0f, 2f),
                    };
                    break;
                case Kind.ManySidedPolygon:
                    var pts = new Vector2[12];
                    for (int i = 0; i < pts.Length; i++)
                    {
                        // Starting at -90 degrees puts the first point at (0, 0), the lowest of
                        // the twelve, so the polygon stands on a single corner with its origin at
                        // floor height.
                        float a = -MathF.PI / 2f + i * 2f * MathF.PI / pts.Length;
                        pts[i] = new Vector2(0.5f * MathF.Cos(a), 0.5f + 0.5f * MathF.Sin(a));
                    }
                    go.AddComponent<PolygonCollider2D>().Points = pts;
                    break;
                case Kind.TurnedChildCollider:
                    var child = new GameObject("Shin", new Vector2(0f, -1f), go.Transform);
                    // Turned by 90 degrees, the box of length 2 stands upright. Its centre is 1
                    // below the parent, so it reaches down to -2 and the parent rests at height 2.
                    child.Transform.LocalRotation = 90f;
                    child.AddComponent<BoxCollider2D>().Size = new Vector2(2f, 0.4f);
                    break;
                case Kind.ScaledObject:
                    // The scale applies to the collider as well: a box of size 1 becomes 2 high,
                    // so its centre rests at 1.
                    go.Transform.LocalScale = new Vector2(2f, 2f);
                    go.AddComponent<BoxCollider2D>().Size = Vector2.One;
                    break;
            }
        });
        host.RunSeconds(3f);
        Assert.InRange(rb.Position.Y, restHeight - 0.03f, restHeight + 0.03f);
        Assert.InRange(rb.Velocity.Length(), 0f, 0.05f);
    }

    [Fact]
    public void Inertia_read_before_the_first_step_already_comes_from_the_colliders()
    {
        float seen = -1f;
        Run(_ =>
        {
            var go = new GameObject("Part", Vector2.Zero);
            var rb = go.AddComponent<Rigidbody2D>();
            go.AddComponent<BoxCollider2D>().Size = new Vector2(1f, 1f);
            rb.Mass = 6f;
            // Read inside the scene callback, before any step, so the inertia has to be worked out
            // on demand from the box and the mass just set: 6 * (1 + 1) / 12 = 1.
            seen = rb.Inertia;
        });
        Assert.Equal(6f * 2f / 12f, seen, 3);
    }

    [Fact]
    public void Switching_a_collider_off_removes_it_and_on_again_puts_it_back()
    {
        Rigidbody2D rb = null!;
        BoxCollider2D col = null!;
        var host = Run(_ =>
        {
            Floor(0f);
            rb = BoxBody("Box", new Vector2(0f, 0.6f), new Vector2(1f, 1f));
            rb.FreezeRotation = true;
            col = rb.GameObject.GetComponent<BoxCollider2D>()!;
        });
        host.RunSeconds(0.5f);
        Assert.InRange(rb.Position.Y, 0.45f, 0.55f);
        // The body is at rest by now and must start to fall as soon as its only shape is gone. In
        // 0.4 s it drops by about 0.8, well past the limit of 0.3.
        col.Enabled = false;
        host.RunSeconds(0.4f);
        Assert.True(rb.Position.Y < 0.3f, $"at {rb.Position.Y} awake {!rb.IsSleeping} v {rb.Velocity}");
        // The box comes back while it overlaps the floor, so the solver has to push it up again to
        // its resting height of 0.5.
        col.Enabled = true;
        host.RunSeconds(1f);
        Assert.InRange(rb.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void A_paused_game_runs_no_steps_and_a_long_backlog_is_cut()
    {
        var host = Run(_ => BoxBody("Box", Vector2.Zero, Vector2.One));
        Time.TimeScale = 0f;
        // The step length is zero as well as the time scale, so the step count has to be handled
        // without dividing by it or looping until time is used up.
        Time.FixedDeltaTime = 0f;
        host.RunFrames(10);
        Assert.Equal(0, World.StepCount);
        Time.TimeScale = 1f;
        Time.FixedDeltaTime = 0.001f;
        host.Step(); // 1/60 s of game time would be 16 steps
        Assert.Equal(PhysicsWorld.MaxStepsPerFrame, World.StepCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_swept_body_stops_at_a_thin_wall_and_an_unswept_one_passes_through(bool swept)
    {
        Rigidbody2D shot = null!;
        var host = Run(_ =>
        {
            // Without gravity the shot flies straight along y = 0, and only the wall can change
            // its path.
            Physics2D.Gravity = Vector2.Zero;
            var wall = new GameObject("Wall", new Vector2(5f, 0f)) { Layer = GroundLayer };
            wall.AddComponent<BoxCollider2D>().Size = new Vector2(0.1f, 4f);
            shot = CircleBody("Shot", Vector2.Zero, 0.1f, mass: 0.05f);
            shot.ContinuousCollision = swept;
        });
        host.RunFrames(1);
        shot.Velocity = new Vector2(100f, 0f); // 2 units a step: the wall is never overlapped at a step's end
        // The shot's positions at the ends of steps run roughly 0, 2, 4, 6, while it touches the
        // wall only between about 4.85 and 5.15. Only a sweep between those positions can find the
        // hit.
        host.RunSeconds(0.5f);
        // the sweep pass runs for a step only while a swept body is about
        Assert.Equal(swept, PhysicsWorld.MayHaveTimeOfImpact(World.AetherWorld));
        if (swept) Assert.True(shot.Position.X < 5f, $"passed the wall: at {shot.Position.X}");
        else Assert.True(shot.Position.X > 5f, $"stopped at {shot.Position.X}");
        // Switching the shot off must end the sweep pass in both cases, even though the body
        // itself stays in the world.
        shot.GameObject.SetActive(false);
        host.RunFrames(2);
        Assert.False(PhysicsWorld.MayHaveTimeOfImpact(World.AetherWorld));
    }
}
