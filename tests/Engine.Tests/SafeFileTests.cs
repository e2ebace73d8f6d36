/*
 * Checks that reading and writing the save survives odd things on disk: pipes, devices, folders,
 * links, newer formats and failed writes. OddFiles makes such files and runs a call under a time
 * limit, because a wrong read would block and not fail. SafeFileTests covers SafeFile.ReadText
 * alone, and StoreFileKindTests covers SavedStore. The store tests mostly put files in a temporary
 * folder, Open the store, change COIN and Flush, then open the folder again or read the raw file
 * to see what really reached the disk.
 */
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json.Nodes;
using JointBrawl.Engine;

namespace JointBrawl.Engine.Tests;

/// <summary>Named pipes, devices and links made for a test, and a time limit so a read that hangs fails instead of blocking the run.</summary>
internal static class OddFiles
{
    /// <summary>
    /// Makes a named pipe in the file system through the C library. SetLastError keeps the error
    /// number, which Pipe puts in its exception.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    public static void Pipe(string path)
    {
        // C# has no octal literals, so the mode is parsed in base 8: "644" is 6*64 + 4*8 + 4 =
        // 420, which is read and write for the owner and read for the others.
        if (mkfifo(path, Convert.ToUInt32("644", 8)) != 0) throw new IOException($"mkfifo {path} failed ({Marshal.GetLastPInvokeError()})");
    }

    /// <summary>Makes <paramref name="path"/> one of: "pipe", "urandom" (a link to it), "zero" (a link to /dev/zero), "folder".</summary>
    public static void Make(string path, string kind)
    {
        // These kinds fail a careless reader in different ways: opening a pipe for reading waits
        // until someone opens it for writing, and the two devices deliver bytes without end.
        switch (kind)
        {
            case "pipe": Pipe(path); break;
            case "urandom": File.CreateSymbolicLink(path, "/dev/urandom"); break;
            case "zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "folder": Directory.CreateDirectory(path); break;
            default: throw new ArgumentException(kind);
        }
    }

    /// <summary>Runs <paramref name="f"/> on a thread of its own and fails the test when it takes longer than <paramref name="seconds"/>.</summary>
    public static T Within<T>(Func<T> f, double seconds = 10)
    {
        // LongRunning asks for a thread outside the pool, so a hung read does not use up a pool
        // thread. On a timeout that thread is not stopped, only left behind. If f throws, Wait
        // rethrows it inside an AggregateException.
        var t = Task.Factory.StartNew(EngineRun.Bind(f), TaskCreationOptions.LongRunning);
        Assert.True(t.Wait(TimeSpan.FromSeconds(seconds)), $"still running after {seconds} s: the read hangs");
        return t.Result;
    }

    /// <summary>
    /// The lambda returns 0 so that it binds to the generic overload; without a value it would bind
    /// to this method and call itself for ever.
    /// </summary>
    public static void Within(Action f, double seconds = 10) => Within(() => { f(); return 0; }, seconds);
}

/// <summary>Only a regular file, or a link to one, within a size limit is read.</summary>
public class SafeFileTests
{
    [Theory]
    [InlineData("pipe", "a named pipe")]
    [InlineData("urandom", "a device")]
    [InlineData("zero", "a device")]
    [InlineData("folder", "a folder")]
    public void NotARegularFile_IsRefusedInOneLine_WithoutHanging(string kind, string words)
    {
        // Named pipes and these /dev entries are needed here, so on other systems the test passes
        // without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempFolder();
        string path = dir.File("odd.json");
        OddFiles.Make(path, kind);
        // Assert.Throws sits inside the time limit, so the exception is caught on the worker
        // thread and comes back as the result, not wrapped in an AggregateException.
        var e = OddFiles.Within(() => Assert.Throws<UnsafeFileException>(() => SafeFile.ReadText(path, 1 << 20)));
        Assert.Contains(words, e.Message);
        Assert.Contains(path, e.Message);
        Assert.DoesNotContain("\n", e.Message);
    }

