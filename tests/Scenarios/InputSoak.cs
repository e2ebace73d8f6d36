using JointBrawl.Engine;
using JointBrawl.Game;

namespace JointBrawl.Scenarios;

/// <summary>What one soak run found.</summary>
public sealed record SoakResult(string Scene, int Seed, int Frames, int Presses, int Backs, int Scenes, float LongestStuckSeconds, string? Failure)
{
    public int Won { get; init; }
    public int Lost { get; init; }
    public bool Ok => Failure is null;
}


/// <summary>
/// Random input against the whole game, as an impatient player would give it: presses of any
/// visible button, often a frame or two after the last one (where the panel and fade changes
/// race), Esc, and the steering axes, on the program's own scene list. It watches for the
/// soft-lock a player cannot get out of: a level paused with no button on screen for longer than
/// <see cref="StuckLimitSeconds"/> (the countdown and the five seconds after a win or a loss are
/// shorter than that). Seeded: the same seed gives the same run.
/// </summary>
public static class InputSoak
{
    public const float StuckLimitSeconds = 10f;
    private static readonly string[] Axes = { Input.Horizontal, Input.Vertical };

    /// <summary>Boots the game on <paramref name="scene"/> and gives it random input for <paramref name="frames"/> frames of 1/60 s.</summary>
    public static SoakResult Run(string scene, int seed, int frames, string dataDir)
    {
        var failure = GameStartup.Start(dataDir, seed);
        if (failure is not null) return new SoakResult(scene, seed, 0, 0, 0, 0, 0f, "start-up: " + failure);
        GameSession.Current.SimulationStats.Reset();
        var host = new HeadlessHost(GameBoot.StartEngine(scene));
        var rng = new Random(seed);
        // Stretches of real fighting (the bot steers, never presses) so that levels are won and
        // lost and the end panels come up, between stretches of random steering.
        var bot = Autopilot.Create();
        bot.pressButtons = false;
        int presses = 0, backs = 0, scenesSeen = 1, wait = 0;
        string lastScene = SceneManager.ActiveScene.Name;
        float stuckSince = -1f, longest = 0f;
        var buttons = new List<Button>();
        var trace = new Queue<string>();
        try
        {
            for (int f = 0; f < frames; f++)
            {
                if (wait-- <= 0)
                {
                    string did = Act(rng, buttons, ref presses, ref backs);
                    if (rng.Next(100) < 8) { bot.Enabled = !bot.Enabled; did += bot.Enabled ? "+fight" : "+wander"; }
                    trace.Enqueue($"{f}:{SceneManager.ActiveScene.Name}:{did}");
                    if (trace.Count > 12) trace.Dequeue();
                    // Mostly quick presses (the races are within a few frames), some long waits.
                    int roll = rng.Next(100);
                    wait = roll < 45 ? rng.Next(0, 3) : roll < 80 ? rng.Next(3, 40) : rng.Next(40, 400);
                }
                host.Step();
                string now = SceneManager.ActiveScene.Name;
                if (now != lastScene) { scenesSeen++; lastScene = now; }

                if (f % 5 == 0 && Overlap(buttons) is { } clash)
                    return new SoakResult(scene, seed, f + 1, presses, backs, scenesSeen, longest, $"{now}: {clash}; last actions {string.Join(", ", trace)}");

                bool stuck = GameSession.Current.MatchFlags.pause && LevelScenes.Levels.ContainsKey(now) && VisibleButtons(buttons) == 0;
                if (!stuck) { stuckSince = -1f; continue; }
                float t = Time.RealtimeSinceStartup;
                if (stuckSince < 0f) stuckSince = t;
                longest = MathF.Max(longest, t - stuckSince);
                if (t - stuckSince > StuckLimitSeconds)
                    return new SoakResult(scene, seed, f + 1, presses, backs, scenesSeen, longest,
                        $"{now}: paused with no button on screen for more than {StuckLimitSeconds} s (since frame {f + 1 - (int)((t - stuckSince) * 60)}); last actions {string.Join(", ", trace)}");
            }
        }
        catch (Exception e)
        {
            return new SoakResult(scene, seed, host.Frames, presses, backs, scenesSeen, longest, $"threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        }
        finally
        {
            foreach (var a in Axes) Input.SetVirtualAxis(a, 0f);
        }
        return new SoakResult(scene, seed, frames, presses, backs, scenesSeen, longest, null)
        {
            Won = GameSession.Current.SimulationStats.LevelsWon, Lost = GameSession.Current.SimulationStats.LevelsLost,
        };
    }

    private static string Act(Random rng, List<Button> buttons, ref int presses, ref int backs)
    {
        int roll = rng.Next(100);
        if (roll < 55)
        {
            VisibleButtons(buttons);
            if (buttons.Count == 0) return "-";
            var b = buttons[rng.Next(buttons.Count)];
            b.Click();
            presses++;
            return b.GameObject.Name;
        }
        if (roll < 70)
        {
            Input.PressVirtualBack();
            backs++;
            return "Esc";
        }
        var axis = Axes[rng.Next(Axes.Length)];
        int v = rng.Next(3) - 1;
        Input.SetVirtualAxis(axis, v);
        return axis + "=" + v;
    }

    /// <summary>Two buttons on top on screen whose rectangles overlap (a press could reach either), or null.</summary>
    public static string? Overlap(List<Button> scratch)
    {
        VisibleButtons(scratch, onTop: true);
        for (int i = 0; i < scratch.Count; i++)
        {
            var a = scratch[i].GameObject.GetComponent<UIElement>();
            if (a is null || !a.IsOnCanvas) continue;
            for (int j = i + 1; j < scratch.Count; j++)
            {
                var b = scratch[j].GameObject.GetComponent<UIElement>();
                if (b is null || !b.IsOnCanvas) continue;
                var ra = a.CanvasRect;
                var rb = b.CanvasRect;
                float w = MathF.Min(ra.Max.X, rb.Max.X) - MathF.Max(ra.Min.X, rb.Min.X);
                float h = MathF.Min(ra.Max.Y, rb.Max.Y) - MathF.Max(ra.Min.Y, rb.Min.Y);
                if (w > 0.5f && h > 0.5f)
                    return $"buttons '{PathOf(scratch[i].GameObject)}' and '{PathOf(scratch[j].GameObject)}' overlap on screen";
            }
        }
        return null;
    }

    private static string PathOf(GameObject g)
    {
        var t = g.Transform;
        string path = g.Name;
        for (var p = t.Parent; p is not null; p = p.Parent) path = p.GameObject.Name + "/" + path;
        return path;
    }

    /// <summary>
    /// Fills <paramref name="into"/> with the buttons switched on now (what a press by name, as an
    /// input script or the keyboard's focus gives it, can reach); with <paramref name="onTop"/>
    /// only those that are the topmost thing under the pointer at their middle (not under a
    /// dialog's backdrop or a fade). Returns how many.
    /// </summary>
    public static int VisibleButtons(List<Button> into, bool onTop = false)
    {
        into.Clear();
        foreach (var b in EngineObject.FindObjectsOfType<Button>())
            if (b.IsActiveAndEnabled && b.Interactable && (!onTop || Reachable(b))) into.Add(b);
        return into.Count;
    }

    private static bool Reachable(Button b)
    {
        var e = b.GameObject.GetComponent<UIElement>();
        if (e is null || !e.IsOnCanvas) return true; // not laid out yet: count it, as a press by name would reach it
        var hit = UiSystem.HitTest(e.CanvasRect.Center);
        for (var t = hit?.Transform; t is not null; t = t.Parent)
            if (ReferenceEquals(t, b.Transform)) return true;
        return false;
    }
}
