using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>The booster bar of a level (minimal until the economy layer lands).</summary>
public sealed class BoosterManager : Behaviour
{
    /// <summary>True once any booster was used in this level.</summary>
    public static bool UsedSkill;
}
