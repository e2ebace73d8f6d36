using System.Text;
using JointBrawl.Desktop.Rendering;
using JointBrawl.Engine;
using JointBrawl.Game;

namespace JointBrawl.Desktop.Tests;

/// <summary>
/// No screen of the game has texts or buttons over each other or off the picture, at every UI
/// scale and in windows of 1280x720, 1920x1080 and 800x600 (the letterboxed picture is measured
/// in the window's own pixels, where the font is drawn at the window's size). The menus and the
/// first scene are walked by pressing every button the player can reach (so a panel added later
/// is walked too), and every panel of the scene must have been seen on the way; the fight's
/// panels are reached by playing: the mission panel, the countdown, play, pause, the end banners
/// and the end panels, the endless end and the versus panels.
/// </summary>
public sealed class ScreenLayoutTests : IDisposable
{
    private static readonly (int w, int h)[] Windows = { (1280, 720), (1920, 1080), (800, 600) };
    private static readonly TextFit Fit = TextFit.ForFontFile(Path.Combine(AppContext.BaseDirectory, "content", "fonts", "DejaVuSans-Bold.ttf"));

    /// <summary>
    /// What is drawn over something else on purpose, beyond what the check already takes as
    /// meant: a text or badge that belongs to its box or button (a button's label, a level
    /// button's lock and stars, a booster's stock, a mode card's price), a text or box placed on
    /// a box under it and wholly inside it (the "TIME" caption on the clock box), and in the
    /// menus the dimmed screen behind a dialog's cover. Add a pair here, with its reason, only
    /// for a new overlap of that kind that the rules do not see as one.
    /// </summary>
    private static readonly ScreenLayout.Meant[] Meant = Array.Empty<ScreenLayout.Meant>();

    private readonly List<TempDataDir> dirs = new();
    /// <summary>The screens a walk checked, by the presses that reached them (for a failure's message).</summary>
    private readonly List<string> Walked = new();

    public void Dispose()
    {
        Input.Device = null;
        Platform.Launcher = new LogOnlyProcessLauncher();
        Store.Current = SavedStore.InMemory();
        GameSession.Current.ForgetServiceSettings();
        foreach (var d in dirs) d.Dispose();
    }

    public static IEnumerable<object[]> Scales() => ComfortSettings.UiScales.Select(s => new object[] { s });

    [Theory]
    [MemberData(nameof(Scales))]
    public void The_menus_and_the_first_scene_have_nothing_over_anything_else(int uiScale)
    {
        var problems = new List<string>();
        var seen = new HashSet<string>();
        int states = Crawl(LevelNames.MainMenu, uiScale, problems, seen, maxStates: 90, maxDepth: 5);
        RequireEveryPanelSeen(LevelNames.MainMenu, uiScale, seen, problems);
        states += Crawl(LevelNames.FirstScene, uiScale, problems, seen, maxStates: 20, settleSeconds: 6f);
        // A player who has rated the game gets the exit button beside START after the consent question.
        states += Crawl(LevelNames.FirstScene, uiScale, problems, seen, maxStates: 20, settleSeconds: 6f,
            prepare: () => Store.SetInt(SavedKeys.ShowRateUsPanel, 1));
        RequireEveryPanelSeen(LevelNames.FirstScene, uiScale, seen, problems);
        Assert.True(problems.Count == 0, Report(problems, uiScale, states) + "\nscreens walked:\n" + string.Join("\n", Walked));
    }

    [Theory]
    [MemberData(nameof(Scales))]
    public void The_panels_the_menu_opens_by_itself_have_nothing_over_anything_else(int uiScale)
    {
        var problems = new List<string>();
        var host = BootScene(LevelNames.MainMenu, uiScale);
        host.RunSeconds(1.5f);
        FindButton("Menu/MenuOverlay/DailyManager/WinDaily/DailyCard/btnCloseDaily")?.Click();
        host.RunSeconds(1f);
        var menu = GameSession.Current.CurrentMenu!;
        menu.Start.show_ComingSoon();
        host.RunSeconds(0.5f);
        Check(problems, "the coming-soon notice", uiScale);
        menu.Start.close_ComingSoon();
        menu.PanelBlock.SetActive(true);
        host.RunFrames(2);
        Check(problems, "the cover while a match loads", uiScale);
        menu.PanelBlock.SetActive(false);

        // The house ad: each layout, for every mode (only Classic is open on a first run, so
        // the others show their price), as an interstitial at its end and as a reward video.
        var ad = GameSession.Current.HouseAdPanel!;
        foreach (var mode in ModeCatalog.Create())
            for (int layout = 0; layout < HouseAdPanel.LayoutCount; layout++)
            {
                ad.Show(HouseAdKind.RewardVideo, _ => { }, null, layout, mode);
                host.RunFrames(2);
                Check(problems, $"the house ad for {mode.keyMode} (layout {layout + 1}, reward video)", uiScale);
                ad.Skip();
                ad.Show(HouseAdKind.Interstitial, _ => { }, null, layout, mode);
                Assert.True(host.RunUntil(() => ad.Finished, 10f));
                host.RunFrames(2);
                Check(problems, $"the house ad for {mode.keyMode} (layout {layout + 1})", uiScale);
                ad.Close();
            }
        Assert.True(problems.Count == 0, Report(problems, uiScale, 2 + ModeCatalog.Create().Length * HouseAdPanel.LayoutCount * 2));
    }

