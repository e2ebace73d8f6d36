using JointBrawl.Engine;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace JointBrawl.Desktop;

/// <summary>The game's vibration on the desktop: gamepad 1 rumbles for a moment (the screen shake is the camera's).</summary>
public sealed class GamepadRumble : IRumble
{
    private float stopAt = -1f;

    public void Rumble(float strength, float seconds)
    {
        strength = Math.Clamp(strength, 0f, 1f);
        if (!GamePad.GetState(PlayerIndex.One).IsConnected) return;
        if (GamePad.SetVibration(PlayerIndex.One, strength, strength))
            stopAt = Time.RealtimeSinceStartup + Math.Max(0f, seconds);
    }

    public void Update(float realTime)
    {
        if (stopAt < 0f || realTime < stopAt) return;
        stopAt = -1f;
        GamePad.SetVibration(PlayerIndex.One, 0f, 0f);
    }
}
