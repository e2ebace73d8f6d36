/*
 * Looks up an arena's colours by name in one fixed table, scanned from the top. Find is the single
 * search: Exists turns its null into false, and Get turns it into the first row, so a caller of
 * Get receives a theme whatever name it passes.
 */
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>The looks an arena can have: sky gradient, floor, walls and platform colours.</summary>
public static class ArenaThemes
{
    public sealed record Theme(string Name, Color SkyBottom, Color SkyTop, Color Floor, Color FloorEdge, Color Wall, Color Platform, Color Decor);

    /// <summary>
    /// The first row is what Get falls back to, so a row put above "dojo" changes how an unknown
    /// name looks. The seven colours follow the record's parameter order and share one type, so two
    /// swapped ones still compile.
    /// </summary>
    private static readonly ImmutableArray<Theme> all =
    [
        new("dojo",    Color.FromHex("#F2C58A"), Color.FromHex("#B86B3C"), Color.FromHex("#6B3E26"), Color.FromHex("#3B2014"), Color.FromHex("#4A2A1A"), Color.FromHex("#8A5A36"), Color.FromHex("#D9A066")),
        new("rooftop", Color.FromHex("#FF9E7A"), Color.FromHex("#5B3B8C"), Color.FromHex("#3C3F4A"), Color.FromHex("#1E2028"), Color.FromHex("#2A2C35"), Color.FromHex("#5A5F70"), Color.FromHex("#2B1E40")),
        new("forest",  Color.FromHex("#CFEFD2"), Color.FromHex("#4E9A6B"), Color.FromHex("#3D5C2E"), Color.FromHex("#22361A"), Color.FromHex("#2E4424"), Color.FromHex("#6B8E3E"), Color.FromHex("#2F6B45")),
        new("night",   Color.FromHex("#2C3E75"), Color.FromHex("#0B0F26"), Color.FromHex("#232838"), Color.FromHex("#0E111A"), Color.FromHex("#1A1E2B"), Color.FromHex("#3A4360"), Color.FromHex("#F5F0C8")),
        new("desert",  Color.FromHex("#FFE3A3"), Color.FromHex("#F08A4B"), Color.FromHex("#C08A4E"), Color.FromHex("#7A5028"), Color.FromHex("#9C6A38"), Color.FromHex("#D9A86A"), Color.FromHex("#E0B070")),
        new("ice",     Color.FromHex("#E6F6FF"), Color.FromHex("#7FB8E0"), Color.FromHex("#4F7FA3"), Color.FromHex("#24445E"), Color.FromHex("#3E6A8C"), Color.FromHex("#CFEAF8"), Color.FromHex("#FFFFFF")),
    ];

    public static IEnumerable<string> Names
    {
        get { foreach (var t in all) yield return t.Name; }
    }

    public static bool Exists(string name) => Find(name) is not null;

    /// <summary>
    /// The match is exact and case-sensitive: "night" finds a row, "Night" gives null.
    /// </summary>
    public static Theme? Find(string name)
    {
        foreach (var t in all) if (t.Name == name) return t;
        return null;
    }

    public static Theme Get(string name) => Find(name) ?? all[0];
}