    [Theory]
    [MemberData(nameof(Scales))]
    public void The_fight_screens_have_nothing_over_anything_else(int uiScale)
    {
        var problems = new List<string>();
        int screens = 0;
        void Fight(string where) { screens++; Check(problems, where, uiScale, behind: true); }

        // A level from its tutorial to its lost end panel (Boxer_3 has a time limit beside the clock).
        foreach (var level in new[] { "Classic_1", "Boxer_3" })
        {
            using var w = Level(level, uiScale, tutorial: true);
            Assert.True(w.RunUntil(() => LevelWorld.FindButton("btnTutorialDone") is not null, 3f));
            Fight($"{level}: the tutorial");
            w.Click("btnNext");
            w.Frames(2);
            Fight($"{level}: the tutorial's second page");
            w.Click("btnTutorialDone");
            Assert.True(w.RunUntil(() => LevelWorld.FindButton("btnStart") is not null, 3f));
            Fight($"{level}: the mission panel");
            w.Click("btnStart");
            w.Run(0.4f);
            Fight($"{level}: the countdown");
            Assert.True(w.RunUntil(() => !GameSession.Current.MatchFlags.pause, 6f));
            w.Run(0.5f);
            Fight($"{level}: play");
            w.Level.Ui.Display.clickPause();
            w.Frames(3);
            Fight($"{level}: paused");
            w.Click("btnResume");
            w.Run(0.3f);
            w.SetPlayerHealthLeft(0);
            w.PlayerHealth.death();
            w.Run(1f);
            Fight($"{level}: the LOSE! banner");
            Assert.True(w.RunUntil(() => w.Level.Ui.EndPanel.GameObject.ActiveSelf, 6f));
            w.Run(0.5f);
            Fight($"{level}: the lose panel");
        }
        using (var w = Level("Classic_1", uiScale))
        {
            w.StartPlay();
            w.KillAllEnemies();
            w.Run(1f);
            Fight("Classic_1: the WIN! banner");
            Assert.True(w.RunUntil(() => w.Level.Ui.EndPanel.GameObject.ActiveSelf, 6f));
            w.Run(0.5f);
            Fight("Classic_1: the win panel");
        }
        // The last level of a mode: its "completed" banner, and a player of many levels is asked for a rating over the end panel.
        using (var w = Level("Classic_10", uiScale, more: () => Store.SetInt(SavedKeys.NumberOfLevelPlayed, 20)))
        {
            w.StartPlay();
            w.KillAllEnemies();
            w.Run(1f);
            Fight("Classic_10: the mode's completed banner");
            Assert.True(w.RunUntil(() => w.Level.Ui.EndPanel.GameObject.ActiveSelf, 6f));
            w.Run(0.5f);
            Assert.NotNull(LevelWorld.FindButton("btnCloseRate"));
            Fight("Classic_10: the rating panel over the win panel");
        }
        using (var w = Level(LevelNames.EndlessMode, uiScale))
        {
            if (LevelWorld.FindButton("btnStart") is { } start) start.Click();
            Assert.True(w.RunUntil(() => !GameSession.Current.MatchFlags.pause, 8f));
            w.Run(0.5f);
            Fight("the endless run");
            w.PlayerHealth.death();
            Assert.True(w.RunUntil(() => w.Level.Ui.EndPanel.GameObject.ActiveSelf, 7f));
            w.Run(0.5f);
            Fight("the endless end panel");
        }
        // Versus: a plain match, then a set of three to its round panel and its stats screen.
        foreach (int rounds in new[] { 1, 3 })
        {
            using var w = Level(LevelNames.TwoPlayer, uiScale, versusRounds: rounds);
            Assert.True(w.RunUntil(() => !GameSession.Current.MatchFlags.pause, 6f));
            w.Run(0.3f);
            Fight($"versus (best of {rounds}): play");
            w.Level.Ui.Display.clickPause();
            w.Frames(3);
            Fight($"versus (best of {rounds}): paused");
            w.Click("btnResume");
            w.Run(0.3f);
            for (int round = 1; round <= (rounds == 1 ? 1 : 2); round++)
            {
                if (round > 1) Assert.True(w.RunUntil(() => !GameSession.Current.MatchFlags.pause && !GameSession.Current.MatchFlags.win && !GameSession.Current.MatchFlags.lose && w.Level.Solo!.txtRound!.Text.StartsWith("ROUND 2", StringComparison.Ordinal), 10f));
                w.Level.EnemyObjects[0].GetComponent<FighterHealth>()!.death();
                w.Run(1f);
                Fight($"versus (best of {rounds}): the winner's banner of round {round}");
                var solo = w.Level.Solo!;
                Assert.True(w.RunUntil(() => solo.SoloModeEndgame!.ActiveSelf || solo.VersusStats!.ActiveSelf, 6f));
                w.Frames(3);
                Fight($"versus (best of {rounds}): the end panel of round {round}");
            }
        }
        using (var w = Level(LevelNames.TwoPlayerBoxer, uiScale))
        {
            Assert.True(w.RunUntil(() => !GameSession.Current.MatchFlags.pause, 6f));
            w.Run(0.3f);
            Fight("boxer versus: play");
        }
        Assert.True(problems.Count == 0, Report(problems, uiScale, screens));
    }

