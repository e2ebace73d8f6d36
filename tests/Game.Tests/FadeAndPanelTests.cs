/*
 * Checks the screen dressing around a fight in booted test scenes: the scene fade, the menu
 * camera's flight, backgrounds and skies, the old-TV overlay, the pause panel's blockers and the
 * menu's continue button. Small parts get a bench scene built in a lambda, while the rest run in a
 * whole level or menu. Frames are advanced by hand, and results are read from components, labels
 * or the saved store. Input.Device, Store.Current, Time.TimeScale and the Screen size are static
 * and shared, so a test that changes one has to put it back for those that follow.
 */
using System.Numerics;
using JointBrawl.Engine;
using JointBrawl.Scenarios;

namespace JointBrawl.Game.Tests;

/// <summary>The scene-change fade on its own: its alpha steps, its real-time clock and its click blocker.</summary>
public class FadeTests : IDisposable
{
    private readonly TempDataDir dir = new();
    private SceneFade fade = null!;
    /// <summary>
    /// Goes up when the button under the fade is really pressed, which makes it the measure of
    /// whether a click got through.
    /// </summary>
    private int presses;
    private readonly HeadlessHost host;

    /// <summary>
    /// The test framework makes a new instance for each case, so each starts with its own scene,
    /// fade and press count. The button lies on a canvas built before the fade, in the middle of
    /// the screen where the fade must cover it.
    /// </summary>
    public FadeTests()
    {
        host = TestGame.Boot(dir, new SceneEntry("FadeBench", _ =>
        {
            var canvas = UiKit.CanvasObject("Canvas", 10);
            UiKit.MakeButton("btnUnder", canvas.Transform, "UNDER", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 120), UiKit.Good, () => presses++);
            fade = SceneFade.Build("Fade", null);
        }));
        host.RunFrames(2);
    }

    /// <summary>
    /// The static input and store are replaced before the folder goes, so nothing later reads or
    /// writes through a store whose folder is gone.
    /// </summary>
    public void Dispose()
    {
        Input.Device = null;
        Store.Current = SavedStore.InMemory();
        dir.Dispose();
    }

    private byte Alpha => fade.colorTemp.A;

    /// <summary>
    /// Half a second is 30 frames at 60 a second, and 255 / 30 = 8.5, so the byte alpha drops by 8
    /// or 9 a frame. The case with time scale 0 proves the fade does not use game time.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)] // time stands still: the fade runs the same on the real clock
    public void LoadIn_FallsFrom255InStepsOfAbout8_5_AndDropsTheBlockerAfter30Frames(float timeScale)
    {
        Time.TimeScale = timeScale;
        fade.loadIn(0.5f);
        Assert.Equal(255, Alpha);
        Assert.True(fade.IsBlocking);
        var seen = new List<byte>();
        int frames = 0;
        // The limit of 100 frames ends the loop if the blocker is never dropped; the range check
        // below then fails.
        while (fade.IsBlocking && frames < 100) { host.RunFrames(1); frames++; seen.Add(Alpha); }
        Assert.InRange(frames, 30, 31);
        // Leaves out the last step, which is cut off at 0 and may be shorter than 8; the next line
        // allows it anything from 0 to 9.
        for (int i = 1; i < seen.Count - 1; i++) Assert.InRange(seen[i - 1] - seen[i], 8, 9);
        Assert.InRange(seen[^2] - seen[^1], 0, 9);
        Assert.Equal(0, seen[^1]); // clear at the end, no film left over the scene
        Assert.Equal(fade.colorTemp.ToColor(), fade.img!.Color);
        Time.TimeScale = 1f;
    }

    /// <summary>
    /// Starts a fade-out in the middle of a fade-in. The new fade does not continue from the
    /// current alpha: it begins again at 0 and runs up to 255.
    /// </summary>
    [Fact]
    public void LoadOut_EndsOpaqueWithTheBlockerStillUp_AndCutsIntoAFadeInFromClear()
    {
        fade.loadIn(0.5f);
        // Ten frames of about 8.5 leave alpha near 170, clearly between the two ends.
        host.RunFrames(10);
        Assert.True(Alpha < 255 && Alpha > 0);
        fade.loadOut(0.25f);
        Assert.Equal(0, Alpha);
        Assert.False(fade.isLoadIn);
        // The quarter second takes about 15 frames; the other 15 show that the end state holds.
        host.RunFrames(30);
        Assert.False(fade.isLoadOut);
        Assert.Equal(255, Alpha);
        Assert.True(fade.IsBlocking, "the screen stays covered and blocked until the scene changes");
    }

    /// <summary>
    /// The pointer rests on the centre of the canvas, right over the button, so the fade's blocker
    /// is all that can decide whether a press counts.
    /// </summary>
    [Fact]
    public void ClickDuringAFade_ReachesNothing_AfterItTheButtonWorks()
    {
        var mouse = new TestMouse { At = Canvas.ReferenceSize * 0.5f };
        Input.Device = mouse;
        fade.loadIn(0.5f);
        host.RunFrames(5);
        // A click is a press held for two frames and a release given two more. With the 5 frames
        // before it this ends at frame 9 of about 30, well inside the fade.
        mouse.Down = true; host.RunFrames(2); mouse.Down = false; host.RunFrames(2);
        Assert.Equal(0, presses);
        host.RunSeconds(0.6f);
        Assert.False(fade.IsBlocking);
        mouse.Down = true; host.RunFrames(2); mouse.Down = false; host.RunFrames(2);
        // Exactly 1: the click swallowed during the fade is not delivered later.
        Assert.Equal(1, presses);
    }
}

