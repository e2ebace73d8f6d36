/*
 * Checks the parts of a release that matter when something goes wrong or is passed on: crash
 * reports, the save, log rotation, icon files and version text. Some tests start the program
 * through Run, which passes the fixture's X display and a silent sound driver; others call
 * CrashReports, SavedStore and RunLog inside the test process. Those in-process tests change
 * static state (Store.Current, Log.Sink), so each puts the earlier value back in a finally block.
 * Files go under a temporary folder that Dispose removes, except for one crash report that its
 * test deletes itself.
 */
using System.Buffers.Binary;
using JointBrawl.Engine;
using StbImageSharp;

namespace JointBrawl.Desktop.Tests;

/// <summary>
/// What a player of a release build relies on: a crash that leaves a report and the save intact,
/// the log of the last runs, the icon files, and a version to quote.
/// </summary>
public sealed class ReleaseTests : IClassFixture<XDisplay>, IDisposable
{
    private readonly XDisplay x;
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no test sees another's files; the
    /// display above is shared through the class fixture.
    /// </summary>
    private readonly TempDataDir dir = new("jb-release-");
    private string folder => dir.Path;

    public ReleaseTests(XDisplay x) { this.x = x; }

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// Environment entries from the caller are copied last, so they win over the default.
    /// ALSOFT_DRIVERS=null selects OpenAL Soft's null output, which needs no sound device.
    /// </summary>
    private (int code, string stdout, string stderr) Run(IDictionary<string, string>? env, params string[] args)
    {
        var environment = new Dictionary<string, string> { ["ALSOFT_DRIVERS"] = "null" };
        if (env is not null) foreach (var (k, v) in env) environment[k] = v;
        var r = GameProcess.Run(new GameProcess.Options { Display = x.Display, Environment = environment }, args);
        return (r.Code, r.Stdout, r.Stderr);
    }

    [WindowFact]
    public void CrashInAFrame_WritesAReport_KeepsTheSave_AndExitsWithOne()
    {
        Assert.True(x.Display is not null, x.Problem);
        string data = Path.Combine(folder, "data");
        // Flush must come before the program starts, because the child process reads this save
        // from disk and not from this store.
        var before = SavedStore.Open(data); // a returning player's save
        before.SetInt(JointBrawl.Game.SavedKeys.FirstTimePlayGame, 1);
        before.SetInt("COIN", 4321);
        before.SetInt("Classic2", 3);
        before.SetString("LanguageCode", "en");
        before.Flush();

        // The variable holds the frame at which the program throws; the report below must name the
        // same frame, 40.
        var env = new Dictionary<string, string> { [CrashReports.TestTriggerVariable] = "40" };
        // The error has to strike before the picture is due, which is why the missing x.png shows
        // that the run stopped there.
        var (code, _, stderr) = Run(env, "screenshot", "--scene", "Classic_1", "--after", "20", "--out", Path.Combine(folder, "x.png"), "--data-dir", data);

        Assert.True(code == 1, $"exit {code}: {stderr}");
        Assert.False(File.Exists(Path.Combine(folder, "x.png")), "the run went on to its picture after the error");
        // One line tells the player where the report is.
        string last = stderr.TrimEnd().Split('\n')[^1];
        Assert.Contains("unexpected error (InvalidOperationException)", last);
        var reports = Directory.GetFiles(Path.Combine(data, CrashReports.FolderName), "crash-*.txt");
        // Single fails on none and on more than one, so a crash must leave exactly one report; its
        // full path must then appear in the last line of stderr.
        var report = Assert.Single(reports);
        Assert.Contains(report, last);

        string text = File.ReadAllText(report);
        Assert.Matches(@"time: \d{4}-\d\d-\d\d \d\d:\d\d:\d\d UTC", text);
        Assert.Contains($"jointbrawl {VersionInfo.Version} (commit ", text);
        Assert.Contains("scene: Classic_1", text);
        Assert.Contains("System.InvalidOperationException: Crash forced for a test at frame 40", text);
        // This text depends on the name of the frame method, so renaming or moving
        // EngineLoop.Frame means changing it here too.
        Assert.Contains("at JointBrawl.Engine.EngineLoop.Frame", text); // the stack
        Assert.Contains("lines of the log:", text);
        Assert.Contains("Sounds made in", text);                      // a line the run logged before the error
        Assert.Contains("Progress is saved in", text);

        // The save: what was there before, plus what the level wrote, in a file that reads back cleanly.
        var after = SavedStore.Open(data);
        // The store is opened afresh from disk. A null MovedAsidePath together with the old values
        // shows that the file itself was read.
        Assert.Null(after.MovedAsidePath);
        Assert.Equal(4321, after.GetInt("COIN"));
        Assert.Equal(3, after.GetInt("Classic2"));
        Assert.Equal("en", after.GetString("LanguageCode"));
        Assert.False(File.Exists(after.TempPath), "a half-written save was left behind");

        // The run's log file has the error too.
        string log = File.ReadAllText(Path.Combine(data, RunLog.FileName));
        Assert.Contains("run started", log);
        Assert.Contains("Unexpected error: InvalidOperationException", log);
    }

