/*
 * Checks which collision and trigger calls the physics engine makes, in what order and with what
 * data, by running small scenes. A test builds its scene in the callback given to Run, advances
 * the returned host by seconds or frames, then reads what its listeners gathered. ContactRecorder
 * keeps entries with a kind, a step number and contact details: "enter", "stay" and "exit" stand
 * for collisions, "tenter", "tstay" and "texit" for triggers. Scene objects reach the assertions
 * through captured locals, which the callback has filled by the time Run returns. CountingListener
 * counts in static fields instead, so the test that uses it zeroes them first.
 */
using System.Numerics;
using JointBrawl.Engine;
using static JointBrawl.Engine.Tests.PhysicsTestKit;

namespace JointBrawl.Engine.Tests;

public sealed class PhysicsContactTests
{
    public enum Shape { Box, Circle, Capsule }

    /// <summary>
    /// The three shapes fall on the same floor, so one set of assertions covers box, circle and
    /// capsule outlines. The start at x = 0.3 keeps a point at the world origin, or one relative to
    /// the body, from passing as a correct one for the circle.
    /// </summary>
    [Theory]
    [InlineData(Shape.Box)]
    [InlineData(Shape.Circle)]
    [InlineData(Shape.Capsule)]
    public void Contact_begin_carries_a_point_on_both_surfaces_and_normals_facing_each_side(Shape shape)
    {
        Rigidbody2D rb = null!;
        ContactRecorder onBody = null!, onFloor = null!;
        var host = Run(_ =>
        {
            var floor = Floor(0f);
            onFloor = floor.GameObject.AddComponent<ContactRecorder>();
            rb = shape switch
            {
                Shape.Box => BoxBody("Body", new Vector2(0.3f, 2f), new Vector2(1f, 0.6f)),
                Shape.Circle => CircleBody("Body", new Vector2(0.3f, 2f), 0.4f),
                _ => CapsuleBody("Body", new Vector2(0.3f, 2f), new Vector2(0.5f, 1.5f)),
            };
            // Without turning, the lowest part of the outline stays lowest, so the expected width
            // under the body can be worked out from its size alone.
            rb.FreezeRotation = true;
            onBody = rb.GameObject.AddComponent<ContactRecorder>();
        });
        host.RunSeconds(2f);
        var e = onBody.First("enter");
        Assert.Equal("Floor", e.Other);
        Assert.True(e.Points >= 1);
        // on the floor's top ...
        Assert.InRange(e.Point.Y, -0.03f, 0.03f);
        Assert.InRange(e.Point.X, -20f, 20f);
        // ... and on the body's outline where it touched
        float half = shape switch { Shape.Box => 0.5f, Shape.Circle => 0.4f, _ => 0.25f };
        // The point may lie anywhere under the body, within a tolerance of 0.03. For the box of
        // width 1 that is 0.3 - 0.5 - 0.03 = -0.23 up to 0.83.
        Assert.InRange(e.Point.X, 0.3f - half - 0.03f, 0.3f + half + 0.03f);
        // A circle meets a flat floor only straight below its centre, so its point is held to x =
        // 0.3 and not just to its width.
        if (shape == Shape.Circle) Assert.InRange(e.Point.X, 0.27f, 0.33f);
        // the normal points from the other side towards this one
        Assert.Equal(0f, e.Normal.X, 3);
        Assert.Equal(1f, e.Normal.Y, 3);
        // the floor came up to meet it, relative to the falling body
        Assert.True(e.RelativeVelocity.Y > 1f, $"relative velocity {e.RelativeVelocity}");

        var f = onFloor.First("enter");
        Assert.Equal("Body", f.Other);
        Assert.Equal(-1f, f.Normal.Y, 3);
        // Compared without a tolerance: both sides must be told the very same point, while normal
        // and relative velocity change sign between them.
        Assert.Equal(e.Point, f.Point);
        Assert.True(f.RelativeVelocity.Y < -1f);
    }

