using System.Numerics;
using JointBrawl.Engine;
using JointBrawl.Game;
using JointBrawl.Scenarios;

namespace JointBrawl.Game.Tests;

/// <summary>
/// With the real physics running, a fight's frames between hits allocate nothing: the steps, the
/// contact book, the contact calls of touching parts and the fighters' own per-frame work.
/// </summary>
[Collection(ProcessWide.Name)] // counts this thread's allocated bytes: see ProcessWide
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

        var (allocated, counted) = ThreadAllocations.OverFrames(180, () => rig.Frames(1));
        Assert.True(counted >= 90, $"{situation}: only {counted} of 180 frames ran without a garbage collection");

        Assert.True(world.StepCount - steps >= 120, $"{situation}: the world stepped {world.StepCount - steps} times");
        Assert.Equal(damagePlayer, FightRig.Health(rig.Player).dame);
        Assert.Equal(damageDummy, FightRig.Health(rig.Dummy).dame);
        if (touching) Assert.True(world.TouchingPairCount > 0, $"{situation}: nothing touches");
        Assert.True(allocated == 0, $"{situation}: {allocated} bytes allocated in 180 frames");
    }

    /// <summary>
    /// The weapons fight: six armed fighters, two guns firing from the bullet pool, a saw. In the
    /// frames in which nobody takes damage (clashes, recoils, swing pushes, pick-ups, bullets
    /// going out and back into the pool) the game's own code allocates nothing; what the physics
    /// engine's own code allocates (its continuous collision of bullets and fast blades) is
    /// counted apart.
    /// </summary>
    [Fact]
    public void A_weapons_fight_allocates_nothing_in_the_game_between_hits()
    {
        Log.Sink = null;
        // Sounds are made once per run of the program, on first use when nobody made them at
        // start-up: made now, so that a sound's first play in this test's frames is not counted.
        SoundBank.MakeAll();
        _ = WeaponSounds.MetalClip;
        _ = WeaponSounds.BluntClip;
        _ = WeaponSounds.ImpactClip;
        _ = FightSounds.Whoosh;
        var host = new HeadlessHost(WeaponsFightScenario.Boot());
        // A pooled bullet's shapes are built in the physics step after its first flight begins,
        // 288 bytes once per bullet of the pool: it keeps them when it comes back and flies again.
        // A frame that builds them is a warm-up and is counted apart from the frames between hits.
        host.Step();
        var pool = GameSession.Current.BulletPool!;
        var flown = new bool[pool.go.Count];
        bool FirstFlightBuilds()
        {
            bool first = false;
            for (int k = 0; k < flown.Length; k++)
                if (!flown[k] && pool.go[k].ActiveSelf) flown[k] = first = true;
            return first;
        }
        for (int i = 1; i < 180; i++)
        {
            FirstFlightBuilds();
            host.Step();
        }
        var world = PhysicsWorld.Current!;
        var healths = EngineObject.FindObjectsOfType<FighterHealth>();
        var guns = EngineObject.FindObjectsOfType<GunFiring>();
        int fired = 0;
        foreach (var g in guns) fired -= g.bulletsFired;
        long damage = WeaponsFightScenario.Damage(healths);
        // every body part's push (knock-backs, recoils, clashes, swing pushes) starts a cool-down on the clock
        var parts = EngineObject.FindObjectsOfType<BodyPartContact>();
        var cooling = new bool[parts.Count];
        long game = 0;
        int quiet = 0, pushes = 0;

        for (int i = 0; i < 600; i++)
        {
            bool warmUp = FirstFlightBuilds();
            for (int k = 0; k < parts.Count; k++) cooling[k] = parts[k].delayAddForce;
            int collections = GC.CollectionCount(0);
            long a0 = GC.GetAllocatedBytesForCurrentThread(), p0 = world.AetherAllocatedBytes;
            host.Step();
            long a = GC.GetAllocatedBytesForCurrentThread() - a0, p = world.AetherAllocatedBytes - p0;
            long now = WeaponsFightScenario.Damage(healths);
            // (a frame with a garbage collection is not counted either: see ThreadAllocations)
            if (now == damage && !warmUp && GC.CollectionCount(0) == collections)
            {
                quiet++;
                game += a - p;
                for (int k = 0; k < parts.Count; k++) if (parts[k].delayAddForce && !cooling[k]) pushes++;
            }
            damage = now;
        }
        foreach (var g in guns) fired += g.bulletsFired;

        Assert.Equal(2, guns.Count);
        Assert.True(fired >= 6, $"{fired} bullets fired in 10 s");
        Assert.True(quiet >= 300, $"only {quiet} of 600 frames between hits");
        Assert.True(pushes >= 20, $"only {pushes} pushes of body parts between hits");
        Assert.True(game == 0, $"{game} bytes allocated by the game in {quiet} frames between hits");
    }
}
