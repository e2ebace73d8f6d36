using System.Diagnostics;
using JointBrawl.Engine;

namespace JointBrawl.Engine.Tests;

/// <summary>
/// The damaged-save table: for each way a save can be damaged or blocked, what is kept on disk,
/// what the game reads, and what the player is told.
/// </summary>
[Collection(ProcessWide.Name)]
public class StoreFaultTests
{
    public StoreFaultTests()
    {
        Log.Sink = null;
        Log.Clear();
    }

    /// <summary>A save holding COIN 100 as its last good copy and <paramref name="text"/> as the file.</summary>
    private static void WriteSaveOverAGoodOne(TempFolder dir, string text)
    {
        var s = SavedStore.Open(dir.Path);
        s.SetInt("COIN", 100);
        s.Flush();
        s.SetInt("COIN", 150);
        s.Flush(); // last good copy: 100 ... no, 100 is replaced: the backup now holds 100, the file 150
        File.WriteAllText(s.FilePath!, text);
    }

    public static TheoryData<string, string, string, int, string> Damaged => new()
    {
        // case, file text, what is kept ("aside" = moved aside, "copy" = copied aside, "" = nothing),
        // COIN read, what the player is told (part of the notice; "" = nothing)
        { "empty object", "{}", "aside", 100, "none of \"ints\"" },
        { "ints is a list", "{ \"version\": 1, \"ints\": [1, 2] }", "aside", 100, "\"ints\" is a list" },
        { "ints is a text", "{ \"version\": 1, \"ints\": \"COIN\" }", "aside", 100, "\"ints\" is a text" },
        // A part this game does not know is a newer version's: read past, kept, nothing said.
        { "unknown part", "{ \"version\": 1, \"ints\": { \"COIN\": 5 }, \"coins\": 5 }", "", 5, "" },
        { "duplicate key", "{ \"version\": 1, \"ints\": { \"COIN\": 5, \"COIN\": 6 } }", "aside", 100, "'COIN' appears twice" },
        { "key in two sections", "{ \"version\": 1, \"ints\": { \"COIN\": 5 }, \"floats\": { \"COIN\": 6 } }", "aside", 100, "more than one" },
        { "number as text", "{ \"version\": 1, \"ints\": { \"COIN\": \"2260\" } }", "", 2260, "" },
        { "whole float", "{ \"version\": 1, \"ints\": { \"COIN\": 2260.0 } }", "", 2260, "" },
        { "fraction", "{ \"version\": 1, \"ints\": { \"COIN\": 2260.5 } }", "copy", 0, "'COIN'" },
        { "true", "{ \"version\": 1, \"ints\": { \"COIN\": true } }", "copy", 0, "'COIN'" },
        { "null", "{ \"version\": 1, \"ints\": { \"COIN\": null } }", "copy", 0, "'COIN'" },
        { "past int", "{ \"version\": 1, \"ints\": { \"COIN\": 1e10 } }", "copy", 0, "'COIN'" },
        { "long text", "{ \"version\": 1, \"ints\": { \"COIN\": 7 }, \"strings\": { \"NAME\": \"" + new string('x', SavedStore.MaxTextLength + 1) + "\" } }", "copy", 7, "'NAME'" },
        { "huge file", "{ \"version\": 1, \"ints\": { \"COIN\": 7 }, \"strings\": { \"NAME\": \"" + new string('x', SavedStore.MaxFileBytes) + "\" } }", "aside", 100, "bytes" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void DamagedSave_IsKeptBeforeAnyOverwrite_TheRestIsRead_AndThePlayerIsToldOnce(string name, string text, string kept, int coin, string told)
    {
        using var dir = new TempFolder();
        WriteSaveOverAGoodOne(dir, text);
        Log.Clear();
        var s = SavedStore.Open(dir.Path);

        Assert.Equal(coin, s.GetInt("COIN"));
        switch (kept)
        {
            case "aside":
                Assert.NotNull(s.MovedAsidePath);
                Assert.Equal(text, File.ReadAllText(s.MovedAsidePath!));
                break;
            case "copy":
                Assert.Null(s.MovedAsidePath);
                Assert.NotNull(s.DamagedCopyPath);
                Assert.Equal(text, File.ReadAllText(s.DamagedCopyPath!));
                break;
            default:
                Assert.Null(s.MovedAsidePath);
                Assert.Null(s.DamagedCopyPath);
                break;
        }
        if (told.Length == 0) Assert.Null(s.Notice);
        else
        {
            Assert.NotNull(s.Notice);
            Assert.Contains(told, s.Notice);
            Assert.Single(Log.Recent, l => l.Level == Log.Level.Error); // told once
        }
        Assert.Null(s.SavingOff);

        // The next save writes a good file, and what was kept is still there.
        s.SetInt("OTHER", 1);
        s.Flush();
        var again = SavedStore.Open(dir.Path);
        Assert.Equal(coin, again.GetInt("COIN"));
        Assert.Null(again.Notice);
        if (kept == "aside") Assert.Equal(text, File.ReadAllText(s.MovedAsidePath!));
        if (kept == "copy") Assert.Equal(text, File.ReadAllText(s.DamagedCopyPath!));
        _ = name;
    }

    [Fact]
    public void FileTheGameMayNotRead_IsLeftAlone_NothingRolledBack_AndNothingSaved()
    {
        using var dir = new TempFolder();
        WriteSaveOverAGoodOne(dir, "{ \"version\": 1, \"ints\": { \"COIN\": 150 } }");
        string file = dir.File(SavedStore.FileName);
        var before = File.ReadAllText(file);
        var s = SavedStore.Open(dir.Path, new StoreFaults
        {
            Read = p => p.EndsWith(SavedStore.FileName, StringComparison.Ordinal)
                ? throw new UnauthorizedAccessException($"Access to the path '{p}' is denied.")
                : File.ReadAllText(p),
        });
        Assert.NotNull(s.SavingOff);
        Assert.Contains("may not read", s.Notice);
        Assert.Null(s.MovedAsidePath);
        Assert.Equal(0, s.GetInt("COIN")); // not the backup's 100: no rollback
        Assert.Empty(Directory.GetFiles(dir.Path, "*.broken-*"));

        s.SetInt("COIN", 999);
        Store.Current = s;
        try { Store.Save(); } finally { Store.Current = SavedStore.InMemory(); }
        Assert.Equal(before, File.ReadAllText(file)); // never written over
    }

    [Fact]
    public void UnusableFileInAReadOnlyFolder_IsLeftWhereItIs_AndSaidSoPlainly()
    {
        using var dir = new TempFolder();
        WriteSaveOverAGoodOne(dir, "garbage");
        var s = SavedStore.Open(dir.Path, new StoreFaults { BeforeMoveAside = p => throw new UnauthorizedAccessException("read-only file system") });
        Assert.Null(s.MovedAsidePath);
        Assert.NotNull(s.SavingOff);
        Assert.Contains("could not be moved aside", s.Notice);
        Assert.DoesNotContain($"moved it to '{s.FilePath}'", string.Join("\n", Log.Recent.Select(l => l.Text)));
        s.SetInt("COIN", 5);
        s.Flush();
        Assert.Equal("garbage", File.ReadAllText(s.FilePath!));
    }

    [Theory]
    [InlineData("full disk")]
    [InlineData("folder in the way")]
    public void BackupThatCannotBeWritten_NeverBlocksTheRealSave(string fault)
    {
        using var dir = new TempFolder();
        var faults = new StoreFaults();
        var s = SavedStore.Open(dir.Path, faults);
        s.SetInt("COIN", 1);
        s.Flush();
        if (fault == "full disk") faults.BeforeBackup = () => throw new IOException("No space left on device");
        else { File.Delete(s.BackupPath!); Directory.CreateDirectory(s.BackupPath!); }
        s.SetInt("COIN", 2);
        s.Flush();
        s.SetInt("COIN", 3);
        s.Flush();
        Assert.Equal(3, SavedStore.Open(dir.Path).GetInt("COIN"));
        Assert.Single(Log.Recent, l => l.Text.Contains("could not keep the last good copy")); // said once, not at every save
        Assert.False(File.Exists(s.BackupPath + ".tmp"));
    }

    [Fact]
    public void Counters_Saturate_InsteadOfWrappingToNegative()
    {
        var s = SavedStore.InMemory();
        s.SetInt("COIN", int.MaxValue - 5);
        Assert.Equal(int.MaxValue, s.AddInt("COIN", 50));
        Assert.Equal(int.MaxValue, s.AddInt("COIN", 1));
        Assert.Equal(int.MaxValue - 10, s.AddInt("COIN", -10));
        s.SetInt("LOW", int.MinValue + 1);
        Assert.Equal(int.MinValue, s.AddInt("LOW", -3));
    }

    [Fact]
    public void TextsAndKeysPastTheLimits_AreRefusedWithALogLine()
    {
        var s = SavedStore.InMemory();
        s.SetString("NAME", "Classic");
        s.SetString("NAME", new string('x', SavedStore.MaxTextLength + 1));
        Assert.Equal("Classic", s.GetString("NAME"));
        Assert.True(Log.Contains("refused a text"));
        s.SetInt(new string('k', SavedStore.MaxTextLength + 1), 1);
        Assert.Single(s.Snapshot());
    }

    [Theory]
    [InlineData("file")]
    [InlineData("folder named like the save")]
    public void UnusableDataFolder_IsRefusedWithTheFolderAndTheReason(string what)
    {
        using var dir = new TempFolder();
        string folder;
        if (what == "file") { File.WriteAllText(dir.File("plain"), "x"); folder = Path.Combine(dir.File("plain"), "sub"); }
        else { folder = dir.Path; Directory.CreateDirectory(dir.File(SavedStore.FileName)); }
        var e = Assert.Throws<SaveFolderException>(() => SavedStore.Open(folder));
        Assert.Contains(what == "file" ? "cannot be made" : "holds a folder", e.Message);
    }

    [Fact]
    public void DefaultFolder_IsAlwaysAbsolute_AndAMissingHomeIsNotTheCurrentFolder()
    {
        if (!OperatingSystem.IsLinux()) return;
        var oldXdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var oldHome = Environment.GetEnvironmentVariable("HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
            Environment.SetEnvironmentVariable("HOME", "/no/such/home");
            Assert.Equal("/no/such/home/.local/share/jointbrawl", SavedStore.DefaultFolder());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", oldXdg);
            Environment.SetEnvironmentVariable("HOME", oldHome);
        }
    }
}

/// <summary>
/// A writer process killed at random moments, many of them in the middle of a save: every save
/// it reported done is on disk afterwards, and the file always opens without repair.
/// </summary>
public class StoreKillTests
{
    /// <summary>Kills in the CI run; <c>scripts/store-kill-soak.sh</c> runs the long version.</summary>
    private const int Kills = 12;

    [Fact]
    public void KilledWriter_NeverLosesAReportedSave()
    {
        using var dir = new TempFolder();
        var rng = new Random(7);
        int lastReported = 0;
        for (int k = 0; k < Kills; k++)
        {
            var (reported, _) = StoreWriter.RunAndKill(dir.Path, rng.Next(120, 400));
            if (reported > 0) lastReported = reported;
            Log.Sink = null;
            Log.Clear();
            var s = SavedStore.Open(dir.Path);
            int coin = s.GetInt("COIN");
            Assert.True(coin >= lastReported, $"kill {k}: COIN {coin} on disk, but {lastReported} was reported saved");
            Assert.True(coin <= lastReported + 1, $"kill {k}: COIN {coin} on disk, more than one past {lastReported}");
            Assert.Null(s.Notice); // never a file that needed repair
            Assert.Equal(coin, s.GetInt("CHECK") ^ 0x5A5A);
            lastReported = coin;
        }
        Assert.True(lastReported > Kills, $"only {lastReported} saves in {Kills} runs: the writer hardly ran");
    }
}

/// <summary>
/// The writer the kill test starts: this test assembly run as a program with
/// <c>--store-writer DIR</c> saves COIN + 1 over and over, printing each value once its save is done.
/// </summary>
public static class StoreWriter
{
    public static int Main(string[] args)
    {
        if (args.Length == 3 && args[0] == "--store-check") return Check(args[1], int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture));
        if (args.Length != 2 || args[0] != "--store-writer") return 2;
        Log.Sink = null;
        var s = SavedStore.Open(args[1]);
        int n = s.GetInt("COIN");
        var rng = new Random(n);
        while (true)
        {
            n++;
            s.SetInt("COIN", n);
            s.SetInt("CHECK", n ^ 0x5A5A);
            // Saves of changing size, so a half-written file would show.
            s.SetString("TRAIL", new string((char)('a' + n % 26), rng.Next(0, 900)));
            s.Flush();
            Console.Out.WriteLine(n);
            Console.Out.Flush();
        }
    }

    /// <summary><c>--store-check DIR MIN</c>: the save opens without repair, is whole, and holds at least MIN saves. Prints COIN.</summary>
    private static int Check(string dir, int min)
    {
        Log.Sink = null;
        var s = SavedStore.Open(dir);
        int coin = s.GetInt("COIN");
        Console.Out.WriteLine(coin);
        if (s.Notice is not null) { Console.Error.WriteLine(s.Notice); return 1; }
        if (coin < min || (coin ^ 0x5A5A) != s.GetInt("CHECK")) { Console.Error.WriteLine($"COIN {coin}, at least {min} was reported saved"); return 1; }
        return 0;
    }

    /// <summary>Starts the writer, kills it after <paramref name="afterMs"/> ms; returns the last value it reported saved.</summary>
    public static (int lastReported, int lines) RunAndKill(string dir, int afterMs)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(typeof(StoreWriter).Assembly.Location);
        psi.ArgumentList.Add("--store-writer");
        psi.ArgumentList.Add(dir);
        using var p = Process.Start(psi)!;
        int last = 0, lines = 0;
        var reader = new Thread(() =>
        {
            string? line;
            while ((line = p.StandardOutput.ReadLine()) is not null)
                if (int.TryParse(line, out int v)) { Volatile.Write(ref last, v); lines++; }
        });
        reader.Start();
        // Wait for the first reported save (start-up of the runtime), then let it write a while.
        var sw = Stopwatch.StartNew();
        while (Volatile.Read(ref last) == 0 && !p.HasExited && sw.ElapsedMilliseconds < 10_000) Thread.Sleep(5);
        Thread.Sleep(afterMs % 100);
        p.Kill();
        p.WaitForExit();
        reader.Join();
        return (last, lines);
    }
}
