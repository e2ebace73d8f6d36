/*
 * Checks weapons and hazards in level files at three depths: parsing one good text and broken
 * copies of it, comparing the built-in Weapon and Gun levels with one another, and letting the
 * autopilot play the first level of both modes. The parsing tests share the Good text, from which
 * BadFiles makes its cases by replacing one piece at a time. The played levels go through the
 * simulate command with a data folder of their own, and their JSON result is searched for weapon
 * hits.
 */
using System.Text.Json;
using JointBrawl.Engine;
using JointBrawl.Game;

namespace JointBrawl.Game.Tests;

/// <summary>Weapons in level files, the Weapon and Gun modes, and the bot playing them.</summary>
public class WeaponsLevelTests
{
    /// <summary>
    /// BadFiles looks for exact pieces of this text, spaces included. Replace returns the text
    /// unchanged when a piece is missing, so after a careless edit here the broken case would parse
    /// as a good file and its test would fail.
    /// </summary>
    private const string Good = """
    {
      "mode": "Weapon", "level": 2,
      "arena": { "theme": "dojo", "width": 40, "height": 28 },
      "player": { "template": "Player", "x": -10, "y": -5 },
      "enemies": [ { "template": "Enemy", "x": 10, "y": -5, "weapon": "Sword" } ],
      "weapons": [ { "template": "Axe", "x": -4, "y": 2, "rotation": 30 }, { "template": "MAC10", "x": 0, "y": 0 } ],
      "hazards": [ { "kind": "SawBlade", "x": 0, "y": 12 } ],
      "missionC": { "kind": "HEALTH_LEFT", "value": 30 }
    }
    """;

    [Fact]
    public void Parse_ReadsTheEnemysWeaponTheLooseWeaponsAndTheHazards()
    {
        var l = LevelLoader.Parse("Weapon_2.json", Good);
        Assert.Equal("Sword", l.Enemies[0].Weapon);
        Assert.Equal(2, l.Weapons.Count);
        Assert.Equal("Axe", l.Weapons[0].Template);
        Assert.Equal(30f, l.Weapons[0].Rotation);
        // The second weapon gives no rotation, which reads as 0.
        Assert.Equal(0f, l.Weapons[1].Rotation);
        Assert.Equal(new System.Numerics.Vector2(-4f, 2f), l.Weapons[0].Position);
        Assert.Equal("SawBlade", Assert.Single(l.Hazards).Kind);
    }

