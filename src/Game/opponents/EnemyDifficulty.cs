using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>The difficulty setting: how the enemies play, never how many there are.</summary>
public enum Difficulty { Easy = 0, Normal = 1, Hard = 2 }

/// <summary>The saved difficulty ("DIFFICULTY": 0 easy, 1 normal, 2 hard; absent or anything else = normal).</summary>
public static class DifficultySetting
{
    public const string DIFFICULTY = "DIFFICULTY";
    public static readonly string[] Names = { "EASY", "NORMAL", "HARD" };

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
/// <item>Lunges: every so many game seconds near the player it drives straight in for a moment
/// instead of turning away.</item>
/// </list>
/// </summary>
public sealed record EnemyStyle(float ReactionSeconds, float AimErrorDegrees, float RangeFactor, float LungeEverySeconds, float LungeSeconds, float AttackChance = 100f)
{
    // Measured with 20 seeded autopilot fights per level (the difficulty tests). Easy comes nearer
    // before turning away (half its range), drives in for 0.6 s every 1.5 s, reacts a third of a
    // second late, misses its line in by up to 35 degrees, and its parts' automatic lunges fire at
    // most 70 times in 100 (a failed draw leaves that part without lunges until it is re-armed).
    // Hard reacts almost at once, turns away from 1.8 times as far, striking from the edge of its
    // reach, and drives in for 0.3 s every 6 s. Against the hit-and-run bot the late reaction and
    // the aim error alone make an enemy no easier (Classic_4: 8 wins of 20 against Normal's 11);
    // the weaker lunges are what make Easy easier there. The order easy > normal > hard holds on
    // Classic_4 and Classic_7 (the difficulty tests); on most other Classic levels Easy is still
    // beaten no more often than Normal, which is tuning still to do.
    public static readonly EnemyStyle Easy = new(0.35f, 35f, 0.5f, 1.5f, 0.6f, 70f);
    public static readonly EnemyStyle Hard = new(0.05f, 0f, 1.8f, 6f, 0.3f);

    /// <summary>Lunges start only this close, in attack ranges.</summary>
    public const float LungeReach = 2f;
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
/// Applies an <see cref="EnemyStyle"/> to the steering the controller wrote this frame: a lunge,
/// the aim error, then the reaction delay (a short line of past directions in a fixed ring, so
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
    private float nextLunge, lungeUntil = -1f;

    public EnemyStyleDriver(EnemyStyle style)
    {
        this.style = style;
        nextLunge = style.LungeEverySeconds;
    }

    public EnemyStyle Style => style;

    /// <summary>Reshapes <paramref name="movement"/>'s steering. <paramref name="toPlayer"/> is the unit direction to the player.</summary>
    public void Steer(MovementScript movement, Vector2 toPlayer, float distance, float range)
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f) return; // paused: nothing moves, nothing is due
        clock += dt;
        var want = new Vector2(movement.h, movement.v);

        if (style.LungeEverySeconds > 0f && clock >= nextLunge && distance <= range * EnemyStyle.LungeReach)
        {
            lungeUntil = clock + style.LungeSeconds;
            nextLunge = clock + style.LungeEverySeconds;
        }
        if (clock < lungeUntil) want = toPlayer;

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

    private static Vector2 Rotate(Vector2 v, float radians)
    {
        float c = MathF.Cos(radians), s = MathF.Sin(radians);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }
}
