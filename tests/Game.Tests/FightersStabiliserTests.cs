/*
 * Tests how fighters are set up and how their leg stabilisers, automatic attacks and trigger areas
 * behave, by booting a small fight and reading the state of named body parts. FightRig gives the
 * tests a player and a dummy; a test runs some frames so that the parts exist and are configured,
 * changes one thing, runs on, and then asserts. The stabiliser and lunge tests drive a component
 * directly, while the attack area tests let the physics report contacts through a watcher
 * component. The allocation test goes the other way and swaps in a physics runner that does
 * nothing, so that only the game's own frame work is counted.
 */
using System.Numerics;
using JointBrawl.Engine;
using JointBrawl.Game;

namespace JointBrawl.Game.Tests;

/// <summary>The leg stabiliser, the set-up by part name and the automatic attacks.</summary>
[Collection(ProcessWide.Name)] // counts this thread's allocated bytes: see ProcessWide
public sealed class FightersStabiliserTests : FightersTestBase
{
    /// <summary>
    /// The optional action is handed on to the rig's boot, so a test can put extra objects, such as
    /// a LevelController, into the scene as part of the set-up and not after it.
    /// </summary>
    private static FightRig Boot(Action? before = null)
        => FightRig.Boot(new FightArenaOptions { Dummy = DummyMode.Still, Effects = false, SlowMotion = false }, false, before);

    /// <summary>
    /// The rows sit on both sides of the limit and on it. The 0.9 row expects no correction, so the
    /// comparison is strict: 0.89 corrects, 0.9 does not.
    /// </summary>
    [Theory]
    [InlineData(0.89f, true)]
    [InlineData(0.9f, false)]
    [InlineData(1.2f, false)]
    [InlineData(0.2f, true)]
    public void The_legs_are_pushed_apart_only_when_the_points_come_closer_than_0_9(float apart, bool corrects)
    {
        var rig = Boot();
        rig.Frames(2);
        var left = FightRig.Part(rig.Player, "3Quad_Leg_Left");
        var fix = left.GetComponent<LegUncrosser>()!;
        Assert.True(fix.checking);
        Assert.Equal(0.9f, fix.minRange);
        Assert.NotNull(fix.swapMain_2);
        Assert.NotNull(fix.swapDual_2);
        Assert.Equal("PosFixLeg", fix.transMainDirec!.GameObject.Name);
        Assert.Equal("PosFixLegDual", fix.transDualDirec!.GameObject.Name);

        // put the two points where the distance is exact
        fix.pointMain!.SetParent(null);
        // Both points must be detached. While they hang from a leg, LocalPosition is relative to
        // it and the moving body carries them along; without a parent it is the world position and
        // stays as set.
        fix.pointDual!.SetParent(null);
        fix.pointMain.LocalPosition = new Vector2(1f, -3f);
        // Both points share y = -3, so the distance is just the difference in x. For the limit row
        // that is 1.9 - 1 = 0.9, which floats hold here without rounding error, so the row really
        // tests equality.
        fix.pointDual.LocalPosition = new Vector2(1f + apart, -3f);
        rig.Frames(1);
        Assert.Equal(corrects, fix.ignore);
    }

    [Fact]
    public void Corrections_come_at_most_every_half_second()
    {
        var rig = Boot();
        rig.Frames(2);
        var fix = FightRig.Part(rig.Player, "3Quad_Leg_Left").GetComponent<LegUncrosser>()!;
        fix.pointMain!.SetParent(null);
        fix.pointDual!.SetParent(null);
        fix.pointMain.LocalPosition = new Vector2(0f, -3f);
        // The points stay 0.5 apart for the whole test, under the 0.9 limit, so a check made at
        // any time finds the legs too close.
        fix.pointDual.LocalPosition = new Vector2(0.5f, -3f);
        rig.Frames(1);
        Assert.True(fix.ignore);
        // The waits bracket the half second: 0.45 s is still inside it, and 0.45 + 0.1 = 0.55 s is
        // past it.
        rig.Host.RunSeconds(0.45f);
        Assert.True(fix.ignore);
        rig.Host.RunSeconds(0.1f);
        // cleared, and at once set again by the next frame's check
        rig.Frames(1);
        Assert.True(fix.ignore);
    }