/// <summary>The menu camera's fly-in and the backgrounds that fit the view.</summary>
public class ScreenDressingTests
{
    /// <summary>
    /// The path is 10 units along x and a frame moves at most duration = 1 unit, so nine frames
    /// read 1 to 9 and the tenth puts the camera back at (0, 0).
    /// </summary>
    [Fact]
    public void FlyIn_StepsAtMostItsDurationAFrame_ThenJumpsBackToItsRestPlace()
    {
        using var dir = new TempDataDir();
        MenuCameraFlyIn fly = null!;
        var host = TestGame.Boot(dir, new SceneEntry("FlyBench", _ =>
        {
            var cam = new GameObject("Main Camera");
            cam.AddComponent<Camera>();
            fly = cam.AddComponent<MenuCameraFlyIn>();
            fly.From = new Vector3(0f, 0f, -10f);
            fly.To = new[] { new Vector3(10f, 0f, -10f), new Vector3(-3f, 4f, -10f) };
            fly.duration = 1f;
        }));
        host.RunFrames(2);
        fly.PlayEffect(0);
        var xs = new List<float>();
        // Records the frame in which playEffect turns false as well, which is why the jump back is
        // part of the ten values. Twelve is only a stop for a flight that does not end.
        for (int i = 0; i < 12 && fly.playEffect; i++) { host.RunFrames(1); xs.Add(Camera.Main!.Transform.Position.X); }
        Assert.Equal(10, xs.Count);
        Assert.Equal(new[] { 1f, 2f, 3f, 4f, 5f, 6f, 7f, 8f, 9f }, xs.Take(9).Select(x => MathF.Round(x, 3)));
        Assert.Equal(Vector2.Zero, Camera.Main!.Transform.Position);
        Store.Current = SavedStore.InMemory();
    }

    /// <summary>
    /// OrthographicSize is half the view's height, so size 5 gives a view 10 high and 10 * 1920 /
    /// 1080 = 17.78 wide. A sprite of 4 by 3 then needs scales of about 4.44 and 3.33.
    /// </summary>
    [Theory]
    // sprite w, h, camera size, screen w, h, expected scale x, y
    [InlineData(4f, 3f, 5f, 1920, 1080, 10f / 1080f * 1920f / 4f, 10f / 3f)]
    [InlineData(1f, 1f, 16f, 1280, 720, 32f * 16f / 9f, 32f)]
    public void Background_StretchesToCoverTheView(float w, float h, float size, int sw, int sh, float sx, float sy)
    {
        using var dir = new TempDataDir();
        BackgroundAutoScale bg = null!;
        // The screen size is static, so the old values are kept here and restored in the finally
        // block even when an assertion fails.
        int oldW = Screen.Width, oldH = Screen.Height;
        try
        {
            Screen.Width = sw;
            Screen.Height = sh;
            var host = TestGame.Boot(dir, new SceneEntry("BackgroundBench", _ =>
            {
                new GameObject("Main Camera").AddComponent<Camera>().OrthographicSize = size;
                var go = new GameObject("Back");
                go.AddComponent<SpriteRenderer>().Size = new Vector2(w, h);
                bg = go.AddComponent<BackgroundAutoScale>();
            }));
            host.RunSeconds(0.1f);
            Assert.Equal(sx, bg.Transform.LocalScale.X, 3);
            Assert.Equal(sy, bg.Transform.LocalScale.Y, 3);
            var view = Camera.Main!.ViewBounds;
            var b = bg.GetComponent<SpriteRenderer>()!.Bounds;
            // One opposite pair of edges, left and top, is compared with the view; the two scales
            // above settle the width and height.
            Assert.Equal(view.Min.X, b.Min.X, 3);
            Assert.Equal(view.Max.Y, b.Max.Y, 3);
        }
        finally
        {
            Screen.Width = oldW;
            Screen.Height = oldH;
            Store.Current = SavedStore.InMemory();
        }
    }

