using System.Collections;
using JointBrawl.Engine;

namespace JointBrawl.Game.Tests;

/// <summary>
/// The cool-down clock ends each wait in the very frame and phase the timed routine it replaces
/// would end in: measured side by side, a routine and a clock wait started in the same call.
/// </summary>
public sealed class FightersCoolDownClockTests : FightersTestBase
{
    public enum WaitKind { RealSeconds, GameSeconds, EndOfFrame }

    /// <summary>Starts a routine and a clock wait of the same kind together and writes down where each ends.</summary>
    private sealed class SideBySide : Behaviour, ICooldownOwner
    {
        public WaitKind Kind;
        public float Seconds;
        public bool StartNow;
        /// <summary>1 after this frame's Update, 2 after its LateUpdate (the end-of-frame phase comes later).</summary>
        private int phase;
        public (int Frame, int Phase)? ByRoutine, ByClock;

        protected override void Update()
        {
            phase = 1;
            if (!StartNow) return;
            StartNow = false;
            StartRoutine(Routine());
            switch (Kind)
            {
                case WaitKind.RealSeconds: CooldownClock.RealSeconds(this, this, 7, Seconds); break;
                case WaitKind.GameSeconds: CooldownClock.GameSeconds(this, this, 7, Seconds); break;
                default: CooldownClock.EndOfFrame(this, this, 7); break;
            }
        }

        protected override void LateUpdate() => phase = 2;

        private IEnumerator Routine()
        {
            if (Kind == WaitKind.RealSeconds) yield return CoroutineUtil.WaitForRealSeconds(Seconds);
            else if (Kind == WaitKind.GameSeconds) yield return new WaitForSeconds(Seconds);
            else yield return WaitForEndOfFrame.Instance;
            ByRoutine = (Time.FrameCount, phase);
        }

        void ICooldownOwner.CoolDownOver(int which)
        {
            Assert.Equal(7, which);
            ByClock = (Time.FrameCount, phase);
        }
    }

    public static TheoryData<WaitKind, float, float> Waits => new()
    {
        // the fighters' own waits at normal speed and in the slow motion after a hit
        { WaitKind.RealSeconds, 0.1f, 1f },
        { WaitKind.RealSeconds, 0.25f, 0.05f },
        { WaitKind.RealSeconds, 0.5f, 0f },
        // a wait of exactly a whole number of frames (the float sum decides, as for the routine)
        { WaitKind.RealSeconds, 1f / 6f, 1f },
        { WaitKind.GameSeconds, 0.3f, 1f },
        { WaitKind.GameSeconds, 0.3f, 0.5f },
        { WaitKind.EndOfFrame, 0f, 1f },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void A_wait_ends_in_the_frame_and_phase_its_routine_ends_in(WaitKind kind, float seconds, float timeScale)
    {
        var rig = FightRig.Boot();
        var probe = rig.Player.AddComponent(new SideBySide { Kind = kind, Seconds = seconds });
        rig.Frames(2);
        Time.TimeScale = timeScale;
        probe.StartNow = true;
        rig.Host.RunUntil(() => probe.ByRoutine is not null && probe.ByClock is not null, 3f);
        Assert.NotNull(probe.ByRoutine);
        Assert.Equal(probe.ByRoutine, probe.ByClock);
    }

    [Fact]
    public void A_fighter_switched_off_loses_its_waits_as_it_would_lose_its_routines()
    {
        var rig = FightRig.Boot();
        rig.Frames(3);
        var m = FightRig.Movement(rig.Player);
        var fist = FightRig.Part(rig.Player, "Fist_Left");
        m.add_force(new System.Numerics.Vector2(1f, 0f));
        fist.add_force(new System.Numerics.Vector2(1f, 0f), 1f);
        Assert.True(m.delayAddForce && m.isAdded && fist.delayAddForce);
        int pending = CooldownClock.Instance.Pending;

        rig.Player.SetActive(false);
        Assert.True(CooldownClock.Instance.Pending <= pending - 3, "the fighter's waits are gone");
        rig.Frames(5);
        rig.Player.SetActive(true);
        rig.Host.RunSeconds(3f);
        // nothing ends them any more, as nothing would resume a stopped routine
        Assert.True(m.delayAddForce && m.isAdded && fist.delayAddForce);

        // a fighter that stays on gets its cool-downs back
        var enemy = FightRig.Movement(rig.Dummy);
        enemy.add_force(new System.Numerics.Vector2(-1f, 0f));
        rig.Host.RunSeconds(3f);
        Assert.False(enemy.delayAddForce || enemy.isAdded);
    }
}
