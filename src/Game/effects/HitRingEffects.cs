using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>The ring that spreads from a hit.</summary>
public sealed class HitRingEffects : Behaviour
{
    public EffectPoolBuilder? ob;

    protected override void Start() { GameSession.Current.HitRingEffects = this; }

    public void playHit(Vector2 pos) { if (ob != null) ob._ChooseEffect(pos); }
}
