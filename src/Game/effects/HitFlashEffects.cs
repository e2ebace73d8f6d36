/*
 * Puts itself in the session on Awake and passes each position to its pool; without one, play does
 * nothing.
 */
using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>The impact flash of a hit.</summary>
public sealed class HitFlashEffects : Behaviour
{
    public EffectPoolBuilder? ob;

    protected override void Awake() { GameSession.Current.HitFlashEffects = this; }

    public void play(Vector2 pos) { if (ob != null) ob._ChooseEffect(pos); }
}
