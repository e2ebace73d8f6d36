namespace JointBrawl.Engine;

/// <summary>Which part of the screen a joystick takes its presses from.</summary>
public enum JoystickSide
{
    /// <summary>The left half of the canvas (x below 640).</summary>
    Left,
    /// <summary>The right half of the canvas.</summary>
    Right,
    /// <summary>Anywhere on the play area.</summary>
    Anywhere,
}
