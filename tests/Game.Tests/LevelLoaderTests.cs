using JointBrawl.Game;

namespace JointBrawl.Game.Tests;

public class LevelLoaderTests
{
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
        var l = LevelLoader.Parse("Classic_3.json", Good);
        Assert.Equal("Classic", l.Mode);
        Assert.Equal(3, l.Level);
        Assert.Equal("Classic_3", l.SceneName);
        Assert.Equal(40f, l.Arena.Width);
        Assert.Equal("Player", l.Player.Template);
        Assert.Single(l.Enemies);
        Assert.Equal(10f, l.Enemies[0].Position.X);
        Assert.Equal("", l.Enemies[0].Weapon);
        Assert.Equal(MISSION.COMPLETE_IN, l.MissionCKind);
        Assert.Equal(12.5f, l.MissionCValue);
        Assert.True(l.Boxer);
        Assert.False(l.SpawnSmooth);
    }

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
        var e = Assert.Throws<LevelFileException>(() => LevelLoader.Parse(file, text));
        Assert.Equal(file, e.File);
        Assert.Equal(field, e.Field);
        Assert.Contains(reason, e.Reason);
        Assert.Contains(file, e.Message);
    }

    [Fact]
    public void LoadFile_MissingFile_NamesTheFile()
    {
        var path = Path.Combine(Path.GetTempPath(), "jb-" + Guid.NewGuid().ToString("N"), "Classic_9.json");
        var e = Assert.Throws<LevelFileException>(() => LevelLoader.LoadFile(path));
        Assert.Equal("Classic_9.json", e.File);
        Assert.Contains("cannot be read", e.Reason);
    }

    [Fact]
    public void CheckTemplates_UnknownTemplate_NamesTheField()
    {
        var l = LevelLoader.Parse("Classic_3.json", Good);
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
        for (int i = 1; i < levels.Count; i++) Assert.True(levels[i].Enemies.Count >= levels[i - 1].Enemies.Count);
        Assert.Contains(levels, l => l.MissionCKind == MISSION.HEALTH_LEFT);
        Assert.Contains(levels, l => l.MissionCKind == MISSION.COMPLETE_IN);
        Assert.True(levels.Select(l => l.Arena.Theme).Distinct().Count() >= 4);
    }
}
