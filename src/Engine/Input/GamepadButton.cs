namespace JointBrawl.Engine;

/// <summary>Gamepad buttons the game reads. New buttons go at the end: the order is the index of the input tables.</summary>
public enum GamepadButton
{
    A, B, Back, Start,
    DPadUp, DPadDown, DPadLeft, DPadRight,
    X, Y, LeftShoulder, RightShoulder,
}
