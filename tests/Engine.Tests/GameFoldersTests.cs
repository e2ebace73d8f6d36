/*
 * Checks how the player's folders are chosen and how an old save is moved to its new place.
 * GameFolders.For is given the system, an environment lookup and the base folders as arguments, so
 * rows for Linux, Windows and macOS can be tried on one machine. The move tests use real files:
 * Places lays out an old save in a temporary folder, SaveMove.MoveOnce returns the folder to use,
 * and the files left in both places are then read back. The log and the SaveMove.BeforeRemovingOld
 * hook are static, so the log is cleared before each test and a test that sets the hook puts it
 * back to null in a finally.
 */
using JointBrawl.Engine;

namespace JointBrawl.Engine.Tests;

/// <summary>Where the save, the log and the crash reports go on each system, and the one-time move of an old save.</summary>
public class GameFoldersTests
{
    /// <summary>
    /// xUnit makes a new instance for each test, so this runs before every one. The checks on
    /// Log.Recent and Log.Contains need a log without lines from an earlier test.
    /// </summary>
    public GameFoldersTests()
    {
        Log.Sink = null;
        Log.Clear();
    }

    /// <summary>
    /// A name that isn't listed gives the default tuple, whose value is null, like an unset
    /// variable. A variable listed as "" stays "", so the two cases can be tested apart.
    /// </summary>
    private static Func<string, string?> Env(params (string name, string value)[] vars) =>
        name => vars.FirstOrDefault(v => v.name == name).value;

    /// <summary>
    /// The arguments are the home folder, the roaming or configuration folder, and the local data
    /// folder, in that order.
    /// </summary>
    private static readonly SystemFolders LinuxUser = new("/home/ana", "/home/ana/.config", "/home/ana/.local/share");
    private static readonly SystemFolders WindowsUser = new(@"C:\Users\Ana", @"C:\Users\Ana\AppData\Roaming", @"C:\Users\Ana\AppData\Local");
    private static readonly SystemFolders MacUser = new("/Users/ana", "/Users/ana/.config", "/Users/ana/.local/share");

