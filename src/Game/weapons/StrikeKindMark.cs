using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>Marks what kind of strike the object it sits on delivers; the hit texts name it.</summary>
public sealed class StrikeKindMark : Behaviour
{
    public StrikeKind typeAttack;
}