    private LevelWorld Level(string scene, int uiScale, bool tutorial = false, int versusRounds = 1, Action? more = null)
    {
        var dir = new TempDataDir();
        dirs.Add(dir);
        Log.Sink = null;
        return LevelWorld.Boot(scene, dir.Path, beforeLoad: () =>
        {
            GameSession.Current.ServiceSettings = new ServiceSettings();
            GameSession.Current.ServiceSettings.RequestAds.FailLoad = true;
            GameSession.Current.ServiceSettings.UnitAds.FailLoad = true;
            Store.SetInt(ComfortSettings.UISCALE, uiScale);
            Store.SetInt("NEVERSHOWAGAIN", tutorial ? 0 : 1);
            Store.SetInt(VersusSet.VERSUS_ROUNDS, versusRounds);
            more?.Invoke();
        });
    }

    /// <summary>The problems found, each once with the screens it was seen on counted (the window sizes and states differ in numbers only).</summary>
    private static string Report(List<string> problems, int uiScale, int screens)
    {
        var groups = problems.GroupBy(p => System.Text.RegularExpressions.Regex.Replace(p[(p.IndexOf(": ", StringComparison.Ordinal) + 2)..], @"\(\d[\d,\.]* ?[^)]*\)", "")).ToList();
        var sb = new StringBuilder($"{groups.Count} layout problems at UI scale {uiScale} % over {screens} screens:\n");
        foreach (var g in groups) sb.Append(g.First()).Append(g.Count() > 1 ? $"  [and {g.Count() - 1} more like it]" : "").Append('\n');
        return sb.ToString();
    }

    // ---- walking a scene by its buttons ----

    private HeadlessHost BootScene(string scene, int uiScale, Action? prepare = null)
    {
        var dir = new TempDataDir();
        dirs.Add(dir);
        Log.Sink = null;
        GameBoot.Initialize(dir.Path, 1);
        // No full-screen ads while walking: they would stand in front of the panels (they have a check of their own).
        GameSession.Current.ServiceSettings = new ServiceSettings();
        GameSession.Current.ServiceSettings.RequestAds.FailLoad = true;
        GameSession.Current.ServiceSettings.UnitAds.FailLoad = true;
        Platform.Launcher = new LogOnlyProcessLauncher();
        Store.SetInt(ComfortSettings.UISCALE, uiScale);
        prepare?.Invoke();
        var host = new HeadlessHost(GameBoot.StartEngine(scene));
        return host;
    }

