using JointBrawl.Game;
using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game.Tests;

/// <summary>The knee of every fighter look, small and heavy ones included.</summary>
public sealed class FightersKneeTests : FightersTestBase
{
    [Theory]
    [InlineData(FighterTemplates.EnemyRed)]
    [InlineData(FighterTemplates.EnemySmall)]
    [InlineData(FighterTemplates.EnemyHeavy)]
    [InlineData(FighterTemplates.Player)]
    public void The_knee_hinge_and_the_knee_weld_share_one_pivot_so_the_knee_bends(string resource)
    {
        var rig = FightRig.Boot(new FightArenaOptions { Dummy = DummyMode.Still, Effects = false, SlowMotion = false }, gravity: false);
        var fighter = Templates.Instantiate(resource, new Vector2(-8f, 0f))!;
        rig.Frames(3);
        foreach (var name in new[] { "3Quad_Leg_Left (1)", "3Quad_Leg_Right (1)" })
        {
            var shin = fighter.Transform.Find(name)!.GameObject;
            var hinge = shin.GetComponent<HingeJoint2D>()!;
            var weld = shin.GetComponent<FixedJoint2D>()!;
            // Two different pivots on one pair of bodies lock the knee: the hinge can never turn.
            Assert.True(Vector2.Distance(hinge.Anchor, weld.Anchor) < 1e-4f,
                $"{resource} {name}: hinge at {hinge.Anchor}, weld at {weld.Anchor}");
        }

        // Bend the knees by hand and let the springs act: the hinge's two anchors stay together.
        foreach (var name in new[] { "3Quad_Leg_Left (1)", "3Quad_Leg_Right (1)" })
            fighter.Transform.Find(name)!.GameObject.GetComponent<Rigidbody2D>()!.AngularVelocity = 400f;
        rig.Frames(20);
        foreach (var name in new[] { "3Quad_Leg_Left (1)", "3Quad_Leg_Right (1)" })
        {
            var shin = fighter.Transform.Find(name)!;
            var hinge = shin.GameObject.GetComponent<HingeJoint2D>()!;
            var thigh = hinge.ConnectedBody!.Transform;
            float gap = Vector2.Distance(shin.TransformPoint(hinge.Anchor), thigh.TransformPoint(hinge.ConnectedAnchor));
            Assert.True(gap < 0.05f, $"{resource} {name}: the knee opened by {gap:0.000}");
        }
    }
}
