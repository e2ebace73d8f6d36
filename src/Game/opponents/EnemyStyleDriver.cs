using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>The difficulty setting: how the enemies play, never how many there are.</summary>
public enum Difficulty { Easy = 0, Normal = 1, Hard = 2 }

/// <summary>The saved difficulty ("DIFFICULTY": 0 easy, 1 normal, 2 hard; absent or anything else = normal).</summary>
public static class DifficultySetting
{
    public const string DIFFICULTY = "DIFFICULTY";
    public static readonly ImmutableArray<string> Names = [ "EASY", "NORMAL", "HARD" ];

    public static Difficulty Current
    {
        get
        {
            int v = Store.GetInt(DIFFICULTY, (int)Difficulty.Normal);
            return v is >= 0 and <= 2 ? (Difficulty)v : Difficulty.Normal;
        }
    }

    public static string Name(Difficulty d) => Names[(int)d];
}

/// <summary>
/// How an enemy of one difficulty plays on top of the enemy controller. Normal has none: the
/// controller steers exactly as designed.
/// <list type="bullet">
/// <item>Reaction: a new steering direction reaches the fighter this many game seconds late.</item>
/// <item>Aim error: the way in is turned by up to this many degrees, a new error about every second.</item>
/// <item>Back-off distance: the controller's attack range times this (it turns away sooner when larger).</item>
/// <item>Lunge chance: caps the chance in 100 that a fist or shin lunges at the player when the
/// player comes into its reach (a failed draw leaves that part without lunges until it is re-armed).</item>
/// <item>Approach speed and strike strength: the fighter's top speed and the force of its parts'
/// lunges, times these.</item>
/// <item>Recovery: the control lock after a knock-back, times this (how long a hit takes the
/// enemy out of the fight).</item>
/// <item>Taking turns (a wait distance above 0): only the enemy nearest the player comes in; the
/// others hold back this far (centre to the player) until the one in the fight falls or the
/// player comes nearer to them.</item>
/// </list>
/// </summary>
public sealed record EnemyStyle(float ReactionSeconds, float AimErrorDegrees, float RangeFactor, float AttackChance = 100f,
    float SpeedFactor = 1f, float StrikeFactor = 1f, float RecoveryFactor = 1f, float WaitDistance = 0f)
{
    // Measured with bench/difficulty.sh and bench/idle_starts.sh. Easy used to play worse in every
    // way (late, off its line, slow, weak and rare lunges): that also made it lose to a player who
    // only pressed START (Classic_1-3 every time; a failed lunge draw leaves a fist or shin without
    // lunges, so an enemy with half the chance soon had none). Every such handicap, alone or
    // together, let the idle player win some levels. So Easy enemies fight exactly as on Normal,
    // one at a time: the enemy nearest the player comes in, the others keep 9 units away until it
    // falls or the player goes for them. Against a player who fights that turns five enemies into
    // five duels; against one who stands still each duel is a Normal one. Wins of 20 at Easy
    // (Normal), on the levels before their retune: Classic_1-10 19 19 17 19 19 14 15 11 13 16 (19 19 18 14 12 11 9 10 7 9), Boxer_3-10
    // 14 17 14 8 12 8 3 8 (15 15 15 8 4 8 0 1); the one-enemy levels play as on Normal.
    // Hard reacts almost at once, aims true, and is back in the fight after a quarter of the lock.
    // With 0.4 of the lock Hard won the one-enemy levels as often as Normal (19 of 20). Tried and
    // dropped for Hard, each within a few wins of Normal or easier: coming in closer (0.6 to 0.8
    // of the range) with 1.25 to 1.5 times the speed and 1.4 to 2.5 times the strike force,
    // driving straight in every 3 s, pulling the head away from the player's shin, 0.3 of the lock.
    public static readonly EnemyStyle Easy = new(0f, 0f, 1f, WaitDistance: 9f);
    public static readonly EnemyStyle Hard = new(0.05f, 0f, 1f, RecoveryFactor: 0.25f);

    /// <summary>Game seconds between new aim errors.</summary>
    public const float AimErrorSeconds = 1f;

    /// <summary>The style of <paramref name="d"/>; none for Normal.</summary>
    public static EnemyStyle? For(Difficulty d) => d switch
    {
        Difficulty.Easy => Easy,
        Difficulty.Hard => Hard,
        _ => null,
    };
}

/// <summary>
/// Applies an <see cref="EnemyStyle"/> to the steering the controller wrote this frame: holding back
/// while another enemy has the turn, the aim
/// error, then the reaction delay (a short line of past directions in a fixed ring, so
/// it costs nothing per frame).
/// </summary>
public sealed class EnemyStyleDriver
{
    private const int Ring = 128;
    private readonly EnemyStyle style;
    private readonly Vector2[] wanted = new Vector2[Ring];
    private readonly float[] at = new float[Ring];
    private int head, count;
    private float clock;
    private float errorRadians, nextError;