    /// <summary>
    /// The sky is a child of the camera and has to be refitted as the view grows or shrinks, so the
    /// test goes to a closer view and then to a much wider one.
    /// </summary>
    [Fact]
    public void LevelSky_FillsTheCameraViewAtEveryZoom()
    {
        using var w = LevelWorld.Boot("Classic_1");
        w.StartPlay();
        var sky = w.Level.Camera.Transform.Find("Sky")!.GameObject.GetComponent<SpriteRenderer>()!;
        foreach (float size in new[] { 16f, 9f, 30f })
        {
            w.Level.Camera.OrthographicSize = size;
            // The sky is resized in the course of a frame, so its bounds are read only after one
            // has run.
            w.Frames(1);
            var view = w.Level.Camera.ViewBounds;
            var b = sky.Bounds;
            Assert.True(b.Min.X <= view.Min.X + 0.01f && b.Max.X >= view.Max.X - 0.01f && b.Min.Y <= view.Min.Y + 0.01f && b.Max.Y >= view.Max.Y - 0.01f, $"size {size}: sky {b.Min}..{b.Max}, view {view.Min}..{view.Max}");
        }
    }

    /// <summary>
    /// Seeding the generator makes the choice repeatable. Each boot must show one sky, and the
    /// twelve seeds together must bring up all three.
    /// </summary>
    [Fact]
    public void MenuSky_IsOneOfThreeEachVisit()
    {
        var seen = new HashSet<string>();
        for (int seed = 1; seed <= 12; seed++)
        {
            using var m = MenuWorld.Boot(() => Rng.Seed(seed));
            var cam = Camera.Main!.Transform;
            var shown = new[] { "SkyDusk", "SkyNight", "SkyDawn" }.Where(n => cam.Find(n)!.GameObject.ActiveSelf).ToArray();
            Assert.Single(shown);
            seen.Add(shown[0]);
        }
        Assert.Equal(3, seen.Count);
    }
}

/// <summary>The old-TV overlay a level plays when its camera starts a glide, and its settings switch.</summary>
public class OldTvTests
{
    /// <summary>
    /// Time scale 0 freezes game time, so an overlay that still fades must run on the real clock.
    /// With the setting stored as 0, the same call must draw nothing.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Glide_PlaysTheOverlayOnRealTime_UnlessSwitchedOff(bool switchedOff, bool plays)
    {
        using var w = LevelWorld.Boot("Classic_1", beforeLoad: () => { if (switchedOff) Store.SetInt(OldTvLook.SettingKey, 0); });
        w.StartPlay();
        var tv = GameSession.Current.FightCamera!.OldTV!;
        var filter = tv.GetComponent<OldTvFilter>()!;
        Assert.Equal(0f, filter.Strength); // at rest nothing is drawn
        Time.TimeScale = 0f;
        tv.PlayOldTV();
        w.Frames(3);
        Assert.Equal(plays, filter.Strength > 0.8f);
        Assert.Equal(plays ? filter : null, OldTvFilter.Active);
        w.Run(OldTvLook.FadeSeconds + 0.1f);
        // When switched off no tween runs, so nothing hides the object and it stays active; that
        // is why the expected value follows plays.
        Assert.Equal(plays, !tv.GameObject.ActiveSelf); // the tween's end hides the overlay
        Assert.Null(OldTvFilter.Active);
    }

    /// <summary>
    /// Defaults are written first because the test needs a known starting choice, on, before it
    /// clicks the switch twice.
    /// </summary>
    [Fact]
    public void SettingsSwitch_StoresTheOldTvChoice()
    {
        using var m = MenuWorld.Boot(() => FirstRun.WriteDefaultsIfFirstRun());
        m.Click("SETTINGS");
        Assert.True(OldTvLook.SwitchedOn);
        m.Click("OLD TV");
        Assert.False(OldTvLook.SwitchedOn);
        // Read through a newly opened store, so the value must have reached the disk. The default
        // of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, SavedStore.Open(m.Dir.Path).GetInt(OldTvLook.SettingKey, -1));
        m.Click("OLD TV");
        Assert.True(OldTvLook.SwitchedOn);
    }
}

