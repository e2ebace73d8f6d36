using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>The authored values of one fighter template: look, size, capacity and tuning.</summary>
public sealed record FighterLook
{
    public string Name { get; init; } = "Fighter";
    public FighterDriver Driver { get; init; } = FighterDriver.Enemy;
    public Color Body { get; init; } = new(0.9f, 0.25f, 0.2f);
    /// <summary>First flash colour and the damage overlay's tint: dark on the warm-coloured enemies so both show.</summary>
    public Color Hit { get; init; } = new(0.28f, 0.02f, 0.06f);
    public Color HitA { get; init; } = new(1f, 1f, 1f);
    /// <summary>Uniform size factor (1 = about 5.2 units tall).</summary>
    public float Scale { get; init; } = 1f;
    public int Health { get; init; } = FighterTemplates.EnemyHealth;
    public float MoveSpeed { get; init; } = FighterTemplates.EnemyMoveSpeed;
    public float Power { get; init; } = FighterTemplates.Power;
    public float TimeLockControl { get; init; } = FighterTemplates.TimeLockControl;
    public bool Boxer { get; init; }
    public bool EndlessMode { get; init; }
    public bool AutoAttack { get; init; } = true;
    public float RatioAttack { get; init; } = 100f;
    /// <summary>Attack range of the enemy controller (distance from its centre to the player's).</summary>
    public float RangeAttack { get; init; } = FighterTemplates.EnemyRangeAttack;
    /// <summary>
    /// Size factor of this fighter's attack areas (the trigger circles on head, chest and belly
    /// into which the other side's fists and feet lunge): larger areas draw lunges from farther away.
    /// </summary>
    public float AttackArea { get; init; } = 1f;

    /// <summary>
    /// The body part the steering pulls (the movement's driven part), by object name; empty drives
    /// the head's body, the root.
    /// </summary>
    public string DrivenPart { get; init; } = FighterTemplates.EnemyDrivenPart;

    /// <summary>Side name written into the set-up record: "Player" for the player's side.</summary>
    public string Side => Driver == FighterDriver.Player ? "Player" : "Enemy";
}
