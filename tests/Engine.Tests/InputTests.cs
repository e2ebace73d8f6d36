/*
 * Holds the hand-driven input device that the input tests share, and the tests of how raw input
 * becomes player axes, joystick state and the back button. A test sets fields on the fake, runs
 * host.Step() so that the engine polls it once, then reads Input and Pointer. State set on the
 * fake has no effect until that step, so a press and the drag after it need a step each. Input and
 * Pointer are static, which is why the constructor and Dispose set and clear what the tests plug
 * in.
 */
using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Engine.Tests;

/// <summary>A keyboard, two gamepads and a pointer the test sets by hand.</summary>
internal sealed class FakeInputDevice : IInputDevice
{
    /// <summary>
    /// Held keys: an entry counts as down at each poll until the test removes it, unlike KeyTaps,
    /// which one poll uses up.
    /// </summary>
    public readonly HashSet<Key> Keys = new();
    public readonly Vector2[] Sticks = new Vector2[2];
    /// <summary>
    /// Both pads start disconnected, so a test that wants pad input must switch its pad on here.
    /// </summary>
    public readonly bool[] Connected = { false, false };
    public readonly HashSet<(int, GamepadButton)> Buttons = new();
    public Vector2 PointerPos;
    public bool PointerDown;
    public bool HasPointer = true;
    /// <summary>
    /// Lets a test check that a frame polls the device exactly once.
    /// </summary>
    public int Polls;

    // Presses that began and ended since the last poll, as a window's events report them:
    // filled by the test, seen by the next poll only.
    public readonly HashSet<Key> KeyTaps = new();
    public readonly HashSet<(int, GamepadButton)> ButtonTaps = new();
    public (Vector2 down, Vector2 up)? PointerTap;
    private readonly HashSet<Key> keyTapsSeen = new();
    private readonly HashSet<(int, GamepadButton)> buttonTapsSeen = new();
    private (Vector2 down, Vector2 up)? pointerTapSeen;

    /// <summary>
    /// Hands the queued taps over to the seen fields and empties the queue. The old seen taps go
    /// first, so a tap lives from one poll to the next; the copy must come before the queue is
    /// cleared, or the tap would be lost.
    /// </summary>
    public void Poll()
    {
        Polls++;
        keyTapsSeen.Clear();
        keyTapsSeen.UnionWith(KeyTaps);
        KeyTaps.Clear();
        buttonTapsSeen.Clear();
        buttonTapsSeen.UnionWith(ButtonTaps);
        ButtonTaps.Clear();
        pointerTapSeen = PointerTap;
        PointerTap = null;
    }

    public bool WasKeyPressed(Key key) => keyTapsSeen.Contains(key);
    public bool WasGamepadButtonPressed(int pad, GamepadButton button) => buttonTapsSeen.Contains((pad, button));
    /// <summary>
    /// Without a tap both positions come out as zero, which is also a valid canvas point, so a
    /// caller has to go by the returned bool.
    /// </summary>
    public bool TryGetPointerTap(out Vector2 downAt, out Vector2 upAt)
    {
        (downAt, upAt) = pointerTapSeen ?? default;
        return pointerTapSeen is not null;
    }
    public bool IsKeyDown(Key key) => Keys.Contains(key);
    /// <summary>
    /// The range pattern is tested before the array is indexed, so a pad number such as 2 gives
    /// false instead of an exception.
    /// </summary>
    public bool IsGamepadConnected(int pad) => pad is 0 or 1 && Connected[pad];
    /// <summary>
    /// Indexes directly, so pad must be 0 or 1. The value is returned even while the pad is
    /// disconnected, which lets a test show that the engine checks the connection.
    /// </summary>
    public Vector2 GetGamepadStick(int pad) => Sticks[pad];
    public bool IsGamepadButtonDown(int pad, GamepadButton button) => Buttons.Contains((pad, button));
    public bool TryGetPointer(out Vector2 canvasPosition, out bool down)
    {
        canvasPosition = PointerPos;
        down = PointerDown;
        return HasPointer;
    }

    /// <summary>
    /// Changes the fields alone; the engine learns of the press at the next Step. Calling it again
    /// without a Release and a Step between moves the same press and does not start a new one.
    /// </summary>
    public void Press(float x, float y) { PointerPos = new Vector2(x, y); PointerDown = true; }
    public void Release() { PointerDown = false; }
}

public sealed class InputTests : IDisposable
{
    private readonly FakeInputDevice device = new();
    private readonly HeadlessHost host;

