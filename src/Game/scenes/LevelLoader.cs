/*
 * Turns level JSON into LevelFile objects in two stages, checking as it goes. Parse judges what
 * one file can show alone: it reads each section through a single Reader, then compares positions
 * with the arena once everything is known. CheckTemplates and the mode checks come later, because
 * they need the registered templates and the list of modes. LoadAll runs the whole path: it
 * gathers the files, parses them, matches them to the modes, refuses duplicates, checks templates
 * and sorts. The code counts on r.Fail not returning, so a level is handed back only when its
 * checks have passed.
 */
using System.Numerics;
using System.Text.Json;

namespace JointBrawl.Game;

/// <summary>
/// Reads and checks level files. Every problem is reported with the file, the field
/// (a JSON path such as <c>enemies[2].x</c>) and the reason; unknown fields are refused
/// so that a typo never goes unnoticed.
/// </summary>
public static partial class LevelLoader
{
    /// <summary>
    /// Counts only the enemies placed one by one in the file; those a spawner makes are limited by
    /// MaxPool instead.
    /// </summary>
    public const int MaxEnemies = 8;
    /// <summary>Most spawn points and spawner templates a level lists.</summary>
    public const int MaxSpawnPoints = 8, MaxSpawnTemplates = 8;
    /// <summary>Largest spawner pool: every pooled enemy is built when the level starts.</summary>
    public const int MaxPool = 50;
    private const float MaxCoordinate = 200f;
    /// <summary>Most platforms in an arena: each is a body the physics steps every frame.</summary>
    public const int MaxPlatforms = 64;
    /// <summary>Largest level file read (the biggest level the game ships is under 3 KB).</summary>
    public const int MaxFileBytes = 256 * 1024;
    /// <summary>Largest modes file read.</summary>
    public const int MaxModesFileBytes = 256 * 1024;

    /// <summary>
    /// Each list below names the fields one kind of JSON object may hold, and goes to r.Object
    /// before that object is read. A newly read field must also be added to its list, or files that
    /// use it are refused.
    /// </summary>
    private static readonly ImmutableArray<string> TopFields = [ "mode", "level", "arena", "player", "enemies", "weapons", "hazards", "missionC", "flags", "spawn" ];
    private static readonly ImmutableArray<string> SpawnFields = [ "points", "enemies", "maxEnemy", "weapon" ];
    private static readonly ImmutableArray<string> PointFields = [ "x", "y" ];
    private static readonly ImmutableArray<string> ArenaFields = [ "theme", "width", "height", "platforms" ];
    private static readonly ImmutableArray<string> PlatformFields = [ "x", "y", "width", "height", "rotation" ];
    private static readonly ImmutableArray<string> PlayerFields = [ "template", "x", "y" ];
    private static readonly ImmutableArray<string> EnemyFields = [ "template", "x", "y", "weapon", "health", "range", "speed" ];
    private static readonly ImmutableArray<string> MissionFields = [ "kind", "value" ];
    private static readonly ImmutableArray<string> FlagFields = [ "spawnSmooth", "boxer", "endless" ];

    /// <summary>Reads a level file from disk.</summary>
    public static LevelFile LoadFile(string path)
    {
        string name = Path.GetFileName(path);
        // The callback gives a failed read the same exception type as a failed parse; its field is
        // empty because the problem concerns the whole file.
        return Parse(name, ReadContentFile(path, name, MaxFileBytes, (f, r) => new LevelFileException(f, "", r)));
    }

