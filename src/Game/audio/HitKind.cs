namespace JointBrawl.Game;

/// <summary>What struck, for its sound: a kick lands deeper than a punch, a butt is a dull knock.</summary>
public enum HitKind { Punch, Kick, Butt, Other }
