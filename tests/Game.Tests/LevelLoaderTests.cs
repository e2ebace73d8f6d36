/*
 * Checks how level files in JSON are read and refused, and what the built-in levels contain. Two
 * valid texts, one plain level and one wave level, are the base: each bad case changes one piece
 * of them and expects a LevelFileException that names the field and the reason. Parse judges the
 * text together with its file name, while CheckTemplates is a second step that compares template
 * names with a caller's test of which ones exist. The last group loads the built-in files and
 * holds them to rules about count, order and equipment.
 */
using JointBrawl.Game;

namespace JointBrawl.Game.Tests;

public class LevelLoaderTests
{
    /// <summary>
    /// The bad cases are cut from this text by exact string replacement, spaces included. If a
    /// layout change here makes a pattern miss, the text stays valid, Parse throws nothing and that
    /// case fails.
    /// </summary>
    private const string Good = """
    {
      "mode": "Classic", "level": 3,
      "arena": { "theme": "dojo", "width": 40, "height": 28 },
      "player": { "template": "Player", "x": -10, "y": -5 },
      "enemies": [ { "template": "Enemy", "x": 10, "y": -5, "weapon": "" } ],
      "missionC": { "kind": "COMPLETE_IN", "value": 12.5 },
      "flags": { "spawnSmooth": false, "boxer": true, "endless": false }
    }
    """;

    [Fact]
    public void Parse_GoodFile_ReadsEveryField()
    {
        // The name has to agree with the content: mode "Classic" and level 3 belong to
        // Classic_3.json. The same text under Classic_4.json is one of the bad cases.
        var l = LevelLoader.Parse("Classic_3.json", Good);
        Assert.Equal("Classic", l.Mode);
        Assert.Equal(3, l.Level);
        Assert.Equal("Classic_3", l.SceneName);
        Assert.Equal(40f, l.Arena.Width);
        Assert.Equal("Player", l.Player.Template);
        Assert.Single(l.Enemies);
        Assert.Equal(10f, l.Enemies[0].Position.X);
        Assert.Equal("", l.Enemies[0].Weapon);
        Assert.Equal(MissionKind.COMPLETE_IN, l.MissionCKind);
        Assert.Equal(12.5f, l.MissionCValue);
        Assert.True(l.Boxer);
        Assert.False(l.SpawnSmooth);
    }

