/*
 * Checks that a press which starts and ends between two polls still reaches the game as one press.
 * The constructor boots a scene with one button and puts a fake device behind the static Input
 * class. A test queues a tap on the device and calls host.Step(), which polls it; the results are
 * then read from Input, Pointer or the clicks counter. A second Step shows that the tap is gone.
 * One test feeds the pointer from a timed script instead.
 */
using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Engine.Tests;

/// <summary>
/// Presses that begin and end between two frames (a quick tap is shorter than a slow frame):
/// through the engine's input layer they still count, once, for keys, gamepad buttons and the
/// pointer, from a window's reports and from an input script.
/// </summary>
public sealed class InputTapTests : IDisposable
{
    private readonly FakeInputDevice device = new();
    private readonly HeadlessHost host;
    private GameObject canvas = null!;
    private int clicks;

    public InputTapTests()
    {
        // The builder lambda fills in canvas and hooks clicks to the button. With a centred pivot
        // at (640, 360) and a size of 200 by 80, the button covers x 540 to 740 and y 320 to 400;
        // the pointer positions in the tests rely on that.
        host = TestEngine.Boot(("Ui", _ =>
        {
            canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            var go = new GameObject("btnStart", canvas.Transform);
            go.Transform.LocalPosition = new Vector2(640, 360);
            var img = go.AddComponent<Image>();
            img.Size = new Vector2(200, 80);
            img.Anchor = Vector2.Zero;
            img.Pivot = new Vector2(0.5f, 0.5f);
            go.AddComponent<Button>().AddListener(() => clicks++);
        }));
        Input.Device = device;
        // Set after the boot, because a new engine run puts the side back to Left.
        Input.Joystick.Side = JoystickSide.Anywhere;
        host.Step();
    }

