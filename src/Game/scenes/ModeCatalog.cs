using System.Text.Json;

namespace JointBrawl.Game;

/// <summary>The game's modes in menu order, read from content/modes.json.</summary>
public static class ModeCatalog
{
    private static MODEINFO[]? modes;

    /// <summary>Fresh records of every mode, with <c>keyNext</c> filled from the order of the list.</summary>
    public static MODEINFO[] Create()
    {
        modes ??= Read();
        var copy = new MODEINFO[modes.Length];
        for (int i = 0; i < modes.Length; i++)
        {
            var m = modes[i];
            copy[i] = new MODEINFO
            {
                keyMode = m.keyMode, nameUI = m.nameUI, maxLevel = m.maxLevel, price = m.price,
                indexMode = m.indexMode, keyNext = i + 1 < modes.Length ? modes[i + 1].keyMode : m.keyNext,
            };
        }
        return copy;
    }

    public static MODEINFO? Find(string key)
    {
        foreach (var m in Create()) if (m.keyMode == key) return m;
        return null;
    }

    private static MODEINFO[] Read()
    {
        string? text = LevelLoader.ReadBuiltInText("modes.json");
        if (text is null) return new[] { new MODEINFO { keyMode = "Classic", nameUI = "Classic", maxLevel = 10 } };
        using var doc = JsonDocument.Parse(text);
        var list = new List<MODEINFO>();
        int i = 0;
        foreach (var e in doc.RootElement.GetProperty("modes").EnumerateArray())
        {
            list.Add(new MODEINFO
            {
                keyMode = e.GetProperty("keyMode").GetString() ?? "",
                nameUI = e.GetProperty("nameUI").GetString() ?? "",
                maxLevel = e.GetProperty("maxLevel").GetInt32(),
                price = e.TryGetProperty("price", out var p) ? p.GetInt32() : 0,
                indexMode = i++,
            });
        }
        return list.ToArray();
    }
}
