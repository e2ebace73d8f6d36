namespace JointBrawl.Game;

/// <summary>Which body part took a hit, for its sound: heads crack, bodies thud, limbs slap.</summary>
public enum HitPart { Head, Body, Limb }
