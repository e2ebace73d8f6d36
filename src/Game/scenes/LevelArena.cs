namespace JointBrawl.Game;

public sealed class LevelArena
{
    /// <summary>Look of the arena: one of <see cref="ArenaThemes.Names"/>.</summary>
    public string Theme = "dojo";
    /// <summary>Distance between the two walls, world units.</summary>
    public float Width = 44f;
    /// <summary>
    /// Distance from the floor to the ceiling, world units. The arena is centred on y = 0,
    /// where gravity turns round: fighters below the middle fall to the floor, above it to the ceiling.
    /// </summary>
    public float Height = 28f;
    public float FloorY => -Height * 0.5f;
    public float CeilingY => Height * 0.5f;
    public List<LevelPlatform> Platforms = new();
}