    public InputTests()
    {
        // The scene list has to be in place before Boot, which picks its first scene from it by
        // name.
        SceneManager.SetSceneList(new[] { new SceneEntry("Empty", _ => { }) });
        host = new HeadlessHost(EngineLoop.Boot("Empty"));
        Input.Device = device;
        // With no hit test, no press counts as being over UI until a test installs its own rule.
        Pointer.UiHitTest = null;
    }

    public void Dispose()
    {
        Input.Device = null;
        Pointer.UiHitTest = null;
    }

    /// <summary>
    /// Read afresh at each use, so the same expression gives new values after another Step.
    /// </summary>
    private static Vector2 P1 => new(Input.GetAxis("Horizontal"), Input.GetAxis("Vertical"));
    private static Vector2 P2 => new(Input.GetAxis("Horizontal2"), Input.GetAxis("Vertical2"));

    [Fact]
    public void Axes_AreZeroWithNothingTouched()
    {
        host.RunFrames(3);
        Assert.Equal(Vector2.Zero, P1);
        Assert.Equal(Vector2.Zero, P2);
        // The constructor runs no frame, so the count starts at 0 and three frames give three
        // polls.
        Assert.Equal(3, device.Polls);
    }

    /// <summary>
    /// Opposite directions are added and the sum is limited to 1: D with Right gives 1 + 1, read as
    /// 1, and L with Left in a two-player match gives 1 - 1 = 0.
    /// </summary>
    public static TheoryData<string, bool, float, float, float, float> KeyCases => new()
    {
        // keys held, two players?, expected P1 x, y, P2 x, y
        { "D", false, 1, 0, 0, 0 },
        { "A,W", false, -1, 1, 0, 0 },
        { "A,D", false, 0, 0, 0, 0 },               // opposite keys cancel
        { "D,Right", false, 1, 0, 0, 0 },           // WASD and arrows together stay within 1
        { "Left,Down", false, -1, -1, 0, 0 },       // one player: the arrows steer player 1
        { "Left,Down", true, 0, 0, -1, -1 },        // two players: the arrows steer player 2
        { "L,I", false, 0, 0, 1, 1 },
        { "J,K,W", true, 0, 1, -1, -1 },
        { "L,Left", true, 0, 0, 0, 0 },             // IJKL and arrows both feed player 2
    };

    [Theory]
    [MemberData(nameof(KeyCases))]
    public void Keyboard_MapsToPlayerAxes(string keys, bool twoPlayers, float x1, float y1, float x2, float y2)
    {
        Input.TwoPlayers = twoPlayers;
        // Enum.Parse throws on a name that is no Key, so a typing slip in a row fails the test
        // instead of holding nothing.
        foreach (var k in keys.Split(',')) device.Keys.Add(Enum.Parse<Key>(k));
        host.Step();
        Assert.Equal(new Vector2(x1, y1), P1);
        Assert.Equal(new Vector2(x2, y2), P2);
    }

    /// <summary>
    /// The first row's stick (0.1, 0.1) is about 0.14 long, below the 0.2 dead zone. Past it the
    /// rest is stretched to the full range, so 0.6 gives 0.4 / 0.8 = 0.5. Stick, keys and virtual
    /// axis are then summed and clamped: -1 and -1 give -1, not -2.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float> PadCases => new()
    {
        // raw stick, keys (P1 x), virtual P1 x, expected x, y
        { 0.1f, 0.1f, 0, 0, 0, 0 },        // inside the dead zone
        { 1f, 0f, 0, 0, 1, 0 },
        { 0.6f, 0f, 0, 0, 0.5f, 0 },       // rescaled past the dead zone: (0.6-0.2)/0.8
        { 1f, 0f, 1, 0, 1, 0 },            // stick + key clamp at 1
        { 1f, 0f, -1, 0, 0, 0 },           // stick right, key left: cancel
        { 0f, -1f, 0, 1, 1, -1 },          // virtual axis (script/autopilot) adds in
        { -1f, 0f, 0, -1, -1, 0 },         // both left: clamped at -1
    };

    [Theory]
    [MemberData(nameof(PadCases))]
    public void Gamepad_KeysAndVirtualAxes_AreCombinedAndClamped(float sx, float sy, float keyX, float virtualX, float ex, float ey)
    {
        device.Connected[0] = true;
        device.Sticks[0] = new Vector2(sx, sy);
        if (keyX > 0) device.Keys.Add(Key.D);
        if (keyX < 0) device.Keys.Add(Key.A);
        Input.SetVirtualAxis("Horizontal", virtualX);
        host.Step();
        Assert.Equal(ex, P1.X, 4);
        Assert.Equal(ey, P1.Y, 4);
        Assert.Equal(Vector2.Zero, P2);
        Assert.InRange(P1.X, -1f, 1f);
    }

