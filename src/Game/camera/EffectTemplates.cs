/*
 * Registers one builder per hit effect under its FightEffects key, so that the effect's objects
 * are made from code. Each builder takes the parent transform and passes it, with a name, colour
 * and size or kind, to one of two helpers: a coloured shape or a text label. Register has to run
 * before a template is asked for by its key.
 */
using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>The look of the hit effects: shapes and particles made in code.</summary>
public static class EffectTemplates
{
    private static bool registered;

    public static void Register()
    {
        // The flag is static, so a repeated call returns here and registers nothing twice.
        if (registered) return;
        registered = true;
        Templates.Register(FightEffects.Smoke, p => Shape(p, "Smoke", ShapeKind.Circle, new Color(0.9f, 0.9f, 0.9f, 0.8f), 1.2f));
        Templates.Register(FightEffects.HitCircle, p => Shape(p, "HitCircle", ShapeKind.Ring, new Color(1f, 1f, 1f, 0.9f), 1.5f));
        Templates.Register(FightEffects.HitFlash, p => Shape(p, "HitFlash", ShapeKind.Circle, new Color(1f, 0.85f, 0.3f, 0.9f), 1f));
        Templates.Register(FightEffects.DeathBurst, p => Shape(p, "DeathBurst", ShapeKind.Circle, new Color(1f, 0.3f, 0.2f, 0.9f), 3f));
        Templates.Register(FightEffects.DeathRing, p => Shape(p, "DeathRing", ShapeKind.Ring, new Color(1f, 0.95f, 0.8f, 0.9f), 4f));
        Templates.Register(FightEffects.CoinText, p => Text(p, "TextCoin", new Color(1f, 0.85f, 0.1f)));
        Templates.Register(FightEffects.SkillText, p => Text(p, "SkillText", Color.White));
    }

    private static GameObject Shape(Transform? parent, string name, ShapeKind kind, Color color, float size)
    {
        var go = new GameObject(name, parent);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Shape = kind;
        sr.Color = color;
        // One size serves both axes, so circles and rings stay round: DeathRing is 4 by 4.
        sr.Size = new Vector2(size, size);
        sr.SortingOrder = 50;
        return go;
    }

    private static GameObject Text(Transform? parent, string name, Color color)
    {
        var go = new GameObject(name, parent);
        var label = go.AddComponent<Label>();
        label.Color = color;
        label.FontSize = 1.2f;
        var t = go.AddComponent<TitleSkillEffect>();
        // TitleSkillEffect does not look for a label itself and skips a null one, so without this
        // link the text would stay blank.
        t.txtTitle = label;
        // The marker depends on the exact name passed in Register; change both together.
        if (name == "TextCoin") go.AddComponent<EffectTextCoin>();
        return go;
    }
}
