namespace JointBrawl.Game;

/// <summary>The kind of a striking object (a limb, a weapon, a bullet).</summary>
public enum StrikeKind
{
    KICK = 0,
    PUNCH = 1,
    STICK = 2,
    SWORD = 3,
    DAGGER = 4,
    BATON = 5,
    GLOVES = 6,
    NUNCHAKU = 7,
    SPIKES = 8,
    PISTOL = 9,
    BULLET = 10,
    MAC10 = 11,
    AXE = 12,
    BUTT = 13,
}
