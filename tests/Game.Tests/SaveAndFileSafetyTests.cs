/*
 * Checks what the game does when a file it reads or writes is damaged, too big, not a regular
 * file, or cannot be written. A test lays such a file in its data or content folder first, then
 * starts the game or calls the loader, and looks at the returned problem, the banner, the log or
 * the file left behind. OddFiles makes the pipes and device links and puts a time limit on reads
 * that could block. The order matters: Content and the files must be in place before
 * GameStartup.Start, which reads them, and StartEngine follows only after Start has returned null.
 */
using System.Runtime.InteropServices;
using JointBrawl.Engine;

namespace JointBrawl.Game.Tests;

/// <summary>Named pipes and device links made for a test, and a time limit so a read that hangs fails instead of blocking the run.</summary>
internal static class OddFiles
{
    /// <summary>
    /// Comes from the C library and returns 0 on success; the tests ask for a pipe only after
    /// checking that they run on Linux.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    /// <summary>Makes <paramref name="path"/> one of: "pipe", "urandom" (a link to it), "zero" (a link to /dev/zero).</summary>
    public static void Make(string path, string kind)
    {
        switch (kind)
        {
            case "pipe":
                // C# has no octal literals, so the text is read in base 8: "644" becomes 420,
                // which lets the owner read and write and others read. A plain decimal 644 would
                // set other bits.
                if (mkfifo(path, Convert.ToUInt32("644", 8)) != 0) throw new IOException($"mkfifo {path} failed");
                break;
            case "urandom": File.CreateSymbolicLink(path, "/dev/urandom"); break;
            case "zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            // A misspelt kind stops the test here; otherwise it would go on with no odd file in
            // place.
            default: throw new ArgumentException(kind);
        }
    }

    public static T Within<T>(Func<T> f, double seconds = 20)
    {
        // On a thread of its own, in this test's game (its log lines land in this game's recent log).
        var t = Task.Factory.StartNew(EngineRun.Bind(f), TaskCreationOptions.LongRunning);
        // Opening a pipe that has no writer can block for good, and /dev/zero has no end. Wait
        // gives up after the limit and the test fails, but the stuck thread is not cancelled. An
        // exception thrown by the function comes out of Wait wrapped in an AggregateException.
        Assert.True(t.Wait(TimeSpan.FromSeconds(seconds)), $"still running after {seconds} s: the read hangs");
        return t.Result;
    }
}

/// <summary>
/// The save banner in a running scene, the game's own key checks, and every other file the game
/// reads (levels, modes, service settings, the local board and its sign-in, input scripts).
/// </summary>
[Collection(ProcessWide.Name)] // the content folder is the process's
public sealed class SaveAndFileSafetyTests : OwnContentFolderTests
{
    public override void Dispose()
    {
        // A test that reads files only runs no game: nothing to forget then.
        if (EngineLoop.Current.Host is GameSession game) game.ForgetServiceSettings();
        base.Dispose();
    }

    /// <summary>
    /// The pattern fails for a missing banner and for one no longer alive, so null means that no
    /// banner is showing.
    /// </summary>
    private static string? Banner() =>
        GameSession.Current.SaveBanner is { IsAlive: true } b ? b.Shown : null;

    // ---- the banner ----

    [Fact]
    public void SaveThatCannotBeWritten_IsShownOnABanner_UntilSavingWorksAgain()
    {
        // Start returns the problem as text, or null when the game can go on.
        Assert.Null(GameStartup.Start(data.Path, 1));
        var host = new HeadlessHost(GameBoot.StartEngine("Classic_1"));
        host.RunFrames(5);
        Assert.Null(Banner()); // saving works: nothing shown

        // A folder standing where the save's temporary file goes: every write fails, as on a
        // read-only folder (the tests may run as a user that can write anywhere).
        string blocker = data.StoreFile + ".tmp";
        Directory.CreateDirectory(blocker);
        GameSession.Current.Purse.AddCoins(5);
        Store.Save();
        host.RunFrames(2);
        Assert.StartsWith("Your progress cannot be saved", Banner());

        SceneManager.LoadScene("Classic_2");
        host.RunSeconds(1f);
        Assert.NotNull(Banner()); // it stays across scene loads

        Directory.Delete(blocker);
        Store.Save();
        host.RunFrames(2);
        Assert.Null(Banner());
        // Opens the folder as a new store, so the check is on what reached the disk and not on
        // values still in memory.
        Assert.True(SavedStore.Open(data.Path).GetInt("COIN") > 0);
    }