    /// <summary>Checks and reads the text of a level file named <paramref name="fileName"/>.</summary>
    public static LevelFile Parse(string fileName, string text)
    {
        JsonDocument doc;
        try
        {
            // Hand-written files may hold comments and trailing commas, which the parser's default
            // options would refuse.
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new LevelFileException(fileName, "", "not valid JSON (" + e.Message + ")");
        }
        // Elements can be read only until the document is disposed, so all reading stays inside
        // this block and the level must keep plain values, not elements.
        using (doc)
        {
            var r = new Reader(fileName);
            var root = doc.RootElement;
            r.Object(root, "", TopFields);
            var level = new LevelFile { Source = fileName };
            level.Mode = r.Text(root, "mode", required: true);
            // Tested before SceneName is used below, since the mode becomes part of the expected
            // file name.
            if (!IsModeKey(level.Mode)) r.Fail("mode", "must be letters and digits only, starting with a letter");
            // Starts at 1 because the scene builder treats level 0 as an endless run or a versus
            // match, outside the modes' progress.
            level.Level = r.Int(root, "level", 1, 999);

            string expected = level.SceneName + ".json";
            // The comparison is case-sensitive even where the disk is not, so a name that differs
            // only in case is refused on every platform.
            if (!string.Equals(Path.GetFileName(fileName), expected, StringComparison.Ordinal))
                r.Fail("level", $"mode \"{level.Mode}\" and level {level.Level} belong in a file named {expected}");

            if (root.TryGetProperty("arena", out var arena)) level.Arena = ReadArena(r, arena, "arena");
            else r.Fail("arena", "is missing");

            ReadPlayer(r, root, level);

            ReadEnemies(r, root, level);

            ReadWeaponsAndHazards(r, root, level);

            ReadMissionC(r, root, level);

            if (root.TryGetProperty("flags", out var flags))
            {
                // The flags must be read before the spawn section is judged, since the rules for
                // that section depend on them.
                r.Object(flags, "flags", FlagFields);
                level.SpawnSmooth = r.Bool(flags, "spawnSmooth", "flags");
                level.Boxer = r.Bool(flags, "boxer", "flags");
                level.Endless = r.Bool(flags, "endless", "flags");
            }

            bool hasSpawn = root.TryGetProperty("spawn", out var spawn);
            if (hasSpawn) ReadSpawn(r, level, spawn);
            // Together with the next test this gives three cases: spawnSmooth demands a spawn
            // section, endless accepts one but passes here without it, and a level with neither
            // flag may not have one.
            if (level.SpawnSmooth && !hasSpawn) r.Fail("spawn", "is missing; a level with flags.spawnSmooth needs its spawn points, enemies and maxEnemy");
            if (hasSpawn && !level.SpawnSmooth && !level.Endless) r.Fail("spawn", "is only used by a level with flags.spawnSmooth or flags.endless");
            // An endless enemy's death asks the endless spawner for a replacement and never reaches
            // the enemy registry, so in a wave level it could never be counted and the level never won.
            for (int k = 0; k < level.SpawnTemplates.Count; k++)
                if (!level.Endless && level.SpawnTemplates[k] == FighterTemplates.EnemyEndless)
                    r.Fail($"spawn.enemies[{k}]", $"\"{FighterTemplates.EnemyEndless}\" belongs to the endless run; a wave level's enemies are counted by the level and must be other enemy templates");

            // Placement is checked last because it needs the arena's width, floor and ceiling as
            // well as the positions of the player, enemies, spawn points, weapons and hazards.
            CheckPlacement(r, level);
            CheckWeaponPlacement(r, level);
            return level;
        }
    }

    /// <summary>
    /// Only reads the player's values; CheckPlacement settles whether the position fits the arena,
    /// and CheckTemplates whether the template exists.
    /// </summary>
    private static void ReadPlayer(Reader r, JsonElement root, LevelFile level)
    {
        if (root.TryGetProperty("player", out var player))
        {
            r.Object(player, "player", PlayerFields);
            level.Player.Template = r.Template(level, player, "template", TemplateKind.Player, "player");
            level.Player.Position = r.Point(player, "player");
        }
        else r.Fail("player", "is missing");
    }

    private static void ReadEnemies(Reader r, JsonElement root, LevelFile level)
    {
        if (!root.TryGetProperty("enemies", out var enemies)) r.Fail("enemies", "is missing");
        // This test must come before the count: GetArrayLength throws InvalidOperationException on
        // anything but an array, which would lose the file and field from the report.
        if (enemies.ValueKind != JsonValueKind.Array) r.Fail("enemies", "must be a list");
        int count = enemies.GetArrayLength();
        if (count < 1) r.Fail("enemies", "needs at least one enemy");
        if (count > MaxEnemies) r.Fail("enemies", $"has {count} enemies; at most {MaxEnemies} are allowed");
        int i = 0;
        foreach (var e in enemies.EnumerateArray())
        {
            string p = $"enemies[{i}]";
            r.Object(e, p, EnemyFields);
            // Health, range and speed are optional, and 0 stands for "not given":
            // ApplyControllerValues in the scene builder then leaves the enemy's own value alone.
            // The lowest accepted values, 1, 0.5 and 1, keep a given value from looking absent.
            // The cast drops any fraction of health, so 12.9 becomes 12.
            var en = new LevelEnemy
            {
                Template = r.Template(level, e, "template", TemplateKind.Enemy, p),
                Position = r.Point(e, p),
                Weapon = r.Template(level, e, "weapon", TemplateKind.Weapon, p, required: false),
                Health = e.TryGetProperty("health", out _) ? (int)r.Number(e, "health", 1f, 999f, required: true, path: p) : 0,
                Range = e.TryGetProperty("range", out _) ? r.Number(e, "range", 0.5f, 20f, required: true, path: p) : 0f,
                Speed = e.TryGetProperty("speed", out _) ? r.Number(e, "speed", 1f, 30f, required: true, path: p) : 0f,
            };
            // An empty name means the file gives this enemy no weapon. A given name is compared
            // with the known weapons now, without waiting for the templates to be registered.
            if (en.Weapon.Length > 0 && !WeaponTemplates.IsWeapon(en.Weapon))
                r.Fail(p + ".weapon", UnknownWeapon(en.Weapon));
            level.Enemies.Add(en);
            i++;
        }
    }

