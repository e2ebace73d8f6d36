namespace JointBrawl.Engine;

/// <summary>
/// Moves the player's save from where an earlier version kept it to where this one does, once:
/// never over a save already at the new place (that one is the player's newer progress), and the
/// old copy is removed only after the new one is completely written (copied to a temporary file,
/// flushed, renamed into place), so an interruption at any moment leaves a whole save in one of
/// the two places, and the next start finishes the move.
/// </summary>
public static class SaveMove
{
    /// <summary>The files that make up a save: the store and its last good copy.</summary>
    private static readonly string[] SaveFiles = { SavedStore.FileName, SavedStore.FileName + ".bak" };

    /// <summary>Test hook: runs after the new copy is in place and before the old one is removed (throw to fake a crash there).</summary>
    internal static Action? BeforeRemovingOld { get => EngineRun.Current.BeforeRemovingOldSave; set => EngineRun.Current.BeforeRemovingOldSave = value; }

    /// <summary>
    /// Moves a save found in <paramref name="oldFolder"/> to <paramref name="newFolder"/> when the new
    /// folder holds none. Returns the folder the save is to be read from this run: the new one,
    /// or the old one when the move could not be made (the progress is never left behind).
    /// </summary>
    public static string MoveOnce(string? oldFolder, string newFolder)
    {
        if (string.IsNullOrEmpty(oldFolder) || SamePlace(oldFolder, newFolder)) return newFolder;
        string oldSave = Path.Combine(oldFolder, SavedStore.FileName);
        if (!SafeFile.IsRegular(oldSave) && !SafeFile.IsRegular(oldSave + ".bak")) return newFolder;
        string newSave = Path.Combine(newFolder, SavedStore.FileName);
        if (SafeFile.KindOf(newSave) != SafeFile.Kind.Missing || SafeFile.KindOf(newSave + ".bak") != SafeFile.Kind.Missing)
        {
            Log.Info($"Saved store: a save of an earlier version is still in {oldFolder}; the save in {newFolder} is used and the old one left as it is.");
            return newFolder;
        }
        try
        {
            Directory.CreateDirectory(newFolder);
            var moved = new List<string>();
            foreach (var name in SaveFiles)
            {
                string from = Path.Combine(oldFolder, name);
                if (!SafeFile.IsRegular(from)) continue;
                string to = Path.Combine(newFolder, name), temp = to + ".moving";
                using (var source = new FileStream(from, FileMode.Open, FileAccess.Read, FileShare.Read))
                using (var target = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    source.CopyTo(target);
                    target.Flush(flushToDisk: true);
                }
                File.Move(temp, to, overwrite: false);
                moved.Add(from);
            }
            BeforeRemovingOld?.Invoke();
            foreach (var from in moved) File.Delete(from);
            try { if (!Directory.EnumerateFileSystemEntries(oldFolder).Any()) Directory.Delete(oldFolder); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            Log.Info($"Saved store: moved the save from {oldFolder} to {newFolder}.");
            return newFolder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Whatever reached the new folder is only a copy: the save is read where it was.
            foreach (var name in SaveFiles)
            {
                string to = Path.Combine(newFolder, name);
                try
                {
                    File.Delete(to + ".moving");
                    if (SafeFile.IsRegular(Path.Combine(oldFolder, name))) File.Delete(to);
                }
                catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
            }
            Log.Warning($"Saved store: could not move the save from {oldFolder} to {newFolder} ({e.Message}); it is used where it is.");
            return oldFolder;
        }
    }

    private static bool SamePlace(string a, string b) =>
        string.Equals(Path.GetFullPath(a).TrimEnd(Path.DirectorySeparatorChar), Path.GetFullPath(b).TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal);
}