/// <summary>The pause panel's booster blockers in a level and in the endless scene, and the menu's continue on a fresh install.</summary>
public class PausePanelAndContinueTests
{
    /// <summary>
    /// Builds the smallest level the endless tests need. The endless flag is what matters, and the
    /// file name has to match the id "Endlesstest_1" that the boot asks for.
    /// </summary>
    private static LevelFile Endless()
    {
        const string text = """
        {
          "mode": "Endlesstest", "level": 1,
          "arena": { "theme": "night", "width": 40, "height": 28 },
          "player": { "template": "Player", "x": -10, "y": -8 },
          "enemies": [ { "template": "Enemy", "x": 10, "y": -8 } ],
          "missionC": { "kind": "HEALTH_LEFT", "value": 30 },
          "flags": { "endless": true }
        }
        """;
        return LevelLoader.Parse("Endlesstest_1.json", text);
    }

    /// <summary>
    /// An endless level covers all boosters with one panel and leaves the single blockers off, even
    /// for a booster with none left and even when setStateBlock asks for all three.
    /// </summary>
    [Fact]
    public void Endless_CoversTheBoostersWithOneBlock_AndSetStateBlockChangesNothing()
    {
        using var w = LevelWorld.Boot("Endlesstest_1", extraLevels: new[] { Endless() }, beforeLoad: () =>
        {
            FirstRun.WriteDefaultsIfFirstRun();
            Store.SetInt("BOOSTER_HEALTH", 0); // an empty kind would show its blocker in a level
        });
        Assert.True(w.RunUntil(() => !GameSession.Current.MatchFlags.pause, 6f));
        w.Click("btnPause");
        w.Frames(2);
        var pause = w.Level.Ui.PausePanel;
        Assert.True(pause.state);
        Assert.True(pause.panelBlockModeEndless!.ActiveInHierarchy);
        Assert.All(pause.blockItem, b => Assert.False(b!.ActiveSelf));
        pause.setStateBlock(true, true, true);
        Assert.All(pause.blockItem, b => Assert.False(b!.ActiveSelf));
        // The cover takes the press: the booster under it cannot be reached by the pointer.
        var mouse = new TestMouse();
        Input.Device = mouse;
        try
        {
            var button = w.Level.Ui.Boosters.boosterKill!.btn!;
            var r = button.GetComponent<Image>()!.CanvasRect;
            // Aims at the centre of the kill booster's picture, so the press would use it if the
            // cover let it through.
            mouse.At = (r.Min + r.Max) * 0.5f;
            w.Frames(1);
            mouse.Down = true; w.Frames(2); mouse.Down = false; w.Frames(2);
            // The count is still the starting 10 and the fight is still paused, so the press
            // neither spent a booster nor closed the panel.
            Assert.Equal(10, Store.GetInt("BOOSTER_KILL"));
            Assert.True(GameSession.Current.MatchFlags.pause);
        }
        finally { Input.Device = null; }
    }

    /// <summary>
    /// The counterpart to the endless case: with the large cover off, a blocker shows only where
    /// the stored count is 0. The order is health, strength, kill, so the strength set to 0 gives
    /// false, true, false.
    /// </summary>
    [Fact]
    public void Level_BlocksOnlyTheEmptyKinds()
    {
        using var w = LevelWorld.Boot("Classic_1", beforeLoad: () =>
        {
            FirstRun.WriteDefaultsIfFirstRun();
            Store.SetInt("BOOSTER_STRENGH", 0);
        });
        w.StartPlay();
        w.Click("btnPause");
        w.Frames(2);
        var pause = w.Level.Ui.PausePanel;
        Assert.False(pause.state);
        Assert.False(pause.panelBlockModeEndless!.ActiveSelf);
        Assert.Equal(new[] { false, true, false }, pause.blockItem.Select(b => b!.ActiveSelf));
        Assert.Equal(new[] { "10", "0", "10" }, new[] { w.Level.Ui.Boosters.boosterHealth!, w.Level.Ui.Boosters.boosterStrengh!, w.Level.Ui.Boosters.boosterKill! }.Select(b => b.txtInfo!.Text));
    }

    /// <summary>
    /// Boots on an empty store without writing defaults, so there is no last level to go back to.
    /// </summary>
    [Fact]
    public void Continue_OnAFreshInstall_ReadsUnavailable_AndItsButtonDoesNothing()
    {
        using var w = MenuWorld.Boot();
        w.Click("PLAY");
        Assert.Equal("< Unavailable >", UiQuery.FindLabel("txtInfo")!.Text);
        Assert.Equal("< best kill = 0 >", UiQuery.FindLabel("txtBestKill")!.Text);
        var cs = EngineObject.FindObjectOfType<ContinueLastLevelButton>()!;
        Assert.False(cs.continueLevel);
        cs.OnClickContinue();
        // A second leaves time for a scene change that was wrongly begun to show itself in the
        // active scene's name.
        w.Host.RunSeconds(1f);
        Assert.Equal("Start", SceneManager.ActiveScene.Name);
        Assert.False(w.Menu.Start.loading);
    }
}