    /// <summary>
    /// Each case breaks one thing, so the field named in the error can only come from that change.
    /// In this arena, 40 wide and 28 high, the saw passes at y = 12 and is refused at 13.5, and at
    /// x = 19.5. The last case swaps one weapon for eight sticks, which with the axe makes nine,
    /// one over the limit.
    /// </summary>
    public static TheoryData<string, string, string> BadFiles() => new()
    {
        // text, field, part of the reason
        { Good.Replace("\"weapon\": \"Sword\"", "\"weapon\": \"Enemy_Heavy\""), "enemies[0].weapon", "not a weapon template" },
        { Good.Replace("\"template\": \"Axe\"", "\"template\": \"Hammer\""), "weapons[0].template", "not a weapon template" },
        { Good.Replace("\"rotation\": 30", "\"spin\": 30"), "weapons[0].spin", "unknown field" },
        { Good.Replace("\"x\": -4, \"y\": 2", "\"x\": -4, \"y\": 40"), "weapons[0].y", "above the ceiling" },
        { Good.Replace("\"kind\": \"SawBlade\"", "\"kind\": \"Lava\""), "hazards[0].kind", "not a hazard" },
        { Good.Replace("\"x\": 0, \"y\": 12", "\"x\": 0, \"y\": 13.5"), "hazards[0].y", "above the ceiling" },
        { Good.Replace("\"x\": 0, \"y\": 12", "\"x\": 19.5, \"y\": 0"), "hazards[0].x", "outside the arena" },
        { Good.Replace("\"hazards\": [ { \"kind\": \"SawBlade\", \"x\": 0, \"y\": 12 } ]", "\"hazards\": \"SawBlade\""), "hazards", "must be a list" },
        { Good.Replace("{ \"template\": \"MAC10\", \"x\": 0, \"y\": 0 }", string.Join(", ", Enumerable.Repeat("{ \"template\": \"Stick\", \"x\": 0, \"y\": 0 }", 8))), "weapons", "at most 8" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Parse_RefusesABadWeaponOrHazard_NamingFileFieldAndReason(string text, string field, string reason)
    {
        // Parse works on the text alone; the file name is handed in only to be repeated in the
        // error.
        var lfe = Assert.Throws<LevelFileException>(() => LevelLoader.Parse("Weapon_2.json", text));
        Assert.Equal("Weapon_2.json", lfe.File);
        Assert.Equal(field, lfe.Field);
        Assert.Contains(reason, lfe.Reason);
    }

    /// <summary>The sum of the enemies' health and the number of armed enemies of a shipped level.</summary>
    private static (int health, int armed) Strength(LevelFile l)
    {
        int health = 0, armed = 0;
        foreach (var e in l.Enemies)
        {
            // The level names just a template, so its health comes from the look with the same
            // resource name. First throws if there is none, which also catches a level with an
            // unknown enemy.
            health += FighterTemplates.EnemyLooks.First(x => x.Resource == e.Template).Look.Health;
            if (e.Weapon.Length > 0) armed++;
        }
        return (health, armed);
    }

    /// <summary>
    /// Neighbouring levels may be equally strong but must not get weaker in health or in armed
    /// enemies. Because ten equal levels would pass that, the last must also have more than three
    /// times the first one's health.
    /// </summary>
    [Theory]
    [InlineData("Weapon")]
    [InlineData("Gun")]
    public void EachWeaponMode_HasTenLevels_GettingHarder_WithWeaponsToPickUp(string mode)
    {
        var levels = Enumerable.Range(1, 10).Select(n => LevelLoader.LoadBuiltIn($"{mode}_{n}.json")).ToList();
        // Starting from zero lets the first level pass the comparison.
        var prev = (health: 0, armed: 0);
        foreach (var l in levels)
        {
            var s = Strength(l);
            Assert.True(s.health >= prev.health && s.armed >= prev.armed, $"{l.SceneName} is easier than the level before it");
            Assert.NotEmpty(l.Weapons);
            prev = s;
        }
        Assert.True(Strength(levels[^1]).health > 3 * Strength(levels[0]).health);
        if (mode == "Gun")
            Assert.Contains(levels.SelectMany(l => l.Enemies), e => e.Weapon == WeaponTemplates.MAC10);
    }

    /// <summary>
    /// Compared with the last word of a hit's name, so a hit called "BODY SWORD" counts as SWORD.
    /// </summary>
    private static readonly string[] WeaponKinds = { "STICK", "SWORD", "DAGGER", "BATON", "NUNCHAKU", "AXE", "PISTOL", "MAC10", "BULLET" };

    [Theory]
    [InlineData("Weapon_1")]
    [InlineData("Gun_1")]
    public void Simulate_AutopilotOnAFreshDataFolder_WinsAWeaponLevel_WithWeaponHits(string scene)
    {
        // The random part of the name gives every run an empty folder, so no saved progress or
        // setting can help the bot.
        string dir = Path.Combine(Path.GetTempPath(), "jointbrawl-weapons-" + Guid.NewGuid().ToString("N"));
        try
        {
            Log.Sink = null;
            Autopilot.Install();
            var stdout = new StringWriter();
            var stderr = new StringWriter();
            // The seed is set so that the run does not depend on a random one, and the bot has 120
            // seconds of game to win in.
            int code = SimulateCommand.Run(new[] { "--scene", scene, "--autopilot", "--seconds", "120", "--seed", "4", "--data-dir", dir }, stdout, stderr);
            Assert.True(code == 0, stderr.ToString());
            using var doc = JsonDocument.Parse(stdout.ToString().Trim().Split('\n')[^1]);
            var root = doc.RootElement;
            Assert.True(root.GetProperty("levels_won").GetInt32() >= 1, root.ToString());
            var kinds = root.GetProperty("hits").EnumerateObject().Select(p => p.Name.Split(' ')[^1]).ToHashSet();
            Assert.True(kinds.Overlaps(WeaponKinds), "hits: " + string.Join(", ", kinds));
        }
        finally
        {
            // The log was silenced for the run and is a static, so it is switched back on for the
            // tests that follow.
            Log.Sink = Console.Error;
            // A file still in use must not turn a passed test into a failed one, so a failed
            // clean-up is ignored.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
