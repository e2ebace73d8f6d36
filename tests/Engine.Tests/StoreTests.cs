/*
 * Checks how SavedStore keeps values in memory and on disk, and how it recovers when the save is
 * cut short, corrupted or missing. Each test works on its own store, either in memory or in a
 * TempFolder, and opening the same folder a second time plays the part of a restart, so what is
 * read then comes from the files. Log, Store.Current and the environment variables are shared by
 * the whole process: the constructor resets the log before a test, and tests that change the other
 * two restore them in a finally block.
 */
using JointBrawl.Engine;

namespace JointBrawl.Engine.Tests;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other. That matters here
/// because these tests read the shared log and swap shared state that another class in the
/// collection could disturb.
/// </summary>
[Collection(ProcessWide.Name)]
public class StoreTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each row of a theory also starts with an
    /// empty log. Without this, a check such as Assert.Empty(Log.Recent) would see lines left by an
    /// earlier test.
    /// </summary>
    public StoreTests()
    {
        Log.Sink = null;
        Log.Clear();
    }

    /// <summary>Setting a key to the value it holds leaves the store as saved; any real change (another value, another kind, -0 for 0) does not.</summary>
    [Fact]
    public void Dirty_OnlyWhenAValueReallyChanges()
    {
        // Each case runs against COIN 5, GAMESPEED 0 and MODE_CONTINUE "Classic". Three rows are
        // easy to break: -0f == 0f is true in C#, so a plain comparison would miss the sign; 5f
        // equals 5 but changes the key's kind; and NEW set to 0 reads the same as an absent key,
        // yet the key now exists.
        var cases = new (string what, Action<SavedStore> set, bool dirty)[]
        {
            ("same int", t => t.SetInt("COIN", 5), false),
            ("same float", t => t.SetFloat("GAMESPEED", 0f), false),
            ("same text", t => t.SetString("MODE_CONTINUE", "Classic"), false),
            ("other int", t => t.SetInt("COIN", 6), true),
            ("negative zero", t => t.SetFloat("GAMESPEED", -0f), true),
            ("other text", t => t.SetString("MODE_CONTINUE", "Boxer"), true),
            ("int as a float", t => t.SetFloat("COIN", 5f), true),
            ("new key", t => t.SetInt("NEW", 0), true),
        };
        foreach (var (what, set, dirty) in cases)
        {
            var t = SavedStore.InMemory();
            t.SetInt("COIN", 5); t.SetFloat("GAMESPEED", 0f); t.SetString("MODE_CONTINUE", "Classic");
            // The three sets above make the store dirty. Flushing clears that, even with no file
            // behind the store, so Dirty afterwards reflects the case's own set alone.
            t.Flush();
            set(t);
            Assert.True(t.Dirty == dirty, $"{what}: dirty {t.Dirty}");
        }
    }

    [Fact]
    public void RoundTrip_OfIntsFloatsAndStrings_ThroughTheFile()
    {
        using var dir = new TempFolder();
        var s = SavedStore.Open(dir.Path);
        s.SetInt("COIN", 2060);
        s.SetInt("NEG", -5);
        s.SetInt("MAX", int.MaxValue);
        // 1.1 and 1e-7 have no exact binary form, and the reads below compare exactly, so the file
        // must carry enough digits to give back the same float.
        s.SetFloat("GAMESPEED", 1.1f);
        s.SetFloat("TINY", 1e-7f);
        s.SetString("MODE_CONTINUE", "Classic");
        s.SetString("odd", "quote \" back\\slash \u00e9 \n new line");
        s.Flush();
        Assert.False(s.Dirty);

        var t = SavedStore.Open(dir.Path);
        Assert.Equal(2060, t.GetInt("COIN"));
        Assert.Equal(-5, t.GetInt("NEG"));
        Assert.Equal(int.MaxValue, t.GetInt("MAX"));
        Assert.Equal(1.1f, t.GetFloat("GAMESPEED"));
        Assert.Equal(1e-7f, t.GetFloat("TINY"));
        Assert.Equal("Classic", t.GetString("MODE_CONTINUE"));
        Assert.Equal("quote \" back\\slash \u00e9 \n new line", t.GetString("odd"));
        // Seven keys were set, so this catches a key that was lost as well as one the store added
        // by itself.
        Assert.Equal(7, t.Snapshot().Count);
        Assert.Empty(Log.Recent);
    }

    [Fact]
    public void AbsentKeys_ReadAsZeroAndEmpty()
    {
        using var dir = new TempFolder();
        var s = SavedStore.Open(dir.Path);
        Assert.Equal(0, s.GetInt("Classic7"));
        Assert.Equal(0f, s.GetFloat("GAMESPEED"));
        Assert.Equal("", s.GetString("MODE_CONTINUE"));
        Assert.False(s.HasKey("Classic7"));
        // The caller's own default is returned for an absent key, in place of 0.
        Assert.Equal(3, s.GetInt("Classic7", 3));
        Assert.False(File.Exists(s.FilePath)); // nothing is written until a flush
    }

    [Fact]
    public void WritingAnotherType_ReplacesTheKey_AndTheOtherReadsGiveTheirDefault()
    {
        var s = SavedStore.InMemory();
        s.SetFloat("X", 2.5f);
        // A key holds one kind at a time: this drops the float 2.5, and GetFloat then gives 0, not
        // 3 converted to a float.
        s.SetInt("X", 3);
        Assert.Equal(3, s.GetInt("X"));
        Assert.Equal(0f, s.GetFloat("X"));
        Assert.Equal("", s.GetString("X"));
        s.SetFloat("X", float.NaN); // refused, logged
        Assert.Equal(3, s.GetInt("X"));
        Assert.True(Log.Contains("non-finite"));
        s.DeleteKey("X");
        Assert.False(s.HasKey("X"));
    }

    [Fact]
    public void CrashBetweenWriteAndRename_LeavesTheOldFileReadable()
    {
        using var dir = new TempFolder();
        var s = SavedStore.Open(dir.Path);
        s.SetInt("COIN", 100);
        s.Flush();
        s.SetInt("COIN", 999);
        // The hook runs once the temp file is written but before it replaces the save, so throwing
        // here leaves 100 in the save and the unfinished write beside it.
        s.BeforeRename = () => throw new IOException("power cut");
        Assert.Throws<IOException>(() => s.Flush());
        Assert.True(File.Exists(s.TempPath)); // the unfinished write

        var after = SavedStore.Open(dir.Path);
        Assert.Equal(100, after.GetInt("COIN"));
        Assert.False(File.Exists(after.TempPath)); // cleaned up on open
        Assert.Null(after.MovedAsidePath);
    }

    [Fact]
    public void StoreSave_LogsAFailedWrite_AndKeepsTheValuesInMemory()
    {
        using var dir = new TempFolder();
        var old = Store.Current;
        try
        {
            Store.Current = SavedStore.Open(dir.Path);
            Store.SetInt("COIN", 5);
            Store.Current.BeforeRename = () => throw new IOException("disk full");
            // Flush lets the IOException out, but Store.Save must catch and log it: an exception
            // escaping here would fail the test.
            Store.Save();
            Assert.True(Log.Contains("disk full"));
            Assert.Equal(5, Store.GetInt("COIN"));
        }
        finally { Store.Current = old; }
    }

    /// <summary>
    /// The rows are JSON cut short, text that is not JSON, an empty file, and valid JSON whose root
    /// is a list where an object is needed.
    /// </summary>
    [Theory]
    [InlineData("{ \"version\": 1, \"ints\": { \"COIN\": 12")]
    [InlineData("garbage")]
    [InlineData("")]
    [InlineData("[1,2,3]")]
    public void CorruptedFile_IsMovedAside_Logged_AndTheLastGoodCopyUsed(string broken)
    {
        using var dir = new TempFolder();
        var s = SavedStore.Open(dir.Path);
        s.SetInt("COIN", 100);
        s.Flush();
        // Two saves are needed, because the last good copy is made from the file that a save
        // replaces.
        s.SetInt("COIN", 200);
        s.Flush(); // the file now holds 200, the last good copy 100
        File.WriteAllText(s.FilePath!, broken);

        var t = SavedStore.Open(dir.Path);
        Assert.Equal(100, t.GetInt("COIN"));
        Assert.NotNull(t.MovedAsidePath);
        Assert.Equal(broken, File.ReadAllText(t.MovedAsidePath!)); // kept as it was
        Assert.Contains(Log.Recent, l => l.Level == Log.Level.Error && l.Text.Contains("unreadable") && l.Text.Contains(t.MovedAsidePath!));
        Assert.Equal(100, SavedStore.Open(dir.Path).GetInt("COIN")); // the repair was written back
    }

    [Fact]
    public void CorruptedFile_WithoutAGoodCopy_IsKept_AndSaysSo()
    {
        using var dir = new TempFolder();
        File.WriteAllText(Path.Combine(dir.Path, SavedStore.FileName), "{{{");
        // With the backup unreadable as well, there is nothing to fall back on: COIN reads 0 and
        // both files are moved aside, which gives the count of 2 below.
        File.WriteAllText(Path.Combine(dir.Path, SavedStore.FileName + ".bak"), "also broken");
        var s = SavedStore.Open(dir.Path);
        Assert.Equal(0, s.GetInt("COIN"));
        Assert.True(Log.Contains("No good copy"));
        var aside = Directory.GetFiles(dir.Path, "*.broken-*");
        Assert.Equal(2, aside.Length);
        Assert.Contains(aside, f => File.ReadAllText(f) == "{{{");
        Assert.Contains(aside, f => File.ReadAllText(f) == "also broken");

        // A second broken file gets its own name next to the first.
        s.SetInt("COIN", 1);
        s.Flush();
        File.WriteAllText(s.FilePath!, "again");
        SavedStore.Open(dir.Path);
        // Two files from the first open plus this one. Had a name been reused, an earlier broken
        // file would have been overwritten and the count would stay at 2.
        Assert.Equal(3, Directory.GetFiles(dir.Path, "*.broken-*").Length);
    }

    [Fact]
    public void MissingFile_WithALastGoodCopy_UsesIt()
    {
        using var dir = new TempFolder();
        var s = SavedStore.Open(dir.Path);
        s.SetInt("COIN", 100);
        s.Flush();
        s.SetInt("COIN", 200);
        s.Flush();
        File.Delete(s.FilePath!);
        // Nothing is there to move aside, so the store falls back one save, from 200 to 100, and
        // logs it.
        var t = SavedStore.Open(dir.Path);
        Assert.Equal(100, t.GetInt("COIN"));
        Assert.True(Log.Contains("missing"));
    }

    [Fact]
    public void ValueOfTheWrongType_ReadsAsTheSafeDefault()
    {
        using var dir = new TempFolder();
        // Each key tries one conversion. 3.0 is whole and reads as 3, while 2.5 has a fraction and
        // 1e12 is past int.MaxValue (2147483647), so both read as 0. The number 12 is not turned
        // into text, nor true into a float.
        File.WriteAllText(Path.Combine(dir.Path, SavedStore.FileName), """
            { "version": 1,
              "ints": { "COIN": "lots", "Classic1": 2.5, "Classic2": 3.0, "BIG": 1e12, "OK": 4, "NULL": null },
              "floats": { "GAMESPEED": "fast", "SPEED2": 0.5, "FLAG": true },
              "strings": { "MODE_CONTINUE": 12, "NAME": "Classic" } }
            """);
        var s = SavedStore.Open(dir.Path);
        Assert.Null(s.MovedAsidePath); // a readable file with odd values is not a broken file
        Assert.Equal(0, s.GetInt("COIN"));
        Assert.Equal(0, s.GetInt("Classic1"));
        Assert.Equal(3, s.GetInt("Classic2"));
        Assert.Equal(0, s.GetInt("BIG"));
        Assert.Equal(4, s.GetInt("OK"));
        Assert.Equal(0, s.GetInt("NULL"));
        Assert.Equal(0f, s.GetFloat("GAMESPEED"));
        Assert.Equal(0.5f, s.GetFloat("SPEED2"));
        Assert.Equal(0f, s.GetFloat("FLAG"));
        Assert.Equal("", s.GetString("MODE_CONTINUE"));
        Assert.Equal("Classic", s.GetString("NAME"));
        Assert.Equal(0, s.GetInt("NAME")); // asking for the wrong type gives the default too
        Assert.True(Log.Contains("'COIN' is not a whole number"));
    }

    [SkippableFact]
    public void DefaultFolder_FollowsXdgDataHome_OnLinux()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the XDG data folder is a Linux convention");
        var old = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            // Only the path text is compared, so the folder need not exist.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/tmp/xdg-test");
            Assert.Equal("/tmp/xdg-test/jointbrawl", SavedStore.DefaultFolder());
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/path"); // not absolute: ignored
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(Path.Combine(home, ".local", "share", "jointbrawl"), SavedStore.DefaultFolder());
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
            Assert.Equal(Path.Combine(home, ".local", "share", "jointbrawl"), SavedStore.DefaultFolder());
        }
        finally { Environment.SetEnvironmentVariable("XDG_DATA_HOME", old); }
    }

    [Fact]
    public void Open_CreatesTheFolder()
    {
        using var dir = new TempFolder();
        // Both "a" and "b" are missing, so Open has to create the parent folder too.
        var sub = Path.Combine(dir.Path, "a", "b");
        var s = SavedStore.Open(sub);
        s.SetInt("K", 1);
        s.Flush();
        Assert.True(File.Exists(Path.Combine(sub, SavedStore.FileName)));
    }
}