    /// <summary>
    /// The low box reaches up to y = 1 and the upper one comes to rest centred near (0.5, 1.5), so
    /// they share the edge from x = 0 to x = 1. A right point lies on that edge and therefore on
    /// both outlines.
    /// </summary>
    [Fact]
    public void A_box_landing_on_a_box_gets_points_on_both_outlines()
    {
        ContactRecorder onTop = null!;
        var host = Run(_ =>
        {
            var low = BoxBody("Low", new Vector2(0f, 0f), new Vector2(2f, 2f));
            low.BodyType = BodyType.Static;
            var top = BoxBody("Top", new Vector2(0.5f, 3f), new Vector2(1f, 1f));
            // DistanceToBoxOutline is given a centre and a size but no angle, so the box has to
            // stay upright for the measured distance to mean anything.
            top.FreezeRotation = true;
            onTop = top.GameObject.AddComponent<ContactRecorder>();
        });
        host.RunSeconds(2f);
        var e = onTop.First("enter");
        var top = GameObject.Find("Top")!.Transform.Position;
        Assert.InRange(DistanceToBoxOutline(e.Point, Vector2.Zero, new Vector2(2f, 2f)), 0f, 0.03f);
        // the top box at the moment of contact was where it came to rest (it stopped there)
        Assert.InRange(DistanceToBoxOutline(e.Point, top, new Vector2(1f, 1f)), 0f, 0.05f);
    }

    /// <summary>
    /// The body starts with its underside 0.1 above the floor, so the first steps are free of
    /// contact and the enter falls inside the recorded run.
    /// </summary>
    [Fact]
    public void Stay_arrives_every_step_while_touching_and_exit_when_apart()
    {
        Rigidbody2D rb = null!;
        ContactRecorder rec = null!;
        var host = Run(_ =>
        {
            Floor(0f);
            rb = BoxBody("Body", new Vector2(0f, 0.6f), new Vector2(1f, 1f));
            rec = rb.GameObject.AddComponent<ContactRecorder>();
        });
        host.RunSeconds(1f);
        var enter = rec.First("enter");
        int last = World.StepCount;
        var stays = rec.Entries.Where(x => x.Kind == "stay").Select(x => x.Step).ToList();
        // Stays begin on the step after the enter and run to the newest step without a gap or a
        // double. With an enter at step 8 and 50 steps done, the range starts at 9 and holds 42
        // numbers, ending at 50.
        Assert.Equal(Enumerable.Range(enter.Step + 1, last - enter.Step).ToList(), stays);
        Assert.All(rec.Entries.Where(x => x.Kind == "stay"), s => Assert.True(s.Points >= 1));

        // Reversed gravity lifts the body off the floor, which ends the contact without moving or
        // destroying anything by hand.
        rb.GravityScale = -1f;
        host.RunSeconds(1f);
        Assert.Equal(1, rec.Count("exit"));
        var exit = rec.First("exit");
        // Using >= also forbids a stay on the exit step itself: that step reports the exit in
        // place of a stay.
        Assert.DoesNotContain(rec.Entries, x => x.Kind == "stay" && x.Step >= exit.Step);
        Assert.Equal(1, rec.Count("enter"));
    }

    /// <summary>
    /// The enter belongs to the moment the colliders met, so a listener that arrives later must not
    /// get one made up for it, yet it takes part in everything that follows.
    /// </summary>
    [Fact]
    public void A_listener_added_while_touching_starts_getting_stays_and_the_exit()
    {
        Rigidbody2D rb = null!;
        var host = Run(_ =>
        {
            Floor(0f);
            rb = BoxBody("Body", new Vector2(0f, 0.6f), new Vector2(1f, 1f));
        });
        host.RunSeconds(0.5f);
        var late = rb.GameObject.AddComponent<ContactRecorder>();
        host.RunSeconds(0.2f);
        Assert.Equal(0, late.Count("enter"));
        // Eight stays in 0.2 seconds are only possible with steps of at most 0.025 seconds, so a
        // longer fixed step would need another bound here.
        Assert.True(late.Count("stay") >= 8, $"{late.Count("stay")} stays");
        rb.GravityScale = -1f;
        host.RunSeconds(0.5f);
        Assert.Equal(1, late.Count("exit"));
    }

