using System.Numerics;
using JointBrawl.Engine;
using JointBrawl.Game;
using JointBrawl.Scenarios;

namespace JointBrawl.Game.Tests;

/// <summary>The two-player versus scenes: who wins, the versus panels and two players steering at once.</summary>
public class VersusMatchTests
{
    private static LevelWorld Versus(string scene)
    {
        var w = LevelWorld.Boot(scene);
        Assert.True(w.RunUntil(() => !GameSession.Current.MatchFlags.pause, 6f), "the versus countdown did not start by itself");
        return w;
    }

    private static GameObject PlayerTwo(LevelWorld w) => w.Level.EnemyObjects[0];

    [Theory]
    // scene, whose fighter falls (1: the one tagged "Player", 2: player 2's), the winner named
    [InlineData(LevelNames.TwoPlayer, 2, "1")]
    [InlineData(LevelNames.TwoPlayer, 1, "2")]
    [InlineData(LevelNames.TwoPlayerBoxer, 2, "1")]
    [InlineData(LevelNames.TwoPlayerBoxer, 1, "2")]
    public void A_match_ended_by_either_side_names_its_winner_and_records_nothing(string scene, int falls, string winner)
    {
        using var w = Versus(scene);
        Assert.NotNull(PlayerTwo(w).GetComponent<PlayerTwoSteering>());
        Assert.Equal("Enemy", PlayerTwo(w).Tag);
        Assert.False(w.Level.Ui.MissionPanel.ActiveSelf);
        Assert.Equal(scene == LevelNames.TwoPlayerBoxer ? "BOXER VERSUS" : "VERSUS", w.Level.Ui.Display.txtLevel!.Text);
        var before = Store.Current.Snapshot().Keys.Where(k => k != SavedKeys.COIN).ToHashSet();
        var solo = w.Level.Solo!;
        Assert.True(solo.CanvasPlayer2!.ActiveInHierarchy);

        (falls == 1 ? w.PlayerHealth : PlayerTwo(w).GetComponent<FighterHealth>()!).death();
        w.Frames(2);
        Assert.Equal("Player " + winner + " win !", w.Level.Ui.Display.panelWin_Lose!.txtNumber!.Text);
        Assert.True(w.RunUntil(() => solo.SoloModeEndgame!.ActiveSelf, 6f));
        Assert.Equal("player " + winner + " win !", solo.txtTitle!.Text);
        // The big "Player N win !" has given way to the panel that names the winner.
        Assert.False(w.Level.Ui.Display.panelWin_Lose!.txtNumber!.GameObject.ActiveInHierarchy);
        Assert.False(solo.CanvasPlayer2.ActiveSelf);
        Assert.False(w.Level.Ui.Display.GUIPlay!.ActiveSelf);
        Assert.False(w.Level.Ui.EndPanel.GameObject.ActiveSelf); // the level's own end panel stays hidden
        Assert.False(w.Level.Ui.MissionPanel.ActiveSelf);
        // no stars, missions or progress: the match adds no key (kill coins aside)
        Assert.Equal(before, Store.Current.Snapshot().Keys.Where(k => k != SavedKeys.COIN).ToHashSet());

        // A rematch reloads the scene and starts its countdown without a mission panel.
        w.Click("btnRetry");
        Assert.True(w.RunUntil(() => w.SceneName == scene && !GameSession.Current.MatchFlags.pause && !GameSession.Current.MatchFlags.win && !GameSession.Current.MatchFlags.lose, 8f));
        Assert.False(w.Level.Solo!.SoloModeEndgame!.ActiveSelf);
    }

