using System.Globalization;
using System.Text;
using JointBrawl.Engine;
using JointBrawl.Game;

namespace JointBrawl.Bench;

/// <summary>
/// How a fight plays, measured: the autopilot plays from a level for a stretch of real time (as
/// <c>simulate --autopilot</c> does) and the run reports the levels won and lost, the kills, the
/// hit texts shown, the damage dealt to the player and to the enemies, and the seconds of play per
/// kill. Used to check that a change to how fighters are built leaves the fight playing as before:
/// the same seeds give the same runs, so two builds can be compared run by run.
/// <c>bench play --scene Classic_3 --seed 2 [--seconds 300]</c>; one JSON line last.
/// </summary>
public static class PlayBench
{
    public static int Run(string[] args)
    {
        string scene = "Classic_1";
        int seed = 1;
        float seconds = 300f;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--scene" && i + 1 < args.Length) scene = args[++i];
            else if (args[i] == "--seed" && i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int s)) seed = s;
            else if (args[i] == "--seconds" && i + 1 < args.Length && float.TryParse(args[++i], NumberStyles.Float, CultureInfo.InvariantCulture, out float t) && t > 0f) seconds = t;
            else { Console.Error.WriteLine($"bench: bad option '{args[i]}'. usage: bench play [--scene NAME] [--seed N] [--seconds S]"); return 2; }
        }

        string dir = Path.Combine(Path.GetTempPath(), "jointbrawl-play-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Log.Sink = null;
        GameBoot.Initialize(dir, seed);
        if (!SceneManager.HasScene(scene)) { Console.Error.WriteLine($"bench: unknown scene '{scene}'."); return 1; }
        GameSession.Current.SimulationStats.Reset();
        var engine = GameBoot.StartEngine(scene);
        var host = new HeadlessHost(engine);
        Autopilot.Create();

        // Damage is read off every fighter's health each frame; a revive puts it back to 0, so
        // only rises count.
        var seen = new Dictionary<FighterHealth, int>();
        long toPlayer = 0, toEnemies = 0;
        int playFrames = 0;
        int frames = (int)Math.Round(seconds / host.RealDelta);
        for (int f = 0; f < frames; f++)
        {
            host.Step();
            if (!GameSession.Current.MatchFlags.pause) playFrames++;
            foreach (var h in EngineObject.FindObjectsOfType<FighterHealth>())
            {
                seen.TryGetValue(h, out int before);
                if (h.dame > before)
                {
                    if (h.isPlayer) toPlayer += h.dame - before;
                    else toEnemies += h.dame - before;
                }
                seen[h] = h.dame;
            }
        }

        double playSeconds = playFrames * (double)host.RealDelta;
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"{{\"bench\": \"play\", \"scene\": \"{scene}\", \"seed\": {seed}, \"seconds\": {seconds}, ")
          .Append(CultureInfo.InvariantCulture, $"\"levels_won\": {GameSession.Current.SimulationStats.LevelsWon}, \"levels_lost\": {GameSession.Current.SimulationStats.LevelsLost}, \"kills\": {GameSession.Current.SimulationStats.Kills}, ")
          .Append(CultureInfo.InvariantCulture, $"\"damage_to_enemies\": {toEnemies}, \"damage_to_player\": {toPlayer}, \"play_seconds\": {playSeconds:F2}, ")
          .Append(CultureInfo.InvariantCulture, $"\"play_seconds_per_kill\": {(GameSession.Current.SimulationStats.Kills == 0 ? 0 : playSeconds / GameSession.Current.SimulationStats.Kills):F2}, \"hits\": {{");
        bool first = true;
        foreach (var kv in GameSession.Current.SimulationStats.Hits.OrderBy(k => k.Key, StringComparer.Ordinal))
        {
            sb.Append(first ? "" : ", ").Append('"').Append(kv.Key.Replace("\"", "\\\"")).Append("\": ").Append(kv.Value.ToString(CultureInfo.InvariantCulture));
            first = false;
        }
        sb.Append("}}");
        Console.WriteLine(sb.ToString());
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        return 0;
    }
}