    [Fact]
    public void RegularFile_AndALinkToOne_AreRead_ALinkIsRefusedWhereNoneMayBe()
    {
        using var dir = new TempFolder();
        string real = dir.File("real.json"), link = dir.File("link.json");
        // The mark is written as a character and the encoding adds none of its own, so the file
        // starts with exactly one.
        File.WriteAllText(real, "\uFEFF{\"a\":1}", new UTF8Encoding(false));
        File.CreateSymbolicLink(link, real);
        Assert.Equal("{\"a\":1}", SafeFile.ReadText(real, 100)); // the byte-order mark dropped
        Assert.Equal("{\"a\":1}", SafeFile.ReadText(link, 100));
        var e = Assert.Throws<UnsafeFileException>(() => SafeFile.ReadText(link, 100, followLinks: false));
        Assert.Contains("a symbolic link", e.Message);
        Assert.Throws<FileNotFoundException>(() => SafeFile.ReadText(dir.File("none.json"), 100));
        File.Delete(real);
        // Assert.Throws wants the exact type, so a dangling link must look like a missing file and
        // not like an unsafe one.
        Assert.Throws<FileNotFoundException>(() => SafeFile.ReadText(link, 100)); // a link to nothing
    }

    [Theory]
    [InlineData(100, false)]
    [InlineData(101, true)]
    public void SizeLimit_IsTheLastByteRead(int bytes, bool refused)
    {
        using var dir = new TempFolder();
        string path = dir.File("big.json");
        // WriteAllText writes UTF-8 without a byte-order mark and x takes one byte, so characters
        // equal bytes: 100 just fits the limit and 101 is refused.
        File.WriteAllText(path, new string('x', bytes));
        if (refused) Assert.Contains("more than the 100", Assert.Throws<UnsafeFileException>(() => SafeFile.ReadText(path, 100)).Message);
        else Assert.Equal(bytes, SafeFile.ReadText(path, 100).Length);
    }
}

/// <summary>The save's file work: odd files where the save belongs, unknown parts, newer versions, links, failed writes.</summary>
public class StoreFileKindTests
{
    /// <summary>
    /// xunit builds a new instance for each case, so the log starts empty and the checks on
    /// Log.Recent count only this test's lines.
    /// </summary>
    public StoreFileKindTests()
    {
        Log.Sink = null;
        Log.Clear();
    }