    [Fact]
    public void Gamepad2_SteersPlayer2_AndADisconnectedPadIsIgnored()
    {
        // The stick is already pushed while pad 1 is off; turning Connected on is the sole change
        // before the second check.
        device.Sticks[1] = new Vector2(0, 1);
        host.Step();
        Assert.Equal(Vector2.Zero, P2);
        device.Connected[1] = true;
        host.Step();
        Assert.Equal(new Vector2(0, 1), P2);
        Assert.Equal(Vector2.Zero, P1);
    }

    [Fact]
    public void Joystick_AppearsWhereThePressStarts_AndFollowsTheDrag()
    {
        Input.Joystick.Side = JoystickSide.Anywhere;
        device.Press(300, 200);
        host.Step();
        var j = Input.Joystick;
        Assert.True(j.Visible);
        Assert.Equal(new Vector2(300, 200), j.Centre);
        // A press alone does not steer: the knob starts at the centre, and the value comes from
        // the drag away from it.
        Assert.Equal(Vector2.Zero, P1);

        device.PointerPos = new Vector2(300 + 55, 200);
        host.Step();
        Assert.Equal(0.5f, P1.X, 4);
        Assert.Equal(new Vector2(355, 200), j.Knob);

        // Beyond the radius the knob stops at the rim and the value at 1.
        device.PointerPos = new Vector2(300, 200 - 1000);
        host.Step();
        Assert.Equal(-1f, P1.Y, 4);
        Assert.Equal(200 - OnScreenJoystick.DefaultRadiusCanvas, j.Knob.Y, 3);

        // The joystick wins over the keyboard while held.
        device.Keys.Add(Key.W);
        // W alone would give +1. Adding it to the stick's -1 would read 0, so a value still at -1
        // shows that the joystick replaces the keys.
        host.Step();
        Assert.Equal(-1f, P1.Y, 4);

        device.Release();
        // W must go too, or the axis would read 1 once the joystick lets go.
        device.Keys.Clear();
        host.Step();
        Assert.False(j.Visible);
        Assert.Equal(Vector2.Zero, P1);

        // The next press starts a new stick where it lands.
        device.Press(900, 500);
        host.Step();
        Assert.Equal(new Vector2(900, 500), j.Centre);
    }

    /// <summary>
    /// The value is the drag divided by the radius, then rescaled past the dead zone. A drag of 22
    /// on a radius of 110 is 0.2, which a dead zone of 0.25 swallows; 66 is 0.6 and gives 0.35 /
    /// 0.75 = 0.4667.
    /// </summary>
    [Theory]
    // radius, dead zone, drag to the right, expected value
    [InlineData(110f, 0f, 22f, 0.2f)]
    [InlineData(110f, 0.25f, 22f, 0f)]       // inside the dead zone: no steering
    [InlineData(110f, 0.25f, 110f, 1f)]      // full deflection still reads 1
    [InlineData(110f, 0.25f, 66f, 0.4667f)]  // (0.6 - 0.25) / 0.75
    [InlineData(165f, 0f, 82.5f, 0.5f)]      // a bigger stick needs a longer drag
    public void Joystick_SizeAndDeadZoneShapeTheValue(float radius, float deadZone, float drag, float expected)
    {
        var j = Input.Joystick;
        j.Side = JoystickSide.Anywhere;
        j.RadiusCanvas = radius;
        j.DeadZone = deadZone;
        device.Press(300, 200);
        // This step fixes the stick's centre at (300, 200). Moving the pointer before it would
        // make the later point the centre and leave no drag to measure.
        host.Step();
        device.PointerPos = new Vector2(300 + drag, 200);
        host.Step();
        Assert.Equal(expected, P1.X, 3);
        Assert.Equal(0f, P1.Y, 4);
    }

    [Fact]
    public void Joystick_IgnoresPressesThatStartOverUI()
    {
        Input.Joystick.Side = JoystickSide.Anywhere;
        // A button in the bottom-left corner.
        Pointer.UiHitTest = p => p.X < 200 && p.Y < 100;
        device.Press(100, 50);
        host.Step();
        Assert.True(Pointer.OverUI);
        Assert.False(Input.Joystick.Visible);
        // Dragging off the button does not turn the press into a joystick.
        device.PointerPos = new Vector2(600, 400);
        // OverUI follows the pointer from frame to frame, while the joystick's claim on a press is
        // settled where the press began.
        host.Step();
        Assert.False(Pointer.OverUI);
        Assert.False(Input.Joystick.Visible);
        Assert.Equal(Vector2.Zero, P1);
        device.Release();
        // The release needs a frame of its own; without it the device would look held throughout
        // and the press at (600, 400) would not be a new one.
        host.Step();
        device.Press(600, 400);
        host.Step();
        Assert.True(Input.Joystick.Visible);
    }