    [Fact]
    public void Pause_hides_player_twos_controls_and_resume_shows_them_again()
    {
        using var w = Versus(LevelNames.TwoPlayer);
        var solo = w.Level.Solo!;
        w.Level.Ui.Display.clickPause();
        Assert.True(solo.SoloModePauseGame!.ActiveSelf);
        Assert.False(solo.CanvasPlayer2!.ActiveSelf);
        Assert.False(w.Level.Ui.PausePanel.GameObject.ActiveSelf); // the versus panel stands in for the level's
        Assert.True(GameSession.Current.MatchFlags.pause);
        solo.clickPause(); // twice in a row: still shown
        Assert.True(solo.SoloModePauseGame.ActiveSelf);

        w.Click("RESUME");
        Assert.False(solo.SoloModePauseGame.ActiveSelf);
        Assert.True(solo.CanvasPlayer2.ActiveSelf);
        Assert.False(GameSession.Current.MatchFlags.pause);
        Assert.True(w.Level.Ui.Display.GUIPlay!.ActiveSelf);

        // The back key pauses and resumes here too.
        Input.PressVirtualBack();
        w.Frames(1);
        Assert.True(solo.SoloModePauseGame.ActiveSelf);
        w.Frames(1); // the key comes up again
        Input.PressVirtualBack();
        w.Frames(2);
        Assert.False(solo.SoloModePauseGame.ActiveSelf);
        Assert.True(solo.CanvasPlayer2.ActiveSelf);
    }

    /// <summary>Two people on one keyboard: WASD and IJKL (or the arrows) held together each steer their own fighter.</summary>
    [Theory]
    [InlineData(new[] { Key.D, Key.W, Key.J, Key.K }, 1f, 1f, -1f, -1f)]
    [InlineData(new[] { Key.A, Key.S, Key.Right, Key.Up }, -1f, -1f, 1f, 1f)]
    [InlineData(new[] { Key.D, Key.L, Key.I }, 1f, 0f, 1f, 1f)]
    public void Both_players_steer_at_once_from_one_keyboard(Key[] held, float h1, float v1, float h2, float v2)
    {
        using var w = Versus(LevelNames.TwoPlayer);
        var keys = new HeldKeys();
        var old = Input.Device;
        try
        {
            Input.Device = keys;
            keys.Down.UnionWith(held);
            w.Frames(2);
            var m1 = w.Level.Player.GetComponent<FighterMovement>()!;
            var m2 = PlayerTwo(w).GetComponent<FighterMovement>()!;
            Assert.Equal((h1, v1), (m1.h, m1.v));
            Assert.Equal((h2, v2), (m2.h, m2.v));
        }
        finally { Input.Device = old; }
    }

    [Fact]
    public void Player_two_also_steers_with_the_second_gamepad_and_the_joystick_on_the_other_half()
    {
        using var w = Versus(LevelNames.TwoPlayer);
        var dev = new HeldKeys();
        var old = Input.Device;
        try
        {
            Input.Device = dev;
            var m1 = w.Level.Player.GetComponent<FighterMovement>()!;
            var m2 = PlayerTwo(w).GetComponent<FighterMovement>()!;
            dev.Pad2 = new Vector2(0.9f, 0f);
            w.Frames(2);
            Assert.Equal(0f, m1.h);
            Assert.Equal(0.875f, m2.h, 3); // past the dead zone of 0.2, rescaled
            dev.Pad2 = Vector2.Zero;

            // Player 1's stick is on the left half by default: a press on the right half is player 2's.
            dev.PointerAt = new Vector2(1000f, 360f);
            dev.PointerDown = true;
            w.Frames(1);
            dev.PointerAt = new Vector2(1000f, 470f);
            w.Frames(2);
            Assert.True(Input.Joystick2.Visible);
            Assert.False(Input.Joystick.Visible);
            Assert.Equal((0f, 1f), (m2.h, m2.v));
            Assert.Equal((0f, 0f), (m1.h, m1.v));
        }
        finally { Input.Device = old; }
    }

    private sealed class HeldKeys : IInputDevice
    {
        public readonly HashSet<Key> Down = new();
        public Vector2 Pad2;
        public Vector2 PointerAt;
        public bool PointerDown;
        public void Poll() { }
        public bool IsKeyDown(Key key) => Down.Contains(key);
        public bool IsGamepadConnected(int pad) => pad == 1;
        public Vector2 GetGamepadStick(int pad) => pad == 1 ? Pad2 : Vector2.Zero;
        public bool IsGamepadButtonDown(int pad, GamepadButton button) => false;
        public bool TryGetPointer(out Vector2 canvasPosition, out bool down) { canvasPosition = PointerAt; down = PointerDown; return true; }
    }
}