    [Fact]
    public void ExitQuestion_SaysTheProgressIsSavedOnlyWhileSavingWorks()
    {
        Assert.Null(GameStartup.Start(data.Path, 1));
        Store.SetInt(DailyPanel.DayNames[0], 1);
        Store.SetInt(StoryPanel.STORYSHOWN, 1);
        var host = new HeadlessHost(GameBoot.StartEngine(LevelNames.MainMenu));
        host.RunSeconds(1f);
        // Opens the exit question, reads its note and closes it again, so each call reads a newly
        // opened panel and two calls can be compared across a change in saving.
        string Note()
        {
            var sm = GameSession.Current.MainMenuController!;
            sm.click_Exit();
            host.RunFrames(2);
            var note = sm.GUIExit!.Transform.Find("Card")!.Find("txtNote")!.GameObject.GetComponent<Label>()!.Text;
            sm.click_No_Exit();
            host.RunFrames(2);
            return note;
        }
        Assert.Equal("Your progress is saved.", Note());

        Directory.CreateDirectory(data.StoreFile + ".tmp"); // every write fails, as in a read-only folder
        GameSession.Current.Purse.AddCoins(5);
        Store.Save();
        host.RunFrames(2);
        // Makes sure that the store itself knows of the failure, so a wrong note below points at
        // the panel and not at the store.
        Assert.NotNull(Store.Current.SaveProblem);
        Assert.Equal("This run's progress is not saved.", Note());

        Directory.Delete(data.StoreFile + ".tmp");
        Store.Save();
        // No frames are run between the save and this call; those inside Note are enough for the
        // text to follow.
        Assert.Equal("Your progress is saved.", Note());
    }

    [Fact]
    public void SaveOfANewerVersion_IsPlayedButLeftAlone_AndTheBannerSaysSo()
    {
        // The known keys are read although the version is 99, while "league" stands for content
        // this game has no use for and must not drop from the file.
        const string text = """{ "version": 99, "ints": { "COIN": 2260, "FirstTimePlayGame": 1, "Classic1": 4, "Classicunlocked": 1 }, "floats": {}, "strings": {}, "league": { "rank": 7 } }""";
        File.WriteAllText(data.StoreFile, text);
        Assert.Null(GameStartup.Start(data.Path, 1));
        Assert.Equal(2260, Store.GetInt("COIN"));
        var host = new HeadlessHost(GameBoot.StartEngine("Classic_1"));
        host.RunSeconds(2f);
        Assert.Contains("newer version", Banner());
        Assert.Null(StartupNotice.ShowIfAny()); // said once, on the banner, not twice
        GameSession.Current.Purse.AddCoins(100);
        Store.Save();
        // Comparing the whole text shows both that the added 100 coins were not written and that
        // "league" is still there.
        Assert.Equal(text, File.ReadAllText(data.StoreFile));
    }

    [Fact]
    public void KeysOfTheSameShapeAsTheGamesOwn_AreNotTakenForDamage()
    {
        // "s1" looks like a level's progress key, but no mode is called "s": it is someone else's text.
        string many = string.Join(", ", Enumerable.Range(1, 300).Select(i => $"\"s{i}\": \"note {i}\""));
        // Of these 301 strings only "Classic3" is a real level's key holding text where a number
        // belongs. The two dollar signs make double braces the place for a value, so the single
        // braces of the JSON stay as they are.
        File.WriteAllText(data.StoreFile, $$"""{ "version": 1, "ints": { "COIN": 300, "FirstTimePlayGame": 1 }, "strings": { {{many}}, "Classic3": "three" } }""");
        Assert.Null(GameStartup.Start(data.Path, 1));
        // The one copy kept is for "Classic3"; the 300 other strings alone must not cause one.
        Assert.Equal("note 1", Store.GetString("s1"));
        // A level of a real mode holding text is still kept in a copy before the game writes over it.
        var copy = Assert.Single(Directory.GetFiles(data.Path, "*.damaged-*"));
        // Naming all 300 foreign keys in one line would go far beyond 400 characters, so this also
        // catches a message that lists them.
        Assert.All(Log.Recent, l => Assert.True(l.Text.Length < 400, l.Text));
        Assert.DoesNotContain(Log.Recent, l => l.Text.Contains("'s1'"));
        Store.SetInt("COIN", 301);
        Store.Save();
        var again = SavedStore.Open(data.Path);
        // Reading the last foreign key back after a save shows that such text is written out
        // again, not merely kept in memory.
        Assert.Equal("note 300", again.GetString("s300"));
        _ = copy;
    }

