using System.Numerics;

namespace JointBrawl.Engine;

/// <summary>
/// The host's keyboard, gamepads and pointer, polled once per frame at the start of the
/// frame. The desktop host implements it over its window; tests use a fake.
/// <para>
/// A polled state cannot see a press that begins and ends between two polls (a quick tap
/// lasts 30 to 80 ms, shorter than a frame at 20 frames a second or fewer). A host that
/// hears the presses themselves (window events) reports them with <see cref="WasKeyPressed"/>,
/// <see cref="WasGamepadButtonPressed"/> and <see cref="TryGetPointerTap"/>; one that only
/// polls keeps the defaults.
/// </para>
/// </summary>
public interface IInputDevice
{
    /// <summary>Reads the hardware once; the queries below answer from that reading.</summary>
    void Poll();

    bool IsKeyDown(Key key);

    /// <summary>Whether gamepad <paramref name="pad"/> (0 or 1) is connected.</summary>
    bool IsGamepadConnected(int pad);

    /// <summary>The raw left stick of gamepad <paramref name="pad"/>, each axis -1..1, y up (no dead zone).</summary>
    Vector2 GetGamepadStick(int pad);

    bool IsGamepadButtonDown(int pad, GamepadButton button);

    /// <summary>The primary pointer in canvas units (see <see cref="Pointer"/>); false when the host has none.</summary>
    bool TryGetPointer(out Vector2 canvasPosition, out bool down);

    /// <summary>The key went down since the previous <see cref="Poll"/>, even if it is up again by now.</summary>
    bool WasKeyPressed(Key key) => false;

    /// <summary>The button of gamepad <paramref name="pad"/> went down since the previous <see cref="Poll"/>, even if it is up again by now.</summary>
    bool WasGamepadButtonPressed(int pad, GamepadButton button) => false;

    /// <summary>
    /// A whole press of the pointer since the previous <see cref="Poll"/>: it went down at
    /// <paramref name="downAt"/> and came up at <paramref name="upAt"/> (canvas units) before
    /// the poll could see it held.
    /// </summary>
    bool TryGetPointerTap(out Vector2 downAt, out Vector2 upAt)
    {
        downAt = upAt = default;
        return false;
    }
}
