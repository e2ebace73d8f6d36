using System.Collections;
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

/// <summary>The ring that spreads from a hit.</summary>
public sealed class HitRingEffects : Behaviour
{
    public EffectPoolBuilder? ob;

    protected override void Start() { GameSession.Current.HitRingEffects = this; }

    public void playHit(Vector2 pos) { if (ob != null) ob._ChooseEffect(pos); }
}

/// <summary>The impact flash of a hit.</summary>
public sealed class HitFlashEffects : Behaviour
{
    public EffectPoolBuilder? ob;

    protected override void Awake() { GameSession.Current.HitFlashEffects = this; }

    public void play(Vector2 pos) { if (ob != null) ob._ChooseEffect(pos); }
}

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

/// <summary>The ring where a fighter dies.</summary>
public sealed class DeathRingEffects : Behaviour
{
    public EffectPoolBuilder? ob;

    protected override void Awake()
    {
        GameSession.Current.DeathRingEffects = this;
        fights = GameSession.Current.GameEvents;
        fights.ListenToDeaths(DeathStep.Effects, OnFighterDied);
    }

    // A beaten fighter: the ring at the end of the frame it died in.
    private GameEvents? fights;
    protected override void OnDestroy()
    {
        if (fights != null) fights.StopListeningToDeaths(DeathStep.Effects, OnFighterDied);
        fights = null;
    }
    private void OnFighterDied(FighterHealth fighter)
    {
        if (ReferenceEquals(GameSession.Current.DeathRingEffects, this)) StartRoutine(PlayAt(fighter));
    }
    private IEnumerator PlayAt(FighterHealth fighter)
    {
        yield return WaitForEndOfFrame.Instance;
        play(fighter.DeathCentre);
    }

    public void play(Vector2 pos) { if (ob != null) ob._ChooseEffect(pos); }
}
