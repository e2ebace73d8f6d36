namespace JointBrawl.Engine;

/// <summary>Gamepad buttons the game reads.</summary>
public enum GamepadButton
{
    A, B, Back, Start,
    DPadUp, DPadDown, DPadLeft, DPadRight,
}
