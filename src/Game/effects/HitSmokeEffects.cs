using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>Smoke puffs where body parts clash, with the hit sound; puffs closer than 1 unit to the last one are skipped.</summary>
public sealed class HitSmokeEffects : Behaviour
{
    public EffectPoolBuilder? ob;
    public Vector2 posLate;

    protected override void Start() { GameSession.Current.HitSmokeEffects = this; }

    public void playEffect(Vector2 pos)
    {
        if (Vector2.Distance(pos, posLate) <= 1f) return;
        if (ob != null) ob._ChooseEffect(pos);
        if (GameSession.Current.GameSounds != null) GameSession.Current.GameSounds.playClipHit();
        posLate = pos;
    }
}
