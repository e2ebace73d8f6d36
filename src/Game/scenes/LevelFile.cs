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
