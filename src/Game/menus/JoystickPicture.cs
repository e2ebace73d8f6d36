using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>Moves the joystick's picture to the pointer while it is held, so the stick shows where the player presses.</summary>
public sealed class JoystickPicture : Behaviour
{
    public UIElement? JoystickMain;
    public OnScreenJoystickView? joystick;

    protected override void Update()
    {
        if (JoystickMain == null || !Pointer.IsDown) return;
        // The element hangs from the canvas's lower-left corner, so its offset is the pointer itself.
        JoystickMain.Anchor = Vector2.Zero;
        JoystickMain.Transform.LocalPosition = Pointer.Position;
    }
}