    /// <summary>
    /// The area spans y from -1 to 1 and the ball has a radius of 0.3, so they overlap while the
    /// ball's centre is between about 1.3 and -1.3. Three seconds of falling carry it all the way
    /// through, which gives a complete sequence.
    /// </summary>
    [Fact]
    public void Trigger_calls_come_in_enter_stay_exit_order_on_both_sides_without_collisions()
    {
        ContactRecorder onBall = null!, onArea = null!;
        var host = Run(_ =>
        {
            var area = new GameObject("Area", new Vector2(0f, 0f));
            var box = area.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(4f, 2f);
            box.IsTrigger = true;
            onArea = area.AddComponent<ContactRecorder>();
            var ball = CircleBody("Ball", new Vector2(0f, 3f), 0.3f);
            onBall = ball.GameObject.AddComponent<ContactRecorder>();
        });
        host.RunSeconds(3f);
        foreach (var (rec, other) in new[] { (onBall, "Area"), (onArea, "Ball") })
        {
            var kinds = rec.Entries.Select(x => x.Kind).ToList();
            Assert.Equal("tenter", kinds[0]);
            Assert.Equal("texit", kinds[^1]);
            Assert.True(kinds.Count > 3, "stays while inside");
            // Everything between the first and last entry must be "tstay", so a collision entry on
            // either object would fail here too.
            Assert.All(kinds.Skip(1).Take(kinds.Count - 2), k => Assert.Equal("tstay", k));
            Assert.All(rec.Entries, x => Assert.Equal(other, x.Other));
            // one stay per step in between
            var steps = rec.Entries.Select(x => x.Step).ToList();
            // The loop ends before the last entry, so it ties the enter and the stays to
            // consecutive steps but leaves the step of the exit open.
            for (int i = 1; i < steps.Count - 1; i++) Assert.Equal(steps[i - 1] + 1, steps[i]);
        }
        Assert.True(GameObject.Find("Ball")!.Transform.Position.Y < -2f, "a trigger does not stop the ball");
    }

    [Fact]
    public void A_collider_of_several_parts_passing_through_an_area_gets_one_stay_a_step_until_its_last_part_leaves()
    {
        // A concave outline is built as several convex parts, each touching on its own: the pair's
        // stays must go on from the first part's entry to the last part's exit, whichever part
        // touched first.
        ContactRecorder onArea = null!;
        var host = Run(_ =>
        {
            var area = new GameObject("Area", new Vector2(0f, 0f));
            area.AddComponent<PolygonCollider2D>().Points = new[]
            {
                new Vector2(-3f, -1f), new Vector2(3f, -1f), new Vector2(3f, 1f), new Vector2(2f, 1f),
                new Vector2(2f, -0.2f), new Vector2(-2f, -0.2f), new Vector2(-2f, 1f), new Vector2(-3f, 1f),
            };
            area.GetComponent<PolygonCollider2D>()!.IsTrigger = true;
            onArea = area.AddComponent<ContactRecorder>();
            // At y = -0.6 the circle covers -0.9 to -0.3 and so fits inside the bar of the U,
            // which runs from -1 to -0.2. It touches from about x = -3.3 to 3.3 and crosses
            // whatever parts the bar was cut into.
            var slider = CircleBody("Slider", new Vector2(-6f, -0.6f), 0.3f);
            // With no gravity the slider keeps its height and stays within the bar for the whole
            // crossing.
            slider.GravityScale = 0f;
            slider.Velocity = new Vector2(4f, 0f);
        });
        host.RunSeconds(4f);
        var kinds = onArea.Entries.Select(x => x.Kind).ToList();
        Assert.Equal(1, onArea.Count("tenter"));
        Assert.Equal(1, onArea.Count("texit"));
        Assert.Equal("tenter", kinds[0]);
        Assert.Equal("texit", kinds[^1]);
        var steps = onArea.Entries.Select(x => x.Step).ToList();
        // This loop includes the last entry, so the exit must come on the step right after the
        // last stay. A missing or doubled stay, as a change of touching part might cause, breaks
        // the chain.
        for (int i = 1; i < steps.Count; i++) Assert.Equal(steps[i - 1] + 1, steps[i]);
        Assert.True(GameObject.Find("Slider")!.Transform.Position.X > 3.5f, "it went through");
    }

