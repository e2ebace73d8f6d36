using System.Text.Json;

namespace JointBrawl.Game;

/// <summary>
/// The game's modes in menu order, read from modes.json in the content folder (the built-in
/// copy when the folder has none) and checked at start-up: a list of modes, each with a mode
/// key of letters and digits (no two alike), a name to show, its number of levels (1 to 999)
/// and its price in coins (0 or more). A problem names the file, the field and the reason.
/// </summary>
public static class ModeCatalog
{
    public const string FileName = "modes.json";

    private static readonly ImmutableArray<string> TopFields = [ "modes" ];
    private static readonly ImmutableArray<string> ModeFields = [ "keyMode", "nameUI", "maxLevel", "price" ];

    /// <summary>Reads and checks the modes file now (start-up); throws <see cref="ContentFileException"/> for a bad one.</summary>
    public static void Load()
    {
        var (text, source) = LevelLoader.ReadContentText(FileName);
        GameSession.Current.Modes = text is null
            ? new[] { new ModeInfo { keyMode = LevelNames.ClassicMode, nameUI = "Classic", maxLevel = 10 } }
            : Parse(source, text);
    }

    /// <summary>Fresh records of every mode, with <c>keyNext</c> filled from the order of the list.</summary>
    public static ModeInfo[] Create()
    {
        if (GameSession.Current.Modes is null) Load();
        var modes = GameSession.Current.Modes!;
        var copy = new ModeInfo[modes.Length];
        for (int i = 0; i < modes.Length; i++)
        {
            var m = modes[i];
            copy[i] = new ModeInfo
            {
                keyMode = m.keyMode, nameUI = m.nameUI, maxLevel = m.maxLevel, price = m.price,
                indexMode = m.indexMode, keyNext = i + 1 < modes.Length ? modes[i + 1].keyMode : m.keyNext,
            };
        }
        return copy;
    }

    public static ModeInfo? Find(string key)
    {
        foreach (var m in Create()) if (m.keyMode == key) return m;
        return null;
    }

    /// <summary>Checks and reads the text of a modes file named <paramref name="source"/>.</summary>
    public static ModeInfo[] Parse(string source, string text)
    {
        static Exception Fail(string f, string field, string reason) => new ContentFileException(f, field, reason);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw Fail(source, "", "not valid JSON (" + e.Message + ")");
        }
        using (doc)
        {
            var r = new LevelLoader.Reader(source, Fail);
            var root = doc.RootElement;
            r.Object(root, "", TopFields);
            if (!root.TryGetProperty("modes", out var list)) r.Fail("modes", "is missing");
            if (list.ValueKind != JsonValueKind.Array) r.Fail("modes", "must be a list");
            var result = new List<ModeInfo>();
            var keys = new HashSet<string>(StringComparer.Ordinal);
            int i = 0;
            foreach (var e in list.EnumerateArray())
            {
                string p = $"modes[{i}]";
                r.Object(e, p, ModeFields);
                string key = r.Text(e, "keyMode", required: true, path: p);
                if (!LevelLoader.IsModeKey(key)) r.Fail(p + ".keyMode", $"\"{key}\" must be letters and digits only, starting with a letter");
                if (!keys.Add(key)) r.Fail(p + ".keyMode", $"\"{key}\" is the key of an earlier mode too");
                result.Add(new ModeInfo
                {
                    keyMode = key,
                    nameUI = r.Text(e, "nameUI", required: true, path: p),
                    maxLevel = r.Int(e, "maxLevel", 1, 999, p),
                    price = e.TryGetProperty("price", out _) ? r.Int(e, "price", 0, int.MaxValue, p) : 0,
                    indexMode = i,
                });
                i++;
            }
            if (result.Count == 0) r.Fail("modes", "needs at least one mode");
            return result.ToArray();
        }
    }
}
