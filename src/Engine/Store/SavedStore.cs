using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace JointBrawl.Engine;

/// <summary>The saved store's folder cannot be used (it cannot be made, or a file stands in its place).</summary>
public sealed class SaveFolderException : Exception
{
    public string Folder { get; }
    public SaveFolderException(string folder, string reason) : base(reason) { Folder = folder; }
}

/// <summary>Faults a test puts in the store's file work; every hook is optional.</summary>
internal sealed class StoreFaults
{
    /// <summary>Replaces reading a file's text (throw to fake a file the game may not read).</summary>
    public Func<string, string>? Read;
    /// <summary>Runs before the last good copy is written (throw to fake a full disk or a blocked name).</summary>
    public Action? BeforeBackup;
    /// <summary>Runs before a damaged file is moved aside (throw to fake a read-only folder).</summary>
    public Action<string>? BeforeMoveAside;
    /// <summary>Runs before every write of the store file (throw to fake a full disk or a read-only folder).</summary>
    public Action? BeforeWrite;
}

/// <summary>
/// The persistent key-value store of ints, floats and strings, kept in one JSON file.
/// A key that was never written reads as 0, 0.0 or "". A flush writes a temporary file and
/// renames it over the old one, keeping the previous file as the last good copy, so a crash
/// never leaves half a file. Progress is never lost silently:
/// <list type="bullet">
/// <item>a file that cannot be used (not JSON, the wrong shape, a key twice, too big) is moved
/// aside (never deleted) and the last good copy is used, or a new game when there is none;</item>
/// <item>a file that is readable but holds values of the wrong type keeps a damaged copy beside it
/// before anything writes over it; values that read safely ("2260" as a whole number) are read;</item>
/// <item>a file the game may not read (permissions) is left exactly where it is, nothing is
/// rolled back, and the store does not write at all while it runs (<see cref="SavingOff"/>).</item>
/// </list>
/// <see cref="Notice"/> holds the one line the player is told about any of these.
/// </summary>
public sealed class SavedStore
{
    public const string FileName = "jointbrawl-save.json";
    private const int FormatVersion = 1;

    /// <summary>
    /// Largest store file read, in bytes. A full save of every mode, level and mission is under
    /// 20 KB; anything past 1 MB is not a save the game wrote.
    /// </summary>
    public const int MaxFileBytes = 1 << 20;
    /// <summary>Longest text value kept, in characters (the longest the game writes is a mode key).</summary>
    public const int MaxTextLength = 1024;
    /// <summary>Most keys kept; the game writes a few hundred at most.</summary>
    public const int MaxKeys = 10_000;

    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    private readonly StoreFaults? faults;
    // Top-level parts of the file this game does not know (a newer version's), kept as they were
    // and written back in the same order.
    private readonly List<KeyValuePair<string, string>> otherParts = new();

    /// <summary>Folder of the store file; null keeps the store in memory only.</summary>
    public string? Folder { get; }
    public string? FilePath => Folder is null ? null : Path.Combine(Folder, FileName);
    public string? BackupPath => FilePath is null ? null : FilePath + ".bak";
    public string? TempPath => FilePath is null ? null : FilePath + ".tmp";

    /// <summary>Set when the store file was unusable at load and moved aside.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>Set when the store file held values that could not be read and a copy of it was kept before any write.</summary>
    public string? DamagedCopyPath { get; private set; }

    /// <summary>
    /// Why the store writes nothing in this run (a file the game may not read, or one that could
    /// not be moved aside); null while saving works.
    /// </summary>
    public string? SavingOff { get; private set; }

    /// <summary>What the log is told once about the save found at start-up (files and reasons); null when all was well.</summary>
    public string? Notice { get; private set; }

    /// <summary>The same in a short line for the player's screen; null when all was well.</summary>
    public string? PlayerNotice { get; private set; }

    /// <summary>
    /// Why the last write of the store file failed (a read-only folder, a full disk); null once a
    /// write has worked again, and before any write.
    /// </summary>
    public string? WriteFailure { get; private set; }

    /// <summary>
    /// Why saving does not happen right now, in words for the player's screen: saving left off on
    /// purpose (a save of a newer version, one the game may not read) or the last write failed;
    /// null while saving works.
    /// </summary>
    public string? SaveProblem => SavingOff is not null
        ? PlayerNotice ?? "Your save is left as it is: this run is not saved."
        : WriteFailure is not null ? "Your progress cannot be saved: " + WriteFailure : null;