    /// <summary>
    /// Each row holds a label, the system, its environment, then the expected save, log and old
    /// save folders. Paths are compared as exact text: "/state/" must give "/state/jointbrawl" with
    /// one slash, and the Windows rows need backslashes wherever the tests run.
    /// </summary>
    public static TheoryData<string, HostSystem, (string, string)[], string, string, string?> Cases => new()
    {
        { "linux defaults", HostSystem.Linux, new (string, string)[0],
            "/home/ana/.local/share/jointbrawl", "/home/ana/.local/state/jointbrawl", null },
        { "linux XDG folders", HostSystem.Linux, new[] { ("XDG_DATA_HOME", "/data"), ("XDG_STATE_HOME", "/state/") },
            "/data/jointbrawl", "/state/jointbrawl", null },
        { "linux relative XDG folders are ignored", HostSystem.Linux, new[] { ("XDG_DATA_HOME", "rel/data"), ("XDG_STATE_HOME", "") },
            "/home/ana/.local/share/jointbrawl", "/home/ana/.local/state/jointbrawl", null },
        { "windows roaming save, local log", HostSystem.Windows, new[] { ("XDG_DATA_HOME", "/ignored") },
            @"C:\Users\Ana\AppData\Roaming\JointBrawl", @"C:\Users\Ana\AppData\Local\JointBrawl", null },
        { "macOS library folders, old save in .config", HostSystem.MacOS, new[] { ("XDG_DATA_HOME", "/ignored") },
            "/Users/ana/Library/Application Support/JointBrawl", "/Users/ana/Library/Logs/JointBrawl", "/Users/ana/.config/JointBrawl" },
        { "macOS old save under XDG_CONFIG_HOME", HostSystem.MacOS, new[] { ("XDG_CONFIG_HOME", "/Users/ana/cfg") },
            "/Users/ana/Library/Application Support/JointBrawl", "/Users/ana/Library/Logs/JointBrawl", "/Users/ana/cfg/JointBrawl" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void For_EachSystem_ItsPlayersFolders(string what, HostSystem system, (string, string)[] env, string save, string logs, string? oldSave)
    {
        var user = system switch { HostSystem.Windows => WindowsUser, HostSystem.MacOS => MacUser, _ => LinuxUser };
        var f = GameFolders.For(system, Env(env), user);
        // Comparing the tuples inside Assert.True lets the failure message carry the row's label
        // and the folders found. A null old save matches only null.
        Assert.True((save, logs, oldSave) == (f.Save, f.Logs, f.OldSave), $"{what}: {f}");
    }

    [Fact]
    public void For_NoHomeOrAppData_IsRefused_NeverTheCurrentFolder()
    {
        var none = new SystemFolders(null, null, null);
        // The state folder alone is not enough: with no XDG_DATA_HOME and no home, the save has no
        // base.
        Assert.Throws<SaveFolderException>(() => GameFolders.For(HostSystem.Linux, Env(("XDG_STATE_HOME", "/s")), none));
        // A relative home is refused like a missing one, since it would resolve against the
        // current folder.
        Assert.Throws<SaveFolderException>(() => GameFolders.For(HostSystem.Linux, Env(), new SystemFolders("relative", null, null)));
        Assert.Throws<SaveFolderException>(() => GameFolders.For(HostSystem.Windows, Env(), none));
        Assert.Throws<SaveFolderException>(() => GameFolders.For(HostSystem.MacOS, Env(), none));
        // XDG folders alone are enough on Linux.
        var f = GameFolders.For(HostSystem.Linux, Env(("XDG_DATA_HOME", "/d"), ("XDG_STATE_HOME", "/s")), none);
        Assert.Equal(("/d/jointbrawl", "/s/jointbrawl"), (f.Save, f.Logs));
        // Windows without a local folder keeps the log with the save.
        var w = GameFolders.For(HostSystem.Windows, Env(), new SystemFolders(null, @"D:\Roam", null));
        Assert.Equal(@"D:\Roam\JointBrawl", w.Logs);
    }

    [Fact]
    public void InOneFolder_KeepsEverythingTogether()
    {
        using var dir = new TempFolder();
        var f = GameFolders.InOneFolder(dir.Path);
        Assert.Equal((dir.Path, dir.Path, null), (f.Save, f.Logs, f.OldSave));
        // Save and logs are the same folder here, so this doesn't show which of the two the crash
        // reports follow.
        Assert.Equal(Path.Combine(dir.Path, "crash-reports"), f.CrashReports);
    }

    // ---- the one-time move ----

    private const string OldProgress = "{\"COIN\": 700}", OldBackup = "{\"COIN\": 650}", NewProgress = "{\"COIN\": 90}";

    /// <summary>
    /// Only the old folder is created. The new one is two levels deep and neither level exists, so
    /// MoveOnce has to make both.
    /// </summary>
    private static (string oldDir, string newDir) Places(TempFolder root, bool withBackup = true)
    {
        string oldDir = root.File("old"), newDir = Path.Combine(root.Path, "new", "JointBrawl");
        Directory.CreateDirectory(oldDir);
        File.WriteAllText(Path.Combine(oldDir, SavedStore.FileName), OldProgress);
        if (withBackup) File.WriteAllText(Path.Combine(oldDir, SavedStore.FileName + ".bak"), OldBackup);
        return (oldDir, newDir);
    }

    [Fact]
    public void MoveOnce_MovesTheSaveAndItsCopy_ThenNothingMore()
    {
        using var root = new TempFolder();
        var (oldDir, newDir) = Places(root);
        Assert.Equal(newDir, SaveMove.MoveOnce(oldDir, newDir));
        Assert.Equal(OldProgress, File.ReadAllText(Path.Combine(newDir, SavedStore.FileName)));
        Assert.Equal(OldBackup, File.ReadAllText(Path.Combine(newDir, SavedStore.FileName + ".bak")));
        Assert.False(Directory.Exists(oldDir)); // the emptied old folder goes too
        // No file with the temporary ending may remain once the move is done.
        Assert.Empty(Directory.GetFiles(newDir, "*.moving"));
        // A second start finds nothing to move.
        Log.Clear();
        Assert.Equal(newDir, SaveMove.MoveOnce(oldDir, newDir));
        Assert.Empty(Log.Recent);
    }

    [Fact]
    public void MoveOnce_NeverOverASaveAtTheNewPlace()
    {
        using var root = new TempFolder();
        var (oldDir, newDir) = Places(root);
        Directory.CreateDirectory(newDir);
        // The new place gets a save but no backup, so a .bak found there later could only have
        // come from the old folder. The coin counts, 90 against 700, tell which save survived.
        File.WriteAllText(Path.Combine(newDir, SavedStore.FileName), NewProgress);
        Assert.Equal(newDir, SaveMove.MoveOnce(oldDir, newDir));
        Assert.Equal(NewProgress, File.ReadAllText(Path.Combine(newDir, SavedStore.FileName)));
        Assert.False(File.Exists(Path.Combine(newDir, SavedStore.FileName + ".bak"))); // not mixed in either
        Assert.Equal(OldProgress, File.ReadAllText(Path.Combine(oldDir, SavedStore.FileName))); // left as it is
        Assert.True(Log.Contains("left as it is"));
    }

    [Fact]
    public void MoveOnce_StoppedBeforeTheOldCopyIsRemoved_KeepsBoth_AndTheNextStartUsesTheNewOne()
    {
        using var root = new TempFolder();
        var (oldDir, newDir) = Places(root, withBackup: false);
        // The hook runs when the new copy is in place and the old one not yet deleted. This
        // exception type passes out of MoveOnce without any clean-up, as if the program had
        // stopped there.
        SaveMove.BeforeRemovingOld = () => throw new OperationCanceledException("the power went");
        try { Assert.Throws<OperationCanceledException>(() => SaveMove.MoveOnce(oldDir, newDir)); }
        finally { SaveMove.BeforeRemovingOld = null; }
        Assert.Equal(OldProgress, File.ReadAllText(Path.Combine(oldDir, SavedStore.FileName)));
        Assert.Equal(OldProgress, File.ReadAllText(Path.Combine(newDir, SavedStore.FileName)));
        // The new folder now holds a save, so this call takes the same path as for any save
        // already there: it uses it and leaves the old file alone.
        Assert.Equal(newDir, SaveMove.MoveOnce(oldDir, newDir));
        Assert.Equal(OldProgress, File.ReadAllText(Path.Combine(oldDir, SavedStore.FileName)));
    }

    [Fact]
    public void MoveOnce_ThatFails_ReadsTheSaveWhereItIs_AndLeavesNoHalfCopy()
    {
        using var root = new TempFolder();
        var (oldDir, newDir) = Places(root);
        // Unlike the cancellation above, an IOException is handled inside MoveOnce: it removes the
        // new copies and returns the old folder, so play goes on with the old save.
        SaveMove.BeforeRemovingOld = () => throw new IOException("disk full");
        try { Assert.Equal(oldDir, SaveMove.MoveOnce(oldDir, newDir)); }
        finally { SaveMove.BeforeRemovingOld = null; }
        Assert.Equal(OldProgress, File.ReadAllText(Path.Combine(oldDir, SavedStore.FileName)));
        Assert.Equal(OldBackup, File.ReadAllText(Path.Combine(oldDir, SavedStore.FileName + ".bak")));
        // GetFiles throws if the folder is missing, so this also shows that the new folder itself
        // stays, empty.
        Assert.Empty(Directory.GetFiles(newDir));
        Assert.True(Log.Contains("could not move the save"));
        // The next start tries again, and moves it.
        Assert.Equal(newDir, SaveMove.MoveOnce(oldDir, newDir));
        Assert.Equal(OldProgress, File.ReadAllText(Path.Combine(newDir, SavedStore.FileName)));
    }

    [Fact]
    public void MoveOnce_NothingAtTheOldPlace_OrNoOldPlace_ChangesNothing()
    {
        using var root = new TempFolder();
        string newDir = root.File("new");
        Assert.Equal(newDir, SaveMove.MoveOnce(null, newDir));
        Assert.Equal(newDir, SaveMove.MoveOnce(root.File("nothing-here"), newDir));
        // With the same path as old and new there is nothing to move.
        Assert.Equal(newDir, SaveMove.MoveOnce(newDir, newDir));
        Assert.False(Directory.Exists(newDir)); // the store makes it when it opens
    }
}
