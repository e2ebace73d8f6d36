using System.Numerics;

namespace JointBrawl.Engine;

/// <summary>
/// The host's keyboard, gamepads and pointer, polled once per frame at the start of the
/// frame. The desktop host implements it over its window; tests use a fake.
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
}
