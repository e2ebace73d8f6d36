using System.Numerics;
using JointBrawl.Engine;
using JointBrawl.Game;

namespace JointBrawl.Game.Tests;

/// <summary>
/// With the real physics running, a fight's frames between hits allocate nothing: the steps, the
/// contact book, the contact calls of touching parts and the fighters' own per-frame work.
/// </summary>
public sealed class FightersPhysicsAllocationTests : FightersTestBase
{
    public static TheoryData<string, DummyMode, float, float, bool> Cases => new()
    {
        // the player walks about away from a drifting dummy: the two never touch
        { "kept apart, both steering", DummyMode.Drift, -0.7f, 0.3f, false },
        // neither steers, and gravity points down: both come to rest in their stance on the floor,
        // feet and legs touching it (an attack area meets only the other side, so a fighter's
        // parts make no contacts of their own in the air)
        { "resting, contacts but no hits", DummyMode.Still, 0f, 0f, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Frames_between_hits_allocate_nothing(string situation, DummyMode dummy, float h, float v, bool touching)
    {
        var rig = FightRig.Boot(new FightArenaOptions { Dummy = dummy, Effects = true, SlowMotion = false },
            beforeFirstFrame: touching ? () => Physics2D.Gravity = new Vector2(0f, -FighterTemplates.WorldGravity) : null);
        Input.SetVirtualAxis(Input.Horizontal, h);
        Input.SetVirtualAxis(Input.Vertical, v);
        rig.Seconds(3f);
        var world = PhysicsWorld.Current!;
        int damagePlayer = FightRig.Health(rig.Player).dame, damageDummy = FightRig.Health(rig.Dummy).dame;
        int steps = world.StepCount;

        long before = GC.GetAllocatedBytesForCurrentThread();
        rig.Frames(180);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(world.StepCount - steps >= 120, $"{situation}: the world stepped {world.StepCount - steps} times");
        Assert.Equal(damagePlayer, FightRig.Health(rig.Player).dame);
        Assert.Equal(damageDummy, FightRig.Health(rig.Dummy).dame);
        if (touching) Assert.True(world.TouchingPairCount > 0, $"{situation}: nothing touches");
        Assert.True(allocated == 0, $"{situation}: {allocated} bytes allocated in 180 frames");
    }
}
