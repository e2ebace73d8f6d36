using System.Collections;
using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// An effect played from its pool where a fighter dies, at the end of a set frame after the
/// death: the ring at the end of the frame the fighter died in, the burst one frame later. The
/// scene's effect of each kind listens to the deaths; one of an earlier scene still being torn
/// down plays nothing.
/// </summary>
public abstract class DeathEffects : Behaviour
{
    public EffectPoolBuilder? ob;

    /// <summary>How many frame ends after the death the effect plays (1: the frame it died in).</summary>
    protected abstract int FrameEndsAfterDeath { get; }

    /// <summary>Makes this the session's effect of its kind.</summary>
    protected abstract void Register(GameSession session);

    /// <summary>Whether this is still the session's effect of its kind.</summary>
    protected abstract bool IsCurrent(GameSession session);

    private IDisposable? deaths;

    protected override void Awake()
    {
        Register(GameSession.Current);
        deaths = GameSession.Current.GameEvents.ListenToDeaths(DeathStep.Effects, OnFighterDied);
    }

    protected override void OnDestroy()
    {
        deaths?.Dispose();
        deaths = null;
    }

    private void OnFighterDied(FighterHealth fighter)
    {
        if (IsCurrent(GameSession.Current)) StartRoutine(PlayAt(fighter));
    }

    private IEnumerator PlayAt(FighterHealth fighter)
    {
        for (int i = 0; i < FrameEndsAfterDeath; i++) yield return WaitForEndOfFrame.Instance;
        play(fighter.DeathCentre);
    }

    public void play(Vector2 pos) { if (ob != null) ob._ChooseEffect(pos); }
}