    // ---- content files ----

    private const string Modes = """{ "modes": [ { "keyMode": "Classic", "nameUI": "Classic", "maxLevel": 10, "price": 0 } ] }""";

    /// <summary>
    /// Builds a level that differs only in how many equal platforms it has, so a refusal can be put
    /// down to the count. The inner text has no dollar sign, which keeps its braces literal.
    /// </summary>
    private static string Level(int platforms) => $$"""
        {
          "mode": "Classic", "level": 1,
          "arena": { "theme": "dojo", "width": 40, "height": 28,
                     "platforms": [ {{string.Join(", ", Enumerable.Repeat("""{ "x": 0, "y": 0, "width": 2 }""", platforms))}} ] },
          "player": { "template": "Player", "x": -10, "y": -8 },
          "enemies": [ { "template": "Enemy", "x": 10, "y": -8 } ],
          "missionC": { "kind": "HEALTH_LEFT", "value": 30 }
        }
        """;

    /// <summary>
    /// Writes the mode list and, unless the level is null, Classic_1.json, then points the loader
    /// at the folder. A null level leaves that path free for an odd file; the levels folder is made
    /// either way.
    /// </summary>
    private void Content(string modes, string? level)
    {
        Directory.CreateDirectory(Path.Combine(content.Path, "levels"));
        File.WriteAllText(Path.Combine(content.Path, "modes.json"), modes);
        if (level is not null) File.WriteAllText(Path.Combine(content.Path, "levels", "Classic_1.json"), level);
        LevelLoader.ContentFolder = content.Path;
    }

    /// <summary>
    /// The first two rows stand on both sides of the limit: exactly MaxPlatforms is accepted, one
    /// more is refused.
    /// </summary>
    [Theory]
    [InlineData(LevelLoader.MaxPlatforms, false)]
    [InlineData(LevelLoader.MaxPlatforms + 1, true)]
    [InlineData(1000, true)]
    public void Platforms_HaveALimit_WithAClearError(int count, bool refused)
    {
        Content(Modes, Level(count));
        var problem = GameStartup.Start(data.Path, 1);
        if (!refused) { Assert.Null(problem); return; }
        Assert.NotNull(problem);
        // The message must name the file, the field and the limit, so that whoever wrote the level
        // can find the place.
        Assert.Contains("Classic_1.json", problem);
        Assert.Contains("arena.platforms", problem);
        Assert.Contains($"at most {LevelLoader.MaxPlatforms}", problem);
    }

    [Theory]
    [InlineData("levels/Classic_1.json", "pipe", "a named pipe")]
    [InlineData("levels/Classic_1.json", "urandom", "a device")]
    [InlineData("levels/Classic_1.json", "zero", "a device")]
    [InlineData("modes.json", "pipe", "a named pipe")]
    [InlineData("modes.json", "zero", "a device")]
    public void ContentFileThatIsNotARegularFile_IsRefusedInOneLine_WithoutHanging(string name, string kind, string words)
    {
        if (!OperatingSystem.IsLinux()) return;
        // Only one file may be bad. When modes.json is replaced, a good level is written beside
        // it; when the level is replaced, none is written, as the odd file takes its path.
        Content(Modes, name == "modes.json" ? Level(1) : null);
        string path = Path.Combine(content.Path, name);
        // Content has already written modes.json, and neither a pipe nor a link can be made on a
        // path that exists.
        if (File.Exists(path)) File.Delete(path);
        OddFiles.Make(path, kind);
        var problem = OddFiles.Within(() => GameStartup.Start(data.Path, 1));
        Assert.NotNull(problem);
        Assert.Contains(Path.GetFileName(name), problem);
        Assert.Contains(words, problem);
        Assert.DoesNotContain("\n", problem);
    }

