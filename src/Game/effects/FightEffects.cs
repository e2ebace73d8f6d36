/*
 * Builds the scene objects that play a fight's effects. Create makes the templates known, then
 * hangs a manager for each kind under one root; most get a child pool that clones their template,
 * while the two text pools hold their own members. Smoke, ring, flash and hit-text managers put
 * themselves in GameSession.Current as they awake or start, so callers reach them there, not
 * through the returned root.
 */
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// Puts a level's hit effects into the scene: one manager per kind, each with its pool
/// filled at once, and the sound manager when none is alive yet.
/// </summary>
public static class FightEffects
{
    /// <summary>
    /// Each key is registered in EffectTemplates and loaded here, so a new kind needs an entry in
    /// both.
    /// </summary>
    public const string Smoke = "Effects/HitSmoke";
    public const string HitCircle = "Effects/HitCircle";
    public const string HitFlash = "Effects/HitFlash";
    public const string DeathBurst = "Effects/DeathBurst";
    public const string DeathRing = "Effects/DeathRing";
    public const string CoinText = "Effects/TextCoin";
    public const string SkillText = "Effects/SkillText";

    /// <summary>Builds the effect managers under one "Effects" object and returns it.</summary>
    public static GameObject Create(EffectPoolSizes? sizes = null)
    {
        sizes ??= new EffectPoolSizes();
        // Must precede every Templates.Load below; a second call returns early once the Smoke key
        // exists.
        EffectTemplates.Register();
        var root = new GameObject("Effects");

        var smoke = Manager<HitSmokeEffects>(root, "HitSmokeManager");
        smoke.ob = Pool(smoke.GameObject, Smoke, sizes.Smoke);
        var circle = Manager<HitRingEffects>(root, "HitCircleManager");
        circle.ob = Pool(circle.GameObject, HitCircle, sizes.HitCircle);
        var flash = Manager<HitFlashEffects>(root, "HiAManScript");
        flash.ob = Pool(flash.GameObject, HitFlash, sizes.HitFlash);
        var burst = Manager<DeathBurstEffects>(root, "HitBMan");
        burst.ob = Pool(burst.GameObject, DeathBurst, sizes.DeathBurst);
        var ring = Manager<DeathRingEffects>(root, "HitCircleBMan");
        ring.ob = Pool(ring.GameObject, DeathRing, sizes.DeathRing);

        var coinGo = new GameObject("TextCoinManager", root.Transform);
        coinGo.AddComponent(new CoinTextPool { pref = Templates.Load(CoinText), maxNum = sizes.CoinText });
        var skillGo = new GameObject("SkillTextManager", root.Transform);
        skillGo.AddComponent(new HitTextPool { pref = Templates.Load(SkillText), maxNum = sizes.SkillText });

        GameSounds.Ensure();
        return root;
    }

    private static T Manager<T>(GameObject root, string name) where T : Behaviour, new()
    {
        var go = new GameObject(name, root.Transform);
        return go.AddComponent<T>();
    }

    private static EffectPoolBuilder Pool(GameObject owner, string template, int size)
    {
        var go = new GameObject("Pool", owner.Transform);
        // Template and size are set before the component is added, because Awake fills the pool
        // from them; size 0 or less gives an empty pool that drops every request.
        return go.AddComponent(new EffectPoolBuilder { pref = Templates.Load(template), maxnumOb = size });
    }
}