    /// <summary>
    /// Two ways to ignore a contact: by layers, which also covers bodies created later, or for just
    /// two given colliders.
    /// </summary>
    public enum Switch { LayerMatrix, ColliderPair }

    [Theory]
    [InlineData(Switch.LayerMatrix)]
    [InlineData(Switch.ColliderPair)]
    public void Ignoring_a_collision_stops_contacts_at_once_and_switching_back_restores_them(Switch how)
    {
        BoxCollider2D floor = null!;
        Rigidbody2D rb = null!;
        ContactRecorder rec = null!;
        var host = Run(_ =>
        {
            floor = Floor(0f);
            rb = BoxBody("Body", new Vector2(0f, 0.6f), new Vector2(1f, 1f));
            rb.FreezeRotation = true;
            rec = rb.GameObject.AddComponent<ContactRecorder>();
        });
        var col = rb.GameObject.GetComponent<BoxCollider2D>()!;
        // The checks at the end of the test ask with the two arguments swapped, so both settings
        // must hold regardless of order.
        void SetIgnore(bool ignore)
        {
            if (how == Switch.LayerMatrix) Physics2D.IgnoreLayerCollision(GroundLayer, BoxLayer, ignore);
            else Physics2D.IgnoreCollision(col, floor, ignore);
        }

        host.RunSeconds(0.5f);
        Assert.Equal(1, rec.Count("enter"));
        Assert.InRange(rb.Position.Y, 0.45f, 0.55f);

        SetIgnore(true);
        // The exit has to arrive within two frames although the shapes still overlap; it comes
        // from the ignore setting, not from separation.
        host.RunFrames(2);
        Assert.Equal(1, rec.Count("exit"));
        host.RunSeconds(0.25f);
        // A free fall of 0.25 seconds covers about 0.31, which together with the two frames before
        // it takes the centre from 0.5 to below 0.2.
        Assert.True(rb.Position.Y < 0.2f, $"sinks into the floor at {rb.Position.Y}");
        Assert.Equal(1, rec.Count("enter"));
        // The floor and the body are the only colliders so far, so the count for the whole world
        // has to be zero.
        Assert.Equal(0, World.TouchingPairCount);

        SetIgnore(false);
        host.RunSeconds(1f);
        // The body is still inside the floor when the pair is allowed again, and that counts as a
        // new contact with its own enter.
        Assert.Equal(2, rec.Count("enter"));
        Assert.InRange(rb.Position.Y, 0.4f, 0.6f); // pushed back out on top

        // a new body on an ignored layer pair never touches
        SetIgnore(true);
        // Only the layer setting can be tried on a new body. The pair setting names two existing
        // colliders and would not apply to another one.
        if (how == Switch.LayerMatrix)
        {
            Assert.True(Physics2D.GetIgnoreLayerCollision(BoxLayer, GroundLayer));
            var other = BoxBody("Other", new Vector2(5f, 1f), new Vector2(1f, 1f));
            var otherRec = other.GameObject.AddComponent<ContactRecorder>();
            host.RunSeconds(1f);
            Assert.Empty(otherRec.Entries);
            Assert.True(other.Position.Y < -2f);
        }
        else Assert.True(Physics2D.GetIgnoreCollision(floor, col));
    }

    /// <summary>
    /// Even indices are ignored, then 10 is undone and 20 is destroyed. So 8 must read as ignored,
    /// 10 and 11 as not, and neither change may disturb the neighbours.
    /// </summary>
    [Fact]
    public void Ignored_pairs_stay_exact_among_many_colliders_as_pairs_are_undone_and_colliders_destroyed()
    {
        var many = new List<CircleCollider2D>();
        CircleCollider2D hub = null!;
        var host = Run(_ =>
        {
            hub = CircleBody("Hub", Vector2.Zero, 0.5f).GameObject.GetComponent<CircleCollider2D>()!;
            // more than 64 colliders, so that several share a bit of the hub's summary
            for (int i = 0; i < 150; i++) many.Add(CircleBody("C" + i, new Vector2(i * 2f + 3f, 0f), 0.5f).GameObject.GetComponent<CircleCollider2D>()!);
        });
        host.RunFrames(1);
        for (int i = 0; i < many.Count; i += 2) Physics2D.IgnoreCollision(hub, many[i]);
        Physics2D.IgnoreCollision(hub, many[10], false);
        EngineObject.Destroy(many[20].GameObject);
        host.RunFrames(2);
        // The destroyed collider had been ignored before, so its pair must have been dropped along
        // with it.
        Assert.False(Physics2D.GetIgnoreCollision(hub, many[20]));
        for (int i = 0; i < many.Count; i++)
        {
            if (i == 20) continue;
            bool expected = i % 2 == 0 && i != 10;
            Assert.Equal(expected, Physics2D.GetIgnoreCollision(hub, many[i]));
            Assert.Equal(expected, Physics2D.GetIgnoreCollision(many[i], hub));
        }
    }

