/*
 * Plays a real Classic_1 level, wins it, and checks what the kill-cam recorded and how it plays
 * back. FightAndWin brings a world to its end panel. LivePoses reads the sprites straight from the
 * scene, so a recorded or replayed pose can be compared with the real one. The tests cover the
 * recording's length and allocations, the replayed poses, what watching leaves unchanged,
 * skipping, and the automatic replay. Input, Store and GameSession.Current are reached through
 * static members, so a test that swaps the input device puts the old one back.
 */
using System.Numerics;
using System.Text.Json;
using JointBrawl.Engine;
using JointBrawl.Game;
using JointBrawl.Scenarios;

namespace JointBrawl.Game.Tests;

/// <summary>The kill-cam in a real level: recorded while the fight runs, replayed on the end panel.</summary>
[Collection(ProcessWide.Name)] // counts this thread's allocated bytes: see ProcessWide
public class KillCamTests
{
    /// <summary>
    /// A sprite's placement in the world, compared by value. The two axes are where the sprite's
    /// unit vectors end up, less its origin, so a difference in turn, scale or mirroring shows as
    /// well as one in position.
    /// </summary>
    private readonly record struct Pose(Vector2 Origin, Vector2 AxisX, Vector2 AxisY, Color Color);

    /// <summary>Plays Classic_1 with the player walking at the enemy, then wins it; returns the world on its end panel.</summary>
    private static LevelWorld FightAndWin(Action<LevelWorld>? duringFight = null, Action? beforeLoad = null)
    {
        var w = LevelWorld.Boot("Classic_1", beforeLoad: beforeLoad);
        w.StartPlay();
        // The steering stays set while duringFight runs, so the fight goes on moving there. Both
        // axes go back to 0 after the kill, or the player would still be walking while the end
        // panel is awaited.
        Input.SetVirtualAxis(Input.Horizontal, 1f);
        Input.SetVirtualAxis(Input.Vertical, 0.3f);
        w.Run(2.5f);
        duringFight?.Invoke(w);
        w.KillAllEnemies();
        Input.SetVirtualAxis(Input.Horizontal, 0f);
        Input.SetVirtualAxis(Input.Vertical, 0f);
        Assert.True(w.RunUntil(() => w.Level.Ui.EndPanel.GameObject.ActiveInHierarchy, 8f), "the end panel did not show");
        return w;
    }

    /// <summary>
    /// Reads where each moving sprite stands at this moment, keyed by its renderer so the same
    /// sprite can be looked up again in the recording.
    /// </summary>
    private static Dictionary<SpriteRenderer, Pose> LivePoses()
    {
        var poses = new Dictionary<SpriteRenderer, Pose>();
        foreach (var s in EngineObject.FindObjectsOfType<SpriteRenderer>())
        {
            // Only shown sprites at or under a Rigidbody2D count; scenery without a body is left
            // out.
            if (!s.IsActiveAndEnabled || s.GameObject.GetComponentInParent<Rigidbody2D>() is null) continue;
            var t = s.Transform;
            var o = t.TransformPoint(Vector2.Zero);
            // Taking the origin away leaves direction and length only. An unscaled sprite at (3,
            // 2) turned by 90 degrees gives origin (3, 2), AxisX (0, 1) and AxisY (-1, 0).
            poses[s] = new Pose(o, t.TransformPoint(Vector2.UnitX) - o, t.TransformPoint(Vector2.UnitY) - o, s.Color);
        }
        return poses;
    }

    [Fact]
    public void Recording_AllocatesNothingPerFrameAndHoldsFourSeconds()
    {
        using var w = LevelWorld.Boot("Classic_1");
        w.StartPlay();
        Input.SetVirtualAxis(Input.Horizontal, 1f);
        w.Run(1f);
        var kc = GameSession.Current.KillCam!;
        long before = kc.FramesRecorded;
        w.Frames(60);
        // one sample a frame at 60 frames a second, none while paused
        Assert.InRange(kc.FramesRecorded - before, 59, 61);

        // Sample is called directly, with no game frame between, so the byte count covers the
        // recorder alone. 480 samples are twice the 240 it keeps, so old samples are being dropped
        // during the measurement too.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 480; i++) kc.Sample(); // eight seconds of samples
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - bytes);
        // The last four seconds at 60 samples a second are kept: 240 samples, the 241st back is gone.
        Assert.Equal(240, kc.FrameCount);
        // Samples are numbered from 0 over the whole recording, so the newest is FramesRecorded -
        // 1 and the oldest still kept is FramesRecorded - 240. The sprite must be in the newest
        // sample, or the lookups below would have nothing to find.
        var sprite = LivePoses().Keys.First(s => kc.TryGetRecordedPose(s, kc.FramesRecorded - 1, out _, out _, out _, out _));
        Assert.True(kc.TryGetRecordedPose(sprite, kc.FramesRecorded - 240, out _, out _, out _, out _));
        Assert.False(kc.TryGetRecordedPose(sprite, kc.FramesRecorded - 241, out _, out _, out _, out _));

