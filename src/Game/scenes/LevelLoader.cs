using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace JointBrawl.Game;

/// <summary>A content file (a level, the modes file) that cannot be used: which file, which field and why.</summary>
public class ContentFileException : Exception
{
    public string File { get; }
    public string Field { get; }
    public string Reason { get; }

    public ContentFileException(string file, string field, string reason)
        : base($"{file}: {(field.Length == 0 ? "(file)" : field)}: {reason}")
    {
        File = file;
        Field = field;
        Reason = reason;
    }
}

/// <summary>A level file that cannot be used: which file, which field and why.</summary>
public sealed class LevelFileException : ContentFileException
{
    public LevelFileException(string file, string field, string reason) : base(file, field, reason) { }
}

/// <summary>
/// Reads and checks level files. Every problem is reported with the file, the field
/// (a JSON path such as <c>enemies[2].x</c>) and the reason; unknown fields are refused
/// so that a typo never goes unnoticed.
/// </summary>
public static class LevelLoader
{
    public const int MaxEnemies = 8;
    private const float MaxCoordinate = 200f;

    private static readonly string[] TopFields = { "mode", "level", "arena", "player", "enemies", "missionC", "flags" };
    private static readonly string[] ArenaFields = { "theme", "width", "height", "platforms" };
    private static readonly string[] PlatformFields = { "x", "y", "width", "height", "rotation" };
    private static readonly string[] PlayerFields = { "template", "x", "y" };
    private static readonly string[] EnemyFields = { "template", "x", "y", "weapon" };
    private static readonly string[] MissionFields = { "kind", "value" };
    private static readonly string[] FlagFields = { "spawnSmooth", "boxer", "endless" };

