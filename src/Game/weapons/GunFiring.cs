using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// The firing unit of a pistol or the MAC10, beside the gun's <see cref="MeleeWeapon"/>.
/// While the gun is held it fires on its own every <see cref="timeShoot"/> seconds of game time.
/// A shot: the gun kicks back away from its kick point, 0.8 s later it kicks forward with the
/// muzzle flash on, the shot sounds at the end of that frame and 0.1 s later a bullet leaves the
/// barrel; the MAC10 adds two more bullets 0.1 s apart.
/// </summary>
public sealed class GunFiring : Behaviour
{
    // ---- the shot sequence, seconds of game time ----
    public const float KickToShot = 0.8f;
    public const float SoundToBullet = 0.1f;
    public const float BurstGap = 0.1f;
    public const float IntervalMin = 1.2f, IntervalMax = 1.6f;

    public bool MAC10;
    public MeleeWeapon? Stick;
    public SpriteRenderer? sprMuzz;
    /// <summary>Game seconds since the last shot began (kept while the gun lies loose).</summary>
    public float timer;
    public float timeShoot = 1f;
    public Transform? posStart;
    public Transform? posEnd;
    public Transform? posDirectionAdForce;

    /// <summary>Shot sequences begun so far (tests, statistics).</summary>
    public int sequencesStarted;
    /// <summary>Bullets this gun has sent off (a shot lost to an empty pool does not count).</summary>
    public int bulletsFired;

    private enum Stage : byte { Idle, Kicked, SoundAtEndOfFrame, BulletDue, BurstSecond, BurstThird, FlashOff }

    /// <summary>One running shot sequence; two can overlap when a MAC10's burst runs into its next shot.</summary>
    private struct Sequence
    {
        public Stage Stage;
        public float NextAt;
    }

    // The sequence is a small state machine on game time instead of a timed routine: a routine
    // is an object made per start, and a gun fires every second or so, hits or no hits.
    private readonly Sequence[] running = new Sequence[3];

    protected override void Start()
    {
        if (sprMuzz != null) sprMuzz.Enabled = false;
        timeShoot = Rng.Range(IntervalMin, IntervalMax);
    }

    protected override void Update()
    {
        if (Stick != null && Stick.used)
        {
            timer += Time.DeltaTime;
            if (timer > timeShoot)
            {
                _Shoot();
                timer = 0f;
            }
        }
        float now = Time.GameTime;
        for (int i = 0; i < running.Length; i++)
        {
            ref var s = ref running[i];
            while (s.Stage != Stage.Idle && s.Stage != Stage.SoundAtEndOfFrame && now >= s.NextAt) Advance(ref s, now);
        }
    }

    protected override void LateUpdate()
    {
        for (int i = 0; i < running.Length; i++)
        {
            ref var s = ref running[i];
            if (s.Stage != Stage.SoundAtEndOfFrame) continue;
            var pool = GameSession.Current.BulletPool;
            if (pool == null) { s.Stage = Stage.Idle; HideFlash(); continue; } // no pool in this scene: the shot stops here
            pool.playSound();
            s.Stage = Stage.BulletDue;
            s.NextAt = Time.GameTime + SoundToBullet;
        }
    }

    /// <summary>Starts one shot sequence at once.</summary>
    public void _Shoot()
    {
        sequencesStarted++;
        int slot = -1;
        for (int i = 0; i < running.Length; i++) if (running[i].Stage == Stage.Idle) { slot = i; break; }
        if (slot < 0) slot = 0; // three shots at once cannot happen at the shortest interval; the oldest gives way
        Kick(-KickDirection(), back: true);
        running[slot] = new Sequence { Stage = Stage.Kicked, NextAt = Time.GameTime + KickToShot };
    }

    private void Advance(ref Sequence s, float now)
    {
        switch (s.Stage)
        {
            case Stage.Kicked:
                Kick(KickDirection(), back: false);
                if (sprMuzz != null) sprMuzz.Enabled = true;
                s.Stage = Stage.SoundAtEndOfFrame;
                break;
            case Stage.BulletDue:
                Fire();
                if (MAC10) { s.Stage = Stage.BurstSecond; s.NextAt = now + BurstGap; }
                else { s.Stage = Stage.Idle; HideFlash(); }
                break;
            case Stage.BurstSecond:
                Fire();
                s.Stage = Stage.BurstThird; s.NextAt = now + BurstGap;
                break;
            case Stage.BurstThird:
                Fire();
                s.Stage = Stage.FlashOff; s.NextAt = now + BurstGap;
                break;
            case Stage.FlashOff:
                s.Stage = Stage.Idle;
                HideFlash();
                break;
        }
    }

    private Vector2 KickDirection()
        => posDirectionAdForce is null ? Vector2.Zero : posDirectionAdForce.Position - Transform.Position;

    private void Kick(Vector2 d, bool back)
    {
        if (Stick == null) return;
        if (back) Stick.addFoce_Pistol_01(d);
        else Stick.addFoce_Pistol(d);
    }

    private void Fire()
    {
        var pool = GameSession.Current.BulletPool;
        if (pool == null || posStart is null || posEnd is null) return;
        var a = posStart.Position;
        var d = posEnd.Position - a;
        var b = pool._ChooseBullet(new Vector3(a.X, a.Y, 0f), new Vector3(d.X, d.Y, 0f));
        if (b == null) return;
        bulletsFired++;
        // A bullet belongs to the side of the hand that fired it and passes through that side.
        int layer = Layers.NameToLayer(Stick != null && Stick.ofPlayer ? GameLayers.SAWofPLAYER : GameLayers.AXEofE);
        if (layer >= 0) b.GameObject.Layer = layer;
    }

    private void HideFlash()
    {
        // The flash stays while another sequence still has it on.
        for (int i = 0; i < running.Length; i++)
            if (running[i].Stage is Stage.SoundAtEndOfFrame or Stage.BulletDue or Stage.BurstSecond or Stage.BurstThird) return;
        if (sprMuzz != null) sprMuzz.Enabled = false;
    }
}
