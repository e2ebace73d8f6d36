using System.Numerics;

namespace JointBrawl.Game;

/// <summary>A level as authored in content/levels/&lt;Mode&gt;_&lt;n&gt;.json.</summary>
public sealed class LevelFile
{
    /// <summary>Where the level came from (file name), for messages.</summary>
    public string Source = "";
    public string Mode = "";
    public int Level;
    public LevelArena Arena = new();
    public LevelFighter Player = new();
    public List<LevelEnemy> Enemies = new();
    /// <summary>Weapons lying loose in the arena at the start.</summary>
    public List<LevelWeapon> Weapons = new();
    /// <summary>Hazards standing where the file puts them (saw blades).</summary>
    public List<LevelHazard> Hazards = new();
    public MissionKind MissionCKind = MissionKind.HEALTH_LEFT;
    /// <summary>Health percentage or seconds of mission C.</summary>
    public float MissionCValue = 30f;
    public bool SpawnSmooth;
    public bool Boxer;
    public bool Endless;
    /// <summary>A two-player versus scene (built in code by the versus scenes, never read from a file).</summary>
    public bool TwoPlayer;
    /// <summary>Where further enemies come in (a wave level's or the endless run's spawner).</summary>
    public List<Vector2> SpawnPoints = new();
    /// <summary>The spawner's enemy templates, each equally likely.</summary>
    public List<string> SpawnTemplates = new();
    /// <summary>The spawner's pool size: the most enemies it brings in one level or run; 0 without a spawner.</summary>
    public int MaxEnemy;
    /// <summary>The weapon every enemy of the spawner's pool holds when it comes in; empty for bare hands.</summary>
    public string SpawnWeapon = "";
    /// <summary>Every template the file names, with its field and the kind its place takes (checked at start-up).</summary>
    public List<TemplateRef> TemplateRefs = new();

    /// <summary>Scene name: mode key + "_" + level number.</summary>
    public string SceneName => LevelNames.LevelScene(Mode, Level);
}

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

public sealed class LevelPlatform
{
    public Vector2 Position;
    public float Width = 6f;
    public float Height = 1f;
    /// <summary>Degrees, counter-clockwise.</summary>
    public float Rotation;
}

public class LevelFighter
{
    /// <summary>Fighter template by resource name.</summary>
    public string Template = "";
    public Vector2 Position;
}

public sealed class LevelEnemy : LevelFighter
{
    /// <summary>Weapon template the enemy starts with; empty for bare hands.</summary>
    public string Weapon = "";
    /// <summary>The enemy controller's values for this level, each 0 for the template's own: damage it can take, attack range (centre to centre, world units), top speed.</summary>
    public int Health;
    public float Range;
    public float Speed;
}

/// <summary>A loose weapon: a weapon template, where it lies and how it is turned.</summary>
public sealed class LevelWeapon
{
    /// <summary>Weapon template by resource name (<see cref="WeaponTemplates.WeaponNames"/>).</summary>
    public string Template = "";
    public Vector2 Position;
    /// <summary>Degrees, counter-clockwise.</summary>
    public float Rotation;
}

/// <summary>A hazard of the arena: its kind (<see cref="WeaponTemplates.HazardNames"/>) and place.</summary>
public sealed class LevelHazard
{
    public string Kind = "";
    public Vector2 Position;
}
