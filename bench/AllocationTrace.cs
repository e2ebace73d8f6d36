using System.Diagnostics.Tracing;
using System.Globalization;
using System.Runtime.InteropServices;

namespace JointBrawl.Bench;

/// <summary>
/// Which types a run allocates, from the runtime's own allocation samples (the GC's
/// AllocationTick event: one sample each time about 100 KB has been allocated, naming the type
/// of the object that crossed the mark). A sample lands on a type in proportion to the bytes it
/// takes, so over a long run the table shows where the bytes go; a run that allocates a few KB
/// gets no sample at all. The samples arrive on another thread with the time they were taken:
/// <see cref="MarkQuiet"/> records the windows of the frames between hits, and the table splits
/// the samples into those and the rest.
/// </summary>
public sealed class AllocationTrace : EventListener
{
    private const string RuntimeSource = "Microsoft-Windows-DotNETRuntime";
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private const int AllocationTickId = 10;

    private readonly object gate = new();
    private readonly Dictionary<string, (int Quiet, int Other)> samples = new(StringComparer.Ordinal);
    private readonly List<(DateTime From, DateTime To)> quietFrames = new(8192);
    private readonly List<(string Type, DateTime At)> pending = new(1024);
    private bool recording;
    /// <summary>The game thread's id in the operating system (0: unknown, every thread's samples count).</summary>
    private long gameThread;

    /// <summary>Samples from now on count, those of the calling (game) thread only where the system tells thread ids.</summary>
    public void Start()
    {
        long tid = OsThreadId();
        lock (gate) { samples.Clear(); pending.Clear(); quietFrames.Clear(); gameThread = tid; recording = true; }
    }

    [DllImport("libc", EntryPoint = "gettid")]
    private static extern int LinuxThreadId();

    private static long OsThreadId()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        try { return LinuxThreadId(); }
        catch (DllNotFoundException) { return 0; }
        catch (EntryPointNotFoundException) { return 0; }
    }

    /// <summary>Samples from now on are ignored.</summary>
    public void Stop() { lock (gate) recording = false; }

    /// <summary>A frame between hits ran from <paramref name="from"/> to <paramref name="to"/> (UTC).</summary>
    public void MarkQuiet(DateTime from, DateTime to)
    {
        lock (gate) quietFrames.Add((from, to));
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == RuntimeSource) EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventId != AllocationTickId || e.PayloadNames is null) return;
        int i = e.PayloadNames.IndexOf("TypeName");
        string type = i >= 0 && e.Payload is not null ? e.Payload[i] as string ?? "?" : "?";
        lock (gate)
        {
            // the listener's own thread allocates for every event it hands on: those are not the game's
            if (recording && (gameThread == 0 || e.OSThreadId == gameThread)) pending.Add((type, e.TimeStamp.ToUniversalTime()));
        }
    }

    /// <summary>The sampled types, most sampled first, as lines "samples between hits / other  type".</summary>
    public IReadOnlyList<string> Table()
    {
        // Samples are written a moment after they are taken: give the last ones time to arrive.
        Thread.Sleep(500);
        lock (gate)
        {
            quietFrames.Sort((a, b) => a.From.CompareTo(b.From));
            foreach (var (type, at) in pending)
            {
                bool quiet = InQuietFrame(at);
                samples.TryGetValue(type, out var n);
                samples[type] = quiet ? (n.Quiet + 1, n.Other) : (n.Quiet, n.Other + 1);
            }
            pending.Clear();
            var rows = samples.OrderByDescending(kv => kv.Value.Quiet + kv.Value.Other).ToList();
            var lines = new List<string> { "allocation samples (about 100 KB each): between hits / in hit frames  type" };
            foreach (var kv in rows)
                lines.Add(string.Create(CultureInfo.InvariantCulture, $"{kv.Value.Quiet,6} {kv.Value.Other,6}  {kv.Key}"));
            if (rows.Count == 0) lines.Add("  (no sample: the run allocated less than about 100 KB)");
            return lines;
        }
    }

    private bool InQuietFrame(DateTime at)
    {
        int lo = 0, hi = quietFrames.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            var f = quietFrames[mid];
            if (at < f.From) hi = mid - 1;
            else if (at > f.To) lo = mid + 1;
            else return true;
        }
        return false;
    }
}