    /// <summary>Mission C: a health threshold or a time limit (missions A and B are the same in every level).</summary>
    private static void ReadMissionC(Reader r, JsonElement root, LevelFile level)
    {
        if (root.TryGetProperty("missionC", out var mc))
        {
            r.Object(mc, "missionC", MissionFields);
            string kind = r.Text(mc, "kind", required: true, path: "missionC");
            // Kinds are matched exactly, case included. Each kind has its own range for the value,
            // so the kind must be known before the value is read.
            if (kind == "HEALTH_LEFT")
            {
                level.MissionCKind = MissionKind.HEALTH_LEFT;
                level.MissionCValue = r.Number(mc, "value", 0f, 99f, required: true, path: "missionC");
            }
            else if (kind == "COMPLETE_IN")
            {
                level.MissionCKind = MissionKind.COMPLETE_IN;
                // The scene builder passes this to completeInSeconds, so the limit may run from
                // one second to one hour.
                level.MissionCValue = r.Number(mc, "value", 1f, 3600f, required: true, path: "missionC");
            }
            else r.Fail("missionC.kind", $"\"{kind}\" is not a mission kind; use HEALTH_LEFT or COMPLETE_IN");
        }
        else r.Fail("missionC", "is missing");
    }

    // ---- loose weapons and hazards ----

    public const int MaxWeapons = 8;
    public const int MaxHazards = 6;
    private static readonly ImmutableArray<string> WeaponFields = [ "template", "x", "y", "rotation" ];
    private static readonly ImmutableArray<string> HazardFields = [ "kind", "x", "y" ];

    /// <summary>
    /// Shared by enemy weapons, loose weapons and the spawner's weapon, so that all three report
    /// the same list of valid names.
    /// </summary>
    private static string UnknownWeapon(string name)
        => $"\"{name}\" is not a weapon template; use one of {string.Join(", ", WeaponTemplates.WeaponNames)}";

    /// <summary>
    /// Unlike enemies, both lists may be missing or empty; only their upper counts are limited.
    /// </summary>
    private static void ReadWeaponsAndHazards(Reader r, JsonElement root, LevelFile level)
    {
        if (root.TryGetProperty("weapons", out var weapons))
        {
            if (weapons.ValueKind != JsonValueKind.Array) r.Fail("weapons", "must be a list");
            int n = weapons.GetArrayLength();
            if (n > MaxWeapons) r.Fail("weapons", $"has {n} weapons; at most {MaxWeapons} are allowed");
            int i = 0;
            foreach (var w in weapons.EnumerateArray())
            {
                string p = $"weapons[{i}]";
                r.Object(w, p, WeaponFields);
                var lw = new LevelWeapon { Template = r.Template(level, w, "template", TemplateKind.Weapon, p), Position = r.Point(w, p) };
                if (!WeaponTemplates.IsWeapon(lw.Template)) r.Fail(p + ".template", UnknownWeapon(lw.Template));
                // When absent, the rotation keeps LevelWeapon's default; a full turn either way is
                // accepted.
                if (w.TryGetProperty("rotation", out _)) lw.Rotation = r.Number(w, "rotation", -360f, 360f, required: true, path: p);
                level.Weapons.Add(lw);
                i++;
            }
        }
        if (root.TryGetProperty("hazards", out var hazards))
        {
            if (hazards.ValueKind != JsonValueKind.Array) r.Fail("hazards", "must be a list");
            int n = hazards.GetArrayLength();
            if (n > MaxHazards) r.Fail("hazards", $"has {n} hazards; at most {MaxHazards} are allowed");
            int i = 0;
            foreach (var h in hazards.EnumerateArray())
            {
                string p = $"hazards[{i}]";
                r.Object(h, p, HazardFields);
                // The kind is read as plain text and not through r.Template, so the IsHazard test
                // below is what ties it to a known name.
                var lh = new LevelHazard { Kind = r.Text(h, "kind", required: true, path: p), Position = r.Point(h, p) };
                if (!WeaponTemplates.IsHazard(lh.Kind))
                    r.Fail(p + ".kind", $"\"{lh.Kind}\" is not a hazard; use one of {string.Join(", ", WeaponTemplates.HazardNames)}");
                level.Hazards.Add(lh);
                i++;
            }
        }
    }

