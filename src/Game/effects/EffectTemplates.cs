using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// The look of the hit effects, drawn with the game's own shapes and particles: a grey smoke
/// puff, a white ring and a yellow star flash where a part is struck, a red burst of pieces and
/// a wide ring where a fighter dies, and the floating texts. Particle members go back to their
/// pool when their particles are gone (<see cref="ReturnEffectToPool"/>); animated members hide
/// themselves at the end of their animation (<see cref="HideOnAnimationEnd"/>); texts hide after
/// their timer (<see cref="FloatingText"/>). The templates are built hidden, so filling a
/// pool plays nothing; whoever clones one to show it switches it on.
/// </summary>
public static class EffectTemplates
{
    public const int EffectOrder = 60;
    public const int TextOrder = 80;

    public static void Register()
    {
        if (Templates.Exists(FightEffects.Smoke)) return; // registered by an earlier game of this program
        Templates.Register(FightEffects.Smoke, SmokePuff);
        Templates.Register(FightEffects.HitCircle, p => Ring(p, "HitCircle", new Color(1f, 1f, 1f, 0.95f), 0.4f, 2.2f, 0.22f, 0.08f));
        Templates.Register(FightEffects.HitFlash, ImpactFlash);
        Templates.Register(FightEffects.DeathBurst, DeathBurst);
        Templates.Register(FightEffects.DeathRing, p => Ring(p, "DeathRing", new Color(1f, 0.82f, 0.35f, 0.95f), 0.5f, 7f, 0.45f, 0.05f));
        Templates.Register(FightEffects.CoinText, p => FloatingText(p, "TextCoin", new Color(1f, 0.84f, 0.1f), 1.4f, coin: true));
        Templates.Register(FightEffects.SkillText, p => FloatingText(p, "SkillText", new Color(1f, 1f, 1f), 1.0f, coin: false));
    }

    private static GameObject SmokePuff(Transform? parent)
    {
        var go = new GameObject("HitSmoke", parent, active: false);
        var e = go.AddComponent<ParticleEmitter>();
        e.MaxParticles = 10;
        e.Burst = 8;
        e.Duration = 0.05f;
        e.MinLifetime = 0.35f;
        e.MaxLifetime = 0.6f;
        e.MinSpeed = 1f;
        e.MaxSpeed = 3f;
        e.Drag = 3f;
        e.StartRadius = 0.25f;
        e.Gravity = new Vector2(0f, 1.5f); // smoke rises a little
        e.StartSize = 0.8f;
        e.EndSize = 1.9f;
        e.SizeVariation = 0.35f;
        e.StartColor = new Color(0.78f, 0.76f, 0.73f, 0.9f);
        e.EndColor = new Color(0.55f, 0.55f, 0.57f, 0f);
        e.SortingOrder = EffectOrder;
        go.AddComponent(new ReturnEffectToPool { pars = e });
        return go;
    }

    private static GameObject Ring(Transform? parent, string name, Color color, float from, float to, float seconds, float band)
    {
        var go = new GameObject(name, parent, active: false);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Shape = ShapeKind.Ring;
        sr.Color = color;
        sr.Size = Vector2.One;
        sr.RingWidth = band;
        sr.SortingOrder = EffectOrder + 1;
        var anim = go.AddComponent<AnimationPlayer>();
        anim.Keys = new[]
        {
            AnimationKey.At(0f, from, 1f),
            AnimationKey.At(seconds * 0.4f, from + (to - from) * 0.7f, 0.8f),
            AnimationKey.At(seconds, to, 0f),
        };
        HideAtEnd(go, anim);
        return go;
    }

    private static GameObject ImpactFlash(Transform? parent)
    {
        var go = new GameObject("HitFlash", parent, active: false);
        var star = go.AddComponent<SpriteRenderer>();
        star.Shape = ShapeKind.Polygon;
        star.Points = Star(8, 0.75f, 0.28f);
        star.Color = new Color(1f, 0.93f, 0.45f, 1f);
        star.SortingOrder = EffectOrder + 2;
        var core = new GameObject("Core", go.Transform);
        var c = core.AddComponent<SpriteRenderer>();
        c.Shape = ShapeKind.Circle;
        c.Size = new Vector2(0.45f, 0.45f);
        c.Color = new Color(1f, 1f, 1f, 1f);
        c.SortingOrder = EffectOrder + 3;
        var anim = go.AddComponent<AnimationPlayer>();
        anim.Keys = new[]
        {
            new AnimationKey(0f, new Vector2(0.5f, 0.5f), 1f),
            new AnimationKey(0.05f, new Vector2(1.25f, 1.25f), 1f, default, 12f),
            new AnimationKey(0.14f, new Vector2(0.9f, 0.9f), 0f, default, 20f),
        };
        HideAtEnd(go, anim);
        return go;
    }