    [Fact]
    public void In_boxer_levels_no_stabiliser_is_made()
    {
        GameObject? boxer = null;
        var rig = Boot(() =>
        {
            // The level flag and the boxer are both made inside the boot action, the controller
            // first, so the flag is already there when the boxer's parts are set up.
            new GameObject("Level").AddComponent(new LevelController { modeBoxer = true });
            boxer = Templates.Instantiate(FighterTemplates.PlayerBoxer, new Vector2(0f, 8f));
        });
        rig.Frames(1);
        Assert.Null(FightRig.Part(boxer!, "3Quad_Leg_Left").GetComponent<LegUncrosser>());
        // The control case: the rig's own player has its stabiliser in this same scene, so the
        // null above is not down to a rig that makes none.
        Assert.NotNull(FightRig.Part(rig.Player, "3Quad_Leg_Left").GetComponent<LegUncrosser>());
        var fist = FightRig.Part(boxer!, "Fist_Left");
        Assert.Equal(0.3f, fist.ratioPowerAttack);
        Assert.Equal(50f, fist.power); // half the scene power of 100
        Assert.Equal(6f, FightRig.Part(boxer!, "2Quad_NECT (2)_1_top").ratioAddForceDame);
        Assert.Equal(4f, FightRig.Part(boxer!, "3Quad_Leg_Left (1)").ratioAddForceDame);
        Assert.Equal("GLOVES", fist.GetComponent<StrikeKindMark>()!.typeAttack.ToString());
    }

    [Fact]
    public void Parts_are_set_up_from_their_names()
    {
        var rig = Boot();
        rig.Frames(1);
        var p = rig.Player;
        Assert.Equal("HEAD", FightRig.Part(p, "HeadPlayer").GameObject.Tag);
        Assert.True(FightRig.Part(p, "HeadPlayer").isHead);
        // The two sides mirror each other: tagHit on a player part is the tag the dummy's
        // attacking parts carry, and the dummy's head expects PlayerAttack in return.
        Assert.Equal("EnemyAttack", FightRig.Part(p, "HeadPlayer").tagHit);
        Assert.Equal("PlayerAttack", FightRig.Part(p, "Fist_Left").GameObject.Tag);
        Assert.Equal("EnemyAttack", FightRig.Part(rig.Dummy, "3Quad_Leg_Left (1)").GameObject.Tag);
        Assert.Equal("PlayerAttack", FightRig.Part(rig.Dummy, "HeadPlayer").tagHit);

        // Part names are exact text and not regular: there is no space before (1) here, one in
        // "2Quad_Hand_Left (1)", and a trailing space in "1Quad_Nect ". Tidying them would change
        // what is looked up.
        var fore = FightRig.Part(p, "2Quad_Hand_Right(1)");
        Assert.Equal("HAND", fore.nameTag);
        Assert.Equal("ARM", fore.GameObject.Tag);
        Assert.True(fore.isHand && fore.isLeg && fore.fixWeapon);
        Assert.Equal(9f, fore.fixedJoint2D!.Frequency);

        var upper = FightRig.Part(p, "2Quad_Hand_Left");
        Assert.Equal(4f, upper.fixedJoint2D!.Frequency);
        Assert.Equal("2Quad_Hand_Left (1)", upper.nameboxBoxColl);
        Assert.NotNull(upper.boxBoxCollider);
        // The extra box is a child object of the part, not a second collider on the same object,
        // and so has a layer of its own.
        Assert.Same(upper.Transform, upper.boxBoxCollider!.Transform.Parent);
        Assert.Equal(Layers.NameToLayer("Player1"), upper.boxBoxCollider.Layer);

        var thigh = FightRig.Part(p, "3Quad_Leg_Left");
        Assert.Equal("LEG", thigh.nameTag);
        Assert.Equal(8f, thigh.fixedJoint2D!.Frequency);
        Assert.Equal(1f, thigh.fixedJoint2D.DampingRatio);

        Assert.Equal(18f, FightRig.Part(p, "1Quad_Nect ").fixedJoint2D!.Frequency);
        Assert.Equal(9f, FightRig.Part(p, "2Quad_NECT (2)_1_top").fixedJoint2D!.Frequency);
        Assert.Equal(0.31f, FightRig.Part(p, "2Quad_NECT (2)_1_top").rg2d!.Inertia, 4);

        var shinL = FightRig.Part(p, "3Quad_Leg_Left (1)");
        var shinR = FightRig.Part(p, "3Quad_Leg_Right (1)");
        Assert.Equal(6f, shinL.fixedJoint2D!.Frequency);
        Assert.Equal(0.2f, shinL.ratioAddForceHit);
        Assert.Equal(4f, shinL.ratioAddForceDame);
        var hingeL = shinL.GetComponent<HingeJoint2D>()!;
        var hingeR = shinR.GetComponent<HingeJoint2D>()!;
        Assert.Equal((-10f, 43f), (hingeL.LowerAngle, hingeL.UpperAngle));
        // The right shin's limits are the left's negated and swapped: (-10, 43) becomes (-43, 10),
        // so both knees bend the same way in mirror image.
        Assert.Equal((-43f, 10f), (hingeR.LowerAngle, hingeR.UpperAngle));
        Assert.True(hingeL.UseLimits);
        Assert.Equal(new Vector2(0f, 0.9678017f), hingeL.Anchor);
        Assert.Same(FightRig.Part(p, "3Quad_Leg_Left").rg2d, hingeL.ConnectedBody);

        Assert.Equal(0.6f, FightRig.Part(p, "2Quad_NECT (2)_1_top").ratioAddForceHit);
        Assert.Equal(0.26f, FightRig.Part(p, "Fist_Left").ratioPowerAttack);
        // This is the tag that the dummy's trigger area carries in the lunge test below; the
        // dummy's fist looks for a different one, which keeps the sides apart.
        Assert.Equal("SLOWTRIGGER", FightRig.Part(p, "Fist_Left").tagTriggerCheckAttack);
        Assert.Equal("SLOW_PLAYER", FightRig.Part(rig.Dummy, "Fist_Left").tagTriggerCheckAttack);
        Assert.NotNull(FightRig.Part(p, "Fist_Left").trans_pointAT);
    }

