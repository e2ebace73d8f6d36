using System.Numerics;

namespace JointBrawl.Game;

/// <summary>Options of one fight arena.</summary>
public sealed record FightArenaOptions
{
    public DummyMode Dummy { get; init; } = DummyMode.Drift;
    public string DummyTemplate { get; init; } = FighterTemplates.EnemyDummy;
    public string PlayerTemplate { get; init; } = FighterTemplates.Player;
    public Vector2 PlayerSpawn { get; init; } = new(-6f, -4f);
    public Vector2 DummySpawn { get; init; } = new(6f, -4f);
    /// <summary>Hit effects, sounds and the floating hit texts.</summary>
    public bool Effects { get; init; } = true;
    /// <summary>The slow-motion controller (slows the game on every hit and death).</summary>
    public bool SlowMotion { get; init; } = true;
    public float HalfWidth { get; init; } = 19f;
    public float HalfHeight { get; init; } = 11f;
    /// <summary>After a knock-out a new dummy comes in, and a beaten player is brought back.</summary>
    public bool KeepGoing { get; init; }
}
