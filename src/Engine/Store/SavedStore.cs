using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace JointBrawl.Engine;

/// <summary>
/// The persistent key-value store of ints, floats and strings, kept in one JSON file.
/// A key that was never written reads as 0, 0.0 or "". A flush writes a temporary file and
/// renames it over the old one, keeping the previous file as the last good copy, so a crash
/// never leaves half a file. A file that cannot be read is moved aside (never deleted) and
/// the last good copy is used instead.
/// </summary>
public sealed class SavedStore
{
    public const string FileName = "jointbrawl-save.json";
    private const int FormatVersion = 1;

    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);

    /// <summary>Folder of the store file; null keeps the store in memory only.</summary>
    public string? Folder { get; }
    public string? FilePath => Folder is null ? null : Path.Combine(Folder, FileName);
    public string? BackupPath => FilePath is null ? null : FilePath + ".bak";
    public string? TempPath => FilePath is null ? null : FilePath + ".tmp";

    /// <summary>Set when the store file was unreadable at load and moved aside.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>True when there are writes that have not been flushed.</summary>
    public bool Dirty { get; private set; }

    /// <summary>Test hook: runs after the temporary file is written and before it replaces the store file.</summary>
    internal Action? BeforeRename { get; set; }

    private bool readOnlyBecauseBroken;

    private SavedStore(string? folder) { Folder = folder; }

    public static SavedStore InMemory() => new(null);

    /// <summary>Opens (or starts) the store in a folder, creating the folder when needed.</summary>
    public static SavedStore Open(string folder)
    {
        Directory.CreateDirectory(folder);
        var s = new SavedStore(folder);
        s.Load();
        return s;
    }

    /// <summary>The user's data folder for the game: XDG data home on Linux, the platform's app-data folder elsewhere.</summary>
    public static string DefaultFolder()
    {
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (string.IsNullOrEmpty(xdg) || !Path.IsPathRooted(xdg))
                xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return Path.Combine(xdg, "jointbrawl");
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "JointBrawl");
    }

    // ---- reads and writes ----

    public int GetInt(string key, int fallback = 0) => ints.TryGetValue(key, out var v) ? v : fallback;
    public float GetFloat(string key, float fallback = 0f) => floats.TryGetValue(key, out var v) ? v : fallback;
    public string GetString(string key, string fallback = "") => strings.TryGetValue(key, out var v) ? v : fallback;

    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key) || strings.ContainsKey(key);
    public bool HasInt(string key) => ints.ContainsKey(key);
    public bool HasFloat(string key) => floats.ContainsKey(key);
    public bool HasString(string key) => strings.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        floats.Remove(key); strings.Remove(key);
        ints[key] = value; Dirty = true;
    }

    /// <summary>Stores a float; a non-finite value is refused (logged) and the old value kept.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            Log.Warning($"Saved store: refused non-finite value for '{key}'.");
            return;
        }
        ints.Remove(key); strings.Remove(key);
        floats[key] = value; Dirty = true;
    }

    public void SetString(string key, string value)
    {
        ints.Remove(key); floats.Remove(key);
        strings[key] = value ?? ""; Dirty = true;
    }

    public void DeleteKey(string key)
    {
        if (ints.Remove(key) | floats.Remove(key) | strings.Remove(key)) Dirty = true;
    }

    public void DeleteAll()
    {
        ints.Clear(); floats.Clear(); strings.Clear(); Dirty = true;
    }

    /// <summary>Every key with its value, sorted by key (ints, floats and strings together).</summary>
    public SortedDictionary<string, object> Snapshot()
    {
        var d = new SortedDictionary<string, object>(StringComparer.Ordinal);
        foreach (var kv in ints) d[kv.Key] = kv.Value;
        foreach (var kv in floats) d[kv.Key] = kv.Value;
        foreach (var kv in strings) d[kv.Key] = kv.Value;
        return d;
    }

    // ---- persistence ----

    /// <summary>Writes the store to its file now (temporary file, then rename).</summary>
    public void Flush()
    {
        if (FilePath is null) { Dirty = false; return; }
        if (readOnlyBecauseBroken)
        {
            Log.Error($"Saved store: not writing over the unreadable '{FilePath}'; move it away to save again.");
            return;
        }
        var json = Serialize();
        var tmp = TempPath!;
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            var bytes = Encoding.UTF8.GetBytes(json);
            fs.Write(bytes, 0, bytes.Length);
            fs.Flush(flushToDisk: true);
        }
        BeforeRename?.Invoke();
        // Keep the file being replaced as the last good copy; the copy goes through its own
        // temporary file so that a crash while copying never leaves half a backup.
        if (File.Exists(FilePath) && IsReadable(FilePath))
        {
            var bakTmp = BackupPath! + ".tmp";
            File.Copy(FilePath, bakTmp, overwrite: true);
            File.Move(bakTmp, BackupPath!, overwrite: true);
        }
        File.Move(tmp, FilePath, overwrite: true);
        Dirty = false;
    }

    internal string Serialize()
    {
        var root = new JsonObject { ["version"] = FormatVersion };
        var io = new JsonObject();
        foreach (var kv in ints.OrderBy(k => k.Key, StringComparer.Ordinal)) io[kv.Key] = kv.Value;
        var fo = new JsonObject();
        foreach (var kv in floats.OrderBy(k => k.Key, StringComparer.Ordinal)) fo[kv.Key] = kv.Value;
        var so = new JsonObject();
        foreach (var kv in strings.OrderBy(k => k.Key, StringComparer.Ordinal)) so[kv.Key] = kv.Value;
        root["ints"] = io; root["floats"] = fo; root["strings"] = so;
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    private static bool IsReadable(string path)
    {
        try { return TryParse(File.ReadAllText(path), out _, out _, quiet: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    private void Load()
    {
        var path = FilePath!;
        // A temporary file left by a crash before its rename is an unfinished write: the store file is still whole.
        if (File.Exists(TempPath!))
        {
            try { File.Delete(TempPath!); } catch (IOException) { }
        }
        if (!File.Exists(path))
        {
            if (!File.Exists(BackupPath!)) return;
            if (TryLoadFile(BackupPath!, out var why0))
            {
                Log.Warning($"Saved store: '{path}' is missing; using the last good copy '{BackupPath}'.");
                FlushAfterRepair();
            }
            else
            {
                var bakAside = MoveAside(BackupPath!);
                Log.Error($"Saved store: '{path}' is missing and the last good copy is unreadable ({why0}); kept it as '{bakAside}'. Progress starts empty.");
            }
            return;
        }
        if (TryLoadFile(path, out var why)) return;

        var aside = MoveAside(path);
        if (aside == path)
        {
            // It cannot even be moved: leave it where it is and never write over it.
            readOnlyBecauseBroken = true;
        }
        MovedAsidePath = aside;
        string whyBak = "";
        if (File.Exists(BackupPath!) && TryLoadFile(BackupPath!, out whyBak))
        {
            Log.Error($"Saved store: '{path}' is unreadable ({why}); moved it to '{aside}' and restored the last good copy '{BackupPath}'.");
            FlushAfterRepair();
        }
        else
        {
            Clear();
            string bakNote = "";
            if (File.Exists(BackupPath!)) bakNote = $" The last good copy is unreadable too ({whyBak}); kept it as '{MoveAside(BackupPath!)}'.";
            Log.Error($"Saved store: '{path}' is unreadable ({why}); moved it to '{aside}'.{bakNote} No good copy was found, so progress starts empty; the broken file is kept.");
        }
    }

    /// <summary>Renames an unreadable file to a free ".broken-TIME" name beside it (never deletes it); returns the new path, or the old one when it could not be moved.</summary>
    private static string MoveAside(string path)
    {
        var stem = path + ".broken-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = stem;
        int n = 1;
        while (File.Exists(aside)) aside = stem + "-" + n++;
        try
        {
            File.Move(path, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Saved store: could not move the unreadable '{path}' aside ({e.Message}); it is left untouched.");
            return path;
        }
    }

    private void Clear() { ints.Clear(); floats.Clear(); strings.Clear(); }

    private void FlushAfterRepair()
    {
        try { Flush(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Saved store: could not write the repaired '{FilePath}': {e.Message}");
        }
    }

    private bool TryLoadFile(string path, out string why)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { why = e.Message; return false; }
        if (!TryParse(text, out var parsed, out why)) return false;
        Clear();
        var (pi, pf, ps) = parsed!.Value;
        foreach (var kv in pi) ints[kv.Key] = kv.Value;
        foreach (var kv in pf) floats[kv.Key] = kv.Value;
        foreach (var kv in ps) strings[kv.Key] = kv.Value;
        Dirty = false;
        return true;
    }

    private static bool TryParse(string text, out (Dictionary<string, int>, Dictionary<string, float>, Dictionary<string, string>)? result, out string why, bool quiet = false)
    {
        void Skip(string line) { if (!quiet) Log.Warning(line); }
        result = null;
        JsonNode? node;
        try { node = JsonNode.Parse(text); }
        catch (JsonException e) { why = "not valid JSON: " + e.Message; return false; }
        if (node is not JsonObject root) { why = "the top level is not an object"; return false; }
        var pi = new Dictionary<string, int>(StringComparer.Ordinal);
        var pf = new Dictionary<string, float>(StringComparer.Ordinal);
        var ps = new Dictionary<string, string>(StringComparer.Ordinal);
        // Values of the wrong kind are skipped with a log line, so they read as absent (safe defaults).
        if (root["ints"] is JsonObject io)
            foreach (var kv in io)
            {
                if (kv.Value is JsonValue v && v.TryGetValue<long>(out var l) && l >= int.MinValue && l <= int.MaxValue) pi[kv.Key] = (int)l;
                else if (kv.Value is JsonValue v2 && v2.TryGetValue<double>(out var d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue) pi[kv.Key] = (int)d;
                else Skip($"Saved store: '{kv.Key}' is not a whole number; reading it as absent.");
            }
        if (root["floats"] is JsonObject fo)
            foreach (var kv in fo)
            {
                if (kv.Value is JsonValue v && v.TryGetValue<double>(out var d) && double.IsFinite(d) && Math.Abs(d) <= float.MaxValue) pf[kv.Key] = (float)d;
                else Skip($"Saved store: '{kv.Key}' is not a finite number; reading it as absent.");
            }
        if (root["strings"] is JsonObject so)
            foreach (var kv in so)
            {
                if (kv.Value is JsonValue v && v.TryGetValue<string>(out var s)) ps[kv.Key] = s;
                else Skip($"Saved store: '{kv.Key}' is not text; reading it as absent.");
            }
        result = (pi, pf, ps);
        why = "";
        return true;
    }
}

/// <summary>The game's one saved store (in memory until a host opens the real file).</summary>
public static class Store
{
    public static SavedStore Current { get; set; } = SavedStore.InMemory();

    public static int GetInt(string key, int fallback = 0) => Current.GetInt(key, fallback);
    public static float GetFloat(string key, float fallback = 0f) => Current.GetFloat(key, fallback);
    public static string GetString(string key, string fallback = "") => Current.GetString(key, fallback);
    public static bool HasKey(string key) => Current.HasKey(key);
    public static void SetInt(string key, int value) => Current.SetInt(key, value);
    public static void SetFloat(string key, float value) => Current.SetFloat(key, value);
    public static void SetString(string key, string value) => Current.SetString(key, value);
    public static void DeleteKey(string key) => Current.DeleteKey(key);

    /// <summary>Writes the store to storage now. A failure is logged and the game goes on (the values stay in memory).</summary>
    public static void Save()
    {
        try { Current.Flush(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Saved store: could not write '{Current.FilePath}': {e.Message}");
        }
    }
}
