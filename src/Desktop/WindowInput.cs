using JointBrawl.Engine;
using Microsoft.Xna.Framework.Input;
using Vec2 = System.Numerics.Vector2;

namespace JointBrawl.Desktop;

/// <summary>
/// The window's keyboard, mouse and gamepads as the engine's input device. The pointer is the
/// left mouse button, in canvas units of the letterboxed picture. Held states are MonoGame's
/// polled ones; presses that came and went between two frames and the pointer's position come
/// from the window's events (<see cref="SdlInputEvents"/>), which see what polling misses.
/// Nothing reads as pressed while the window is unfocused.
/// </summary>
internal sealed class WindowInput : IInputDevice
{
    private KeyboardState keys;
    private MouseState mouse;
    private readonly GamePadState[] pads = new GamePadState[2];

    private SdlInputEvents? events;
    private bool eventsTried;
    private readonly bool[] keyTaps = new bool[Enum.GetValues<Key>().Length];
    private readonly int buttonCount = Enum.GetValues<GamepadButton>().Length;
    private readonly bool[] padTaps;
    private Vec2? eventPointer;
    private (Vec2 down, Vec2 up)? pointerTap;

    public WindowInput() { padTaps = new bool[2 * buttonCount]; }

    public bool Focused { get; set; } = true;
    public CanvasLayout Layout { get; set; } = CanvasLayout.ForWindow(1280, 720);

    public void Poll()
    {
        keys = Keyboard.GetState();
        mouse = Mouse.GetState();
        pads[0] = GamePad.GetState(0);
        pads[1] = GamePad.GetState(1);
        // The window exists by the first poll, so SDL is running: start hearing its events.
        if (!eventsTried)
        {
            eventsTried = true;
            events = SdlInputEvents.TryInstall();
        }
        events?.Take(keyTaps, padTaps, out eventPointer, out pointerTap);
        if (!Focused)
        {
            Array.Clear(keyTaps);
            Array.Clear(padTaps);
            pointerTap = null;
        }
    }

    /// <summary>
    /// F11 and F12 presses since the last call, heard from the window's events (a tap shorter than
    /// a frame counts); null when the events are not heard, and the window watches the polled keys.
    /// </summary>
    public (int f11, int f12)? TakeWindowKeys() => events?.TakeWindowKeys();

    public bool IsKeyDown(Key key) => Focused && (key == Key.Shift
        ? keys.IsKeyDown(Keys.LeftShift) || keys.IsKeyDown(Keys.RightShift)
        : keys.IsKeyDown(Map(key)));

    public bool WasKeyPressed(Key key) => Focused && (uint)key < (uint)keyTaps.Length && keyTaps[(int)key];

    private static Keys Map(Key key) => key switch
    {
        Key.W => Keys.W, Key.A => Keys.A, Key.S => Keys.S, Key.D => Keys.D,
        Key.Up => Keys.Up, Key.Down => Keys.Down, Key.Left => Keys.Left, Key.Right => Keys.Right,
        Key.I => Keys.I, Key.J => Keys.J, Key.K => Keys.K, Key.L => Keys.L,
        Key.Escape => Keys.Escape, Key.Enter => Keys.Enter, Key.Space => Keys.Space,
        Key.Backspace => Keys.Back, Key.Tab => Keys.Tab, Key.Shift => Keys.LeftShift,
        Key.B => Keys.B, Key.C => Keys.C, Key.E => Keys.E, Key.F => Keys.F, Key.G => Keys.G, Key.H => Keys.H,
        Key.M => Keys.M, Key.N => Keys.N, Key.O => Keys.O, Key.P => Keys.P, Key.Q => Keys.Q, Key.R => Keys.R,
        Key.T => Keys.T, Key.U => Keys.U, Key.V => Keys.V, Key.X => Keys.X, Key.Y => Keys.Y, Key.Z => Keys.Z,
        _ => Keys.None,
    };

    public bool IsGamepadConnected(int pad) => (uint)pad < 2 && pads[pad].IsConnected;

    public Vec2 GetGamepadStick(int pad)
    {
        if (!Focused || !IsGamepadConnected(pad)) return Vec2.Zero;
        var s = pads[pad].ThumbSticks.Left;
        return new Vec2(s.X, s.Y);
    }

    public bool IsGamepadButtonDown(int pad, GamepadButton button)
    {
        if (!Focused || !IsGamepadConnected(pad)) return false;
        var b = pads[pad].Buttons;
        return button switch
        {
            GamepadButton.A => b.A == ButtonState.Pressed,
            GamepadButton.B => b.B == ButtonState.Pressed,
            GamepadButton.Back => b.Back == ButtonState.Pressed,
            GamepadButton.Start => b.Start == ButtonState.Pressed,
            GamepadButton.DPadUp => pads[pad].DPad.Up == ButtonState.Pressed,
            GamepadButton.DPadDown => pads[pad].DPad.Down == ButtonState.Pressed,
            GamepadButton.DPadLeft => pads[pad].DPad.Left == ButtonState.Pressed,
            GamepadButton.DPadRight => pads[pad].DPad.Right == ButtonState.Pressed,
            GamepadButton.X => b.X == ButtonState.Pressed,
            GamepadButton.Y => b.Y == ButtonState.Pressed,
            GamepadButton.LeftShoulder => b.LeftShoulder == ButtonState.Pressed,
            GamepadButton.RightShoulder => b.RightShoulder == ButtonState.Pressed,
            _ => false,
        };
    }

    public bool WasGamepadButtonPressed(int pad, GamepadButton button) =>
        Focused && IsGamepadConnected(pad) && (uint)button < (uint)buttonCount && padTaps[pad * buttonCount + (int)button];

    public bool TryGetPointer(out Vec2 canvasPosition, out bool down)
    {
        // MonoGame's polled position stands still while the button is held; the events' does not.
        canvasPosition = Layout.WindowToCanvas(eventPointer ?? new Vec2(mouse.X, mouse.Y));
        down = Focused && mouse.LeftButton == ButtonState.Pressed;
        return true;
    }

    public bool TryGetPointerTap(out Vec2 downAt, out Vec2 upAt)
    {
        downAt = upAt = default;
        if (!Focused || pointerTap is not { } t) return false;
        downAt = Layout.WindowToCanvas(t.down);
        upAt = Layout.WindowToCanvas(t.up);
        return true;
    }
}
