using System.Globalization;
using JointBrawl.Engine;
using JointBrawl.Game;

namespace JointBrawl.Bench;

/// <summary>
/// How long a fight goes without contact: the autopilot (or an input script) plays the first
/// attempt at a level, as <c>simulate</c> does, and every frame the damage of every fighter is read;
/// a rise in anyone's damage (the player's or an enemy's) is contact. The run reports the longest
/// spell of level clock without contact, from GO to the first contact, between two contacts, or from
/// the last contact to the attempt's end (or the end of the run), and when it began.
/// <c>bench contact --scene Viking_4 --seed 2 [--seconds 120] [--difficulty easy|normal|hard] [--input FILE]</c>;
/// one JSON line.
/// </summary>
public static class ContactBench
{
    /// <summary>The enemies in the fight, by template and whether they hold a weapon ("Enemy+Axe").</summary>
    private static string Who(IEnumerable<FighterHealth> fighters)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var h in fighters)
        {
            if (h.isPlayer || h.deathed || !h.GameObject.ActiveInHierarchy) continue;
            sb.Append(sb.Length == 0 ? "" : " ").Append(h.GameObject.Name);
            foreach (var hand in h.GameObject.GetComponentsInChildren<PickUpWeapon>())
                if (hand.picked && hand.stickWeapon is { } w) sb.Append('+').Append(w.GameObject.Name);
        }
        return sb.ToString();
    }

    public static int Run(string[] args)
    {
        string scene = "Classic_1", difficulty = "normal";
        string? input = null;
        int seed = 1;
        float seconds = 120f, trace = 0f;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--scene" && i + 1 < args.Length) scene = args[++i];
            else if (args[i] == "--seed" && i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int s)) seed = s;
            else if (args[i] == "--seconds" && i + 1 < args.Length && float.TryParse(args[++i], NumberStyles.Float, CultureInfo.InvariantCulture, out float t) && t > 0f) seconds = t;
            else if (args[i] == "--difficulty" && i + 1 < args.Length && args[i + 1] is "easy" or "normal" or "hard") difficulty = args[++i];
            else if (args[i] == "--input" && i + 1 < args.Length) input = args[++i];
            else if (args[i] == "--trace" && i + 1 < args.Length && float.TryParse(args[++i], NumberStyles.Float, CultureInfo.InvariantCulture, out float tr) && tr > 0f) trace = tr;
            else { Console.Error.WriteLine($"bench: bad option '{args[i]}'. usage: bench contact [--scene NAME] [--seed N] [--seconds S] [--difficulty easy|normal|hard] [--input FILE] [--trace SECONDS]"); return 2; }
        }

        string dir = Path.Combine(Path.GetTempPath(), "jointbrawl-contact-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(dir);
        // The difficulty is the saved setting, as a player leaves it in the options.
        string save = Path.Combine(dir, "jointbrawl-save.json");
        if (difficulty == "easy") File.WriteAllText(save, "{\"version\":1,\"ints\":{\"DIFFICULTY\":0}}\n");
        else if (difficulty == "hard") File.WriteAllText(save, "{\"version\":1,\"ints\":{\"DIFFICULTY\":2}}\n");
        ScriptedInput? script = null;
        if (input is not null)
        {
            if (ScriptedInput.PathProblem(input) is { } what) { Console.Error.WriteLine($"bench: input file '{input}' {what}."); return 1; }
            script = ScriptedInput.Load(input);
        }

        Log.Sink = null;
        GameBoot.Initialize(dir, seed);
        if (!SceneManager.HasScene(scene)) { Console.Error.WriteLine($"bench: unknown scene '{scene}'."); return 1; }
        GameSession.Current.SimulationStats.Reset();
        var engine = GameBoot.StartEngine(scene);
        var host = new HeadlessHost(engine);
        if (script is null) Autopilot.Create();
        else Input.Script = script;

        // Damage is read off every fighter's health each frame; a revive puts it back to 0, so
        // only rises count.
        var seen = new Dictionary<FighterHealth, int>();
        float lastContact = 0f, longest = 0f, longestFrom = 0f, clock = 0f;
        int contacts = 0;
        float nextTrace = 0f;
        string longestWho = "";
        bool started = false;
        int frames = (int)Math.Round(seconds / host.RealDelta);
        for (int f = 0; f < frames; f++)
        {
            host.Step();
            var attempts = GameSession.Current.SimulationStats.Attempts;
            if (attempts.Count == 0) continue;
            if (attempts.Count > 1 || attempts[0].Result != SimulationStats.AttemptResult.Unfinished) break;
            if (GameSession.Current.LevelHud == null) continue;
            started = true;
            clock = GameSession.Current.LevelHud.timer;
            bool contact = false;
            var fighters = EngineObject.FindObjectsOfType<FighterHealth>();
            foreach (var h in fighters)
            {
                seen.TryGetValue(h, out int before);
                if (h.dame > before) contact = true;
                seen[h] = h.dame;
            }
            if (trace > 0f && clock >= nextTrace)
            {
                nextTrace = clock + trace;
                var line = new System.Text.StringBuilder(string.Create(CultureInfo.InvariantCulture, $"t={clock:F1}"));
                foreach (var h in fighters)
                {
                    var p = h.Transform.Position;
                    line.Append(CultureInfo.InvariantCulture, $"  {(h.isPlayer ? "P" : h.GameObject.Name)} ({p.X:F1},{p.Y:F1}) {h.dame}/{h.health}{(h.deathed ? " dead" : "")}");
                    foreach (var hand in h.GameObject.GetComponentsInChildren<PickUpWeapon>())
                        if (hand.picked && hand.stickWeapon is { } w) line.Append(CultureInfo.InvariantCulture, $" +{w.GameObject.Name}({w.Transform.Position.X:F1},{w.Transform.Position.Y:F1})");
                }
                foreach (var w in MeleeWeapon.All)
                    if (w != null && !w.used && w.GameObject.ActiveInHierarchy) line.Append(CultureInfo.InvariantCulture, $"  loose {w.GameObject.Name}({w.Transform.Position.X:F1},{w.Transform.Position.Y:F1})");
                Console.Error.WriteLine(line.ToString());
            }
            if (!contact) continue;
            contacts++;
            if (clock - lastContact > longest) { longest = clock - lastContact; longestFrom = lastContact; longestWho = Who(fighters); }
            lastContact = clock;
        }
        GameSession.Current.SimulationStats.CloseRun();
        var first = GameSession.Current.SimulationStats.Attempts.Count > 0 ? GameSession.Current.SimulationStats.Attempts[0] : null;
        float end = first is { Result: not SimulationStats.AttemptResult.Unfinished } ? first.Seconds : clock;
        if (started && end - lastContact > longest) { longest = end - lastContact; longestFrom = lastContact; longestWho = Who(EngineObject.FindObjectsOfType<FighterHealth>()); }

        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv,
            $"{{\"bench\": \"contact\", \"scene\": \"{scene}\", \"seed\": {seed}, \"difficulty\": \"{difficulty}\", \"result\": \"{(first is null ? "none" : SimulationStats.ResultText(first.Result))}\", " +
            $"\"seconds\": {end:F2}, \"kills\": {first?.Kills ?? 0}, \"contacts\": {contacts}, \"longest_no_contact\": {longest:F2}, \"from\": {longestFrom:F2}, \"who\": \"{longestWho}\"}}"));
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        return 0;
    }
}