    /// <summary>
    /// One fault per row. The field is a path from the top of the file, with list positions counted
    /// from 0, such as enemies[0].x; it is empty when the text is not JSON and no field can be
    /// named. A replacement must hit only its target: "x": 10 matches the enemy but not the player,
    /// whose text is "x": -10. Misspelt or extra fields are refused at each depth, so a typing
    /// error cannot be passed over silently.
    /// </summary>
    public static TheoryData<string, string, string, string> BadFiles() => new()
    {
        // file name, text, field, part of the reason
        { "Classic_3.json", "{ nope", "", "not valid JSON" },
        { "Classic_3.json", Good.Replace("\"level\": 3", "\"level\": \"3\""), "level", "whole number" },
        { "Classic_4.json", Good, "level", "Classic_3.json" },
        { "Classic_3.json", Good.Replace("\"mode\": \"Classic\", ", ""), "mode", "missing" },
        { "Classic_3.json", Good.Replace("\"theme\": \"dojo\"", "\"theme\": \"moon\""), "arena.theme", "not an arena theme" },
        { "Classic_3.json", Good.Replace("\"width\": 40", "\"width\": 4"), "arena.width", "out of range" },
        { "Classic_3.json", Good.Replace("\"x\": 10", "\"x\": 30"), "enemies[0].x", "outside the arena" },
        { "Classic_3.json", Good.Replace("\"x\": -10, \"y\": -5", "\"x\": -10, \"y\": -14"), "player.y", "below the floor" },
        { "Classic_3.json", Good.Replace("\"x\": 10, \"y\": -5", "\"x\": 10, \"y\": 13.5"), "enemies[0].y", "above the ceiling" },
        { "Classic_3.json", Good.Replace("\"height\": 28", "\"height\": 28, \"floorY\": -9"), "arena.floorY", "unknown field" },
        { "Classic_3.json", Good.Replace("\"template\": \"Enemy\", ", ""), "enemies[0].template", "missing" },
        { "Classic_3.json", Good.Replace("\"weapon\": \"\"", "\"weapon\": 5"), "enemies[0].weapon", "text" },
        { "Classic_3.json", Good.Replace("\"enemies\": [ { \"template\": \"Enemy\", \"x\": 10, \"y\": -5, \"weapon\": \"\" } ]", "\"enemies\": []"), "enemies", "at least one" },
        { "Classic_3.json", Good.Replace("COMPLETE_IN", "WIN_FAST"), "missionC.kind", "not a mission kind" },
        { "Classic_3.json", Good.Replace("\"value\": 12.5", "\"value\": -1"), "missionC.value", "out of range" },
        { "Classic_3.json", Good.Replace("\"boxer\": true", "\"boxer\": 1"), "flags.boxer", "true or false" },
        { "Classic_3.json", Good.Replace("\"boxer\": true", "\"boxr\": true"), "flags.boxr", "unknown field" },
        { "Classic_3.json", Good.Replace("\"level\": 3,", "\"level\": 3, \"lives\": 3,"), "lives", "unknown field" },
        { "Classic_3.json", Good.Replace("\"weapon\": \"\"", "\"weapon\": \"\", \"armour\": 40"), "enemies[0].armour", "unknown field" },
        { "Classic_3.json", Good.Replace("\"weapon\": \"\"", "\"weapon\": \"\", \"health\": 0"), "enemies[0].health", "out of range" },
        { "Classic_3.json", Good.Replace("\"weapon\": \"\"", "\"weapon\": \"\", \"range\": \"near\""), "enemies[0].range", "number" },
        { "Classic_3.json", Good.Replace("\"template\": \"Player\",", "\"template\": \"Player\", \"speed\": 2,"), "player.speed", "unknown field" },
        { "Classic_3.json", Good.Replace("\"value\": 12.5", "\"value\": 12.5, \"stars\": 1"), "missionC.stars", "unknown field" },
        { "Classic_3.json", Good.Replace("\"missionC\": { \"kind\": \"COMPLETE_IN\", \"value\": 12.5 },", ""), "missionC", "missing" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Parse_BadFile_NamesFileFieldAndReason(string file, string text, string field, string reason)
    {
        // The file name is expected twice, in its own property and in the message, so a reader of
        // the message alone can find the file.
        var e = Assert.Throws<LevelFileException>(() => LevelLoader.Parse(file, text));
        Assert.Equal(file, e.File);
        Assert.Equal(field, e.Field);
        Assert.Contains(reason, e.Reason);
        Assert.Contains(file, e.Message);
    }

    /// <summary>
    /// A wave level: spawnSmooth is true and a spawn block goes with it. The enemy's weapon, the
    /// spawn weapon and the boxer and endless flags are left out, which shows that they are
    /// optional. Two points and two enemy names let the bad cases point at index 1.
    /// </summary>
    private const string Wave = """
    {
      "mode": "Viking", "level": 2,
      "arena": { "theme": "forest", "width": 44, "height": 28 },
      "player": { "template": "Player", "x": -15, "y": -9 },
      "enemies": [ { "template": "Enemy", "x": 10, "y": -9 } ],
      "spawn": { "points": [ { "x": -19, "y": 8 }, { "x": 19, "y": 8 } ], "enemies": [ "Enemy_Small", "Enemy_Green" ], "maxEnemy": 4 },
      "missionC": { "kind": "HEALTH_LEFT", "value": 20 },
      "flags": { "spawnSmooth": true }
    }
    """;

    [Fact]
    public void Parse_WaveLevel_ReadsItsSpawner()
    {
        var l = LevelLoader.Parse("Viking_2.json", Wave);
        Assert.True(l.SpawnSmooth);
        Assert.Equal(new[] { new System.Numerics.Vector2(-19, 8), new System.Numerics.Vector2(19, 8) }, l.SpawnPoints);
        Assert.Equal(new[] { "Enemy_Small", "Enemy_Green" }, l.SpawnTemplates);
        Assert.Equal(4, l.MaxEnemy);
        // A spawn block without a weapon gives an empty text, not null; the next line adds a
        // weapon to the same level to see it read.
        Assert.Equal("", l.SpawnWeapon);
        Assert.Equal("Axe", LevelLoader.Parse("Viking_2.json", Wave.Replace("\"maxEnemy\": 4", "\"maxEnemy\": 4, \"weapon\": \"Axe\"")).SpawnWeapon);
        // Each template name is kept with its path and the kind it must be. CheckTemplates reports
        // the same sort of path when a name is wrong.
        Assert.Contains(l.TemplateRefs, t => t.Field == "spawn.enemies[1]" && t.Name == "Enemy_Green" && t.Kind == TemplateKind.Enemy);
    }

    /// <summary>
    /// The first two rows are a pair: a spawn block without spawnSmooth is refused, and so is
    /// spawnSmooth without a spawn block. For maxEnemy, 0 and 51 are out of range while the base
    /// value 4 passes. In the arena of width 44, a point at x 19 passes and one at 25 does not.
    /// </summary>
    public static TheoryData<string, string, string> BadWaves() => new()
    {
        // text, field, part of the reason
        { Wave.Replace("\"spawnSmooth\": true", "\"spawnSmooth\": false"), "spawn", "only used" },
        { Wave.Replace("\"spawn\": { \"points\": [ { \"x\": -19, \"y\": 8 }, { \"x\": 19, \"y\": 8 } ], \"enemies\": [ \"Enemy_Small\", \"Enemy_Green\" ], \"maxEnemy\": 4 },", ""), "spawn", "needs its spawn points" },
        { Wave.Replace("\"maxEnemy\": 4", "\"maxEnemy\": 51"), "spawn.maxEnemy", "out of range" },
        { Wave.Replace("\"maxEnemy\": 4", "\"maxEnemy\": 0"), "spawn.maxEnemy", "out of range" },
        { Wave.Replace(", \"maxEnemy\": 4", ""), "spawn.maxEnemy", "missing" },
        { Wave.Replace("[ { \"x\": -19, \"y\": 8 }, { \"x\": 19, \"y\": 8 } ]", "[]"), "spawn.points", "at least one" },
        { Wave.Replace("{ \"x\": 19, \"y\": 8 }", "{ \"x\": 25, \"y\": 8 }"), "spawn.points[1].x", "outside the arena" },
        { Wave.Replace("{ \"x\": 19, \"y\": 8 }", "{ \"x\": 19, \"y\": 8, \"z\": 1 }"), "spawn.points[1].z", "unknown field" },
        { Wave.Replace("[ \"Enemy_Small\", \"Enemy_Green\" ]", "[]"), "spawn.enemies", "at least one" },
        { Wave.Replace("\"Enemy_Green\" ]", "3 ]"), "spawn.enemies[1]", "name of an enemy template" },
        { Wave.Replace("\"Enemy_Green\" ]", "\"EnemyEndless\" ]"), "spawn.enemies[1]", "endless run" },
        { Wave.Replace("\"maxEnemy\": 4", "\"maxEnemy\": 4, \"rate\": 2"), "spawn.rate", "unknown field" },
        { Wave.Replace("\"maxEnemy\": 4", "\"maxEnemy\": 4, \"weapon\": \"Hammer\""), "spawn.weapon", "not a weapon template" },
    };

    [Theory]
    [MemberData(nameof(BadWaves))]
    public void Parse_BadWave_NamesTheSpawnField(string text, string field, string reason)
    {
        var e = Assert.Throws<LevelFileException>(() => LevelLoader.Parse("Viking_2.json", text));
        Assert.Equal(field, e.Field);
        Assert.Contains(reason, e.Reason);
    }

    [Fact]
    public void CheckTemplates_AWaveTemplateOfTheWrongKind_NamesItsField()
    {
        // Parse accepts "Player" here, since it is a template name in the right place; that it is
        // no enemy comes out only in CheckTemplates. The test passed in says that each name
        // exists, so the wrong kind is the one thing left to fail.
        var l = LevelLoader.Parse("Viking_2.json", Wave.Replace("\"Enemy_Green\" ]", "\"Player\" ]"));
        var e = Assert.Throws<LevelFileException>(() => LevelLoader.CheckTemplates(l, _ => true));
        Assert.Equal("spawn.enemies[1]", e.Field);
        Assert.Contains("player fighter", e.Reason);
    }

    [Fact]
    public void BuiltInLevels_BoxerAndVikingHaveTenLevelsEach()
    {
        foreach (var mode in new[] { "Boxer", "Viking" })
        {
            // Sorted by level number, because as text Boxer_10 would come before Boxer_2. The
            // comparison with 1 to 10 then finds a gap, a duplicate or an extra level.
            var levels = LevelLoader.BuiltInFiles().Where(f => f.StartsWith(mode + "_")).Select(LevelLoader.LoadBuiltIn).OrderBy(l => l.Level).ToList();
            Assert.Equal(Enumerable.Range(1, 10), levels.Select(l => l.Level));
            // Expected and actual are both true or both false: Boxer levels must have the flag and
            // Viking levels must not. The next line works the same way for the wave settings taken
            // together.
            Assert.All(levels, l => Assert.Equal(mode == "Boxer", l.Boxer));
            Assert.All(levels, l => Assert.Equal(mode == "Viking", l.SpawnSmooth && l.MaxEnemy > 0 && l.SpawnPoints.Count >= 2));
            // Viking levels are fought with axes: one lies in every level, and the later waves carry them
            if (mode == "Viking") Assert.All(levels, l => Assert.Contains(l.Weapons, x => x.Template == "Axe"));
            // Index 9 is level 10, as the check of the numbers above has proved.
            if (mode == "Viking") Assert.Equal("Axe", levels[9].SpawnWeapon);
            if (mode == "Boxer") Assert.All(levels, l => Assert.Equal("PlayerBoxer", l.Player.Template));
        }
        GameBoot.InitializeWith(JointBrawl.Engine.SavedStore.InMemory(), 1); // a game of this test's own, with the built-in modes
        var modes = ModeCatalog.Create();
        string[] keys = modes.Select(m => m.keyMode).ToArray();
        // Each mode names the one that follows it, giving Gun, Boxer, Viking. A key that is not in
        // the catalogue makes IndexOf return -1, and the array access then throws, so a missing
        // mode fails the test too.
        Assert.Equal("Boxer", modes[Array.IndexOf(keys, "Gun")].keyNext);
        Assert.Equal("Viking", modes[Array.IndexOf(keys, "Boxer")].keyNext);
        Assert.True(modes[Array.IndexOf(keys, "Viking")].price > modes[Array.IndexOf(keys, "Boxer")].price);
    }

    [Fact]
    public void LoadFile_MissingFile_NamesTheFile()
    {
        // The folder name is a new GUID and the folder is not created, so the file cannot exist.
        // The exception is expected to carry the bare file name, not the whole path.
        var path = Path.Combine(Path.GetTempPath(), "jb-" + Guid.NewGuid().ToString("N"), "Classic_9.json");
        var e = Assert.Throws<LevelFileException>(() => LevelLoader.LoadFile(path));
        Assert.Equal("Classic_9.json", e.File);
        Assert.Contains("cannot be read", e.Reason);
    }

    [Fact]
    public void CheckTemplates_UnknownTemplate_NamesTheField()
    {
        var l = LevelLoader.Parse("Classic_3.json", Good);
        // Only "Player" is known here, so the player passes and the first enemy's "Enemy" is the
        // name that fails.
        var e = Assert.Throws<LevelFileException>(() => LevelLoader.CheckTemplates(l, n => n == "Player"));
        Assert.Equal("enemies[0].template", e.Field);
    }

    [Fact]
    public void BuiltInLevels_ClassicHasTenLevelsOfRisingDifficulty()
    {
        var files = LevelLoader.BuiltInFiles().Where(f => f.StartsWith("Classic_")).ToList();
        var levels = files.Select(LevelLoader.LoadBuiltIn).OrderBy(l => l.Level).ToList();
        Assert.Equal(Enumerable.Range(1, 10), levels.Select(l => l.Level));
        Assert.Single(levels[0].Enemies);
        Assert.Equal(5, levels[9].Enemies.Count);
        // Equal counts are allowed, and needed: from 1 enemy to 5 is a rise of 4 over nine steps,
        // so at least five steps add none.
        for (int i = 1; i < levels.Count; i++) Assert.True(levels[i].Enemies.Count >= levels[i - 1].Enemies.Count);
        Assert.Contains(levels, l => l.MissionCKind == MissionKind.HEALTH_LEFT);
        Assert.Contains(levels, l => l.MissionCKind == MissionKind.COMPLETE_IN);
        // Ten levels share at least four themes, so themes may repeat but the arenas cannot all
        // look alike.
        Assert.True(levels.Select(l => l.Arena.Theme).Distinct().Count() >= 4);
    }
}