    [Fact]
    public void Changing_an_objects_layer_refilters_its_contacts()
    {
        Rigidbody2D rb = null!;
        var host = Run(_ =>
        {
            Floor(0f);
            rb = BoxBody("Body", new Vector2(0f, 0.6f), new Vector2(1f, 1f));
        });
        // Set before anything is on layer 10, so the body first lands normally. The later layer
        // change alone must then undo a contact that already exists.
        Physics2D.IgnoreLayerCollision(GroundLayer, 10);
        host.RunSeconds(0.5f);
        Assert.InRange(rb.Position.Y, 0.45f, 0.55f);
        rb.GameObject.Layer = 10;
        host.RunSeconds(0.5f);
        Assert.True(rb.Position.Y < 0f);
    }

    [Fact]
    public void Contact_calls_reach_only_enabled_behaviours_and_a_failing_one_does_not_stop_the_others()
    {
        ContactRecorder off = null!, on = null!;
        var host = Run(_ =>
        {
            Floor(0f);
            var rb = BoxBody("Body", new Vector2(0f, 1f), new Vector2(1f, 1f));
            // Added ahead of the recorder that is expected to work, so that an exception ending a
            // round of calls in adding order would leave that recorder empty.
            rb.GameObject.AddComponent<Thrower>();
            off = rb.GameObject.AddComponent<ContactRecorder>();
            off.Enabled = false;
            on = rb.GameObject.AddComponent<ContactRecorder>();
        });
        host.RunSeconds(1f);
        Assert.Empty(off.Entries);
        Assert.Equal(1, on.Count("enter"));
        // The failure must be reported and not swallowed. The name appears both in the type and in
        // the exception's message, so either one in the log is enough.
        Assert.True(Log.Contains("Thrower"));
    }

    [Fact]
    public void Steady_contact_and_trigger_calls_allocate_nothing_while_bodies_keep_moving()
    {
        // The counters are static and outlive a scene; old counts would let the checks for more
        // than zero pass without any call.
        CountingListener.Stays = CountingListener.TriggerStays = 0;
        var host = Run(_ =>
        {
            Floor(0f);
            for (int i = 0; i < 6; i++)
            {
                // Boxes of width 1 stand 1.2 apart, leaving gaps of 0.2, and the trigger radius
                // below equals that spacing.
                var rb = BoxBody("Body" + i, new Vector2(i * 1.2f - 4f, 0.6f), new Vector2(1f, 1f));
                rb.GameObject.AddComponent<CountingListener>();
                var reach = new GameObject("Reach" + i, rb.Transform);
                var area = reach.AddComponent<CircleCollider2D>();
                area.Radius = 1.2f;
                area.IsTrigger = true;
            }
        });
        // The first second is a warm-up for one-time costs such as compiling methods and growing
        // buffers; only the second one is measured.
        host.RunSeconds(1f);
        // Counts the bytes allocated by this thread only, so the comparison covers work done on
        // the thread that runs the host.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunSeconds(1f);
        long after = GC.GetAllocatedBytesForCurrentThread();
        // Without these two checks a scene in which no calls arrive would also show zero bytes and
        // pass.
        Assert.True(CountingListener.Stays > 0);
        Assert.True(CountingListener.TriggerStays > 0);
        Assert.Equal(0, after - before);
    }