    /// <summary>Loose weapons and hazards stand inside the walls, between the floor and the ceiling.</summary>
    private static void CheckWeaponPlacement(Reader r, LevelFile level)
    {
        // The arena is centred on x 0, so the walls stand at half its width on each side.
        float half = level.Arena.Width * 0.5f;
        // The margin differs by object: 1 for a weapon, the saw's radius for a hazard. A position
        // exactly on the margin passes: with width 40 and margin 1, x may run from -19 to 19.
        void Check(Vector2 pos, string p, float margin)
        {
            if (MathF.Abs(pos.X) > half - margin) r.Fail(p + ".x", $"{F(pos.X)} is outside the arena (walls at ±{F(half)})");
            if (pos.Y < level.Arena.FloorY + margin) r.Fail(p + ".y", $"{F(pos.Y)} is below the floor ({F(level.Arena.FloorY)})");
            if (pos.Y > level.Arena.CeilingY - margin) r.Fail(p + ".y", $"{F(pos.Y)} is above the ceiling ({F(level.Arena.CeilingY)})");
        }
        for (int i = 0; i < level.Weapons.Count; i++) Check(level.Weapons[i].Position, $"weapons[{i}]", 1f);
        // A saw blade's disc must fit inside: its centre keeps its radius from the walls, floor and ceiling.
        for (int i = 0; i < level.Hazards.Count; i++) Check(level.Hazards[i].Position, $"hazards[{i}]", WeaponTemplates.SawRadius);
    }

    /// <summary>The spawner of a wave level (or an endless one): its spawn points, its templates and its pool size.</summary>
    private static void ReadSpawn(Reader r, LevelFile level, JsonElement e)
    {
        // Points, enemies and maxEnemy are required once the section exists; only the weapon may
        // be left out.
        r.Object(e, "spawn", SpawnFields);
        if (!e.TryGetProperty("points", out var points)) r.Fail("spawn.points", "is missing");
        if (points.ValueKind != JsonValueKind.Array) r.Fail("spawn.points", "must be a list");
        int n = points.GetArrayLength();
        if (n < 1) r.Fail("spawn.points", "needs at least one spawn point");
        if (n > MaxSpawnPoints) r.Fail("spawn.points", $"has {n} points; at most {MaxSpawnPoints} are allowed");
        int i = 0;
        foreach (var p in points.EnumerateArray())
        {
            // i++ yields the current index and then moves on, so the first path is
            // spawn.points[0].
            string pp = $"spawn.points[{i++}]";
            r.Object(p, pp, PointFields);
            level.SpawnPoints.Add(r.Point(p, pp));
        }
        if (!e.TryGetProperty("enemies", out var list)) r.Fail("spawn.enemies", "is missing");
        if (list.ValueKind != JsonValueKind.Array) r.Fail("spawn.enemies", "must be a list of enemy templates");
        n = list.GetArrayLength();
        if (n < 1) r.Fail("spawn.enemies", "needs at least one enemy template");
        if (n > MaxSpawnTemplates) r.Fail("spawn.enemies", $"has {n} templates; at most {MaxSpawnTemplates} are allowed");
        // n and i are used again for the second list, so the index has to restart at 0 for the
        // error paths to be right.
        i = 0;
        foreach (var t in list.EnumerateArray())
        {
            string f = $"spawn.enemies[{i++}]";
            // Trim serves only the test for a blank name; the name itself is stored as written.
            if (t.ValueKind != JsonValueKind.String || (t.GetString() ?? "").Trim().Length == 0) r.Fail(f, "must be the name of an enemy template in quotes");
            string name = t.GetString()!;
            level.SpawnTemplates.Add(name);
            // Recorded by hand because a list item has no field name to give r.Template.
            // CheckTemplates works from these records, and the field path lets it point at the
            // exact entry later.
            level.TemplateRefs.Add(new TemplateRef(f, name, TemplateKind.Enemy));
        }
        // The lower limit of 1 matters to the scene builder, which adds a spawner only when
        // MaxEnemy is above 0.
        level.MaxEnemy = r.Int(e, "maxEnemy", 1, MaxPool, "spawn");
        level.SpawnWeapon = r.Template(level, e, "weapon", TemplateKind.Weapon, "spawn", required: false);
        if (level.SpawnWeapon.Length > 0 && !WeaponTemplates.IsWeapon(level.SpawnWeapon)) r.Fail("spawn.weapon", UnknownWeapon(level.SpawnWeapon));
    }

