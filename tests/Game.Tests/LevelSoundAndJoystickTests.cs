/*
 * Runs levels frame by frame and checks what is heard and how fighters are steered. The sound test
 * records the audio output from the countdown into the music. The steering tests feed the static
 * Input class, one with a timed pointer script and one with a device that holds the right arrow,
 * then read the result from the fighters' movement. Audio.Backend and Input.Device outlive a test,
 * so they are reset in finally blocks.
 */
using System.Numerics;
using JointBrawl.Engine;
using JointBrawl.Game;
using JointBrawl.Scenarios;

namespace JointBrawl.Game.Tests;

/// <summary>A level heard and steered: the countdown tick, the music after "GO!", the on-screen joystick.</summary>
public class LevelSoundAndJoystickTests
{
    [Fact]
    public void Level_TicksThroughTheCountdown_ThenPlaysLoopingMusic()
    {
        var rec = new RecordingAudioBackend();
        using var w = LevelWorld.Boot("Classic_1");
        Audio.Backend = rec;
        try
        {
            var music = GameSession.Current.MenuMusic!;
            w.Run(1f);
            w.Click("START");
            Assert.True(w.RunUntil(() => music.adCountTime!.IsPlaying, 1f), "no countdown tick");
            Assert.Same(SoundBank.Tick, music.adCountTime!.Clip);
            // The match flags hold the game paused during the countdown; the flag going false
            // marks its end, and the music is looked for half a second later.
            Assert.True(w.RunUntil(() => !GameSession.Current.MatchFlags.pause, 6f));
            w.Run(0.5f);
            var bg = music.admusicBG!;
            Assert.True(bg.IsPlaying);
            Assert.True(bg.Loop);
            Assert.Contains(bg.Clip, SoundBank.Music);
            Assert.Equal("MUSIC", bg.GameObject.Tag); // the music switch mutes it, not the sound switch
            // Counting back from the end of the recording keeps the earlier countdown ticks out of
            // the measured loudness.
            Assert.True(rec.Rms(rec.Samples.Count - AudioMixer.SampleRate / 2) > 0.01f, "the music is not heard");
        }
        finally { Audio.Backend = new SilentAudioBackend(); }
    }

    [Fact]
    public void Level_JoystickDragOnTheLeftHalf_SteersThePlayer()
    {
        using var w = LevelWorld.Boot("Classic_1");
        w.StartPlay();
        var driver = w.Level.Player.GetComponent<PlayerOneSteering>()!;
        // The runs below stop at 0.4, 0.7 and 1.1 seconds of this script. At 0.4 the first drag,
        // 180 to the right, is still held; at 0.7 it has been let go; at 1.1 the second drag, on
        // the right half, is held.
        Input.Script = ScriptedInput.Parse("""
            {"events":[
              {"t":0.1,"pointer":"down","x":320,"y":260},
              {"t":0.2,"pointer":"move","x":500,"y":260},
              {"t":0.6,"pointer":"up"},
              {"t":0.8,"pointer":"down","x":1000,"y":260},
              {"t":0.9,"pointer":"move","x":1200,"y":260}
            ]}
            """, "steer");
        w.Run(0.4f);
        Assert.Equal(1f, driver.movement!.h, 3);
        Assert.Equal(0f, driver.movement.v, 3);
        var ring = w.Level.Ui.Display.canvasJoyLeft!.Transform.Find("Ring")!.GameObject;
        Assert.True(ring.ActiveSelf);
        // The ring stays where the press began, not at x 500 where the pointer has moved.
        Assert.Equal(new Vector2(320, 260), ring.Transform.LocalPosition);
        w.Run(0.3f);
        Assert.Equal(0f, driver.movement.h);
        Assert.False(ring.ActiveSelf);
        // With the joystick on the left, a press on the right half does not steer.
        w.Run(0.4f);
        Assert.Equal(0f, driver.movement.h);
        Assert.False(Input.Joystick.Visible);
    }

    [Fact]
    public void PlayerTwo_InTheScene_TakesTheArrows_UntilTheSceneGoes()
    {
        // Versus is the first scene given, so it is the one the game starts in. Alone has no
        // PlayerTwoSteering, and that is the difference under test.
        using var dir = new TempDataDir();
        var host = TestGame.Boot(dir,
            new SceneEntry("Versus", _ =>
            {
                var p1 = new GameObject("P1");
                p1.AddComponent(new PlayerOneSteering { movement = p1.AddComponent<FighterMovement>() });
                var p2 = new GameObject("P2");
                p2.AddComponent(new PlayerTwoSteering { movement = p2.AddComponent<FighterMovement>() });
            }),
            new SceneEntry("Alone", _ =>
            {
                var p1 = new GameObject("P1");
                p1.AddComponent(new PlayerOneSteering { movement = p1.AddComponent<FighterMovement>() });
            }));
        var keys = new ArrowKeys();
        Input.Device = keys;
        try
        {
            host.Step();
            Assert.True(Input.TwoPlayers);
            // The same held key moves only the second player: while both steerings are in the
            // scene, the arrows are not player one's.
            Assert.Equal(0f, GameObject.Find("P1")!.GetComponent<FighterMovement>()!.h);
            Assert.Equal(1f, GameObject.Find("P2")!.GetComponent<FighterMovement>()!.h);
            SceneManager.LoadScene("Alone");
            host.Step();
            Assert.False(Input.TwoPlayers);
            // The step before this one brings in the new scene and ends two-player input; this
            // further step lets player one read the arrow under the new rule.
            host.Step();
            Assert.Equal(1f, GameObject.Find("P1")!.GetComponent<FighterMovement>()!.h);
        }
        finally { Input.Device = null; }
    }

    /// <summary>Only the right arrow is held.</summary>
    private sealed class ArrowKeys : IInputDevice
    {
        public void Poll() { }
        public bool IsKeyDown(Key key) => key == Key.Right;
        public bool IsGamepadConnected(int pad) => false;
        public Vector2 GetGamepadStick(int pad) => Vector2.Zero;
        public bool IsGamepadButtonDown(int pad, GamepadButton button) => false;
        public bool TryGetPointer(out Vector2 canvasPosition, out bool down) { canvasPosition = default; down = false; return false; }
    }
}
