/*
 * Drives start-up against content and save folders that the tests write themselves, including
 * damaged ones. `GameStartup.Start` is the entry point: it returns null when the game can run and
 * a message for the player when it cannot. The base class supplies the two folders and puts the
 * process-wide content folder and store back in `Dispose`. Tests write their files first, then
 * start, then look at the message, the store, the registered scenes or the files left on disk.
 * Several start twice on one folder, to show what the first start left behind.
 */
using JointBrawl.Engine;

namespace JointBrawl.Game.Tests;

/// <summary>
/// Tests that point the game at a content folder and a data folder of their own: both are made
/// fresh for each test, and the built-in content, the modes and an in-memory store are back after it.
/// The content folder is one for the whole process, so these classes are in the process-wide
/// collection (they run alone).
/// </summary>
public abstract class OwnContentFolderTests : IDisposable
{
    protected readonly TempDataDir data = new();
    protected readonly TempDataDir content = new();
    private static readonly string BuiltInContent = LevelLoader.ContentFolder;

    protected OwnContentFolderTests()
    {
        Log.Sink = null;
        // Some tests count log lines, so lines left by an earlier test must not be there.
        Log.Clear();
    }

    public virtual void Dispose()
    {
        // The folder goes back before the modes are loaded, so that the reload reads the built-in
        // list rather than this test's.
        LevelLoader.ContentFolder = BuiltInContent;
        // The mode list lives in the running game; with none running there is none to read again.
        if (EngineLoop.Current.Host is GameSession) ModeCatalog.Load();
        // The current store is moved off the data folder before that folder is disposed, so later
        // code does not keep using it.
        Store.Current = SavedStore.InMemory();
        data.Dispose();
        content.Dispose();
    }
}

/// <summary>
/// One start-up for every command: a bad save, data folder, level, modes file or template is
/// told in one or two plain lines naming the file and the reason, never a stack trace.
/// </summary>
[Collection(ProcessWide.Name)] // the content folder is the process's
public sealed class StartupAndContentTests : OwnContentFolderTests
{

    /// <summary>
    /// Tests vary this text with `Replace`, which does nothing when the pattern is not found.
    /// Changing the spacing or order here can therefore silently turn a bad-content row into a
    /// valid one.
    /// </summary>
    private const string Modes = """{ "modes": [ { "keyMode": "Classic", "nameUI": "Classic", "maxLevel": 10, "price": 0 } ] }""";

    /// <summary>
    /// `extra` lands inside the player object after `y`, so it must bring its own leading comma: `,
    /// "x": 3` gives the object a second `x`. The doubled dollar sign makes `{{...}}` the
    /// placeholder and leaves single braces as JSON.
    /// </summary>
    private static string Level(string player = "Player", string enemy = "Enemy", string extra = "") => $$"""
        {
          "mode": "Classic", "level": 1,
          "arena": { "theme": "dojo", "width": 40, "height": 28 },
          "player": { "template": "{{player}}", "x": -10, "y": -8 {{extra}} },
          "enemies": [ { "template": "{{enemy}}", "x": 10, "y": -8 } ],
          "missionC": { "kind": "HEALTH_LEFT", "value": 30 }
        }
        """;

    /// <summary>A content folder of its own, with these files (relative names).</summary>
    private void Content(params (string name, string text)[] files)
    {
        // `WriteAllText` does not create folders, so `levels` has to exist before a file such as
        // `levels/Classic_1.json` is written.
        Directory.CreateDirectory(Path.Combine(content.Path, "levels"));
        foreach (var (name, text) in files) File.WriteAllText(Path.Combine(content.Path, name), text);
        LevelLoader.ContentFolder = content.Path;
    }

    /// <summary>
    /// A null problem fails at once, since null means that the start succeeded. One line break at
    /// most is allowed, and "   at " is how .NET begins a stack frame.
    /// </summary>
    private static void AssertPlain(string? problem, params string[] parts)
    {
        Assert.NotNull(problem);
        foreach (var p in parts) Assert.Contains(p, problem);
        Assert.True(problem!.Split('\n').Length <= 2, problem);
        Assert.DoesNotContain("   at ", problem);
    }

