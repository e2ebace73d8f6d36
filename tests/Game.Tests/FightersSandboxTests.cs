/*
 * Runs whole fights headless with real physics and checks outcomes and physical bounds instead of
 * exact positions. The single fights boot through FightRig, where the player is steered by a pilot
 * or left alone; the crowd tests boot a scenario with a given number of fighters. Joint health is
 * measured the same way throughout: both anchors of a joint are taken to world space, and the
 * distance between them is the gap. The speed, gap and distance limits are tolerances, so a change
 * to the physics or the fighters may shift results within them.
 */
using System.Numerics;
using JointBrawl.Engine;
using JointBrawl.Game;

namespace JointBrawl.Game.Tests;

/// <summary>Whole fights in the FightSandbox scene, steered through the input axes only.</summary>
public sealed class FightersSandboxTests : FightersTestBase
{
    [Theory]
    [InlineData(DummyMode.Still)]
    [InlineData(DummyMode.Drift)]
    [InlineData(DummyMode.Fight)]
    public void A_scripted_player_beats_the_dummy_by_contact_alone_and_it_breaks_apart(DummyMode mode)
    {
        var options = new FightArenaOptions { Dummy = mode };
        var rig = FightRig.Boot(options);
        var dummy = rig.Dummy;
        var hp = FightRig.Health(dummy);
        // Parts and bodies are collected before the fight because a beaten fighter's parts leave
        // its root, and a later search through its children would miss them.
        var parts = hp.swapColorOnHits;
        var bodies = new List<Rigidbody2D>();
        bodies.AddRange(rig.Player.GetComponentsInChildren<Rigidbody2D>());
        bodies.AddRange(dummy.GetComponentsInChildren<Rigidbody2D>());
        float fastest = 0f;
        int hitsSeen = 0, lastDame = 0;

        // The condition runs again and again as the fight advances, so it also does the steering
        // and the checks. It ends the run once the dummy is dead, or gives up after 90 seconds.
        bool beaten = rig.Host.RunUntil(() =>
        {
            if (rig.Player.IsAlive && dummy.IsAlive)
            {
                var dir = FightDemoPilot.Steer(rig.Player.Transform.Position, dummy.Transform.Position, Time.GameTime);
                Input.SetVirtualAxis(Input.Horizontal, dir.X);
                Input.SetVirtualAxis(Input.Vertical, dir.Y);
            }
            foreach (var rb in bodies)
            {
                // Bodies can be destroyed while the fight runs, and the list still holds them.
                if (!rb.IsAlive) continue;
                fastest = MathF.Max(fastest, rb.Velocity.Length());
                var p = rb.Position;
                Assert.True(MathF.Abs(p.X) < options.HalfWidth + 0.5f && MathF.Abs(p.Y) < options.HalfHeight + 0.5f, $"{rb.Name} left the arena at {p}");
            }
            // Counts rises in total damage between two checks, so hits landing together count as
            // one and hitsSeen is a lower bound.
            if (hp.dame > lastDame) { hitsSeen++; lastDame = hp.dame; }
            return hp.deathed;
        }, 90f);

        Assert.True(beaten, $"the dummy took {hp.dame} of {hp.health}");
        Assert.True(hp.dame >= hp.health);
        Assert.True(hitsSeen >= 3, "several separate hits");
        Assert.False(FightRig.Health(rig.Player).deathed);
        Assert.InRange(fastest, 0f, 80f);

        // the dummy falls apart: joints off, parts thrown off the root
        rig.Frames(8);
        Assert.All(hp.fixedJoint2D, j => Assert.False(j.Enabled));
        Assert.Contains(parts, p => p.CanDetach && p.Transform.Parent is null);
    }

    [Fact]
    public void A_fighter_left_alone_stands_with_its_legs_apart_and_its_joints_together()
    {
        var rig = FightRig.Boot(new FightArenaOptions { Dummy = DummyMode.Still, SlowMotion = false });
        // Gravity is on here, and three seconds let the fighter drop and settle before its stance
        // is measured.
        rig.Seconds(3f);
        var fix = FightRig.Part(rig.Player, "3Quad_Leg_Left").GetComponent<LegUncrosser>()!;
        Assert.True(fix.distance > fix.minRange, $"legs {fix.distance} apart");
        foreach (var j in rig.Player.GetComponentsInChildren<Joint2D>())
        {
            var a = j.Transform.TransformPoint(j.Anchor);
            var b = j.ConnectedBody!.Transform.TransformPoint(j.ConnectedAnchor);
            Assert.True(Vector2.Distance(a, b) < 0.1f, $"{j.Name} joint is {Vector2.Distance(a, b)} apart");
        }
        // standing: head above the feet
        var foot = FightRig.Part(rig.Player, "3Quad_Leg_Left (1)").Transform.Position;
        // The root's own position is the head, so it must be more than 3 units above the left
        // shin.
        Assert.True(rig.Player.Transform.Position.Y > foot.Y + 3f);
    }
}

