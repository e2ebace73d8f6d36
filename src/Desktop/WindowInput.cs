using JointBrawl.Engine;
using Microsoft.Xna.Framework.Input;
using Vec2 = System.Numerics.Vector2;

namespace JointBrawl.Desktop;

/// <summary>
/// The window's keyboard, mouse and gamepads as the engine's input device. The pointer is the
/// left mouse button, in canvas units of the letterboxed picture. Nothing reads as pressed while
/// the window is unfocused.
/// </summary>
internal sealed class WindowInput : IInputDevice
{
    private KeyboardState keys;
    private MouseState mouse;
    private readonly GamePadState[] pads = new GamePadState[2];

    public bool Focused { get; set; } = true;
    public CanvasLayout Layout { get; set; } = CanvasLayout.ForWindow(1280, 720);

    public void Poll()
    {
        keys = Keyboard.GetState();
        mouse = Mouse.GetState();
        pads[0] = GamePad.GetState(0);
        pads[1] = GamePad.GetState(1);
    }

    public bool IsKeyDown(Key key) => Focused && keys.IsKeyDown(Map(key));

    private static Keys Map(Key key) => key switch
    {
        Key.W => Keys.W, Key.A => Keys.A, Key.S => Keys.S, Key.D => Keys.D,
        Key.Up => Keys.Up, Key.Down => Keys.Down, Key.Left => Keys.Left, Key.Right => Keys.Right,
        Key.I => Keys.I, Key.J => Keys.J, Key.K => Keys.K, Key.L => Keys.L,
        Key.Escape => Keys.Escape, Key.Enter => Keys.Enter, Key.Space => Keys.Space,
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
            _ => false,
        };
    }

    public bool TryGetPointer(out Vec2 canvasPosition, out bool down)
    {
        canvasPosition = Layout.WindowToCanvas(new Vec2(mouse.X, mouse.Y));
        down = Focused && mouse.LeftButton == ButtonState.Pressed;
        return true;
    }
}