    public void Dispose()
    {
        // Device and Script are static, so a value left here would reach the next test.
        Input.Device = null;
        Input.Script = null;
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void KeyTap_BetweenFrames_IsOnePress(Key key)
    {
        // The key goes into KeyTaps but not into Keys, so the device reports it as up when polled.
        // GetKey can therefore be true only because of the tap.
        device.KeyTaps.Add(key);
        host.Step();
        Assert.True(Input.GetKeyDown(key));
        Assert.True(Input.GetKey(key));
        Assert.Equal(key == Key.Escape, Input.BackPressed);
        host.Step();
        Assert.False(Input.GetKeyDown(key));
        Assert.False(Input.GetKey(key));
        Assert.False(Input.BackPressed);
        Assert.False(Input.BackHeld);
    }

    [Fact]
    public void KeyTap_OnASteeringKey_SteersForThatFrameOnly()
    {
        device.KeyTaps.Add(Key.D);
        host.Step();
        Assert.Equal(1f, Input.GetAxis(Input.Horizontal));
        host.Step();
        Assert.Equal(0f, Input.GetAxis(Input.Horizontal));
    }

    [Fact]
    public void KeyReleasedAndPressedAgain_WhileItLookedHeld_IsANewPress()
    {
        // Escape stays in Keys for the whole test, so comparing held states from poll to poll
        // shows no change. Only the reported tap can reveal the second press.
        device.Keys.Add(Key.Escape);
        host.Step();
        Assert.True(Input.BackPressed);
        host.Step();
        Assert.False(Input.BackPressed);
        device.KeyTaps.Add(Key.Escape); // up and down again between the two polls
        host.Step();
        Assert.True(Input.BackPressed);
        Assert.True(Input.BackHeld);
    }

    public static TheoryData<int, GamepadButton, bool, bool> PadCases => new()
    {
        // pad, button, connected, counts as back
        { 0, GamepadButton.Start, true, false },
        { 0, GamepadButton.A, true, false },
        { 1, GamepadButton.B, true, true },
        { 0, GamepadButton.Back, true, true },
        { 1, GamepadButton.Back, false, false }, // a pad that is not connected presses nothing
    };

    [Theory]
    [MemberData(nameof(PadCases))]
    public void GamepadButtonTap_BetweenFrames_IsOnePress(int pad, GamepadButton button, bool connected, bool back)
    {
        device.Connected[pad] = connected;
        // The fake reports the tap even for a disconnected pad, so ignoring it is up to the input
        // layer.
        device.ButtonTaps.Add((pad, button));
        host.Step();
        Assert.Equal(connected, Input.GetGamepadButtonDown(pad, button));
        Assert.Equal(back, Input.BackPressed);
        // 1 - pad is the other gamepad: 0 gives 1 and 1 gives 0.
        Assert.False(Input.GetGamepadButtonDown(1 - pad, button));
        host.Step();
        Assert.False(Input.GetGamepadButtonDown(pad, button));
        Assert.False(Input.BackPressed);
    }

    [Fact]
    public void PointerTap_BetweenFrames_ClicksTheButtonUnderIt_AndNeverSteers()
    {
        device.PointerTap = (new Vector2(640, 360), new Vector2(645, 362));
        host.Step();
        Assert.Equal(1, clicks);
        Assert.True(Pointer.WentDown && Pointer.WentUp && !Pointer.IsDown);
        Assert.False(Input.Joystick.Visible);
        host.Step();
        Assert.Equal(1, clicks);

        // On the play area a tap is no steer: the joystick never shows for it.
        device.PointerTap = (new Vector2(200, 200), new Vector2(200, 200));
        host.Step();
        Assert.False(Input.Joystick.Visible);
        Assert.Equal(Vector2.Zero, Input.GetStick(1));

        // Released off the button: no click, as for a slow press.
        device.PointerTap = (new Vector2(640, 360), new Vector2(1000, 600));
        host.Step();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ScriptedPressAndRelease_DueInOneFrame_ClickTheButton()
    {
        // The first pair lands on the button, the second at (300, 200), well left of its edge at x
        // 540.
        Input.Script = ScriptedInput.Parse("""
            {"events":[
              {"t":0.055,"pointer":"down","x":640,"y":360},
              {"t":0.06,"pointer":"up"},
              {"t":0.2,"pointer":"down","x":300,"y":200},
              {"t":0.201,"pointer":"up"}
            ]}
            """, "tap");
        host.RunFrames(3); // 0.05 s
        Assert.Equal(0, clicks);
        host.Step();       // 0.067 s: the press and its release are both due in this frame
        Assert.Equal(1, clicks);
        Assert.True(Pointer.WentDown && Pointer.WentUp && !Pointer.IsDown);
        // Brings the total to 15 frames, or 0.25 s, past the second pair at 0.2 s. That tap hits
        // no button and shows no joystick, though the side is Anywhere.
        host.RunFrames(11);
        Assert.Equal(1, clicks);
        Assert.False(Input.Joystick.Visible);
    }

    [Theory]
    [InlineData(Key.Enter, 1)]
    [InlineData(Key.Space, 1)]
    [InlineData(Key.Escape, 0)] // the back button, no submit
    public void KeyTap_BetweenFrames_SubmitsTheFocusedButton(Key key, int expectedClicks)
    {
        UiNavigation.Focus(GameObject.Find("btnStart")!.GetComponent<Button>(), show: true);
        host.Step();
        device.KeyTaps.Add(key);
        host.Step();
        Assert.Equal(expectedClicks, clicks);
    }

    [Fact]
    public void GamepadATap_BetweenFrames_SubmitsTheFocusedButton()
    {
        UiNavigation.Focus(GameObject.Find("btnStart")!.GetComponent<Button>(), show: true);
        // Connected one frame ahead of the tap, since a button on a disconnected pad does not
        // count.
        device.Connected[1] = true;
        host.Step();
        device.ButtonTaps.Add((1, GamepadButton.A));
        host.Step();
        Assert.Equal(1, clicks);
    }
}