    /// <summary>The format version found in the file when it is newer than this game's (the file is then left alone).</summary>
    public int? NewerVersion { get; private set; }

    /// <summary>True when there are writes that have not been flushed (setting a key to the value it holds is none).</summary>
    public bool Dirty { get; private set; }

    /// <summary>Test hook: runs after the temporary file is written and before it replaces the store file.</summary>
    internal Action? BeforeRename { get; set; }

    private bool backupWarned;
    // The format version of the file read last (1 when it named none).
    private int lastVersionRead = FormatVersion;

    private SavedStore(string? folder, StoreFaults? faults = null) { Folder = folder; this.faults = faults; }

    public static SavedStore InMemory() => new(null);

    /// <summary>
    /// Opens (or starts) the store in a folder, creating the folder when needed. Throws
    /// <see cref="SaveFolderException"/> when the folder cannot be used.
    /// </summary>
    public static SavedStore Open(string folder) => Open(folder, null);

    internal static SavedStore Open(string folder, StoreFaults? faults)
    {
        if (!Path.IsPathRooted(folder)) folder = Path.GetFullPath(folder);
        if (File.Exists(folder)) throw new SaveFolderException(folder, "is a file, not a folder");
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new SaveFolderException(folder, "cannot be made: " + e.Message);
        }
        if (Directory.Exists(Path.Combine(folder, FileName)))
            throw new SaveFolderException(folder, $"holds a folder named {FileName} where the save file belongs");
        var s = new SavedStore(folder, faults);
        s.Load();
        return s;
    }

    /// <summary>
    /// The user's save folder for the game (<see cref="GameFolders"/>: XDG data home on Linux,
    /// roaming app data on Windows, Application Support on macOS). Always an absolute path; throws
    /// <see cref="SaveFolderException"/> when the system names no home folder at all (never falls
    /// back to the current folder).
    /// </summary>
    public static string DefaultFolder() => GameFolders.ForThisMachine().Save;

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
        // The same value again (and the key in no other kind) changes nothing: the store stays as saved.
        if (ints.TryGetValue(key, out int old) && old == value && !floats.ContainsKey(key) && !strings.ContainsKey(key)) return;
        if (!AcceptKey(key)) return;
        floats.Remove(key); strings.Remove(key);
        ints[key] = value; Dirty = true;
    }

    /// <summary>Adds to a whole-number value, stopping at the largest or smallest int instead of wrapping round.</summary>
    public int AddInt(string key, int delta)
    {
        int v = Saturating.Add(GetInt(key), delta);
        SetInt(key, v);
        return v;
    }

    /// <summary>Stores a float; a non-finite value is refused (logged) and the old value kept.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            Log.Warning($"Saved store: refused non-finite value for '{key}'.");
            return;
        }
        if (floats.TryGetValue(key, out float old) && BitConverter.SingleToInt32Bits(old) == BitConverter.SingleToInt32Bits(value)
            && !ints.ContainsKey(key) && !strings.ContainsKey(key)) return;
        if (!AcceptKey(key)) return;
        ints.Remove(key); strings.Remove(key);
        floats[key] = value; Dirty = true;
    }

    /// <summary>Stores a text; one longer than <see cref="MaxTextLength"/> is refused (logged) and the old value kept.</summary>
    public void SetString(string key, string value)
    {
        value ??= "";
        if (value.Length > MaxTextLength)
        {
            Log.Warning($"Saved store: refused a text of {value.Length} characters for '{key}' (at most {MaxTextLength}).");
            return;
        }
        if (strings.TryGetValue(key, out string? old) && string.Equals(old, value, StringComparison.Ordinal)
            && !ints.ContainsKey(key) && !floats.ContainsKey(key)) return;
        if (!AcceptKey(key)) return;
        ints.Remove(key); floats.Remove(key);
        strings[key] = value; Dirty = true;
    }

    private bool AcceptKey(string key)
    {
        if (key.Length > MaxTextLength)
        {
            Log.Warning($"Saved store: refused a key of {key.Length} characters (at most {MaxTextLength}).");
            return false;
        }
        if (!HasKey(key) && ints.Count + floats.Count + strings.Count >= MaxKeys)
        {
            Log.Warning($"Saved store: refused new key '{key}': the store already holds {MaxKeys} keys.");
            return false;
        }
        return true;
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
        if (SavingOff is not null)
        {
            Log.Error($"Saved store: not saving ({SavingOff}).");
            return;
        }
        try
        {
            faults?.BeforeWrite?.Invoke();
            WriteFile();
            WriteFailure = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            WriteFailure = WriteFailureWords(e);
            throw;
        }
    }

    private void WriteFile()
    {
        var json = Serialize();
        // A save that is a link to a file elsewhere is written through to that file (its own
        // temporary file beside it), so the link stays a link.
        var target = WriteTarget();
        var tmp = target == FilePath ? TempPath! : target + ".tmp";
        // Never through a link or over a file left at the temporary name: a fresh file only.
        DeleteLeftover(tmp);
        // A write cut short leaves only the temporary file, which the next open or write removes.
        using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
        {
            var bytes = Encoding.UTF8.GetBytes(json);
            fs.Write(bytes, 0, bytes.Length);
            fs.Flush(flushToDisk: true);
        }
        BeforeRename?.Invoke();
        KeepLastGoodCopy();
        File.Move(tmp, target, overwrite: true);
        Dirty = false;
    }

    /// <summary>The file a save is written to: the store file, or the regular file it links to.</summary>
    private string WriteTarget()
    {
        var path = FilePath!;
        FileSystemInfo? link = null;
        try { link = new FileInfo(path).LinkTarget is null ? null : File.ResolveLinkTarget(path, returnFinalTarget: true); }
        catch (IOException) { }
        return link is null ? path : link.FullName;
    }

    private static void DeleteLeftover(string path)
    {
        if (SafeFile.KindOf(path, followLinks: false) != SafeFile.Kind.Missing) File.Delete(path);
    }

    private static string WriteFailureWords(Exception e)
    {
        const int ENOSPC = 28, EDQUOT = 122, EROFS = 30;
        int errno = e.HResult & 0xFFFF;
        if (e is UnauthorizedAccessException) return "the game may not write in its data folder.";
        if (e is IOException && (errno is ENOSPC or EDQUOT || e.Message.Contains("space", StringComparison.OrdinalIgnoreCase))) return "the disk is full.";
        if (e is IOException && (errno == EROFS || e.Message.Contains("read-only", StringComparison.OrdinalIgnoreCase))) return "the data folder is read-only.";
        return "the save file cannot be written.";
    }

    /// <summary>
    /// Keeps the file being replaced as the last good copy, through its own temporary file so that
    /// a crash while copying never leaves half a backup. A copy that cannot be written (a full
    /// disk, a folder in its place) is given up with one log line: the real save still goes on.
    /// </summary>
    private void KeepLastGoodCopy()
    {
        if (!File.Exists(FilePath!) || !IsUsable(FilePath!)) return;
        var bakTmp = BackupPath! + ".tmp";
        try
        {
            faults?.BeforeBackup?.Invoke();
            DeleteLeftover(bakTmp);
            File.Copy(FilePath!, bakTmp, overwrite: false);
            File.Move(bakTmp, BackupPath!, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { if (File.Exists(bakTmp)) File.Delete(bakTmp); } catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { }
            if (!backupWarned) Log.Warning($"Saved store: could not keep the last good copy '{BackupPath}' ({e.Message}); saving without it.");
            backupWarned = true;
        }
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
        foreach (var (name, raw) in otherParts) root[name] = JsonNode.Parse(raw);
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    private string ReadText(string path)
    {
        if (faults?.Read is { } read) return read(path);
        var kind = SafeFile.KindOf(path);
        if (kind is not (SafeFile.Kind.Regular or SafeFile.Kind.Missing)) throw new NotAFileException(SafeFile.Describe(kind));
        var info = new FileInfo(path);
        if (info.Exists && info.Length > MaxFileBytes) throw new TooBigException(info.Length);
        try { return SafeFile.ReadText(path, MaxFileBytes); }
        catch (UnsafeFileException) { throw new TooBigException(MaxFileBytes + 1); }
    }

    private sealed class TooBigException(long bytes) : Exception($"{bytes} bytes, more than the {MaxFileBytes} a save can hold");

    /// <summary>A pipe, a device or a folder where a save belongs: never opened (a pipe waits for ever, a device never ends).</summary>
    private sealed class NotAFileException(string kind) : Exception(kind);

    /// <summary>
    /// Whether the file is a whole save the game can read every value of: only such a file may
    /// become the last good copy (one damaged since it was loaded, even in a single value, never
    /// replaces the good copy).
    /// </summary>
    private bool IsUsable(string path)
    {
        try { return Parse(ReadText(path)) is { Problem: null, Skipped.Count: 0 }; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or TooBigException or NotAFileException) { return false; }
    }

    private enum ReadResult { Loaded, Unusable, NotAllowed, NotAFile }

    private void Load()
    {
        var path = FilePath!;
        // A temporary file left by a crash before its rename is an unfinished write: the store file is still whole.
        foreach (var tmp in new[] { TempPath!, BackupPath! + ".tmp" })
            if (File.Exists(tmp))
            {
                try { File.Delete(tmp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }

        if (!File.Exists(path))
        {
            if (!File.Exists(BackupPath!)) return;
            var r0 = TryLoadFile(BackupPath!, out var why0);
            if (r0 == ReadResult.Loaded)
            {
                Log.Warning($"Saved store: '{path}' is missing; using the last good copy '{BackupPath}'.");
                FlushAfterRepair();
            }
            else if (r0 == ReadResult.NotAllowed)
                Tell($"Saved store: '{path}' is missing and the game may not read the last good copy '{BackupPath}' ({why0}); progress starts empty.", "Your save could not be found and the game may not read its backup: a new game has started.");
            else
            {
                var bakAside = MoveAside(BackupPath!);
                Tell($"Saved store: '{path}' is missing and the last good copy is unreadable ({why0}); kept it as '{bakAside}'. Progress starts empty.", "Your save could not be found and its backup is damaged (kept aside): a new game has started.");
            }
            return;
        }

        var result = TryLoadFile(path, out var why);
        if (result == ReadResult.Loaded)
        {
            if (NewerVersion is int v)
            {
                // Read, so the player has their progress, but never written over: this game would
                // write it back in its own older format.
                SavingOff = $"'{path}' was written by a newer version of the game (format {v}; this one writes {FormatVersion})";
                Tell($"Saved store: '{path}' was written by a newer version of the game (format {v}; this one writes {FormatVersion}); it is read but left as it is, and this run is not saved. Play the newer version to keep your progress.", "This save is from a newer version of the game: it is left as it is, and this run is not saved.");
            }
            return;
        }
        if (result == ReadResult.Unusable && lastVersionRead > FormatVersion)
        {
            // A newer version's save in a shape this one cannot read is not damage: it is left
            // where it is, nothing is rolled back, and nothing is written over it.
            SavingOff = $"'{path}' was written by a newer version of the game (format {lastVersionRead})";
            Tell($"Saved store: '{path}' was written by a newer version of the game (format {lastVersionRead}; this one writes {FormatVersion}) and this version cannot read it ({why}); it is left as it is, and the game runs without saving. Play the newer version to keep your progress.", "This save is from a newer version of the game: it is left as it is, and this run is not saved.");
            return;
        }
        if (result == ReadResult.NotAFile)
        {
            // A pipe or a device where the save belongs is not a damaged save: nothing is moved
            // or written, and the game runs without saving.
            SavingOff = $"'{path}' is {why}, not a regular file";
            Tell($"Saved store: '{path}' is {why}, not a regular file; it is not read, left as it is, and the game runs without saving. Put the save file back to keep your progress.", "Your save is not a regular file: it is left as it is, and this run is not saved.");
            return;
        }
        if (result == ReadResult.NotAllowed)
        {
            // Not damaged, only not ours to read: leave it exactly as it is, roll nothing back,
            // and write nothing over it in this run.
            SavingOff = $"the game may not read '{path}' ({why})";
            Tell($"Saved store: the game may not read '{path}' ({why}); it is left as it is and the game runs without saving. Give the game read and write access to it to keep your progress.", "The game may not read your save: it is left as it is, and this run is not saved.");
            return;
        }

        var aside = MoveAside(path);
        if (aside is null)
        {
            // It cannot even be moved: leave it where it is and never write over it.
            SavingOff = $"the unusable '{path}' could not be moved aside";
            Clear();
            Tell($"Saved store: '{path}' is unreadable ({why}) and could not be moved aside; it is left as it is and the game runs without saving. Move it away to save again.", "Your save is damaged and could not be moved aside: it is left as it is, and this run is not saved.");
            return;
        }
        MovedAsidePath = aside;
        string whyBak = "";
        var rb = File.Exists(BackupPath!) ? TryLoadFile(BackupPath!, out whyBak) : ReadResult.Unusable;
        if (rb == ReadResult.Loaded)
        {
            Tell($"Saved store: '{path}' is unreadable ({why}); moved it to '{aside}' and restored the last good copy '{BackupPath}'.", "Your save was damaged: the last good copy was restored. The damaged file is kept beside it.");
            FlushAfterRepair();
        }
        else
        {
            Clear();
            string bakNote = "";
            if (File.Exists(BackupPath!))
                bakNote = rb == ReadResult.NotAllowed
                    ? $" The game may not read the last good copy ({whyBak})."
                    : $" The last good copy is unreadable too ({whyBak}); kept it as '{MoveAside(BackupPath!) ?? BackupPath}'.";
            Tell($"Saved store: '{path}' is unreadable ({why}); moved it to '{aside}'.{bakNote} No good copy was found, so progress starts empty; the broken file is kept.", "Your save was damaged and no good copy was found: a new game has started. The damaged file is kept.");
        }
    }

    private void Tell(string line, string forThePlayer)
    {
        Log.Error(line);
        Notice ??= line;
        PlayerNotice ??= forThePlayer;
    }

    /// <summary>Renames an unusable file to a free ".broken-TIME" name beside it (never deletes it); returns the new path, or null when it could not be moved.</summary>
    private string? MoveAside(string path)
    {
        var aside = FreeName(path, ".broken-");
        try
        {
            faults?.BeforeMoveAside?.Invoke(path);
            File.Move(path, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Saved store: could not move the unusable '{path}' aside ({e.Message}); it is left untouched.");
            return null;
        }
    }

    private static string FreeName(string path, string infix)
    {
        var stem = path + infix + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var name = stem;
        int n = 1;
        while (File.Exists(name) || Directory.Exists(name)) name = stem + "-" + n++;
        return name;
    }

    private void Clear() { ints.Clear(); floats.Clear(); strings.Clear(); otherParts.Clear(); NewerVersion = null; }

    private void FlushAfterRepair()
    {
        try { Flush(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Saved store: could not write the repaired '{FilePath}': {e.Message}");
        }
    }

    private ReadResult TryLoadFile(string path, out string why)
    {
        string text;
        try { text = ReadText(path); }
        catch (UnauthorizedAccessException e) { why = e.Message; return ReadResult.NotAllowed; }
        catch (TooBigException e) { why = e.Message; return ReadResult.Unusable; }
        catch (NotAFileException e) { why = e.Message; return ReadResult.NotAFile; }
        catch (IOException e) { why = e.Message; return ReadResult.Unusable; }
        var parsed = Parse(text);
        lastVersionRead = parsed.Version;
        if (parsed.Problem is { } problem) { why = problem; return ReadResult.Unusable; }
        Clear();
        foreach (var kv in parsed.Ints) ints[kv.Key] = kv.Value;
        foreach (var kv in parsed.Floats) floats[kv.Key] = kv.Value;
        foreach (var kv in parsed.Strings) strings[kv.Key] = kv.Value;
        otherParts.Clear();
        otherParts.AddRange(parsed.OtherParts);
        NewerVersion = parsed.Version > FormatVersion ? parsed.Version : null;
        Dirty = false;
        why = "";
        if (parsed.Skipped.Count > 0) KeepDamagedCopy(path, parsed.Skipped);
        return ReadResult.Loaded;
    }

    /// <summary>
    /// Keeps a copy of the store file as it is on disk now (once per run), because a value in it
    /// cannot be used as the game reads it and the next save would write over it. Used by the
    /// game's own checks of value types; does nothing for a store in memory.
    /// </summary>
    public void KeepDamagedCopy(string why)
    {
        if (FilePath is null || DamagedCopyPath is not null || !File.Exists(FilePath)) return;
        KeepDamagedCopy(FilePath, why);
    }

    private void KeepDamagedCopy(string path, List<string> skipped)
    {
        string list = string.Join(", ", skipped.Take(5).Select(k => "'" + Shown(k) + "'")) + (skipped.Count > 5 ? $" and {skipped.Count - 5} more" : "");
        KeepDamagedCopy(path, "values the game cannot read: " + list);
    }

    /// <summary>
    /// The file is whole but some values could not be read: copy it aside as it is, so that the
    /// next save, which writes without those values, loses nothing for good.
    /// </summary>
    private void KeepDamagedCopy(string path, string list)
    {
        var copy = FreeName(path, ".damaged-");
        try
        {
            File.Copy(path, copy);
            DamagedCopyPath = copy;
            Tell($"Saved store: '{path}' holds {list}; those read as absent, and the file as it was is kept as '{copy}'.", "Some values in your save could not be read: a copy of the file as it was is kept beside it.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SavingOff = $"a copy of '{path}' with unreadable values could not be kept ({e.Message})";
            Tell($"Saved store: '{path}' holds {list} and no copy of it could be kept ({e.Message}); the game runs without saving so that nothing is written over it.", "Some values in your save could not be read and no copy could be kept: this run is not saved.");
        }
    }

    private sealed class Parsed
    {
        public string? Problem;
        public readonly Dictionary<string, int> Ints = new(StringComparer.Ordinal);
        public readonly Dictionary<string, float> Floats = new(StringComparer.Ordinal);
        public readonly Dictionary<string, string> Strings = new(StringComparer.Ordinal);
        /// <summary>Keys whose values could not be read (read as absent).</summary>
        public readonly List<string> Skipped = new();
        /// <summary>Top-level parts this game does not know, as raw JSON, in file order.</summary>
        public readonly List<KeyValuePair<string, string>> OtherParts = new();
        /// <summary>The file's format version (1 when it gives none this game can read).</summary>
        public int Version = FormatVersion;
    }

    private static readonly string[] Sections = { "version", "ints", "floats", "strings" };

    /// <summary>
    /// Reads the store's text. The file must be an object holding "ints", "floats" and "strings"
    /// objects (every save writes all three; a missing one reads as empty), no key twice anywhere; otherwise it is not this game's
    /// save and <see cref="Parsed.Problem"/> says why. Single values of the wrong kind are
    /// skipped with a log line (they read as absent) unless they read safely: a whole number
    /// written as text or as 2260.0, a number written as text in the floats.
    /// </summary>
    private static Parsed Parse(string text)
    {
        var p = new Parsed();
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text); }
        catch (JsonException e) { p.Problem = "not valid JSON: " + e.Message; return p; }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { p.Problem = "the top level is not an object"; return p; }
            if (root.TryGetProperty("version", out var ver) && ver.ValueKind == JsonValueKind.Number && ver.TryGetInt32(out int vn))
                p.Version = vn;
            if (DuplicateKey(root) is { } dup) { p.Problem = $"the key '{dup}' appears twice"; return p; }
            int present = 0;
            foreach (var section in Sections.Skip(1))
            {
                if (!root.TryGetProperty(section, out var s)) continue;
                if (s.ValueKind != JsonValueKind.Object) { p.Problem = $"\"{section}\" is {Kind(s)}, not an object of keys"; return p; }
                present++;
            }
            if (present == 0) { p.Problem = "it holds none of \"ints\", \"floats\" and \"strings\""; return p; }
            // A part this game does not know is a newer version's: kept as it is and written back.
            foreach (var prop in root.EnumerateObject())
                if (Array.IndexOf(Sections, prop.Name) < 0) p.OtherParts.Add(new(prop.Name, prop.Value.GetRawText()));
            int keys = 0;
            foreach (var section in Sections.Skip(1))
                if (root.TryGetProperty(section, out var s)) foreach (var _ in s.EnumerateObject()) keys++;
            if (keys > MaxKeys) { p.Problem = $"it holds {keys} keys, more than the {MaxKeys} a save can hold"; return p; }

            foreach (var kv in Section(root, "ints"))
            {
                if (ReadWhole(kv.Value) is int n) p.Ints[kv.Name] = n;
                else Skip(p, kv.Name, $"'{Shown(kv.Name)}' is not a whole number ({Kind(kv.Value)})");
            }
            foreach (var kv in Section(root, "floats"))
            {
                if (ReadFloat(kv.Value) is float f) p.Floats[kv.Name] = f;
                else Skip(p, kv.Name, $"'{Shown(kv.Name)}' is not a finite number ({Kind(kv.Value)})");
            }
            foreach (var kv in Section(root, "strings"))
            {
                if (kv.Value.ValueKind != JsonValueKind.String) Skip(p, kv.Name, $"'{Shown(kv.Name)}' is not text ({Kind(kv.Value)})");
                else if (kv.Value.GetString()!.Length > MaxTextLength) Skip(p, kv.Name, $"'{Shown(kv.Name)}' is a text of {kv.Value.GetString()!.Length} characters, more than {MaxTextLength}");
                else p.Strings[kv.Name] = kv.Value.GetString()!;
            }
            foreach (var key in p.Ints.Keys.Concat(p.Floats.Keys).Concat(p.Strings.Keys).GroupBy(k => k).Where(g => g.Count() > 1).Select(g => g.Key))
            {
                p.Problem = $"the key '{key}' is in more than one of \"ints\", \"floats\" and \"strings\"";
                return p;
            }
        }
        return p;
    }

    private static IEnumerable<JsonProperty> Section(JsonElement root, string name)
        => root.TryGetProperty(name, out var s) ? s.EnumerateObject() : Enumerable.Empty<JsonProperty>();

    /// <summary>A key as a message shows it: a long one cut short, so one line stays one line.</summary>
    public static string Shown(string key) => key.Length <= 40 ? key : key[..37] + "...";

    private static void Skip(Parsed p, string key, string why)
    {
        Log.Warning($"Saved store: {why}; reading it as absent.");
        p.Skipped.Add(key);
    }

    private static string? DuplicateKey(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Object)
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var prop in e.EnumerateObject())
            {
                if (!seen.Add(prop.Name)) return prop.Name;
                if (DuplicateKey(prop.Value) is { } inner) return inner;
            }
        }
        else if (e.ValueKind == JsonValueKind.Array)
            foreach (var item in e.EnumerateArray())
                if (DuplicateKey(item) is { } inner) return inner;
        return null;
    }

    private static int? ReadWhole(JsonElement v)
    {
        double d;
        if (v.ValueKind == JsonValueKind.Number) { if (v.TryGetInt32(out int i)) return i; d = v.GetDouble(); }
        else if (v.ValueKind == JsonValueKind.String)
        {
            var s = v.GetString()!.Trim();
            if (int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i)) return i;
            if (!double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out d)) return null;
        }
        else return null;
        if (double.IsFinite(d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue) return (int)d;
        return null;
    }

    private static float? ReadFloat(JsonElement v)
    {
        double d;
        if (v.ValueKind == JsonValueKind.Number) d = v.GetDouble();
        else if (v.ValueKind == JsonValueKind.String && double.TryParse(v.GetString()!.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var t)) d = t;
        else return null;
        if (double.IsFinite(d) && Math.Abs(d) <= float.MaxValue) return (float)d;
        return null;
    }

    private static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "the number " + e.GetRawText(),
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };
}