/// <summary>A crowded fight: the bodies and joints hold together however the hits land.</summary>
public sealed class FightersCrowdTests : FightersTestBase
{
    [Fact]
    public void Six_fighters_fight_for_ten_seconds_without_a_joint_coming_apart_or_a_part_leaving_the_arena()
    {
        var engine = JointBrawl.Scenarios.FightScenario.Boot(6);
        var host = new HeadlessHost(engine);
        var joints = new List<Joint2D>();
        var bodies = new List<Rigidbody2D>();
        foreach (var root in GameObject.FindGameObjectsWithTag("Enemy")) { joints.AddRange(root.GetComponentsInChildren<Joint2D>()); bodies.AddRange(root.GetComponentsInChildren<Rigidbody2D>()); }
        var player = GameObject.FindWithTag("Player")!;
        joints.AddRange(player.GetComponentsInChildren<Joint2D>());
        bodies.AddRange(player.GetComponentsInChildren<Rigidbody2D>());
        // Five enemies and the player with 14 bodies each make 84; a missing fighter or part would
        // otherwise go unchecked without notice.
        Assert.Equal(6 * 14, bodies.Count);
        int hits = 0;
        float worstGap = 0f, fastest = 0f;
        // 600 frames at 60 a second are the ten seconds of the test's name.
        for (int frame = 0; frame < 600; frame++)
        {
            host.Step();
            foreach (var j in joints)
            {
                var a = j.Transform.TransformPoint(j.Anchor);
                var b = j.ConnectedBody!.Transform.TransformPoint(j.ConnectedAnchor);
                // The widest gap over all joints and frames is kept and judged after the loop, so
                // a joint that opens briefly and closes again still counts.
                worstGap = MathF.Max(worstGap, Vector2.Distance(a, b));
            }
            foreach (var rb in bodies)
            {
                fastest = MathF.Max(fastest, rb.Velocity.Length());
                Assert.True(MathF.Abs(rb.Position.X) < 27f && MathF.Abs(rb.Position.Y) < 14f, $"{rb.Name} at {rb.Position}");
            }
        }
        // Adds up damage, not the number of blows; any total above zero shows that the fighters
        // made contact.
        foreach (var hp in Object_FindHealth()) hits += hp.dame;
        Assert.True(hits > 0, "the fighters hit each other");
        Assert.True(worstGap < 0.6f, $"a joint opened to {worstGap}");
        Assert.True(fastest < 80f, $"a part reached {fastest}");
    }

    [Theory]
    [InlineData(20)]
    [InlineData(50)]
    public void A_crowd_starts_spread_over_the_arena_with_nobody_on_top_of_anybody(int fighters)
    {
        var engine = JointBrawl.Scenarios.FightScenario.Boot(fighters);
        var host = new HeadlessHost(engine);
        host.RunFrames(3);
        var roots = new List<GameObject>(GameObject.FindGameObjectsWithTag("Enemy")) { GameObject.FindWithTag("Player")! };
        Assert.Equal(fighters, roots.Count);
        // The bounds grow or shrink with the crowd, as both half sizes are worked out from the
        // number of fighters.
        float halfW = JointBrawl.Scenarios.FightScenario.ArenaHalfWidth(fighters), halfH = JointBrawl.Scenarios.FightScenario.ArenaHalfHeight(fighters);
        float nearest = float.MaxValue;
        for (int i = 0; i < roots.Count; i++)
        {
            foreach (var rb in roots[i].GetComponentsInChildren<Rigidbody2D>())
                Assert.True(MathF.Abs(rb.Position.X) < halfW && MathF.Abs(rb.Position.Y) < halfH, $"{rb.Name} at {rb.Position}");
            // Starting at i + 1 compares each pair once and no fighter with itself: 190 pairs for
            // 20 fighters, 1225 for 50.
            for (int k = i + 1; k < roots.Count; k++)
                nearest = MathF.Min(nearest, Vector2.Distance(roots[i].Transform.Position, roots[k].Transform.Position));
        }
        // heads at least a fighter's width apart: no two fighters started in one place
        Assert.True(nearest > 4f, $"two fighters start {nearest} apart");
    }

    private static List<FighterHealth> Object_FindHealth() => EngineObject.FindObjectsOfType<FighterHealth>();
}
