using System.Numerics;

namespace JointBrawl.Engine;

/// <summary>
/// Named input axes "Horizontal", "Vertical" (player 1) and "Horizontal2", "Vertical2"
/// (player 2), each -1..1, y up, and the keys and gamepad buttons the game reads
/// (<see cref="GetKey"/>, <see cref="GetKeyDown"/>, <see cref="GetGamepadButtonDown"/>).
/// Worked out once per frame at the start of the frame:
/// <list type="bullet">
/// <item>while a player's on-screen joystick is held, its axes are the joystick's value;</item>
/// <item>otherwise the sum of the keyboard, the player's gamepad left stick (after the
///   dead zone) and the virtual axes (input script, autopilot), each axis clamped to -1..1.</item>
/// </list>
/// Keyboard: as <see cref="Map"/> says; by default WASD and the arrows steer player 1 and IJKL
/// player 2, and in a two-player match (<see cref="TwoPlayers"/>) the arrows (the shared set)
/// steer player 2 instead. Gamepad 1 steers player 1, gamepad 2 player 2: the left stick and
/// the buttons the map gives them. Esc (or a gamepad's Back/B) is the back button.
/// A press that began and ended between two frames still counts: it is a key press and a
/// click for that frame, and a key tapped that briefly steers for one frame.
/// </summary>
public static class Input
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string Horizontal2 = "Horizontal2";
    public const string Vertical2 = "Vertical2";

    /// <summary>Gamepad stick readings shorter than this count as centred; longer ones are rescaled to start at 0.</summary>
    public const float GamepadDeadZone = 0.2f;

    private static readonly int keyCount = Enum.GetValues<Key>().Length;
    private static readonly int buttonCount = Enum.GetValues<GamepadButton>().Length;

    // This run's input (see EngineRun).
    internal sealed class State
    {
        public Vector2 axes1, axes2;
        public Vector2 virtual1, virtual2;
        public bool backHeld, backPressed, virtualBack;
        // This frame's and the last frame's readings, by (int)Key and pad * buttonCount + (int)button.
        // "Tapped" = reported pressed by the device since its last poll (it may be up again).
        public readonly bool[] keyDown = new bool[keyCount], keyWasDown = new bool[keyCount], keyPressed = new bool[keyCount], keyTapped = new bool[keyCount];
        public readonly bool[] padDown = new bool[2 * buttonCount], padWasDown = new bool[2 * buttonCount], padPressed = new bool[2 * buttonCount], padTapped = new bool[2 * buttonCount];
        public ScriptedInput? script;
        /// <summary>Every key and button array reads up (last read with no device, or cleared).</summary>
        public bool buttonsAllUp;
        public readonly HashSet<string> unknownAxesLogged = new();
        public IInputDevice? device;
        public readonly OnScreenJoystick joystick = new(Horizontal, Vertical, JoystickSide.Left);
        public readonly OnScreenJoystick joystick2 = new(Horizontal2, Vertical2, JoystickSide.Right);
        public KeyMap map = KeyMap.Default;
        public bool twoPlayers;
    }

    private static State S => EngineRun.Current.Input;
    private static Vector2 axes1 { get => S.axes1; set => S.axes1 = value; }
    private static Vector2 axes2 { get => S.axes2; set => S.axes2 = value; }
    private static bool backHeld { get => S.backHeld; set => S.backHeld = value; }
    private static bool backPressed { get => S.backPressed; set => S.backPressed = value; }
    private static bool virtualBack { get => S.virtualBack; set => S.virtualBack = value; }
    private static bool[] keyDown => S.keyDown;
    private static bool[] keyWasDown => S.keyWasDown;
    private static bool[] keyPressed => S.keyPressed;
    private static bool[] keyTapped => S.keyTapped;
    private static bool[] padDown => S.padDown;
    private static bool[] padWasDown => S.padWasDown;
    private static bool[] padPressed => S.padPressed;
    private static bool[] padTapped => S.padTapped;
    private static ScriptedInput? script { get => S.script; set => S.script = value; }
    private static bool buttonsAllUp { get => S.buttonsAllUp; set => S.buttonsAllUp = value; }
    private static HashSet<string> unknownAxesLogged => S.unknownAxesLogged;
    private static KeyMap map { get => S.map; set => S.map = value; }

    /// <summary>The host's keyboard, gamepads and pointer (none in headless runs).</summary>
    public static IInputDevice? Device { get => S.device; set => S.device = value; }

    /// <summary>Player 1's on-screen joystick (axes "Horizontal"/"Vertical"); its side follows the game's setting.</summary>
    public static OnScreenJoystick Joystick => S.joystick;

    /// <summary>Player 2's on-screen joystick, used only in a two-player match; it takes the half player 1 does not.</summary>
    public static OnScreenJoystick Joystick2 => S.joystick2;

    /// <summary>The steering keys and buttons of both players (the defaults until the game hands it the saved one).</summary>
    public static KeyMap Map
    {
        get => map;
        set => map = value ?? KeyMap.Default;
    }

    /// <summary>A two-player match is on: the arrows and the second joystick go to player 2.</summary>
    public static bool TwoPlayers { get => S.twoPlayers; set => S.twoPlayers = value; }

    /// <summary>The back button (Esc) is held this frame.</summary>
    public static bool BackHeld => backHeld;

    /// <summary>The back button went down this frame.</summary>
    public static bool BackPressed => backPressed;

    /// <summary>
    /// The input script being played (tests, <c>simulate --input</c>); its times count from
    /// the moment it is set. Cleared by a new engine run.
    /// </summary>
    public static ScriptedInput? Script
    {
        get => script;
        set
        {
            script = value;
            value?.Begin(Time.RealtimeSinceStartup);
        }
    }

    /// <summary>The key is held this frame (or was tapped since the last frame).</summary>
    public static bool GetKey(Key key) => (uint)key < (uint)keyCount && keyDown[(int)key];

    /// <summary>The key went down this frame, taps shorter than a frame included.</summary>
    public static bool GetKeyDown(Key key) => (uint)key < (uint)keyCount && keyPressed[(int)key];

    /// <summary>The button of gamepad <paramref name="pad"/> (0 or 1) is held this frame (or was tapped since the last frame).</summary>
    public static bool GetGamepadButton(int pad, GamepadButton button) =>
        (uint)pad < 2u && (uint)button < (uint)buttonCount && padDown[pad * buttonCount + (int)button];

    /// <summary>The button of gamepad <paramref name="pad"/> (0 or 1) went down this frame, taps shorter than a frame included.</summary>
    public static bool GetGamepadButtonDown(int pad, GamepadButton button) =>
        (uint)pad < 2u && (uint)button < (uint)buttonCount && padPressed[pad * buttonCount + (int)button];

    /// <summary>The value of a named axis this frame (0 for names the game does not know).</summary>
    public static float GetAxis(string name)
    {
        switch (name)
        {
            case Horizontal: return axes1.X;
            case Vertical: return axes1.Y;
            case Horizontal2: return axes2.X;
            case Vertical2: return axes2.Y;
        }
        lock (unknownAxesLogged)
            if (unknownAxesLogged.Add(name)) Log.Warning($"Input axis '{name}' does not exist; it reads 0.");
        return 0f;
    }

    /// <summary>Both axes of player 1 or 2 as one vector.</summary>
    public static Vector2 GetStick(int player) => player == 2 ? axes2 : axes1;

    /// <summary>
    /// Sets a virtual axis (the input script and the autopilot steer through these);
    /// it keeps its value until set again.
    /// </summary>
    public static void SetVirtualAxis(string name, float value)
    {
        if (!float.IsFinite(value)) value = 0f;
        value = Math.Clamp(value, -1f, 1f);
        var s = S;
        switch (name)
        {
            case Horizontal: s.virtual1.X = value; break;
            case Vertical: s.virtual1.Y = value; break;
            case Horizontal2: s.virtual2.X = value; break;
            case Vertical2: s.virtual2.Y = value; break;
            default: throw new ArgumentException($"Unknown input axis '{name}'.", nameof(name));
        }
    }

    /// <summary>Presses the back button for the next frame (input script).</summary>
    public static void PressVirtualBack() { virtualBack = true; }

    /// <summary>Called by the engine at the start of each frame, after the clocks.</summary>
    internal static void BeginFrame()
    {
        var device = Device;
        if (device is not null)
        {
            try { device.Poll(); }
            catch (Exception e) { Log.Error($"Input device failed: {e.Message}"); device = null; }
        }

        // The script runs first: it may move the pointer, set axes or press back.
        script?.Advance(Time.RealtimeSinceStartup);

        // Pointer: the script's pointer wins over the device's. A press that came and went
        // since the last frame (the pointer up then and up now) is fed as a tap.
        bool wasDown = Pointer.IsDown;
        if (script is not null && script.HasPointer)
        {
            if (script.TakeTap(out var tapDown, out var tapUp) && !script.PointerDown && !wasDown) Pointer.FeedTap(tapDown, tapUp);
            else Pointer.Feed(script.PointerPosition, script.PointerDown);
        }
        else if (device is not null && device.TryGetPointer(out var p, out bool down))
        {
            if (!down && !wasDown && device.TryGetPointerTap(out var tapDown, out var tapUp)) Pointer.FeedTap(tapDown, tapUp);
            else Pointer.Feed(p, down);
        }
        else Pointer.Feed(Pointer.Position, false);

        // Joysticks: player 1 first, so a press is never taken by both.
        if (TwoPlayers)
        {
            Joystick2.Enabled = true;
            Joystick2.Side = Joystick.Side == JoystickSide.Right ? JoystickSide.Left : JoystickSide.Right;
        }
        else Joystick2.Enabled = false;
        Joystick.Track(pressTaken: false);
        Joystick2.Track(pressTaken: Joystick.TookPressThisFrame);

        // Keyboard and gamepads.
        ReadButtons(device);
        Vector2 keys1 = Vector2.Zero, keys2 = Vector2.Zero, pad1 = Vector2.Zero, pad2 = Vector2.Zero;
        bool virtualPress = virtualBack;
        virtualBack = false;
        if (device is not null)
        {
            var m = map;
            keys1 = KeyAxes(m, KeyMap.Player1Keys);
            var shared = KeyAxes(m, KeyMap.SharedKeys);
            keys2 = KeyAxes(m, KeyMap.Player2Keys);
            if (TwoPlayers) keys2 += shared; else keys1 += shared;
            pad1 = PadStick(device, 0) + PadButtons(m, 1);
            pad2 = PadStick(device, 1) + PadButtons(m, 2);
        }

        axes1 = Joystick.Visible ? Joystick.Value : Clamp(keys1 + pad1 + S.virtual1);
        axes2 = Joystick2.Visible ? Joystick2.Value : Clamp(keys2 + pad2 + S.virtual2);

        // Esc and the pads' Back and B are one back button: going from one to another while
        // holding is no new press, but a tap of any of them is.
        bool back = keyDown[(int)Key.Escape] || PadBack(padDown, 0) || PadBack(padDown, 1) || virtualPress;
        bool tapped = keyTapped[(int)Key.Escape] || PadBack(padTapped, 0) || PadBack(padTapped, 1);
        backPressed = tapped || (back && !backHeld);
        backHeld = back;
    }

    // A key or button counts as pressed this frame when it went down since the last frame:
    // seen held now and not then, or reported pressed by the device (a tap between two polls,
    // or a release and a new press while it looked held throughout). A tap also reads as held
    // for this one frame, so a quick tap on a steering key moves the fighter a little.
    private static void ReadButtons(IInputDevice? d)
    {
        // With no device (headless runs) every key and button reads up: once they all read up,
        // another frame without a device changes nothing.
        if (d is null)
        {
            if (buttonsAllUp) return;
            buttonsAllUp = true;
        }
        else buttonsAllUp = false;
        var s = S;
        bool[] keyDown = s.keyDown, keyWasDown = s.keyWasDown, keyPressed = s.keyPressed, keyTapped = s.keyTapped;
        bool[] padDown = s.padDown, padWasDown = s.padWasDown, padPressed = s.padPressed, padTapped = s.padTapped;
        Array.Copy(keyDown, keyWasDown, keyCount);
        Array.Copy(padDown, padWasDown, padDown.Length);
        for (int k = 0; k < keyCount; k++)
        {
            bool down = d is not null && d.IsKeyDown((Key)k);
            bool tapped = keyTapped[k] = d is not null && d.WasKeyPressed((Key)k);
            keyPressed[k] = (down && !keyWasDown[k]) || tapped;
            keyDown[k] = down || tapped;
        }
        for (int pad = 0; pad < 2; pad++)
        {
            bool connected = d is not null && d.IsGamepadConnected(pad);
            for (int b = 0; b < buttonCount; b++)
            {
                int i = pad * buttonCount + b;
                bool down = connected && d!.IsGamepadButtonDown(pad, (GamepadButton)b);
                bool tapped = padTapped[i] = connected && d!.WasGamepadButtonPressed(pad, (GamepadButton)b);
                padPressed[i] = (down && !padWasDown[i]) || tapped;
                padDown[i] = down || tapped;
            }
        }
    }

    private static bool PadBack(bool[] state, int pad) =>
        state[pad * buttonCount + (int)GamepadButton.Back] || state[pad * buttonCount + (int)GamepadButton.B];

    private static Vector2 KeyAxes(KeyMap m, int set)
    {
        float x = (keyDown[(int)m.GetKey(set, SteerAction.Right)] ? 1f : 0f) - (keyDown[(int)m.GetKey(set, SteerAction.Left)] ? 1f : 0f);
        float y = (keyDown[(int)m.GetKey(set, SteerAction.Up)] ? 1f : 0f) - (keyDown[(int)m.GetKey(set, SteerAction.Down)] ? 1f : 0f);
        return new Vector2(x, y);
    }

    // The gamepad buttons the map gives player 1 or 2, read on that player's own gamepad.
    private static Vector2 PadButtons(KeyMap m, int player)
    {
        int first = (player - 1) * buttonCount;
        float Held(SteerAction a) => m.GetButton(player, a) is { } b && padDown[first + (int)b] ? 1f : 0f;
        return new Vector2(Held(SteerAction.Right) - Held(SteerAction.Left), Held(SteerAction.Up) - Held(SteerAction.Down));
    }

    private static Vector2 PadStick(IInputDevice d, int pad)
    {
        if (!d.IsGamepadConnected(pad)) return Vector2.Zero;
        return ApplyDeadZone(d.GetGamepadStick(pad), GamepadDeadZone);
    }

    /// <summary>Radial dead zone: shorter than <paramref name="deadZone"/> reads 0, the rest is rescaled to 0..1.</summary>
    public static Vector2 ApplyDeadZone(Vector2 stick, float deadZone)
    {
        if (!float.IsFinite(stick.X) || !float.IsFinite(stick.Y)) return Vector2.Zero;
        float len = stick.Length();
        if (len <= deadZone) return Vector2.Zero;
        float scaled = MathF.Min(1f, (len - deadZone) / (1f - deadZone));
        return stick * (scaled / len);
    }

    private static Vector2 Clamp(Vector2 v) => new(Math.Clamp(v.X, -1f, 1f), Math.Clamp(v.Y, -1f, 1f));

    /// <summary>A new engine run: no script, no virtual axes, sticks released, one player, the default keys. The device stays.</summary>
    internal static void Reset()
    {
        script = null;
        var s = S;
        s.axes1 = s.axes2 = s.virtual1 = s.virtual2 = Vector2.Zero;
        backHeld = backPressed = virtualBack = false;
        Array.Clear(keyDown);
        Array.Clear(keyWasDown);
        Array.Clear(keyPressed);
        Array.Clear(keyTapped);
        Array.Clear(padTapped);
        Array.Clear(padDown);
        Array.Clear(padWasDown);
        Array.Clear(padPressed);
        buttonsAllUp = true;
        TwoPlayers = false;
        map = KeyMap.Default;
        Pointer.Reset();
        Joystick.Reset(JoystickSide.Left);
        Joystick2.Reset(JoystickSide.Right);
    }
}