    /// <summary>Reads a level file from disk.</summary>
    public static LevelFile LoadFile(string path)
    {
        string name = Path.GetFileName(path);
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelFileException(name, "", "cannot be read: " + e.Message);
        }
        return Parse(name, text);
    }

    /// <summary>Checks and reads the text of a level file named <paramref name="fileName"/>.</summary>
    public static LevelFile Parse(string fileName, string text)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new LevelFileException(fileName, "", "not valid JSON (" + e.Message + ")");
        }
        using (doc)
        {
            var r = new Reader(fileName);
            var root = doc.RootElement;
            r.Object(root, "", TopFields);
            var level = new LevelFile { Source = fileName };
            level.Mode = r.Text(root, "mode", required: true);
            if (!IsModeKey(level.Mode)) r.Fail("mode", "must be letters and digits only, starting with a letter");
            level.Level = r.Int(root, "level", 1, 999);

            string expected = level.SceneName + ".json";
            if (!string.Equals(Path.GetFileName(fileName), expected, StringComparison.Ordinal))
                r.Fail("level", $"mode \"{level.Mode}\" and level {level.Level} belong in a file named {expected}");

            if (root.TryGetProperty("arena", out var arena)) level.Arena = ReadArena(r, arena, "arena");
            else r.Fail("arena", "is missing");

            if (root.TryGetProperty("player", out var player))
            {
                r.Object(player, "player", PlayerFields);
                level.Player.Template = r.Text(player, "template", required: true, path: "player");
                level.Player.Position = r.Point(player, "player");
            }
            else r.Fail("player", "is missing");

            if (!root.TryGetProperty("enemies", out var enemies)) r.Fail("enemies", "is missing");
            if (enemies.ValueKind != JsonValueKind.Array) r.Fail("enemies", "must be a list");
            int count = enemies.GetArrayLength();
            if (count < 1) r.Fail("enemies", "needs at least one enemy");
            if (count > MaxEnemies) r.Fail("enemies", $"has {count} enemies; at most {MaxEnemies} are allowed");
            int i = 0;
            foreach (var e in enemies.EnumerateArray())
            {
                string p = $"enemies[{i}]";
                r.Object(e, p, EnemyFields);
                var en = new LevelEnemy
                {
                    Template = r.Text(e, "template", required: true, path: p),
                    Position = r.Point(e, p),
                    Weapon = r.Text(e, "weapon", required: false, path: p),
                };
                level.Enemies.Add(en);
                i++;
            }

            if (root.TryGetProperty("missionC", out var mc))
            {
                r.Object(mc, "missionC", MissionFields);
                string kind = r.Text(mc, "kind", required: true, path: "missionC");
                if (kind == "HEALTH_LEFT")
                {
                    level.MissionCKind = MISSION.HEALTH_LEFT;
                    level.MissionCValue = r.Number(mc, "value", 0f, 99f, required: true, path: "missionC");
                }
                else if (kind == "COMPLETE_IN")
                {
                    level.MissionCKind = MISSION.COMPLETE_IN;
                    level.MissionCValue = r.Number(mc, "value", 1f, 3600f, required: true, path: "missionC");
                }
                else r.Fail("missionC.kind", $"\"{kind}\" is not a mission kind; use HEALTH_LEFT or COMPLETE_IN");
            }
            else r.Fail("missionC", "is missing");

            if (root.TryGetProperty("flags", out var flags))
            {
                r.Object(flags, "flags", FlagFields);
                level.SpawnSmooth = r.Bool(flags, "spawnSmooth", "flags");
                level.Boxer = r.Bool(flags, "boxer", "flags");
                level.Endless = r.Bool(flags, "endless", "flags");
            }

            CheckPlacement(r, level);
            return level;
        }
    }

    private static LevelArena ReadArena(Reader r, JsonElement e, string p)
    {
        r.Object(e, p, ArenaFields);
        var a = new LevelArena();
        string theme = r.Text(e, "theme", required: false, path: p);
        if (theme.Length > 0)
        {
            if (!ArenaThemes.Exists(theme)) r.Fail(p + ".theme", $"\"{theme}\" is not an arena theme; use one of {string.Join(", ", ArenaThemes.Names)}");
            a.Theme = theme;
        }
        if (e.TryGetProperty("width", out _)) a.Width = r.Number(e, "width", 16f, 120f, required: true, path: p);
        if (e.TryGetProperty("height", out _)) a.Height = r.Number(e, "height", 12f, 80f, required: true, path: p);
        if (e.TryGetProperty("platforms", out var plats))
        {
            if (plats.ValueKind != JsonValueKind.Array) r.Fail(p + ".platforms", "must be a list");
            int i = 0;
            foreach (var pl in plats.EnumerateArray())
            {
                string pp = $"{p}.platforms[{i}]";
                r.Object(pl, pp, PlatformFields);
                var plat = new LevelPlatform { Position = r.Point(pl, pp) };
                if (pl.TryGetProperty("width", out _)) plat.Width = r.Number(pl, "width", 1f, 60f, required: true, path: pp);
                if (pl.TryGetProperty("height", out _)) plat.Height = r.Number(pl, "height", 0.5f, 20f, required: true, path: pp);
                if (pl.TryGetProperty("rotation", out _)) plat.Rotation = r.Number(pl, "rotation", -60f, 60f, required: true, path: pp);
                a.Platforms.Add(plat);
                i++;
            }
        }
        return a;
    }

    /// <summary>Fighters must start inside the arena, above the floor.</summary>
    private static void CheckPlacement(Reader r, LevelFile level)
    {
        float half = level.Arena.Width * 0.5f;
        void Check(Vector2 pos, string p)
        {
            if (MathF.Abs(pos.X) > half - 1f) r.Fail(p + ".x", $"{F(pos.X)} is outside the arena (walls at ±{F(half)})");
            if (pos.Y < level.Arena.FloorY + 1f) r.Fail(p + ".y", $"{F(pos.Y)} is below the floor ({F(level.Arena.FloorY)})");
            if (pos.Y > level.Arena.CeilingY - 1f) r.Fail(p + ".y", $"{F(pos.Y)} is above the ceiling ({F(level.Arena.CeilingY)})");
        }
        Check(level.Player.Position, "player");
        for (int i = 0; i < level.Enemies.Count; i++) Check(level.Enemies[i].Position, $"enemies[{i}]");
    }

    /// <summary>Checks that the templates a level names exist (run once the templates are registered).</summary>
    public static void CheckTemplates(LevelFile level, Func<string, bool> templateExists)
    {
        if (!templateExists(level.Player.Template))
            throw new LevelFileException(level.Source, "player.template", $"no fighter template named \"{level.Player.Template}\"");
        for (int i = 0; i < level.Enemies.Count; i++)
        {
            var e = level.Enemies[i];
            if (!templateExists(e.Template))
                throw new LevelFileException(level.Source, $"enemies[{i}].template", $"no fighter template named \"{e.Template}\"");
            if (e.Weapon.Length > 0 && !templateExists(e.Weapon))
                throw new LevelFileException(level.Source, $"enemies[{i}].weapon", $"no weapon template named \"{e.Weapon}\"");
        }
    }

    private static bool IsModeKey(string s)
    {
        if (s.Length == 0 || !char.IsAsciiLetter(s[0])) return false;
        foreach (char c in s) if (!char.IsAsciiLetterOrDigit(c)) return false;
        return true;
    }

    private static string F(float v) => v.ToString(CultureInfo.InvariantCulture);

    // ---- the level files shipped with the game ----

    private const string ResourcePrefix = "levels/";

    /// <summary>Names of the level files built into the game (e.g. "Classic_1.json").</summary>
    public static IEnumerable<string> BuiltInFiles()
    {
        var asm = typeof(LevelLoader).Assembly;
        foreach (var n in asm.GetManifestResourceNames())
            if (n.StartsWith(ResourcePrefix, StringComparison.Ordinal) && n.EndsWith(".json", StringComparison.Ordinal))
                yield return n.Substring(ResourcePrefix.Length);
    }

    public static LevelFile LoadBuiltIn(string fileName)
    {
        var asm = typeof(LevelLoader).Assembly;
        using var s = asm.GetManifestResourceStream(ResourcePrefix + fileName)
            ?? throw new LevelFileException(fileName, "", "is not one of the game's level files");
        using var sr = new StreamReader(s);
        return Parse(fileName, sr.ReadToEnd());
    }

    /// <summary>Reads a built-in content file other than a level (modes.json).</summary>
    internal static string? ReadBuiltInText(string logicalName)
    {
        var asm = Assembly.GetExecutingAssembly();
        using var s = asm.GetManifestResourceStream(logicalName);
        if (s is null) return null;
        using var sr = new StreamReader(s);
        return sr.ReadToEnd();
    }

    /// <summary>Reads fields with their JSON path for messages.</summary>
    private sealed class Reader
    {
        private readonly string file;
        public Reader(string file) { this.file = file; }

        [System.Diagnostics.CodeAnalysis.DoesNotReturn]
        public void Fail(string field, string reason) => throw new LevelFileException(file, field, reason);

        private static string Join(string path, string name) => path.Length == 0 ? name : path + "." + name;

        public void Object(JsonElement e, string path, string[] allowed)
        {
            if (e.ValueKind != JsonValueKind.Object) Fail(path, "must be an object { ... }");
            foreach (var prop in e.EnumerateObject())
                if (Array.IndexOf(allowed, prop.Name) < 0)
                    Fail(Join(path, prop.Name), $"unknown field (known: {string.Join(", ", allowed)})");
        }

        public string Text(JsonElement obj, string name, bool required, string path = "")
        {
            string f = Join(path, name);
            if (!obj.TryGetProperty(name, out var v))
            {
                if (required) Fail(f, "is missing");
                return "";
            }
            if (v.ValueKind != JsonValueKind.String) Fail(f, "must be text in quotes");
            string s = v.GetString() ?? "";
            if (required && s.Trim().Length == 0) Fail(f, "must not be empty");
            return s;
        }

        public int Int(JsonElement obj, string name, int min, int max, string path = "")
        {
            string f = Join(path, name);
            if (!obj.TryGetProperty(name, out var v)) Fail(f, "is missing");
            int n = 0;
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out n)) Fail(f, "must be a whole number");
            if (n < min || n > max) Fail(f, $"{n} is out of range ({min} to {max})");
            return n;
        }

        public float Number(JsonElement obj, string name, float min, float max, bool required, string path = "")
        {
            string f = Join(path, name);
            if (!obj.TryGetProperty(name, out var v))
            {
                if (required) Fail(f, "is missing");
                return 0f;
            }
            double d = 0;
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out d)) Fail(f, "must be a number");
            if (!double.IsFinite(d)) Fail(f, "must be a finite number");
            if (d < min || d > max) Fail(f, $"{d.ToString(CultureInfo.InvariantCulture)} is out of range ({F(min)} to {F(max)})");
            return (float)d;
        }

        public bool Bool(JsonElement obj, string name, string path)
        {
            if (!obj.TryGetProperty(name, out var v)) return false;
            if (v.ValueKind != JsonValueKind.True && v.ValueKind != JsonValueKind.False) Fail(Join(path, name), "must be true or false");
            return v.GetBoolean();
        }

        public Vector2 Point(JsonElement obj, string path)
            => new(Number(obj, "x", -MaxCoordinate, MaxCoordinate, required: true, path: path),
                   Number(obj, "y", -MaxCoordinate, MaxCoordinate, required: true, path: path));
    }
}
