using JointBrawl.Engine;

namespace JointBrawl.Game;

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