    /// <summary>
    /// The visitor falls at x = 2.5, half a unit beside the trigger's centre and well clear of the
    /// fighter's own box. Whatever the fighter's body object receives therefore comes from the
    /// trigger on its child.
    /// </summary>
    [Fact]
    public void A_trigger_on_a_child_object_calls_the_child_and_the_body_object_once_each()
    {
        ContactRecorder onArea = null!, onBody = null!, onVisitor = null!;
        var host = Run(_ =>
        {
            var fighter = BoxBody("Fighter", new Vector2(0f, 0f), new Vector2(0.5f, 0.5f));
            fighter.GravityScale = 0f;
            var areaGo = new GameObject("Reach", new Vector2(2f, 0f), fighter.Transform);
            var area = areaGo.AddComponent<CircleCollider2D>();
            area.Radius = 1f;
            area.IsTrigger = true;
            onArea = areaGo.AddComponent<ContactRecorder>();
            onBody = fighter.GameObject.AddComponent<ContactRecorder>();
            var visitor = CircleBody("Visitor", new Vector2(2.5f, 3f), 0.2f);
            onVisitor = visitor.GameObject.AddComponent<ContactRecorder>();
        });
        host.RunSeconds(1.2f);
        Assert.Equal(1, onArea.Count("tenter"));
        Assert.Equal(1, onBody.Count("tenter"));
        Assert.Equal(1, onVisitor.Count("tenter"));
        // The other side is named after the object holding the collider, not after the body that
        // collider belongs to.
        Assert.Equal("Reach", onVisitor.First("tenter").Other);
        Assert.Equal("Visitor", onBody.First("tenter").Other);
        // the trigger weighs nothing: the body's centre of mass stays at its box
        Assert.True(Vector2.Distance(GameObject.Find("Fighter")!.GetComponent<Rigidbody2D>()!.WorldCenterOfMass, GameObject.Find("Fighter")!.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void Bare_steps_for_the_benchmark_leave_contact_calls_consistent_afterwards()
    {
        Rigidbody2D rb = null!;
        ContactRecorder rec = null!;
        var host = Run(_ =>
        {
            Floor(0f);
            rb = BoxBody("Body", new Vector2(0f, 0.6f), new Vector2(1f, 1f));
            rec = rb.GameObject.AddComponent<ContactRecorder>();
        });
        host.RunSeconds(0.5f);
        Assert.Equal(1, rec.Count("enter"));
        // These steps bypass the host while the body rests on the floor. Afterwards the contact
        // must still count as the same one: no second enter, further stays, and a single exit when
        // it lifts off.
        for (int i = 0; i < 100; i++) World.StepBare(0.02f);
        host.RunSeconds(0.5f);
        Assert.Equal(1, rec.Count("enter"));
        Assert.True(rec.Count("stay") > 20);
        rb.GravityScale = -1f;
        host.RunSeconds(1f);
        Assert.Equal(1, rec.Count("exit"));
    }

    /// <summary>
    /// Fails on each collision enter, to show that one listener's exception leaves the others'
    /// calls intact.
    /// </summary>
    private sealed class Thrower : Behaviour
    {
        protected internal override void OnCollisionEnter2D(Collision2D collision) => throw new InvalidOperationException("Thrower fails on purpose");
    }

    /// <summary>
    /// Only raises static integers, so the listener itself adds nothing to the allocations being
    /// measured.
    /// </summary>
    private sealed class CountingListener : Behaviour
    {
        public static int Stays, TriggerStays;
        private Rigidbody2D? rb;

        protected override void Start() => rb = GetComponent<Rigidbody2D>();

        // Keeps the bodies awake, the way steering does in a fight.
        protected override void Update()
        {
            // Keeps the vertical speed as it is, so that gravity and the floor contact go on
            // working while the body is pushed sideways at up to 0.5.
            if (rb != null) rb.Velocity = new Vector2(MathF.Sin(Time.GameTime * 3f) * 0.5f, rb.Velocity.Y);
        }

        protected internal override void OnTriggerStay2D(Collider2D other) => TriggerStays++;
        protected internal override void OnCollisionStay2D(Collision2D collision)
        {
            // Counts only contacts that hold the body up; a touch between neighbouring boxes has a
            // nearly level normal and is left out.
            if (collision.ContactCount > 0 && collision.GetContact(0).Normal.Y > 0.5f) Stays++;
        }
    }
}