    private static GameObject DeathBurst(Transform? parent)
    {
        var go = new GameObject("DeathBurst", parent, active: false);
        var pieces = go.AddComponent<ParticleEmitter>();
        pieces.MaxParticles = 28;
        pieces.Burst = 24;
        pieces.Duration = 0.05f;
        pieces.MinLifetime = 0.5f;
        pieces.MaxLifetime = 1.0f;
        pieces.MinSpeed = 6f;
        pieces.MaxSpeed = 14f;
        pieces.Drag = 1.5f;
        pieces.Gravity = new Vector2(0f, -18f);
        pieces.MaxSpin = 540f;
        pieces.Shape = ShapeKind.Box;
        pieces.StartSize = 0.45f;
        pieces.EndSize = 0.15f;
        pieces.StartColor = new Color(1f, 0.35f, 0.15f, 1f);
        pieces.EndColor = new Color(0.55f, 0.05f, 0.05f, 0f);
        pieces.SortingOrder = EffectOrder;
        var glow = new GameObject("Glow", go.Transform);
        var g = glow.AddComponent<ParticleEmitter>();
        g.MaxParticles = 6;
        g.Burst = 5;
        g.Duration = 0.05f;
        g.MinLifetime = 0.25f;
        g.MaxLifetime = 0.4f;
        g.MinSpeed = 0.5f;
        g.MaxSpeed = 2f;
        g.StartSize = 2.5f;
        g.EndSize = 4f;
        g.StartColor = new Color(1f, 0.95f, 0.7f, 0.6f);
        g.EndColor = new Color(1f, 0.5f, 0.2f, 0f);
        g.SortingOrder = EffectOrder - 1;
        go.AddComponent(new ReturnEffectToPool { pars = pieces });
        return go;
    }

    private static GameObject FloatingText(Transform? parent, string name, Color color, float size, bool coin)
    {
        var go = new GameObject(name, parent, active: false);
        var label = go.AddComponent<Label>();
        label.Color = color;
        label.FontSize = size;
        label.OutlineColor = new Color(0.05f, 0.05f, 0.08f, 1f);
        label.Size = new Vector2(12f, 2f);
        var anim = go.AddComponent<AnimationPlayer>();
        anim.Keys = coin
            ? new[]
            {
                new AnimationKey(0f, new Vector2(0.4f, 0.4f), 1f),
                new AnimationKey(0.12f, new Vector2(1.2f, 1.2f), 1f, new Vector2(0f, 0.4f)),
                new AnimationKey(0.25f, Vector2.One, 1f, new Vector2(0f, 0.6f)),
                new AnimationKey(1f, Vector2.One, 0.85f, new Vector2(0f, 1.6f)),
            }
            // A hit text pops in a little large and settles, never smaller than its size on the
            // picture; it rises as the hit-text layout places it (HitTextPool).
            : new[]
            {
                new AnimationKey(0f, new Vector2(1.3f, 1.3f), 1f),
                new AnimationKey(0.1f, Vector2.One, 1f),
                new AnimationKey(1f, Vector2.One, 0.85f),
            };
        go.AddComponent(new FloatingText { txtTitle = label, anim = anim });
        if (coin) go.AddComponent<CoinTextMark>();
        return go;
    }

    private static void HideAtEnd(GameObject go, AnimationPlayer anim)
    {
        var evt = go.AddComponent<HideOnAnimationEnd>();
        anim.Finished += evt.disableGo;
    }

    private static Vector2[] Star(int points, float outer, float inner)
    {
        var p = new Vector2[points * 2];
        for (int i = 0; i < p.Length; i++)
        {
            float a = MathF.PI * i / points + MathF.PI / 2f;
            float r = (i & 1) == 0 ? outer : inner;
            p[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        return p;
    }
}
