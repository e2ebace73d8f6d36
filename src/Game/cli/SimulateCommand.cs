using System.Globalization;
using System.Text;
using System.Text.Json;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// <c>jointbrawl simulate</c>: runs the game headless at a fixed 1/60 s of real time per frame
/// (or <c>--fps N</c>, or <c>--uneven</c> frames from the seed's pattern) and prints one JSON line last. Exit status 0 when the run completed, 1 when it could not
/// run (unknown scene, unusable input file), 2 for a command line it does not understand.
/// </summary>
public static class SimulateCommand
{
    public const float DefaultSeconds = 10f;
    public const int DefaultSeed = 1;
    /// <summary>Longest run accepted, in seconds of simulated real time (a day).</summary>
    public const float MaxSeconds = 86400f;

    /// <summary>Runs <c>simulate</c> with the options that follow the command's name.</summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        var (options, error) = CommandLine.Parse(new[] { "simulate" }.Concat(args).ToArray());
        if (error is not null)
        {
            stderr.WriteLine("jointbrawl simulate: " + error.Problem);
            stderr.Write(error.Usage);
            return CommandLine.UsageExitCode;
        }
        if (options!.Command == "help")
        {
            stdout.Write(CommandLine.UsageOf("simulate"));
            return 0;
        }
        return Run(options, stdout, stderr);
    }

    public static int Run(CommandOptions options, TextWriter stdout, TextWriter stderr)
    {
        // A script is read and checked before anything else runs, so a bad file changes nothing.
        ScriptedInput? script = null;
        if (options.InputFile is { } input)
        {
            if (ScriptedInput.PathProblem(input) is { } what)
            {
                stderr.WriteLine($"jointbrawl simulate: input file '{input}' {what}.");
                return 1;
            }
            try { script = ScriptedInput.Load(input); }
            catch (InputScriptException e)
            {
                stderr.WriteLine($"jointbrawl simulate: bad input file: {e.Message}");
                return 1;
            }
        }

        if (GameStartup.Start(options.DataDir, options.Seed ?? DefaultSeed) is { } problem)
        {
            stderr.WriteLine("jointbrawl simulate: " + problem);
            return 1;
        }
        if (options.Autopilot && SimulationDrivers.Autopilot is null)
        {
            stderr.WriteLine("jointbrawl simulate: the autopilot is not available in this build.");
            return 1;
        }
        string scene = options.Scene!;
        if (!SceneManager.HasScene(scene))
        {
            var known = new StringBuilder();
            foreach (var s in SceneManager.SceneList) known.Append(known.Length == 0 ? "" : ", ").Append('"').Append(s.Name).Append('"');
            stderr.WriteLine($"jointbrawl simulate: unknown scene '{scene}'. Scenes: {(known.Length == 0 ? "(none)" : known.ToString())}.");
            return 1;
        }

        GameSession.Current.SimulationStats.Reset();
        HeadlessHost host;
        try
        {
            var engine = GameBoot.StartEngine(scene);
            host = new HeadlessHost(engine);
            if (options.Autopilot) SimulationDrivers.Autopilot!(engine);
            if (script is not null) Input.Script = script; // its times count from here
        }
        catch (Exception e)
        {
            stderr.WriteLine($"jointbrawl simulate: scene '{scene}' could not be loaded ({e.GetType().Name}: {e.Message}).");
            return 1;
        }

        double realSeconds;
        if (options.Uneven)
        {
            // Frames of the seed's uneven lengths until the asked time has passed (the last frame may end past it).
            var pacing = FramePacing.UnevenFrames(options.Seed ?? DefaultSeed);
            realSeconds = 0;
            while (realSeconds < options.Seconds && !host.Engine.QuitRequested)
            {
                float frame = pacing.Next();
                host.Step(frame);
                realSeconds += frame;
            }
        }
        else
        {
            if (options.Fps is int fps) host.RealDelta = FramePacing.Steady(fps).Next();
            int frames = (int)Math.Round(options.Seconds / host.RealDelta);
            host.RunFrames(frames);
            realSeconds = host.Frames * (double)host.RealDelta;
        }
        GameSession.Current.SimulationStats.CloseRun();

        stdout.WriteLine(ResultLine(scene, host, realSeconds));
        return 0;
    }

    /// <summary>The JSON line of a finished run.</summary>
    public static string ResultLine(string sceneStart, HeadlessHost host) => ResultLine(sceneStart, host, host.Frames * (double)host.RealDelta);

    /// <summary>The JSON line of a finished run of <paramref name="realSeconds"/> real seconds.</summary>
    public static string ResultLine(string sceneStart, HeadlessHost host, double realSeconds)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("scene_start", sceneStart);
            w.WriteString("scene_end", SceneManager.ActiveScene.Name);
            w.WriteNumber("game_seconds", Math.Round((double)Time.GameTime, 3));
            w.WriteNumber("real_seconds", Math.Round(realSeconds, 3));
            w.WriteNumber("frames", host.Frames);
            w.WriteNumber("levels_won", GameSession.Current.SimulationStats.LevelsWon);
            w.WriteNumber("levels_lost", GameSession.Current.SimulationStats.LevelsLost);
            w.WriteNumber("kills", GameSession.Current.SimulationStats.Kills);
            w.WriteStartObject("ads");
            w.WriteNumber("interstitials", GameSession.Current.SimulationStats.InterstitialsShown);
            w.WriteNumber("reward_videos", GameSession.Current.SimulationStats.RewardVideosShown);
            w.WriteEndObject();
            w.WriteStartObject("hits");
            foreach (var kv in GameSession.Current.SimulationStats.Hits.OrderBy(k => k.Key, StringComparer.Ordinal)) w.WriteNumber(kv.Key, kv.Value);
            w.WriteEndObject();
            w.WriteStartArray("attempts");
            foreach (var a in GameSession.Current.SimulationStats.Attempts)
            {
                w.WriteStartObject();
                w.WriteString("scene", a.Scene);
                w.WriteString("result", SimulationStats.ResultText(a.Result));
                w.WriteNumber("seconds", Math.Round((double)a.Seconds, 2));
                w.WriteNumber("kills", a.Kills);
                if (a.FirstKillSeconds is float first) w.WriteNumber("first_kill", Math.Round((double)first, 2));
                else w.WriteNull("first_kill");
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartObject("store");
            foreach (var kv in Store.Current.Snapshot())
            {
                switch (kv.Value)
                {
                    case int i: w.WriteNumber(kv.Key, i); break;
                    // The float's shortest text, so 1.1 prints as 1.1 and not 1.100000023841858.
                    case float f: w.WriteNumber(kv.Key, double.Parse(f.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture)); break;
                    case string s: w.WriteString(kv.Key, s); break;
                }
            }
            w.WriteEndObject();
            // The last versus set played to its end: each round's winner in order, and the set's.
            if (GameSession.Current.VersusSet.LastFinished is { } set)
            {
                w.WriteStartObject("versus");
                w.WriteStartArray("rounds");
                foreach (int r in set.Rounds) w.WriteNumberValue(r);
                w.WriteEndArray();
                w.WriteNumber("winner", set.Winner);
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