    /// <summary>
    /// Each row spoils one thing and keeps the rest valid, so the message can be tied to that
    /// fault. Fragments are matched rather than whole messages, which leaves the wording around
    /// them free to change.
    /// </summary>
    public static TheoryData<string, string, string[]> BadContent => new()
    {
        // modes.json, levels/Classic_1.json, what the message names
        { Modes, Level(player: "Enemy"), new[] { "Classic_1.json", "player.template", "\"Enemy\" is an enemy fighter template" } },
        { Modes, Level(player: "Ninja"), new[] { "Classic_1.json", "player.template", "no player fighter template named \"Ninja\"" } },
        { Modes, Level(enemy: "Player"), new[] { "enemies[0].template", "is a player fighter template" } },
        { Modes, Level(enemy: "PosFixLeg"), new[] { "enemies[0].template", "\"PosFixLeg\" is not an enemy fighter template" } },
        { Modes, Level(enemy: "Player2"), new[] { "enemies[0].template", "is not an enemy fighter template" } },
        { Modes, Level(extra: ", \"x\": 3"), new[] { "Classic_1.json", "player.x", "is given twice" } },
        { Modes.Replace("\"Classic\", \"nameUI\"", "\"Arcade\", \"nameUI\""), Level(), new[] { "Classic_1.json", "mode", "not a mode of modes.json" } },
        { Modes.Replace("\"maxLevel\": 10", "\"maxLevel\": 0"), Level(), new[] { "modes.json", "modes[0].maxLevel", "out of range" } },
        { """{ "modes": [ { "keyMode": "Classic", "maxLevel": 10 } ] }""", Level(), new[] { "modes.json", "modes[0].nameUI", "is missing" } },
        { """{ "modes": [ { "keyMode": "Classic", "nameUI": "A", "maxLevel": 10 }, { "keyMode": "Classic", "nameUI": "B", "maxLevel": 3 } ] }""", Level(), new[] { "modes[1].keyMode", "earlier mode" } },
        { """{ "modes": { "keyMode": "Classic" } }""", Level(), new[] { "modes.json", "modes", "must be a list" } },
        { """{ "modes": [ { "keyMode": "Classic", "nameUI": "A", "maxLevel": "ten" } ] }""", Level(), new[] { "modes[0].maxLevel", "whole number" } },
        { """{ "modes": [ ] }""", Level(), new[] { "modes.json", "at least one mode" } },
        { """{ "modes": [ { "keyMode": "Classic", "nameUI": "A", "maxLevel": 10, "maxlevel": 3 } ] }""", Level(), new[] { "modes[0].maxlevel", "unknown field" } },
    };

    [Theory]
    [MemberData(nameof(BadContent))]
    public void BadContent_IsRefusedAtStartUp_NamingTheFileFieldAndReason(string modes, string level, string[] named)
    {
        Content(("modes.json", modes), ("levels/Classic_1.json", level));
        AssertPlain(GameStartup.Start(data.Path, 1), named);
    }

    [Fact]
    public void ContentFolderBesideTheProgram_IsRead_SoAPlayerCanAddALevel()
    {
        // A new level needs three things to agree: `maxLevel` raised to 11, a file name ending in
        // `_11`, and `level` 11 inside the file.
        Content(("modes.json", Modes.Replace("\"maxLevel\": 10", "\"maxLevel\": 11")),
                ("levels/Classic_1.json", Level()),
                ("levels/Classic_11.json", Level(enemy: "Enemy_Heavy").Replace("\"level\": 1,", "\"level\": 11,")));
        Assert.Null(GameStartup.Start(data.Path, 1));
        Assert.True(SceneManager.HasScene("Classic_11"));
        Assert.False(SceneManager.HasScene("Classic_2")); // the folder's levels, not the built-in ones
        Assert.Equal(11, ModeCatalog.Find("Classic")!.maxLevel);
    }

    [Fact]
    public void MissingContentFolder_FallsBackToTheBuiltInLevels()
    {
        // This path is never created, so the start meets a folder that does not exist rather than
        // an empty one.
        LevelLoader.ContentFolder = Path.Combine(content.Path, "nothing-here");
        Assert.Null(GameStartup.Start(data.Path, 1));
        for (int i = 1; i <= 10; i++) Assert.True(SceneManager.HasScene("Classic_" + i));
    }

    [Fact]
    public void SaveWithADuplicateKey_DoesNotLockThePlayerOut()
    {
        var s = SavedStore.Open(data.Path);
        s.SetInt("COIN", 2260);
        s.Flush();
        s.SetInt("COIN", 2300);
        s.Flush(); // the last good copy holds 2260
        // Valid JSON syntax but ambiguous: neither 2300 nor 2400 can be preferred, so the start is
        // expected to return to the earlier copy with 2260.
        File.WriteAllText(data.StoreFile, """{ "version": 1, "ints": { "COIN": 2300, "COIN": 2400 } }""");

        // The second pass shows that the first one left a readable save: the same balance comes
        // back and the complaint is not repeated. Clearing the log in each pass keeps the two
        // counts apart.
        for (int start = 0; start < 2; start++)
        {
            Log.Clear();
            Assert.Null(GameStartup.Start(data.Path, 1));
            Assert.Equal(start == 0 ? 2260 : 2260, Store.GetInt("COIN"));
            int told = Log.Recent.Count(l => l.Level == Log.Level.Error && l.Text.Contains("appears twice"));
            Assert.Equal(start == 0 ? 1 : 0, told); // told once, at the start that found it
        }
        // After two starts there is exactly one file set aside, and it still holds the rejected
        // text, so the player's data is not lost.
        var aside = Assert.Single(Directory.GetFiles(data.Path, "*.broken-*"));
        Assert.Contains("\"COIN\": 2400", File.ReadAllText(aside));
    }