    [Fact]
    public void ContentFileTooBig_IsRefused()
    {
        // White space after the value is allowed in JSON, so the level stays well formed and its
        // size is the only reason to refuse it. The spaces alone reach the limit and the level's
        // own text goes past it.
        Content(Modes, Level(1) + new string(' ', LevelLoader.MaxFileBytes));
        var problem = GameStartup.Start(data.Path, 1);
        Assert.NotNull(problem);
        Assert.Contains("Classic_1.json", problem);
        Assert.Contains("larger than", problem);
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("zero")]
    public void ServiceSettingsThatAreNotARegularFile_GiveTheDefaults_WithoutHanging(string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        OddFiles.Make(Path.Combine(data.Path, ServiceSettings.FileName), kind);
        // The function passed in answers null to whatever it is asked, so the empty address can
        // only be the default. Unlike a bad level, bad settings do not stop the start; they leave
        // a line in the log.
        var s = OddFiles.Within(() => ServiceSettings.Load(data.Path, _ => null));
        Assert.Equal("", s.LeaderboardAddress);
        Assert.Contains(Log.Recent, l => l.Text.Contains(ServiceSettings.FileName) && l.Text.Contains("not a regular file"));
    }

    // ---- the local board and its sign-in ----

    [Theory]
    [InlineData("garbage")]
    [InlineData("pipe")]
    public void DamagedLocalBoard_IsSetAside_AndStartedAnew(string what)
    {
        string db = Path.Combine(data.Path, LocalLeaderboardService.FileName);
        // Plain text can stand in for a damaged board on any system, while the pipe case ends
        // quietly where there is no Linux.
        if (what == "garbage") File.WriteAllText(db, "this is not a database, only text where the board belongs");
        else if (OperatingSystem.IsLinux()) OddFiles.Make(db, "pipe");
        else return;
        var board = new LocalLeaderboardService(data.Path, "Ann");
        Assert.True(OddFiles.Within(() => board.SignIn().Result));
        Assert.True(OddFiles.Within(() => board.ReportScore("stars", 12).Result));
        var top = OddFiles.Within(() => board.Top("stars", 10).Result);
        Assert.Equal("Ann", Assert.Single(top).Name);
        Assert.NotNull(board.SetAsidePath);
        // The garbage must be kept unchanged under its new name. The pipe is not read back, since
        // that read would block.
        if (what == "garbage") Assert.StartsWith("this is not a database", File.ReadAllText(board.SetAsidePath!));
        // The next start finds the new board as it was left.
        var later = new LocalLeaderboardService(data.Path, "Ann");
        Assert.True(OddFiles.Within(() => later.SignIn().Result));
        // The score reported before comes back through a second service object, so it was stored
        // in the new file; the null path below shows that a good board is not set aside again.
        Assert.Equal(12, Assert.Single(OddFiles.Within(() => later.Top("stars", 10).Result)).Score);
        Assert.Null(later.SetAsidePath);
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static UnixFileMode ModeOf(string path) => File.GetUnixFileMode(path);
    /// <summary>
    /// Read and write for the owner and nothing for others, 600 in octal.
    /// </summary>
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    [Theory]
    [InlineData("link")]
    [InlineData("stale readable file")]
    public void SignInFile_NeverFollowsALink_AndIsTheOwnersOnly(string left)
    {
        if (OperatingSystem.IsWindows()) return;
        using var elsewhere = new TempDataDir();
        string outside = Path.Combine(elsewhere.Path, "outside.txt");
        File.WriteAllText(outside, "not yours");
        // The sign-in is written under the temporary name first, so whatever an earlier run left
        // at that name is what Save meets.
        string path = Path.Combine(data.Path, LeaderboardIdentity.FileName), tmp = path + ".tmp";
        // If Save wrote through this link, the text of the outside file would be replaced.
        if (left == "link") File.CreateSymbolicLink(tmp, outside);
        else
        {
            File.WriteAllText(tmp, "{}");
            // If Save reused this file as it is, its wider rights (644) would pass to the new
            // sign-in.
            File.SetUnixFileMode(tmp, OwnerOnly | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        }

        new LeaderboardIdentity { Board = "local", Name = "Ann", Token = "secret-token" }.Save(data.Path);

        Assert.Equal("not yours", File.ReadAllText(outside));
        // Links are not followed here, so a link left at the final path would be reported as a
        // link and not as the file it leads to.
        Assert.Equal(SafeFile.Kind.Regular, SafeFile.KindOf(path, followLinks: false));
        Assert.Equal(OwnerOnly, ModeOf(path));
        Assert.False(File.Exists(tmp));
        Assert.Equal("secret-token", LeaderboardIdentity.Load(data.Path, "local")!.Token);
    }

    [Fact]
    public void SignInFile_ThatIsALink_IsNotRead_AndAReadableOneIsMadeTheOwnersOnly()
    {
        if (OperatingSystem.IsWindows()) return;
        using var elsewhere = new TempDataDir();
        string path = Path.Combine(data.Path, LeaderboardIdentity.FileName);
        // The link leads to a well-formed sign-in for the same board, so the null below comes from
        // the link and not from the contents.
        new LeaderboardIdentity { Board = "local", Name = "Ann", Token = "t1" }.Save(elsewhere.Path);
        File.CreateSymbolicLink(path, Path.Combine(elsewhere.Path, LeaderboardIdentity.FileName));
        Assert.Null(LeaderboardIdentity.Load(data.Path, "local"));

        // Removes the link and not its target; without this the next write would go through the
        // link into the other folder.
        File.Delete(path);
        File.WriteAllText(path, """{"Board":"local","Name":"Ann","Token":"t2"}""");
        File.SetUnixFileMode(path, OwnerOnly | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        Assert.Equal("t2", LeaderboardIdentity.Load(data.Path, "local")!.Token);
        // Load narrows the rights as well as reading: the file goes from 644 to 600, while the
        // token is still returned.
        Assert.Equal(OwnerOnly, ModeOf(path));
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("zero")]
    public void SignInFileThatIsNotARegularFile_IsNotRead_WithoutHanging(string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        OddFiles.Make(Path.Combine(data.Path, LeaderboardIdentity.FileName), kind);
        // The answer is null, the same as for a link, so a caller has one case to handle and no
        // exception to catch.
        Assert.Null(OddFiles.Within(() => LeaderboardIdentity.Load(data.Path, "local")));
    }

    // ---- input scripts ----

    private (int code, string stderr) Simulate(string input)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        // Runs the command inside the test with its own writers. A tenth of a second of play keeps
        // a script that is accepted by mistake short, and the time limit covers a pipe given as
        // input.
        int code = OddFiles.Within(() => SimulateCommand.Run(new[] { "--scene", "Classic_1", "--seconds", "0.1", "--data-dir", data.Path, "--input", input }, o, e));
        // Trim takes off the line end, so the tests can compare the whole message exactly.
        return (code, e.ToString().Trim());
    }

    /// <summary>
    /// Events are counted from 0: in the second row the first event is fine and the repeated
    /// "value" is in the next one, hence "event 1". A repeat is refused at the top level too, even
    /// when the first list is empty.
    /// </summary>
    [Theory]
    [InlineData("""{"events":[{"t":1,"t":2,"back":true}]}""", "event 0: \"t\" is given twice")]
    [InlineData("""{"events":[{"t":0,"back":true},{"t":1,"axis":"Horizontal","value":1,"value":-1}]}""", "event 1: \"value\" is given twice")]
    [InlineData("""{"events":[],"events":[{"t":1,"back":true}]}""", "\"events\" is given twice")]
    public void InputScript_WithAKeyGivenTwice_IsRefused(string script, string reason)
    {
        string path = Path.Combine(data.Path, "script.json");
        File.WriteAllText(path, script);
        var (code, stderr) = Simulate(path);
        Assert.Equal(1, code);
        // Equal, not Contains: the error output must hold this one line and nothing else.
        Assert.Equal($"jointbrawl simulate: bad input file: {path}: {reason}", stderr);
    }

    [Theory]
    [InlineData("folder", "is a folder, not a file of events")]
    [InlineData("pipe", "is a named pipe, not a file of events")]
    [InlineData("urandom", "is a device, not a file of events")]
    [InlineData("missing", "does not exist")]
    public void InputScript_ThatIsNotAFile_IsNamedForWhatItIs(string kind, string words)
    {
        string path = Path.Combine(data.Path, "script.json");
        // The folder and missing cases run on any system, and "missing" leaves the path empty;
        // only the pipe and the device need Linux.
        if (kind == "folder") Directory.CreateDirectory(path);
        else if (kind != "missing")
        {
            if (!OperatingSystem.IsLinux()) return;
            OddFiles.Make(path, kind);
        }
        var (code, stderr) = Simulate(path);
        Assert.Equal(1, code);
        Assert.Equal($"jointbrawl simulate: input file '{path}' {words}.", stderr);
    }
}