    [Fact]
    public void An_attack_part_lunges_at_an_opposing_trigger_area_once_and_re_arms_after_a_second()
    {
        var rig = Boot();
        rig.Frames(3);
        var fist = FightRig.Part(rig.Player, "Fist_Right");
        var area = FightRig.Part(rig.Dummy, "2Quad_NECT (2)_1_top").goTrigger!;
        Assert.Equal("SLOWTRIGGER", area.Tag);
        var collider = area.GetComponent<Collider2D>()!;
        var before = FightRig.Momentum(rig.Player);

        // Called directly with the area's collider, so the test does not depend on the two
        // fighters touching.
        fist.CheckAutoAttack(collider);
        Assert.True(fist.attacked);
        // The flag is set at once, but the push shows in the momentum only after a physics step.
        rig.UntilNextStep();
        var push = FightRig.Momentum(rig.Player) - before;
        var dir = area.Transform.Position - fist.Transform.Position;
        // A positive dot product means the change in momentum lies within 90 degrees of the
        // direction to the area; its size is not checked.
        Assert.True(Vector2.Dot(push, dir) > 0f, "the lunge goes towards the area");

        rig.Host.RunSeconds(0.9f);
        Assert.True(fist.attacked);
        // 0.9 + 0.2 = 1.1 s, just past the one second after which the part may attack again.
        rig.Host.RunSeconds(0.2f);
        Assert.False(fist.attacked);

        // a player's own areas never start a lunge
        var ownArea = FightRig.Part(rig.Player, "2Quad_NECT (2)_1_top").goTrigger!.GetComponent<Collider2D>()!;
        // The order matters: the fist has just been re-armed, so a false here comes from whose
        // area it is and not from the waiting time.
        fist.CheckAutoAttack(ownArea);
        Assert.False(fist.attacked);
    }
}

/// <summary>The attack areas through the real physics: they meet the other side's parts only.</summary>
public sealed class FightersAttackAreaTests : FightersTestBase
{
    /// <summary>Writes down every collider that comes into the area it sits on.</summary>
    private sealed class AreaWatcher : Behaviour
    {
        public readonly List<Collider2D> entered = new();
        /// <summary>
        /// Entries are never removed, so even a contact that began and ended between two checks is
        /// still on the list.
        /// </summary>
        protected override void OnTriggerEnter2D(Collider2D other) => entered.Add(other);
    }

    private static Transform Root(Transform t)
    {
        while (t.Parent is not null) t = t.Parent;
        // The topmost transform stands for the whole fighter, so two colliders belong to the same
        // fighter exactly when their roots are the same object.
        return t;
    }

    [Fact]
    public void An_attack_area_meets_only_the_other_side_and_its_parts_lunge_into_it()
    {
        var rig = FightRig.Boot(new FightArenaOptions { Dummy = DummyMode.Still, Effects = false, SlowMotion = false }, gravity: false);
        var watchers = new List<AreaWatcher>();
        foreach (var fighter in new[] { rig.Player, rig.Dummy })
            foreach (var name in new[] { "HeadPlayer", "2Quad_NECT (2)_1_top", "1Quad_Nect (1)_2_bot" })
                watchers.Add(FightRig.Part(fighter, name).goTrigger!.AddComponent(new AreaWatcher()));
        // apart: each area overlaps its own fighter's neck, arms and body, and meets none of them
        rig.Seconds(1f);
        // Since the lists are empty here, whatever they hold later came in after the dummy was
        // moved.
        Assert.All(watchers, w => Assert.Empty(w.entered));

        // the dummy brought face to face with the player: its areas take in the player's fists
        rig.Dummy.Transform.Position = rig.Player.Transform.Position + new Vector2(1.4f, 0f);
        rig.Seconds(0.5f);
        var seen = watchers.SelectMany(w => w.entered.Select(c => (area: w, other: c))).ToList();
        Assert.NotEmpty(seen);
        Assert.All(seen, x => Assert.NotSame(Root(x.area.Transform), Root(x.other.Transform)));
        Assert.All(seen, x => Assert.False(x.other.IsTrigger, "an area met another area"));
        // One lunging part on either side is enough. It is read 0.5 s after the move, inside the
        // one second an attack flag stays set, so a lunge cannot have been cleared again unseen.
        Assert.Contains(new[] { "Fist_Left", "Fist_Right", "3Quad_Leg_Left (1)", "3Quad_Leg_Right (1)" },
            n => FightRig.Part(rig.Player, n).attacked || FightRig.Part(rig.Dummy, n).attacked);
    }

