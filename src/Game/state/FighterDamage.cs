namespace JointBrawl.Game;

/// <summary>
/// One hit's damage: the fighter struck, how much, the part struck (its tag, "HEAD", "BODY"...;
/// empty when it did not come through a part) and whether the one who dealt it is on the
/// player's side (player 1 in versus).
/// </summary>
public readonly record struct FighterDamage(FighterHealth Fighter, int Amount, string Part, bool ByPlayerSide);