    /// <summary>
    /// The canvas is 1280 wide, so x 300 lies in the left half and x 1000 in the right.
    /// </summary>
    [Theory]
    [InlineData(JoystickSide.Left, 300, true)]
    [InlineData(JoystickSide.Left, 1000, false)]
    [InlineData(JoystickSide.Right, 300, false)]
    [InlineData(JoystickSide.Right, 1000, true)]
    [InlineData(JoystickSide.Anywhere, 300, true)]
    [InlineData(JoystickSide.Anywhere, 1000, true)]
    public void Joystick_TakesPressesOnlyOnItsSide(JoystickSide side, float x, bool appears)
    {
        Input.Joystick.Side = side;
        device.Press(x, 360);
        host.Step();
        Assert.Equal(appears, Input.Joystick.Visible);
        // The same full drag is made in each row, so a refused press must also leave the axis at
        // 0.
        device.PointerPos = new Vector2(x + 110, 360);
        host.Step();
        Assert.Equal(appears ? 1f : 0f, P1.X, 4);
    }

    /// <summary>
    /// Side 1 names player 1's half and player 2 gets the other. With Left, a press at x 1000
    /// steers player 2.
    /// </summary>
    [Theory]
    [InlineData(JoystickSide.Left, 300, 1)]
    [InlineData(JoystickSide.Left, 1000, 2)]
    [InlineData(JoystickSide.Right, 300, 2)]
    [InlineData(JoystickSide.Right, 1000, 1)]
    public void TwoPlayers_SecondJoystickTakesTheOtherHalf(JoystickSide side1, float x, int player)
    {
        Input.TwoPlayers = true;
        Input.Joystick.Side = side1;
        device.Press(x, 360);
        host.Step();
        device.PointerPos = new Vector2(x, 360 + 110);
        host.Step();
        Assert.Equal(player == 1 ? 1f : 0f, P1.Y, 4);
        Assert.Equal(player == 2 ? 1f : 0f, P2.Y, 4);
    }

    [Fact]
    public void OnePlayer_SecondJoystickNeverAppears()
    {
        Input.Joystick.Side = JoystickSide.Left;
        device.Press(1000, 360);
        host.Step();
        Assert.False(Input.Joystick.Visible);
        Assert.False(Input.Joystick2.Visible);
    }

    /// <summary>
    /// Back is one state fed by Escape and by the pads' B and Back buttons. BackPressed marks its
    /// change from up to down, so moving from one source to another without a gap is no new press.
    /// </summary>
    [Fact]
    public void Back_IsPressedForOneFrameAndHeldWhileDown()
    {
        device.Keys.Add(Key.Escape);
        host.Step();
        Assert.True(Input.BackPressed);
        Assert.True(Input.BackHeld);
        host.Step();
        Assert.False(Input.BackPressed);
        Assert.True(Input.BackHeld);
        // Escape goes up and B goes down before the same poll, so no frame sees back released.
        device.Keys.Clear();
        device.Connected[1] = true;
        device.Buttons.Add((1, GamepadButton.B));
        host.Step();
        Assert.False(Input.BackPressed); // still held through the pad
        device.Buttons.Clear();
        host.Step();
        Assert.False(Input.BackHeld);
        device.Buttons.Add((0, GamepadButton.Back));
        host.Step();
        Assert.False(Input.BackPressed); // pad 1 is not connected
        // The button was down already, but back did not count as held; connecting the pad makes it
        // held, and that change reads as a press.
        device.Connected[0] = true;
        host.Step();
        Assert.True(Input.BackPressed);
    }

    [Fact]
    public void UnknownAxis_ReadsZero()
    {
        device.Keys.Add(Key.D);
        host.Step();
        Assert.Equal(0f, Input.GetAxis("Fire1"));
        // Reading an unknown axis is harmless and gives 0, but writing one throws.
        Assert.Throws<ArgumentException>(() => Input.SetVirtualAxis("Fire1", 1));
    }