    public EnemyStyleDriver(EnemyStyle style) => this.style = style;

    public EnemyStyle Style => style;

    /// <summary>Reshapes <paramref name="movement"/>'s steering. <paramref name="toPlayer"/> is the unit direction to the player.</summary>
    public void Steer(FighterMovement movement, Vector2 toPlayer)
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f) return; // paused: nothing moves, nothing is due
        clock += dt;
        var want = new Vector2(movement.h, movement.v);

        if (style.WaitDistance > 0f)
        {
            self = movement;
            GameSession.Current.EnemyTurns.Join(this);
            // Waiting for its turn: backs off while nearer than the wait distance, else steers as
            // the controller says (which brings it back up to the ring).
            if (!GameSession.Current.EnemyTurns.HasTurn(this) && DistanceToPlayer(movement) < style.WaitDistance) want = -toPlayer;
        }

        if (style.AimErrorDegrees > 0f)
        {
            if (clock >= nextError)
            {
                errorRadians = Rng.Range(-style.AimErrorDegrees, style.AimErrorDegrees) * MathF.PI / 180f;
                nextError = clock + EnemyStyle.AimErrorSeconds;
            }
            // Only the way in is off: turning away needs no aim.
            if (Vector2.Dot(want, toPlayer) > 0f) want = Rotate(want, errorRadians);
        }

        if (style.ReactionSeconds > 0f)
        {
            int slot = (head + count) % Ring;
            if (count == Ring) { head = (head + 1) % Ring; count--; }
            wanted[slot] = want;
            at[slot] = clock;
            count++;
            // The newest direction that is old enough; until the first one is, the fighter keeps still.
            float due = clock - style.ReactionSeconds;
            var applied = Vector2.Zero;
            bool found = false;
            while (count > 0 && at[head] <= due + 1e-6f)
            {
                applied = wanted[head];
                found = true;
                if (count > 1 && at[(head + 1) % Ring] <= due + 1e-6f) { head = (head + 1) % Ring; count--; }
                else break;
            }
            want = found ? applied : lastApplied;
        }
        lastApplied = want;
        movement.h = want.X;
        movement.v = want.Y;
    }

    private Vector2 lastApplied;
    private FighterMovement? self;

    /// <summary>Distance from this enemy's body to the player's, or infinity without a player.</summary>
    private static float DistanceToPlayer(FighterMovement m)
    {
        var p = GameSession.Current.PlayerOneSteering;
        if (p == null || !p.GameObject.IsAlive) return float.PositiveInfinity;
        return Vector2.Distance(m.Transform.Position, p.Transform.Position);
    }

    /// <summary>Whether this driver's fighter is still in the fight (alive, shown, its movement on).</summary>
    private bool InFight => self is { } m && m.GameObject.IsAlive && m.GameObject.ActiveInHierarchy && m.Enabled;

    /// <summary>
    /// Who has the turn among the enemies that take turns: the one nearest the player, kept until
    /// it leaves the fight or another comes nearer by <see cref="SwitchMargin"/> (so the turn does
    /// not flicker between two enemies at about the same distance). Worked out once a frame.
    /// </summary>
    internal sealed class Turns
    {
        public const float SwitchMargin = 2f;
        private readonly List<EnemyStyleDriver> members = new();
        private EnemyStyleDriver? current;
        private int frame = -1;

        public void Join(EnemyStyleDriver d)
        {
            if (!members.Contains(d)) members.Add(d);
        }

        public bool HasTurn(EnemyStyleDriver d)
        {
            if (frame != Time.FrameCount) Choose();
            return ReferenceEquals(current, d);
        }

        private void Choose()
        {
            frame = Time.FrameCount;
            // Fighters of an earlier scene, dead or put away leave the line.
            members.RemoveAll(m => m.self is not { } s || !s.GameObject.IsAlive);
            EnemyStyleDriver? nearest = null;
            float best = float.PositiveInfinity;
            foreach (var m in members)
            {
                if (!m.InFight) continue;
                float d = DistanceToPlayer(m.self!);
                if (d < best) { best = d; nearest = m; }
            }
            if (current is null || !current.InFight || !members.Contains(current)) current = nearest;
            else if (nearest is not null && !ReferenceEquals(nearest, current)
                && best + SwitchMargin < DistanceToPlayer(current.self!)) current = nearest;
        }
    }

    private static Vector2 Rotate(Vector2 v, float radians)
    {
        float c = MathF.Cos(radians), s = MathF.Sin(radians);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }
}