    [Theory]
    [InlineData("under a file")]
    [InlineData("save name is a folder")]
    public void UnusableDataFolder_IsToldPlainly(string what)
    {
        string dir;
        // Two ways to make the folder unusable. In the first, the path runs through a regular
        // file, so no directory can be created there; in the second, a directory occupies the name
        // the save file needs.
        if (what == "under a file") { File.WriteAllText(Path.Combine(data.Path, "file"), "x"); dir = Path.Combine(data.Path, "file", "save"); }
        else { Directory.CreateDirectory(data.StoreFile); dir = data.Path; }
        AssertPlain(GameStartup.Start(dir, 1), "data folder", "--data-dir");
    }

    [Fact]
    public void Simulate_WithABadLevelFile_ExitsOneWithTwoLinesAtMost()
    {
        Content(("modes.json", Modes), ("levels/Classic_1.json", Level(player: "Enemy")));
        var o = new StringWriter();
        var e = new StringWriter();
        int code = SimulateCommand.Run(new[] { "--scene", "Classic_1", "--seconds", "0.1", "--data-dir", data.Path }, o, e);
        Assert.Equal(1, code);
        // The complaint belongs on the error writer alone, so that output meant for results stays
        // empty when the run fails.
        Assert.Equal("", o.ToString());
        // The trailing newline is trimmed first, as it would count as an extra line in the
        // two-line limit.
        AssertPlain(e.ToString().TrimEnd(), "jointbrawl simulate: bad level file Classic_1.json: player.template");
    }

    /// <summary>
    /// A number in the wrong section is taken over when it is whole: 2260.0 and "2260" both become
    /// 2260. 2260.5 and "lots" have no whole value, so the coins read 0 and a copy of the file
    /// keeps the exact text.
    /// </summary>
    [Theory]
    [InlineData("floats", "2260.0", 2260, false)]
    [InlineData("strings", "\"2260\"", 2260, false)]
    [InlineData("floats", "2260.5", 0, true)]
    [InlineData("strings", "\"lots\"", 0, true)]
    public void WholeNumberMovedIntoAnotherSection_IsReadWhenItSafelyCan_ElseKeptInACopy(string section, string value, int coin, bool copyKept)
    {
        string text = $$"""{ "version": 1, "{{section}}": { "COIN": {{value}} } }""";
        File.WriteAllText(data.StoreFile, text);
        Assert.Null(GameStartup.Start(data.Path, 1));
        Assert.Equal(coin, Store.GetInt("COIN"));
        var copies = Directory.GetFiles(data.Path, "*.damaged-*");
        Assert.Equal(copyKept ? 1 : 0, copies.Length);
        if (copyKept) Assert.Equal(text, File.ReadAllText(copies[0]));
    }

    [Fact]
    public void Coins_SaturateInsteadOfOverflowingToAZeroBalance()
    {
        Assert.Null(GameStartup.Start(data.Path, 1));
        // `AddCoins` takes a change, not a balance, so subtracting the current coins lands on
        // exactly `int.MaxValue - 20`. Adding 30 would then pass the limit by 10, and the balance
        // must stop at the limit.
        GameSession.Current.Purse.AddCoins(int.MaxValue - 20 - GameSession.Current.Purse.coin);
        GameSession.Current.Purse.AddCoins(30);
        Assert.Equal(int.MaxValue, GameSession.Current.Purse.coin);
        // Starting again reads the balance back from disk. A sum that had wrapped round would be
        // negative, and a negative `COIN` is mended to 0 on opening, which would cost the player
        // everything.
        Assert.Null(GameStartup.Start(data.Path, 1));
        Assert.Equal(int.MaxValue, Store.GetInt("COIN"));
    }

    [Fact]
    public void DamagedSave_IsToldOnScreen_ForTenSeconds_AcrossSceneLoads()
    {
        // This text is not JSON at all, so the start succeeds with a new game and leaves a notice
        // waiting to be shown.
        File.WriteAllText(data.StoreFile, "{ broken");
        Assert.Null(GameStartup.Start(data.Path, 1));
        var host = new HeadlessHost(GameBoot.StartEngine("Classic_1"));
        Assert.NotNull(StartupNotice.ShowIfAny());
        host.RunFrames(2);
        // Searches afresh on each call instead of holding the label, and ignores one that is
        // inactive or disabled, so null means that nothing is visible.
        Label? Shown() => EngineObject.FindObjectsOfType<Label>().FirstOrDefault(l => l.GameObject.Name == "txtNotice" && l.IsActiveAndEnabled);
        Assert.Contains("new game has started", Shown()!.Text);
        SceneManager.LoadScene("Classic_2");
        // One second into the other scene the notice must still be up. Running a further
        // `StartupNotice.Seconds` takes the total past its lifetime, whatever the first frames
        // used.
        host.RunSeconds(1f);
        Assert.NotNull(Shown());
        host.RunSeconds(StartupNotice.Seconds);
        Assert.Null(Shown());

        // A good save shows nothing.
        Assert.Null(GameStartup.Start(data.Path, 1));
        Assert.Null(StartupNotice.ShowIfAny());
    }
}
