using System.Numerics;
using System.Reflection;
using System.Text.Json;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// The kind of each template a level may name: the fighters and the weapons (a new kind of
/// template adds its names to the table here).
/// </summary>
public static class ContentTemplates
{
    /// <summary>The templates of other kinds a level may name: the weapons, in their list's order.</summary>
    private static readonly ImmutableArray<(string Name, TemplateKind Kind)> added = [.. WeaponTemplates.WeaponNames.Select(n => (n, TemplateKind.Weapon))];

    public static TemplateKind? KindOf(string name)
    {
        if (name is FighterTemplates.Player or FighterTemplates.PlayerBoxer) return TemplateKind.Player;
        // Player 2's fighters answer to the second player's keys only: no place in a level takes them.
        if (name is FighterTemplates.Player2 or FighterTemplates.Player2Boxer) return null;
        foreach (var (res, _) in FighterTemplates.EnemyLooks) if (res == name) return TemplateKind.Enemy;
        foreach (var (n, k) in added) if (n == name) return k;
        return null;
    }

    public static IEnumerable<string> NamesOf(TemplateKind kind)
    {
        if (kind == TemplateKind.Player) return new[] { FighterTemplates.Player, FighterTemplates.PlayerBoxer };
        var names = new List<string>();
        if (kind == TemplateKind.Enemy) foreach (var (res, _) in FighterTemplates.EnemyLooks) names.Add(res);
        foreach (var (n, k) in added) if (k == kind) names.Add(n);
        return names.Count == 0 ? new[] { "none yet" } : names;
    }

    public static string Describe(TemplateKind kind) => kind switch
    {
        TemplateKind.Player => "player fighter",
        TemplateKind.Enemy => "enemy fighter",
        _ => "weapon",
    };

    public static string Article(TemplateKind kind) => (kind == TemplateKind.Enemy ? "an " : "a ") + Describe(kind);
}