/// <summary>Counter arithmetic that stops at the ends of int instead of wrapping round to a negative count.</summary>
public static class Saturating
{
    public static int Add(int a, int b)
    {
        long s = (long)a + b;
        return s > int.MaxValue ? int.MaxValue : s < int.MinValue ? int.MinValue : (int)s;
    }
}

/// <summary>The game's one saved store (in memory until a host opens the real file).</summary>
public static class Store
{
    /// <summary>The store of the calling thread's run (see <see cref="EngineRun"/>).</summary>
    public static SavedStore Current { get => EngineRun.Current.Store; set => EngineRun.Current.Store = value; }

    public static int GetInt(string key, int fallback = 0) => Current.GetInt(key, fallback);
    public static float GetFloat(string key, float fallback = 0f) => Current.GetFloat(key, fallback);
    public static string GetString(string key, string fallback = "") => Current.GetString(key, fallback);
    public static bool HasKey(string key) => Current.HasKey(key);
    public static void SetInt(string key, int value) => Current.SetInt(key, value);
    public static int AddInt(string key, int delta) => Current.AddInt(key, delta);
    public static void SetFloat(string key, float value) => Current.SetFloat(key, value);
    public static void SetString(string key, string value) => Current.SetString(key, value);
    public static void DeleteKey(string key) => Current.DeleteKey(key);

    /// <summary>Writes the store to storage now. A failure is logged and the game goes on (the values stay in memory).</summary>
    public static void Save()
    {
        if (Current.SavingOff is not null) return; // said once at start-up
        try { Current.Flush(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Saved store: could not write '{Current.FilePath}': {e.Message}");
        }
    }
}