    [Fact]
    public void NewEngineRun_ReleasesEverything()
    {
        Input.TwoPlayers = true;
        Input.Joystick.Side = JoystickSide.Anywhere;
        Input.SetVirtualAxis("Vertical2", 1);
        device.Press(400, 400);
        host.Step();
        Assert.True(Input.Joystick.Visible);
        // A second boot alone resets the static input state; the checks on the next lines run
        // before the new host has stepped.
        var again = new HeadlessHost(EngineLoop.Boot("Empty"));
        Assert.False(Input.TwoPlayers);
        Assert.False(Input.Joystick.Visible);
        Assert.Equal(JoystickSide.Left, Input.Joystick.Side);
        device.Release();
        again.Step();
        // The virtual Vertical2 value of 1 set before the second boot would show up here if it had
        // survived.
        Assert.Equal(Vector2.Zero, P2);
    }

    /// <summary>
    /// Window y runs down and canvas y runs up, so the window's top left is (0, 720). The canvas
    /// keeps its shape: 1920 by 900 gives a scale of 900 / 720 = 1.25, a 1600-wide area and a bar
    /// of 160 on each side. Pixel x 100 becomes (100 - 160) / 1.25 = -48, so points on the bars
    /// fall outside the canvas instead of being clamped.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0, 0, 0, 720)]
    [InlineData(1280, 720, 1280, 720, 1280, 0)]
    [InlineData(2560, 1440, 1280, 720, 640, 360)]
    // A wide window: bars left and right of a 1600x900 canvas area starting at x=160.
    [InlineData(1920, 900, 160, 900, 0, 0)]
    [InlineData(1920, 900, 100, 450, -48, 360)]
    // A tall window: bars above and below (640x360 area starting at y=120).
    [InlineData(640, 600, 320, 120, 640, 720)]
    public void WindowToCanvas_ScalesAndLetterboxes(float ww, float wh, float px, float py, float cx, float cy)
    {
        var c = Pointer.WindowToCanvas(new Vector2(px, py), new Vector2(ww, wh));
        Assert.Equal(cx, c.X, 3);
        Assert.Equal(cy, c.Y, 3);
    }

    [Fact]
    public void JoystickView_ChoosesTheSide_AndShowsRingAndKnobWhereTheStickIs()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var leftGo = new GameObject("canvasJoyLeft", canvas.Transform);
        var left = leftGo.AddComponent<OnScreenJoystickView>();
        // Starts inactive, so its Right side does not take over the joystick while the left view
        // is on.
        var rightGo = new GameObject("canvasJoyRight", canvas.Transform, active: false);
        var right = rightGo.AddComponent(new OnScreenJoystickView { Side = JoystickSide.Right });
        Assert.Equal(JoystickSide.Left, Input.Joystick.Side);
        host.Step();
        // Ring and Knob are not made by the test; they are found by name under the view after a
        // frame has run.
        var ring = leftGo.Transform.Find("Ring")!.GameObject;
        var knob = leftGo.Transform.Find("Knob")!.GameObject;
        Assert.False(ring.ActiveSelf);

        device.Press(300, 250);
        host.Step();
        // A drag of 40 stays inside the rim, so the knob sits exactly at the pointer.
        device.PointerPos = new Vector2(340, 250);
        host.Step();
        Assert.True(ring.ActiveSelf && knob.ActiveSelf);
        Assert.Equal(new Vector2(300, 250), ring.Transform.LocalPosition);
        Assert.Equal(new Vector2(340, 250), knob.Transform.LocalPosition);
        // Laid out on the canvas where the stick is; the ring never counts as UI under the pointer.
        UiSystem.Layout();
        var r = ring.GetComponent<Image>()!.CanvasRect;
        Assert.Equal(300f, (r.Min.X + r.Max.X) / 2, 2);
        Assert.Equal(250f, (r.Min.Y + r.Max.Y) / 2, 2);
        Assert.False(Pointer.OverUI);

        device.Release();
        host.Step();
        Assert.False(ring.ActiveSelf);

        // Switching layouts moves the stick to the other half.
        leftGo.SetActive(false);
        rightGo.SetActive(true);
        // The side has changed as soon as the views are switched, with no frame run between.
        Assert.Equal(JoystickSide.Right, Input.Joystick.Side);
        // The same spot that brought up the stick in the left layout must now do nothing.
        device.Press(300, 250);
        host.Step();
        Assert.False(Input.Joystick.Visible);
        device.Release();
        host.Step();
        device.Press(1000, 250);
        host.Step();
        Assert.True(Input.Joystick.Visible);
        Assert.True(rightGo.Transform.Find("Ring")!.GameObject.ActiveSelf);
        // The views do not own separate sticks for player 1: the right one shows the same object
        // that Input exposes.
        Assert.Same(Input.Joystick, right.Joystick);
    }
}