    /// <summary>
    /// Starts from LevelArena's defaults and overwrites only what the file gives, so an arena
    /// object without fields is accepted. The path p is put before field names in error messages.
    /// </summary>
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
        // Presence is tested first so that an absent size keeps its default instead of being
        // refused as missing; a size that is given must lie in the range.
        if (e.TryGetProperty("width", out _)) a.Width = r.Number(e, "width", 16f, 120f, required: true, path: p);
        if (e.TryGetProperty("height", out _)) a.Height = r.Number(e, "height", 12f, 80f, required: true, path: p);
        if (e.TryGetProperty("platforms", out var plats))
        {
            if (plats.ValueKind != JsonValueKind.Array) r.Fail(p + ".platforms", "must be a list");
            int count = plats.GetArrayLength();
            if (count > MaxPlatforms) r.Fail(p + ".platforms", $"has {count} platforms; at most {MaxPlatforms} are allowed");
            int i = 0;
            foreach (var pl in plats.EnumerateArray())
            {
                string pp = $"{p}.platforms[{i}]";
                r.Object(pl, pp, PlatformFields);
                // Only x and y are needed here. An entry with nothing else makes a flat platform 6
                // wide and 1 high, from LevelPlatform's defaults.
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
        // Judges positions as the file gives them. The scene builder later lifts fighters in the
        // lower half until they stand on the floor, and its OnTheFloor keeps the same 1 unit below
        // the ceiling, so change the two together.
        float half = level.Arena.Width * 0.5f;
        void Check(Vector2 pos, string p)
        {
            // Width 16 gives half 8, so x may run from -7 to 7. The message names the walls and
            // not the margin: 7.5 is refused with "walls at ±8".
            if (MathF.Abs(pos.X) > half - 1f) r.Fail(p + ".x", $"{F(pos.X)} is outside the arena (walls at ±{F(half)})");
            if (pos.Y < level.Arena.FloorY + 1f) r.Fail(p + ".y", $"{F(pos.Y)} is below the floor ({F(level.Arena.FloorY)})");
            if (pos.Y > level.Arena.CeilingY - 1f) r.Fail(p + ".y", $"{F(pos.Y)} is above the ceiling ({F(level.Arena.CeilingY)})");
        }
        Check(level.Player.Position, "player");
        for (int i = 0; i < level.Enemies.Count; i++) Check(level.Enemies[i].Position, $"enemies[{i}]");
        for (int i = 0; i < level.SpawnPoints.Count; i++) Check(level.SpawnPoints[i], $"spawn.points[{i}]");
    }

    /// <summary>
    /// Checks every template a level names (run once the templates are registered): it must
    /// exist, and be of the kind its place takes (a player fighter for the player, an enemy
    /// fighter for an enemy, a weapon for a weapon), so that a level that can never be won is
    /// refused at start-up instead of failing when it is reached.
    /// </summary>
    public static void CheckTemplates(LevelFile level, Func<string, bool> templateExists)
    {
        foreach (var t in ReferencesOf(level))
        {
            // Existence is tested first, so that a misspelt name gets the plain message and not
            // one about its kind.
            if (!templateExists(t.Name))
                throw new LevelFileException(level.Source, t.Field, $"no {ContentTemplates.Describe(t.Kind)} template named \"{t.Name}\"");
            var kind = ContentTemplates.KindOf(t.Name);
            // A null kind also differs from t.Kind, so a template of no known kind is refused too.
            // The message then says only what it is not, while a known kind is named.
            if (kind != t.Kind)
            {
                string what = kind is { } k ? $"is {ContentTemplates.Article(k)} template" : $"is not {ContentTemplates.Article(t.Kind)} template";
                throw new LevelFileException(level.Source, t.Field,
                    $"\"{t.Name}\" {what}; this place takes {ContentTemplates.Article(t.Kind)} template ({string.Join(", ", ContentTemplates.NamesOf(t.Kind))})");
            }
        }
    }

    /// <summary>The templates a level names: as read from its file, or from its fields for a level made in code.</summary>
    private static IEnumerable<TemplateRef> ReferencesOf(LevelFile level)
    {
        // An empty list is taken to mean a level made in code, whose references are then rebuilt
        // from its fields. The paths follow the form used while parsing, so errors read the same
        // either way.
        if (level.TemplateRefs.Count > 0) return level.TemplateRefs;
        var refs = new List<TemplateRef> { new("player.template", level.Player.Template, TemplateKind.Player) };
        for (int i = 0; i < level.Enemies.Count; i++)
        {
            refs.Add(new($"enemies[{i}].template", level.Enemies[i].Template, TemplateKind.Enemy));
            // An empty weapon name means none, so it must not be looked up as a template.
            if (level.Enemies[i].Weapon.Length > 0) refs.Add(new($"enemies[{i}].weapon", level.Enemies[i].Weapon, TemplateKind.Weapon));
        }
        for (int i = 0; i < level.SpawnTemplates.Count; i++) refs.Add(new($"spawn.enemies[{i}]", level.SpawnTemplates[i], TemplateKind.Enemy));
        if (level.SpawnWeapon.Length > 0) refs.Add(new("spawn.weapon", level.SpawnWeapon, TemplateKind.Weapon));
        return refs;
    }

    /// <summary>
    /// Every level of the game, read, checked and sorted in mode and level order: from the
    /// content folder's levels/ when it exists (players can add levels there), else the built-in
    /// set. Each level must belong to a mode of the modes file and lie within its levels, and two
    /// files may not make the same level. Throws <see cref="ContentFileException"/> for the first
    /// problem.
    /// </summary>
    public static List<LevelFile> LoadAll(IReadOnlyList<ModeInfo> modes, Func<string, bool> templateExists)
    {
        var files = new List<LevelFile>();
        string folder = Path.Combine(ContentFolder, "levels");
        // The folder replaces the built-in set as a whole and the two are not merged: if it exists
        // but holds no JSON files, the result is an empty list.
        if (Directory.Exists(folder))
        {
            // Ordinal order makes the outcome independent of the order the disk lists files in, so
            // the same file is always the first to be reported.
            foreach (var path in Directory.GetFiles(folder, "*.json").OrderBy(p => p, StringComparer.Ordinal))
                files.Add(LoadFile(path));
        }
        else
        {
            foreach (var name in BuiltInFiles().OrderBy(n => n, StringComparer.Ordinal)) files.Add(LoadBuiltIn(name));
        }
        // Maps each scene name to the file that made it, so that the message about a second file
        // can name the first.
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var level in files)
        {
            int m = IndexOfMode(modes, level.Mode);
            if (m < 0)
                throw new LevelFileException(level.Source, "mode", $"\"{level.Mode}\" is not a mode of {ModeCatalog.FileName} ({string.Join(", ", modes.Select(x => x.keyMode))})");
            // The last level itself is allowed: with maxLevel 10, level 10 passes and level 11 is
            // refused.
            if (level.Level > modes[m].maxLevel)
                throw new LevelFileException(level.Source, "level", $"{level.Level} is past the last level of mode \"{level.Mode}\" ({modes[m].maxLevel} in {ModeCatalog.FileName})");
            if (seen.TryGetValue(level.SceneName, out var other))
                throw new LevelFileException(level.Source, "", $"makes the same level as {other}");
            seen[level.SceneName] = level.Source;
            CheckTemplates(level, templateExists);
        }
        // Modes sort by their place in the modes list, not by name, and levels by number, so 2
        // comes before 10. List.Sort is not stable, but duplicates were refused above, so no two
        // levels tie and the order is fixed.
        files.Sort((a, b) =>
        {
            int c = IndexOfMode(modes, a.Mode).CompareTo(IndexOfMode(modes, b.Mode));
            return c != 0 ? c : a.Level.CompareTo(b.Level);
        });
        return files;
    }

    /// <summary>
    /// Matches the key exactly, case included; the first match wins and -1 means the mode is
    /// unknown.
    /// </summary>
    private static int IndexOfMode(IReadOnlyList<ModeInfo> modes, string key)
    {
        for (int i = 0; i < modes.Count; i++) if (modes[i].keyMode == key) return i;
        return -1;
    }
}