    /// <summary>
    /// Every screen reached from the scene's first one by at most a few presses, each checked
    /// once; returns how many screens were checked. A press that leaves the scene (or the game)
    /// ends that way.
    /// </summary>
    private int Crawl(string scene, int uiScale, List<string> problems, HashSet<string> seen, int maxStates, float settleSeconds = 1.5f, int maxDepth = 4,
        Action? prepare = null)
    {
        var known = new HashSet<string>();
        var queue = new Queue<List<string>>();
        queue.Enqueue(new List<string>());
        int checkedScreens = 0;
        while (queue.Count > 0 && checkedScreens < maxStates)
        {
            var path = queue.Dequeue();
            var host = BootScene(scene, uiScale, prepare);
            host.RunSeconds(settleSeconds);
            bool reached = true;
            foreach (var press in path)
            {
                var b = FindButton(press);
                if (b is null) { reached = false; break; }
                b.Click();
                host.RunSeconds(1.2f);
                if (host.Engine.QuitRequested || SceneManager.ActiveScene.Name != scene) { reached = false; break; }
            }
            if (!reached) continue;
            var screen = ScreenLayout.Take(CanvasLayout.ForWindow(1280, 720), Fit);
            string signature = Signature(screen);
            if (!known.Add(signature)) continue;
            checkedScreens++;
            Walked.Add($"{scene} [{string.Join(" > ", path.Select(p => p[(p.LastIndexOf('/') + 1)..]))}]");
            MarkSeen(seen);
            Check(problems, $"{scene} after [{string.Join(" > ", path)}]", uiScale);
            if (path.Count >= maxDepth) continue;
            foreach (var it in screen.Items)
            {
                if (it.Kind != ScreenLayout.Kind.Button || it.Order < screen.CoverOrder) continue;
                var btn = it.Element.GetComponent<Button>();
                if (btn is null || !btn.Interactable) continue;
                queue.Enqueue(new List<string>(path) { it.Path });
            }
            // The buttons of a list scrolled out of view: the player scrolls to them first.
            var order = UiSystem.DrawOrder;
            foreach (var b in EngineObject.FindObjectsOfType<Button>())
            {
                if (!b.IsActiveAndEnabled || !b.Interactable) continue;
                var list = b.GetComponentInParent<ScrollSurface>();
                var el = list?.GetComponent<UIElement>();
                string bp = ScreenLayout.PathOf(b.Transform);
                if (el is null || screen.Items.Any(i => i.Path == bp)) continue;
                int at = -1;
                for (int i = 0; i < order.Count; i++) if (ReferenceEquals(order[i], el)) { at = i; break; }
                if (at > screen.CoverOrder) queue.Enqueue(new List<string>(path) { bp });
            }
        }
        return checkedScreens;
    }

    private static Button? FindButton(string path)
    {
        foreach (var b in EngineObject.FindObjectsOfType<Button>())
            if (b.IsActiveAndEnabled && b.Interactable && ScreenLayout.PathOf(b.Transform) == path) return b;
        return null;
    }

    /// <summary>Which boxes and buttons show (not what they say, and not a switch's ON or OFF).</summary>
    private static string Signature(ScreenLayout s)
    {
        var sb = new StringBuilder();
        foreach (var it in s.Items.Where(i => i.Kind != ScreenLayout.Kind.Text).OrderBy(i => i.Path, StringComparer.Ordinal))
        {
            if (it.Kind == ScreenLayout.Kind.Box && it.Element.GetComponentInParent<Button>() is not null) continue;
            sb.Append(it.Path).Append(it.Order > s.CoverOrder ? '+' : '-').Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>Checks the screen now showing in each window size.</summary>
    private static void Check(List<string> problems, string where, int uiScale, bool behind = false)
    {
        foreach (var (w, h) in Windows)
        {
            var screen = ScreenLayout.Take(CanvasLayout.ForWindow(w, h), Fit);
            foreach (var p in screen.Problems(Meant, behind)) problems.Add($"{where}, {uiScale} %, {w}x{h}: {p}");
        }
    }

    // ---- every panel seen ----

    /// <summary>A panel: an object with a back handler or a canvas of its own.</summary>
    private static IEnumerable<GameObject> Panels()
    {
        var stack = new Stack<Transform>(SceneManager.ActiveScene.GetRootObjects().Select(g => g.Transform));
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            var go = t.GameObject;
            if (go.GetComponent<UiBack>() is not null || go.GetComponent<Canvas>() is not null) yield return go;
            foreach (var c in t.Children) stack.Push(c);
        }
    }

    private static void MarkSeen(HashSet<string> seen)
    {
        foreach (var p in Panels())
            if (p.ActiveInHierarchy) seen.Add(ScreenLayout.PathOf(p.Transform));
    }

    private void RequireEveryPanelSeen(string scene, int uiScale, HashSet<string> seen, List<string> problems)
    {
        BootScene(scene, uiScale).RunFrames(2);
        foreach (var p in Panels())
        {
            string path = ScreenLayout.PathOf(p.Transform);
            if (!seen.Contains(path) && !NotReachedByButtons.Contains(p.Name))
                problems.Add($"{scene}: the panel {path} was never reached by pressing buttons, so its layout was not checked");
        }
    }

    /// <summary>Panels no button of the menu opens, checked on their own below.</summary>
    private static readonly HashSet<string> NotReachedByButtons = new(StringComparer.Ordinal)
    {
        "HouseAdCanvas", // a full-screen ad: its own check
        "GUIComingSoon", // shown only when a scene is missing: its own check
        "panelBlock", // the loading cover of a versus match
        "MenuFade", "FadeCanvas",
    };
}