        w.Level.Controller.click_Pause();
        // One frame passes before the count is read, so the 30 frames after it all lie within the
        // pause.
        w.Frames(1);
        long paused = kc.FramesRecorded;
        w.Frames(30);
        Assert.Equal(paused, kc.FramesRecorded);
    }

    [Fact]
    public void Replay_DrawsExactlyThePosesRecordedInTheFight()
    {
        Dictionary<SpriteRenderer, Pose>? live = null;
        long frame = -1;
        using var w = FightAndWin(duringFight: fw =>
        {
            // A frame a second before the knock-out: inside the three seconds the replay shows.
            live = LivePoses();
            // No frame runs between reading the poses and this line, so the newest sample is the
            // one that must match them.
            frame = GameSession.Current.KillCam!.FramesRecorded - 1;
            fw.Run(1f);
        });
        var kc = GameSession.Current.KillCam!;
        Assert.True(kc.HasKill);
        Assert.True(LevelWorld.FindButton("REPLAY") is not null, "no REPLAY button on the end panel");
        w.Click("REPLAY");
        Assert.True(kc.Playing);
        Assert.Same(kc, ReplayPicture.Showing);
        // the panels and the play display's banners step aside for the picture
        Assert.False(w.Level.Ui.EndPanel.GetComponent<Canvas>()!.Enabled);
        Assert.False(w.Level.Ui.Display.GetComponent<Canvas>()!.Enabled);
        Assert.True(kc.overlay!.ActiveSelf);
        Assert.InRange(kc.DeathFrame - kc.FirstShownFrame, 170, 181); // 3 s at 60 samples a second
        Assert.True(kc.LastShownFrame > kc.DeathFrame, "the knock-out's fall is not in the replay");
        // At 0.35 speed a drawn frame moves on by about a third of a sample. No sample is jumped
        // over, so the wait ends exactly on the wanted one and the next line can ask for equality.
        Assert.True(w.RunUntil(() => kc.ShownFrame >= frame, 10f));
        Assert.Equal(frame, kc.ShownFrame);

        IReplayPicture pic = kc;
        int compared = 0;
        for (int i = 0; i < pic.SpriteCount; i++)
        {
            bool drawn = pic.GetSprite(i, out var s, out var o, out var ax, out var ay, out var c);
            // The recording may hold sprites that were not showing at the compared moment; those
            // are passed over.
            if (!live!.TryGetValue(s, out var p)) continue;
            Assert.True(drawn, $"{s.GameObject.Name} was drawn in the fight but not in the replay");
            // Compared without tolerance: the replay has to return the recorded numbers
            // themselves, not poses worked out again.
            Assert.Equal(p, new Pose(o, ax, ay, c));
            compared++;
        }
        // The loop skips what it cannot match, so this count proves that no live sprite was
        // missed. The minimum after it stops an almost empty scene from passing.
        Assert.Equal(live!.Count, compared);
        Assert.True(compared > 20, $"only {compared} sprites recorded");
        // the camera is on the killing blow, closer than in the fight
        Assert.True(pic.CameraSize <= KillCam.BlowCameraSize);

        // 3.6 s of recording at 0.35 speed: about 10 real seconds, then the end panel is back
        Assert.True(w.RunUntil(() => !kc.Playing, 12f));
        Assert.Null(ReplayPicture.Showing);
        Assert.True(w.Level.Ui.EndPanel.GetComponent<Canvas>()!.Enabled);
        Assert.True(w.Level.Ui.Display.GetComponent<Canvas>()!.Enabled);
        Assert.False(kc.overlay!.ActiveSelf);
    }

    [Fact]
    public void Watching_ChangesNoSavedKeyAndNoMatchStateAndSkipsOnAPress()
    {
        using var w = FightAndWin();
        var kc = GameSession.Current.KillCam!;
        string store = JsonSerializer.Serialize(Store.Current.Snapshot());
        // The list is built at once and its tuples hold copies of the values, next to the body
        // itself, which is read again after the replays.
        var bodies = EngineObject.FindObjectsOfType<Rigidbody2D>().Select(b => (b, b.Position, b.Rotation, b.Velocity)).ToList();
        // GameTime is among the values, so the game clock must stand still although frames run
        // during both replays.
        var flags = (GameSession.Current.MatchFlags.win, GameSession.Current.MatchFlags.lose, GameSession.Current.MatchFlags.pause, Time.TimeScale, GameSession.Current.Purse.coin, Time.GameTime);

        Assert.True(kc.Play());
        Assert.False(kc.Play()); // one at a time
        w.Frames(3);
        Assert.True(kc.Playing);
        // The first showing is cut short by a press and the second runs to its end, so both ways
        // out come before the comparison with the saved state.
        Input.PressVirtualBack();
        w.Frames(2);
        Assert.False(kc.Playing);

        Assert.True(kc.Play());
        Assert.True(w.RunUntil(() => !kc.Playing, 12f));

        Assert.Equal(store, JsonSerializer.Serialize(Store.Current.Snapshot()));
        Assert.Equal(flags, (GameSession.Current.MatchFlags.win, GameSession.Current.MatchFlags.lose, GameSession.Current.MatchFlags.pause, Time.TimeScale, GameSession.Current.Purse.coin, Time.GameTime));
        foreach (var (b, pos, rot, vel) in bodies) Assert.Equal((pos, rot, vel), (b.Position, b.Rotation, b.Velocity));
        Assert.True(w.Level.Ui.EndPanel.GetComponent<Canvas>()!.Enabled);
        Assert.NotNull(LevelWorld.FindButton("NEXT"));
    }

    /// <summary>A click or key press quicker than a frame (a touchpad's tap, a quick key): down and up between two polls.</summary>
    private sealed class QuickTaps : IInputDevice
    {
        /// <summary>
        /// Set by the test and cleared by the first query that reports it, so each tap is seen
        /// once.
        /// </summary>
        public bool PointerTap, KeyTap;
        public void Poll() { }
        public bool IsKeyDown(Key key) => false;
        public bool IsGamepadConnected(int pad) => false;
        public Vector2 GetGamepadStick(int pad) => Vector2.Zero;
        public bool IsGamepadButtonDown(int pad, GamepadButton button) => false;
        public bool TryGetPointer(out Vector2 canvasPosition, out bool down) { canvasPosition = new Vector2(900, 300); down = false; return true; }
        public bool WasKeyPressed(Key key) { if (key != Key.Space || !KeyTap) return false; KeyTap = false; return true; }
        public bool TryGetPointerTap(out Vector2 downAt, out Vector2 upAt)
        {
            // Down and up share one point, so the tap is a click and not a drag.
            downAt = upAt = new Vector2(900, 300);
            if (!PointerTap) return false;
            PointerTap = false;
            return true;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Replay_SkipsOnAClickOrKeyQuickerThanAFrame(bool click)
    {
        using var w = FightAndWin();
        var kc = GameSession.Current.KillCam!;
        var old = Input.Device;
        var taps = new QuickTaps();
        try
        {
            Input.Device = taps;
            Assert.True(kc.Play());
            // Five frames without a tap show that the new device does not end the replay by
            // itself.
            w.Frames(5);
            Assert.True(kc.Playing);
            if (click) taps.PointerTap = true; else taps.KeyTap = true;
            w.Frames(3);
            Assert.False(kc.Playing, "the replay went on after a quick " + (click ? "click" : "key press"));
        }
        finally { Input.Device = old; }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AutoReplay_PlaysOnceWhenTheEndPanelShows(bool autoReplay)
    {
        // The setting is stored through beforeLoad, ahead of the fight. The other case writes
        // nothing, so it tests the default, which must be off.
        using var w = FightAndWin(beforeLoad: () => { if (autoReplay) Store.SetInt(ComfortSettings.AUTOREPLAY, 1); });
        w.Frames(2);
        var kc = GameSession.Current.KillCam!;
        // An advertisement over the end panel comes first: the replay waits for it to close.
        var ad = GameSession.Current.HouseAdPanel;
        // The panel may or may not show in a given run, so both paths lead to the same check
        // below.
        if (ad != null && ad.IsShowing)
        {
            Assert.False(kc.Playing);
            Assert.True(w.RunUntil(() => ad.btnClose.IsActiveAndEnabled && ad.btnClose.Interactable, 15f), "the ad never offers its close");
            ad.btnClose.Click();
            w.Frames(2);
            Assert.False(ad.IsShowing);
        }
        Assert.Equal(autoReplay, kc.Playing);
        Assert.True(w.RunUntil(() => !kc.Playing, 12f));
        // The end panel stays up for these frames, so a replay that started whenever the panel is
        // showing would be caught here.
        w.Frames(30);
        Assert.False(kc.Playing); // once
    }
}