    [Fact]
    public void CrashHandling_SavesWhatWasNotSavedYet_AndFindsAPlaceForTheReport()
    {
        // Store.Current is static and shared by the whole process, so the outer finally puts it
        // back even when an assertion fails.
        var storeBefore = Store.Current;
        try
        {
            string data = Path.Combine(folder, "save");
            var store = SavedStore.Open(data);
            store.SetInt("COIN", 77); // set during play, not flushed yet
            Store.Current = store;
            Assert.Equal($"Progress is saved in {store.FilePath}.", CrashReports.SaveStore());
            // A second store opened on the same folder sees 77 only if SaveStore wrote it to disk,
            // since nothing here calls Flush.
            Assert.Equal(77, SavedStore.Open(data).GetInt("COIN"));

            Store.Current = SavedStore.InMemory();
            Assert.Contains("in memory only", CrashReports.SaveStore());

            // A data folder that cannot hold the report (here a file in its place): the temporary folder does.
            string blocked = Path.Combine(folder, "not-a-folder");
            File.WriteAllText(blocked, "");
            var error = new InvalidOperationException("boom");
            // The fixed UTC time makes the report's time line predictable to the second.
            string? path = CrashReports.Write(error, blocked, "store line", new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc));
            Assert.NotNull(path);
            try
            {
                Assert.StartsWith(Path.Combine(Path.GetTempPath(), CrashReports.FolderName), path);
                string text = File.ReadAllText(path);
                Assert.Contains("time: 2026-01-02 03:04:05 UTC", text);
                Assert.Contains("System.InvalidOperationException: boom", text);
                Assert.Contains("store: store line", text);
            }
            finally { File.Delete(path); }
        }
        finally { Store.Current = storeBefore; }
    }

    /// <summary>The run's log: it is the process's one log sink, so this runs alone.</summary>
    [Collection(ProcessWide.Name)]
    public sealed class RunLogRotation : IDisposable
    {
        private readonly TempDataDir dir = new("jb-release-");
        private string folder => dir.Path;
        public void Dispose() => dir.Dispose();

        [Fact]
        public void RunLog_KeepsTheLastFiveRuns_NewestFirst()
        {
            var sinkBefore = Log.Sink;
            try
            {
                // Start is to remember the sink it replaces; with null set here, the check after
                // the loop knows what must come back.
                Log.Sink = null;
                for (int run = 1; run <= 7; run++)
                {
                    RunLog.Start(folder);
                    Assert.Equal(Path.Combine(folder, RunLog.FileName), RunLog.CurrentPath);
                    Log.Warning($"line of run {run}");
                    RunLog.Stop();
                }
                Assert.Null(Log.Sink); // the sink before the run comes back
                // After seven runs with five kept, back 0 is run 7 and back 4 is run 3, while runs
                // 1 and 2 are gone.
                for (int back = 0; back < RunLog.KeepRuns; back++)
                {
                    string text = File.ReadAllText(Path.Combine(folder, RunLog.OlderName(back)));
                    Assert.Contains($" warn: line of run {7 - back}", text);
                    // The next newer run's line must be missing: the file for run 5 must not hold
                    // "line of run 6", so runs are not appended to one another.
                    Assert.DoesNotContain($"line of run {7 - back + 1}", text);
                }
                // OlderName counts from 0, so the index KeepRuns is the first one past the kept
                // files.
                Assert.False(File.Exists(Path.Combine(folder, RunLog.OlderName(RunLog.KeepRuns))));
                Assert.Equal(RunLog.KeepRuns, Directory.GetFiles(folder, "jointbrawl*.log").Length);
            }
            finally
            {
                // Closes the log if an assertion threw between Start and Stop. After a good run it
                // is an extra call, which Stop has to tolerate.
                RunLog.Stop();
                Log.Sink = sinkBefore;
            }
        }
    }

    [WindowFact]
    public void IconCommand_WritesEverySizeAndBothContainers()
    {
        Assert.True(x.Display is not null, x.Problem);
        // This local hides the field of the same name; the icons still land below the test's
        // folder.
        string dir = Path.Combine(folder, "icons");
        var (code, stdout, stderr) = Run(null, "icon", "--out", dir);
        Assert.True(code == 0, $"exit {code}: {stderr}");
        Assert.Contains("jointbrawl.ico and jointbrawl.icns", stdout);

        foreach (int size in AppIcon.Sizes)
        {
            // Asking for RGBA forces four bytes a pixel whatever the PNG stores, and the index
            // sums below rely on that.
            var img = ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(dir, $"jointbrawl-{size}.png")), ColorComponents.RedGreenBlueAlpha);
            Assert.Equal((size, size), (img.Width, img.Height));
            Assert.Equal(0, img.Data[3]);                                  // a rounded corner: see-through
            // Pixel (x, y) starts at (y * width + x) * 4 and its alpha is 3 bytes on. At size 16
            // the middle is (8 * 16 + 8) * 4 + 3 = 547.
            Assert.Equal(255, img.Data[((size / 2) * size + size / 2) * 4 + 3]); // the middle: solid
        }

        // The drawing at 256: the sun, the player's blue fighter and the dark backdrop, side by side.
        var big = ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(dir, "jointbrawl-256.png")), ColorComponents.RedGreenBlueAlpha);
        // The three colour classes cannot overlap: blue and orange need opposite red values, and
        // each has a channel above 200, too bright for a dark sum below 160. The picture has
        // 65,536 pixels, so 5,000 is nearly 8% of it.
        int blue = 0, orange = 0, dark = 0;
        for (int i = 0; i < big.Data.Length; i += 4)
        {
            int r = big.Data[i], g = big.Data[i + 1], b = big.Data[i + 2];
            // Partly see-through pixels, such as smoothed edges, are left out so that only solid
            // colour counts.
            if (big.Data[i + 3] < 255) continue;
            if (b > 200 && r < 90) blue++;
            else if (r > 220 && g is > 110 and < 200 && b < 100) orange++;
            else if (r + g + b < 160) dark++;
        }
        Assert.True(blue > 2500, $"fighter pixels: {blue}");
        Assert.True(orange > 5000, $"sun pixels: {orange}");
        Assert.True(dark > 5000, $"backdrop and outline pixels: {dark}");

        // .ico: a directory of PNG pictures at the Windows sizes (256 stored as 0).
        var ico = File.ReadAllBytes(Path.Combine(dir, "jointbrawl.ico"));
        // The header is three 16-bit little-endian numbers: a reserved one, the type (1 for icons)
        // and the picture count.
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        Assert.Equal(IconFiles.IcoSizes.Length, count);
        for (int i = 0; i < count; i++)
        {
            // Entries of 16 bytes follow the 6-byte header, so the third starts at 38. Byte 0 is
            // the width, byte 8 starts the data length and byte 12 the offset from the start of
            // the file.
            var entry = ico.AsSpan(6 + 16 * i, 16);
            int size = entry[0] == 0 ? 256 : entry[0];
            int length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            int offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            Assert.Equal(IconFiles.IcoSizes[i], size);
            var img = ImageResult.FromMemory(ico.AsSpan(offset, length).ToArray(), ColorComponents.RedGreenBlueAlpha);
            Assert.Equal(size, img.Width);
        }

        // .icns: "icns", the file's length, then type + length + PNG entries.
        var icns = File.ReadAllBytes(Path.Combine(dir, "jointbrawl.icns"));
        Assert.Equal("icns", System.Text.Encoding.ASCII.GetString(icns, 0, 4));
        // Unlike .ico, this format is big-endian, and the stated length includes the 8 header
        // bytes.
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var seen = new List<string>();
        // An entry's length counts its own 8-byte header, so the picture takes length - 8 bytes
        // and adding length lands on the next entry. A length below 8 throws when the span is cut,
        // so the loop cannot stall.
        for (int at = 8; at < icns.Length;)
        {
            string type = System.Text.Encoding.ASCII.GetString(icns, at, 4);
            int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            // Single throws for a type that is not in the table, so an unexpected entry fails the
            // test.
            int expected = IconFiles.IcnsEntries.Single(e => e.Type == type).Size;
            var img = ImageResult.FromMemory(icns.AsSpan(at + 8, length - 8).ToArray(), ColorComponents.RedGreenBlueAlpha);
            Assert.Equal(expected, img.Width);
            seen.Add(type);
            at += length;
        }
        // Compares order as well as content, so the file must list its entries as IcnsEntries
        // does.
        Assert.Equal(IconFiles.IcnsEntries.Select(e => e.Type), seen);
    }

    [Fact]
    public void Version_AndHelp_NameTheBuildAndEveryCommand()
    {
        var (code, stdout, _) = Run(null, "--version");
        Assert.Equal(0, code);
        var lines = stdout.TrimEnd().Split('\n');
        Assert.Equal(2, lines.Length);
        Assert.Matches(@"^jointbrawl \d+\.\d+\.\d+ \(commit ([0-9a-f]{12}|unknown)\)$", lines[0]);
        // Ties the test to the .NET 10 and MonoGame 3.8 lines on linux-x64; an upgrade or another
        // platform needs a new pattern.
        Assert.Matches(@"^\.NET 10\.\d+\.\d+, MonoGame 3\.8\.\d+, linux-x64$", lines[1]);

        var help = Run(null, "--help");
        Assert.Equal(0, help.code);
        // Each command line the help shows is written the same way in the command-line document.
        string readme = File.ReadAllText(RepoFiles.Find(Path.Combine("docs", "command-line.md")));
        // Cutting at the first run of three spaces drops the description, leaving only the syntax
        // to look up in the document.
        var shown = help.stdout.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith("jointbrawl ", StringComparison.Ordinal))
            .Select(l => l.Split("   ")[0]).ToList();
        // Adding or removing a command line in the help means changing this count.
        Assert.Equal(6, shown.Count);
        foreach (var syntax in shown) Assert.Contains(syntax, readme);
        Assert.Contains("jointbrawl icon --out DIR", shown);
        Assert.Contains("jointbrawl --version", shown);

        var badIcon = Run(null, "icon");
        Assert.Equal(2, badIcon.code);
        Assert.Contains("icon needs --out DIR", badIcon.stderr);
    }
}