    [Fact]
    public void An_extra_box_meets_the_other_fighter_and_none_of_its_own_fighters_parts()
    {
        var rig = FightRig.Boot(new FightArenaOptions { Dummy = DummyMode.Still, Effects = false, SlowMotion = false }, gravity: false);
        rig.Frames(2);
        string[] withBox = { "2Quad_Hand_Left", "2Quad_Hand_Right", "2Quad_NECT (2)_1_top", "3Quad_Leg_Left", "3Quad_Leg_Right" };
        foreach (var fighter in new[] { rig.Player, rig.Dummy })
        {
            var other = fighter == rig.Player ? rig.Dummy : rig.Player;
            // Passing true takes in inactive children too. Trigger areas are left out, as the rule
            // tested here is about solid shapes.
            var own = fighter.GetComponentsInChildren<Collider2D>(true).Where(c => !c.IsTrigger).ToList();
            var theirs = other.GetComponentsInChildren<Collider2D>(true).Where(c => !c.IsTrigger).ToList();
            foreach (var name in withBox)
            {
                var part = FightRig.Part(fighter, name);
                var box = part.boxBoxCollider!.GetComponent<Collider2D>()!;
                // (its own part's shape is on the same body: a body never meets itself)
                Assert.All(own.Where(c => c != box && c.GameObject != part.GameObject), c => Assert.True(Physics2D.GetIgnoreCollision(box, c), $"{name}'s box meets {c.GameObject.Name}"));
                Assert.All(theirs, c => Assert.False(Physics2D.GetIgnoreCollision(box, c), $"{name}'s box ignores the other's {c.GameObject.Name}"));
                // the part's own shape still meets its own fighter's parts that no joint holds to it
                var shape = part.GetComponent<Collider2D>()!;
                // The ignored pairs belong to the box alone: the part's ordinary collider must
                // still be able to hit its own fighter's head.
                Assert.False(Physics2D.GetIgnoreCollision(shape, FightRig.Part(fighter, "HeadPlayer").GetComponent<Collider2D>()!));
            }
        }
    }
}

/// <summary>The fighters' per-frame work (drivers, movement, stabilisers, health) allocates nothing.</summary>
public sealed class FightersAllocationTests : FightersTestBase
{
    [Fact]
    public void Steering_fighters_allocate_nothing_frame_by_frame()
    {
        // a world that never steps: only the game's own per-frame work is measured
        Log.Sink = null;
        GameBoot.InitializeWith(SavedStore.InMemory(), seed: 1);
        GameSession.Current.SandboxOptions = new FightArenaOptions { Dummy = DummyMode.Drift, Effects = false, SlowMotion = false };
        var engine = GameBoot.StartEngine(FightSandboxScene.Name, new StillWorld(), saveBanner: false);
        var host = new HeadlessHost(engine);
        Input.SetVirtualAxis(Input.Horizontal, 0.7f);
        Input.SetVirtualAxis(Input.Vertical, -0.4f);
        // Thirty frames of warm-up let start-up work and first-use allocations happen before the
        // count begins.
        host.RunFrames(30);
        // Looked up before the first reading, so anything the search allocates is not counted.
        var m = GameObject.FindWithTag("Player")!.GetComponent<FighterMovement>()!;
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(120);
        // Read before the asserts, because building the message text below allocates as well.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Shows that the zero is earned: the axis value reached the movement component, and the
        // next line checks that movement was not locked, so the frames measured were really
        // steering.
        Assert.Equal(0.7f, m.h);
        Assert.True(!m.isAdded, $"locked, count {m.countAdd}, dame {m.GetComponent<FighterHealth>()!.dame}, pos {m.Transform.Position}");
        Assert.Equal(0L, allocated);
    }
}

/// <summary>A physics runner that never steps.</summary>
internal sealed class StillWorld : IPhysicsRunner
{
    /// <summary>
    /// The game's frame loop still calls this, but no time passes for the bodies, so physics adds
    /// neither movement nor allocations to the measurement.
    /// </summary>
    public void Advance(float gameDelta) { }
    public void Reset() { }
}
