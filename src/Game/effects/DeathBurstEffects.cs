using System.Collections;
using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>The burst where a fighter dies.</summary>
public sealed class DeathBurstEffects : Behaviour
{
    public EffectPoolBuilder? ob;

    protected override void Awake()
    {
        GameSession.Current.DeathBurstEffects = this;
        fights = GameSession.Current.GameEvents;
        fights.ListenToDeaths(DeathStep.Effects, OnFighterDied);
    }

    // A beaten fighter: the burst at the end of the frame after its death.
    private GameEvents? fights;
    protected override void OnDestroy()
    {
        if (fights != null) fights.StopListeningToDeaths(DeathStep.Effects, OnFighterDied);
        fights = null;
    }
    private void OnFighterDied(FighterHealth fighter)
    {
        if (ReferenceEquals(GameSession.Current.DeathBurstEffects, this)) StartRoutine(PlayAt(fighter));
    }
    private IEnumerator PlayAt(FighterHealth fighter)
    {
        yield return WaitForEndOfFrame.Instance;
        yield return WaitForEndOfFrame.Instance;
        play(fighter.DeathCentre);
    }

    public void play(Vector2 pos) { if (ob != null) ob._ChooseEffect(pos); }
}