    [Theory]
    [InlineData("pipe", "a named pipe")]
    [InlineData("urandom", "a device")]
    [InlineData("zero", "a device")]
    public void SaveThatIsNotARegularFile_IsLeftAsItIs_AndTheRunDoesNotSave(string kind, string words)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempFolder();
        string path = dir.File(SavedStore.FileName);
        OddFiles.Make(path, kind);
        var s = OddFiles.Within(() => SavedStore.Open(dir.Path));
        Assert.NotNull(s.SavingOff);
        Assert.Contains(words, s.Notice);
        Assert.Contains("not saved", s.SaveProblem);
        Assert.Single(Log.Recent, l => l.Level == Log.Level.Error);
        Assert.DoesNotContain("\n", s.Notice);
        s.SetInt("COIN", 5);
        // Flush has the time limit too, since opening the pipe to write could block just as
        // reading does.
        OddFiles.Within(() => { s.Flush(); });
        // Links are not followed, so this looks at the path itself. A save that renamed a finished
        // file over it would have made it Regular.
        Assert.NotEqual(SafeFile.Kind.Regular, SafeFile.KindOf(path, followLinks: false)); // still the pipe or the link
        Assert.Empty(Directory.GetFiles(dir.Path, "*.broken-*"));
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("zero")]
    public void BackupThatIsNotARegularFile_NeverHangs_AndANewGameStarts(string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempFolder();
        // Only the backup's name is taken and there is no main save. The store must start from
        // zero, and the later Flush must still succeed with the odd file in the way.
        OddFiles.Make(dir.File(SavedStore.FileName + ".bak"), kind);
        var s = OddFiles.Within(() => SavedStore.Open(dir.Path));
        Assert.Equal(0, s.GetInt("COIN"));
        s.SetInt("COIN", 7);
        s.Flush();
        Assert.Equal(7, SavedStore.Open(dir.Path).GetInt("COIN"));
    }

    [Fact]
    public void UnknownTopLevelParts_AreKept_AndWrittenBack_NothingRolledBack()
    {
        using var dir = new TempFolder();
        var s0 = SavedStore.Open(dir.Path);
        s0.SetInt("COIN", 1111);
        s0.Flush();
        s0.SetInt("COIN", 1500);
        s0.Flush(); // the backup now holds 1111
        File.WriteAllText(dir.File(SavedStore.FileName),
            """{ "version": 1, "ints": { "COIN": 2260 }, "floats": {}, "strings": {}, "cloud": { "id": "abc", "at": [1, 2] }, "extra": 5 }""");

        var s = SavedStore.Open(dir.Path);
        // Had the unknown parts made the file count as broken, the store could have fallen back to
        // the backup, and COIN would be 1111.
        Assert.Equal(2260, s.GetInt("COIN"));
        Assert.Null(s.Notice);
        Assert.Null(s.MovedAsidePath);
        s.SetInt("COIN", 2270);
        s.Flush();

        var root = JsonNode.Parse(File.ReadAllText(dir.File(SavedStore.FileName)))!.AsObject();
        Assert.Equal(2270, (int)root["ints"]!["COIN"]!);
        Assert.Equal("abc", (string)root["cloud"]!["id"]!);
        Assert.Equal(2, (int)root["cloud"]!["at"]![1]!);
        Assert.Equal(5, (int)root["extra"]!);
        Assert.Equal(2270, SavedStore.Open(dir.Path).GetInt("COIN"));
    }

    [Fact]
    public void SaveOfANewerVersion_IsRead_ButNeverWrittenOver()
    {
        using var dir = new TempFolder();
        string path = dir.File(SavedStore.FileName);
        const string text = """{ "version": 99, "ints": { "COIN": 2260 }, "floats": {}, "strings": {}, "wallet": { "gems": 3 } }""";
        File.WriteAllText(path, text);
        var s = SavedStore.Open(dir.Path);
        Assert.Equal(2260, s.GetInt("COIN"));
        Assert.Equal(99, s.NewerVersion);
        Assert.NotNull(s.SavingOff);
        Assert.Contains("newer version", s.PlayerNotice);
        Assert.Equal(s.PlayerNotice, s.SaveProblem);

        s.SetInt("COIN", 9999);
        // Store.Save works on Store.Current, so the store under test is swapped in and the old one
        // put back even if Save throws. Both ways of saving, this and Flush, must leave the file
        // alone.
        var old = Store.Current;
        Store.Current = s;
        try { Store.Save(); } finally { Store.Current = old; }
        s.Flush();
        Assert.Equal(text, File.ReadAllText(path));
        Assert.False(File.Exists(s.BackupPath));
    }

    [Fact]
    public void SaveOfANewerVersion_InAShapeThisOneCannotRead_IsLeftWhereItIs_NothingRolledBack()
    {
        using var dir = new TempFolder();
        var s0 = SavedStore.Open(dir.Path);
        s0.SetInt("COIN", 1111);
        s0.Flush();
        s0.Flush(); // a last good copy exists
        string path = dir.File(SavedStore.FileName);
        // ints is a list here, not an object of names and values, so the numbers cannot be read,
        // but the version still can. That alone must keep the file in place and turn saving off.
        const string text = """{ "version": 2, "ints": [ { "key": "COIN", "value": 2260 } ] }""";
        File.WriteAllText(path, text);

        var s = SavedStore.Open(dir.Path);
        Assert.NotNull(s.SavingOff);
        Assert.Contains("newer version", s.SaveProblem);
        Assert.Equal(0, s.GetInt("COIN")); // not the older copy's 1111
        Assert.Null(s.MovedAsidePath);
        s.SetInt("COIN", 5);
        s.Flush();
        Assert.Equal(text, File.ReadAllText(path));
        Assert.Empty(Directory.GetFiles(dir.Path, "*.broken-*"));
    }

    [Fact]
    public void SaveThatIsALink_IsWrittenThroughToItsTarget()
    {
        using var dir = new TempFolder();
        using var elsewhere = new TempFolder();
        string target = elsewhere.File("my-save.json"), path = dir.File(SavedStore.FileName);
        File.WriteAllText(target, """{ "version": 1, "ints": { "COIN": 40 } }""");
        File.CreateSymbolicLink(path, target);

        var s = SavedStore.Open(dir.Path);
        Assert.Equal(40, s.GetInt("COIN"));
        s.SetInt("COIN", 41);
        s.Flush();
        s.SetInt("COIN", 42);
        s.Flush();

        // Renaming a new file over the path would replace the link with a regular file and leave
        // the target at its old value, so the link, the target and the backup are all checked.
        Assert.NotNull(new FileInfo(path).LinkTarget); // still the link
        Assert.Equal(42, SavedStore.Open(dir.Path).GetInt("COIN"));
        Assert.Contains("42", File.ReadAllText(target));
        Assert.Contains("41", File.ReadAllText(s.BackupPath!)); // the last good copy beside the link
        Assert.Empty(Directory.GetFiles(elsewhere.Path, "*.tmp"));
    }

    [Theory]
    [InlineData("jointbrawl-save.json.tmp")]
    [InlineData("jointbrawl-save.json.bak.tmp")]
    public void LinkAtATemporaryName_IsNeverWrittenThrough(string name)
    {
        using var dir = new TempFolder();
        using var elsewhere = new TempFolder();
        var s = SavedStore.Open(dir.Path);
        // This first save gives the second Flush something to back up, so that Flush writes both
        // the save and its backup, and both temporary names come into play.
        s.SetInt("COIN", 1);
        s.Flush();
        string victim = elsewhere.File("victim.txt");
        File.WriteAllText(victim, "keep me");
        File.CreateSymbolicLink(dir.File(name), victim);
        s.SetInt("COIN", 2);
        s.Flush();
        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.Equal(2, SavedStore.Open(dir.Path).GetInt("COIN"));
    }

    /// <summary>
    /// The two IOExceptions differ only in their message, so the text is all that can tell a full
    /// disk from a read-only file system.
    /// </summary>
    public static TheoryData<string, Exception, string> WriteFaults => new()
    {
        { "full disk", new IOException("No space left on device"), "disk is full" },
        { "read-only folder", new UnauthorizedAccessException("Access to the path is denied."), "may not write" },
        { "read-only file system", new IOException("Read-only file system"), "read-only" },
    };

    [Theory]
    [MemberData(nameof(WriteFaults))]
    public void FailedWrite_IsTold_UntilAWriteWorksAgain_AndTheLastGoodSaveStays(string name, Exception fault, string words)
    {
        using var dir = new TempFolder();
        var faults = new StoreFaults();
        var s = SavedStore.Open(dir.Path, faults);
        s.SetInt("COIN", 10);
        s.Flush();
        Assert.Null(s.SaveProblem);

        faults.BeforeWrite = () => throw fault;
        s.SetInt("COIN", 20);
        var old = Store.Current;
        Store.Current = s;
        try { Store.Save(); } finally { Store.Current = old; } // logged, not thrown
        Assert.Contains(words, s.SaveProblem);
        Assert.StartsWith("Your progress cannot be saved", s.SaveProblem);
        Assert.Equal(10, SavedStore.Open(dir.Path).GetInt("COIN")); // the last save is whole
        // Dirty must stay set after a failed write: the next Flush writes 20 with no new SetInt
        // before it.
        Assert.True(s.Dirty);

        faults.BeforeWrite = null;
        s.Flush();
        Assert.Null(s.SaveProblem);
        Assert.Equal(20, SavedStore.Open(dir.Path).GetInt("COIN"));
        // The name only labels the case in the test results; the discard counts as a use of the
        // parameter.
        _ = name;
    }

    [Fact]
    public void LongKeys_AreCutShortInMessages()
    {
        using var dir = new TempFolder();
        string key = new string('k', 1000);
        // With $$ single braces are plain JSON and only the doubled ones insert the key. "lots" is
        // no number, so the entry is reported, and the 1000-letter key would break the
        // 400-character limit if it were quoted whole.
        File.WriteAllText(dir.File(SavedStore.FileName), $$"""{ "version": 1, "ints": { "{{key}}": "lots" } }""");
        var s = SavedStore.Open(dir.Path);
        Assert.NotNull(s.Notice);
        Assert.True(s.Notice!.Length < 400, s.Notice);
        Assert.All(Log.Recent, l => Assert.True(l.Text.Length < 400, l.Text));
    }
}
