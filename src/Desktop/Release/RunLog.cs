using System.Text;
using JointBrawl.Engine;

namespace JointBrawl.Desktop;

/// <summary>
/// The log of a window run in a file a player can send: <c>jointbrawl.log</c> in the log
/// folder, with the runs before it kept as <c>jointbrawl.1.log</c> (the one before) up to
/// <c>jointbrawl.4.log</c>; older runs are dropped. Every line still goes to standard error too.
/// A run writes at most <see cref="MaxBytesPerRun"/>, so a line repeated every frame cannot fill
/// the disk.
/// </summary>
public static class RunLog
{
    public const string FileName = "jointbrawl.log";
    /// <summary>Runs kept: this run and the four before it.</summary>
    public const int KeepRuns = 5;
    public const long MaxBytesPerRun = 4 * 1024 * 1024;

    private static TextWriter? previousSink;
    private static FileSink? sink;

    /// <summary>The file this run writes, or null when none is open.</summary>
    public static string? CurrentPath => sink?.Path;

    /// <summary>The name of an older run's file: 1 is the run before this one.</summary>
    public static string OlderName(int back) => back == 0 ? FileName : $"jointbrawl.{back}.log";

    /// <summary>Moves the older runs' files one place back and starts this run's file; a folder that cannot be written leaves the log on standard error only.</summary>
    public static void Start(string folder)
    {
        Stop();
        try
        {
            Directory.CreateDirectory(folder);
            string Oldest(int i) => Path.Combine(folder, OlderName(i));
            File.Delete(Oldest(KeepRuns - 1));
            for (int i = KeepRuns - 2; i >= 0; i--)
                if (File.Exists(Oldest(i))) File.Move(Oldest(i), Oldest(i + 1), overwrite: true);
            var path = Oldest(0);
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            sink = new FileSink(path, stream, Log.Sink);
            sink.WriteToFileOnly($"jointbrawl {VersionInfo.Version} (commit {VersionInfo.Commit}), run started {DateTime.UtcNow:yyyy-MM-dd HH:mm:ss} UTC");
            // Lines logged before the window opened (the store's checks at start-up).
            foreach (var line in RecentLines(int.MaxValue, Log.SinkLevel)) sink.WriteToFileOnly(line);
            previousSink = Log.Sink;
            Log.Sink = TextWriter.Synchronized(sink);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            sink = null;
            Log.Warning($"No log file this run ({folder}: {e.Message}); the log goes to standard error only.");
        }
    }

    /// <summary>Closes this run's file; the log goes back to where it went before.</summary>
    public static void Stop()
    {
        if (sink is null) return;
        Log.Sink = previousSink;
        previousSink = null;
        sink.Dispose();
        sink = null;
    }

    /// <summary>
    /// The last <paramref name="count"/> lines of the log kept in memory at <paramref name="least"/>
    /// or above (every level by default: a crash report carries the debug lines too), as the file
    /// shows them.
    /// </summary>
    public static List<string> RecentLines(int count, Log.Level least = Log.Level.Debug)
    {
        var all = Log.Recent;
        var kept = new List<Log.Line>();
        lock (all)
        {
            foreach (var l in all) if (l.Level >= least) kept.Add(l);
        }
        return kept.Skip(Math.Max(0, kept.Count - count)).Select(Log.Format).ToList();
    }

    /// <summary>Writes each line to the file (flushed at once, so a crash keeps it) and to the writer before it.</summary>
    internal sealed class FileSink : TextWriter
    {
        private readonly StreamWriter file;
        private readonly TextWriter? echo;
        private long written;
        private bool full;

        public string Path { get; }
        public override Encoding Encoding => Encoding.UTF8;

        public FileSink(string path, Stream stream, TextWriter? echo)
        {
            Path = path;
            file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            this.echo = echo;
        }

        public void WriteToFileOnly(string line)
        {
            if (full) return;
            written += line.Length + 1;
            if (written > MaxBytesPerRun)
            {
                full = true;
                try { file.WriteLine($"(log file full at {MaxBytesPerRun / (1024 * 1024)} MB; later lines only on standard error)"); }
                catch (IOException) { }
                return;
            }
            try { file.WriteLine(line); }
            catch (IOException) { full = true; }
        }

        public override void WriteLine(string? value)
        {
            echo?.WriteLine(value);
            WriteToFileOnly(value ?? "");
        }

        // The log writes whole lines; anything else still reaches both, without the size count.
        public override void Write(char value)
        {
            echo?.Write(value);
            if (!full) try { file.Write(value); } catch (IOException) { full = true; }
        }

        public override void Write(string? value)
        {
            echo?.Write(value);
            if (!full) try { file.Write(value); } catch (IOException) { full = true; }
        }

        protected override void Dispose(bool disposing)
        {
            // A full disk keeps the last lines in the writer's buffer: closing the file must not
            // turn that into a crash of the game as it quits.
            if (disposing)
            {
                try { file.Dispose(); }
                catch (IOException) { }
            }
            base.Dispose(disposing);
        }
    }
}
