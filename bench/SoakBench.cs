/*
 * Run reads the options into a frame budget, a seed range and a scene list, then plays each scene
 * with each seed in turn through InputSoak.Run. Totals build up in locals across the runs, and a
 * run that reports failure is recorded without ending the loop, so the closing JSON covers the
 * whole grid. A bad option returns 2 before anything is run.
 */
using System.Globalization;
using System.Text.Json;
using JointBrawl.Engine;
using JointBrawl.Scenarios;

namespace JointBrawl.Bench;

/// <summary>
/// The long random-input soak: <c>bench soak [--minutes M] [--seeds FIRST..LAST] [--scenes A,B,C]</c>
/// runs <see cref="InputSoak"/> for M simulated minutes per scene and seed (default 10 minutes,
/// seeds 1..6, Classic_1, Classic_10 and FightSandbox), one line per run, and one JSON line last
/// with the frames run, the seeds and the result. Exit status 1 when any run failed.
/// </summary>
public static class SoakBench
{
    public static int Run(string[] args)
    {
        float minutes = 10f;
        int first = 1, last = 6;
        string[] scenes = { "Classic_1", "Classic_10", "FightSandbox" };
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Each option takes the next argument as its value, so the index moves on here; an
            // option at the very end gets null, which the cases below refuse.
            string? v = i + 1 < args.Length ? args[++i] : null;
            bool ok = a switch
            {
                "--minutes" => float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out minutes) && minutes > 0f,
                "--seeds" => ParseSeeds(v, out first, out last),
                "--scenes" => (scenes = v?.Split(',', StringSplitOptions.RemoveEmptyEntries) ?? Array.Empty<string>()).Length > 0,
                _ => false,
            };
            if (!ok)
            {
                Console.Error.WriteLine($"bench soak: bad option '{a}'. usage: bench soak [--minutes M] [--seeds FIRST..LAST] [--scenes A,B,C]");
                return 2;
            }
        }

        Log.Sink = null;
        long frames = 0;
        int runs = 0, failed = 0;
        float longest = 0f;
        var failures = new List<string>();
        // Counts 60 frames to the simulated second: 10 minutes give 10 x 60 x 60 = 36,000 frames
        // per run, and the 3600 in the JSON turns frames back into minutes.
        int perRun = (int)(minutes * 60f * 60f);
        foreach (var scene in scenes)
            for (int seed = first; seed <= last; seed++)
            {
                var dir = Path.Combine(Path.GetTempPath(), "jb-soak-" + Guid.NewGuid().ToString("N"));
                var r = InputSoak.Run(scene, seed, perRun, dir);
                // The folder name holds a fresh GUID, so runs don't share files; an IOException
                // while deleting it, a missing folder included, doesn't stop the soak.
                try { Directory.Delete(dir, true); } catch (IOException) { }
                frames += r.Frames;
                runs++;
                longest = MathF.Max(longest, r.LongestStuckSeconds);
                Console.WriteLine($"{scene} seed {seed}: {(r.Ok ? "ok" : "FAILED")} frames {r.Frames} presses {r.Presses} esc {r.Backs} scene loads {r.Scenes} won {r.Won} lost {r.Lost} longest paused without a button {r.LongestStuckSeconds:0.00} s{(r.Ok ? "" : " - " + r.Failure)}");
                if (!r.Ok) { failed++; failures.Add($"{scene} seed {seed}: {r.Failure!.Split('\n')[0]}"); }
            }

        using var buffer = new MemoryStream();
        // This using block closes before the buffer is read, because disposing the writer flushes
        // its last bytes into the stream.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("runs", runs);
            w.WriteNumber("frames", frames);
            w.WriteNumber("simulated_minutes", Math.Round(frames / 3600.0, 1));
            w.WriteString("seeds", $"{first}..{last}");
            w.WriteString("scenes", string.Join(",", scenes));
            w.WriteNumber("failed", failed);
            w.WriteNumber("longest_paused_without_button_s", Math.Round(longest, 2));
            w.WriteStartArray("failures");
            foreach (var f in failures) w.WriteStringValue(f);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        Console.WriteLine(System.Text.Encoding.UTF8.GetString(buffer.ToArray()));
        return failed == 0 ? 0 : 1;
    }

    /// <summary>
    /// Takes one seed or an inclusive range: "4" gives 4..4 and "1..6" gives six seeds, while
    /// "6..1" and "1..2..3" are refused.
    /// </summary>
    private static bool ParseSeeds(string? v, out int first, out int last)
    {
        first = last = 0;
        if (v is null) return false;
        var parts = v.Split("..");
        if (!int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out first)) return false;
        if (parts.Length == 1) { last = first; return true; }
        return parts.Length == 2 && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out last) && last >= first;
    }
}
