using JointBrawl.Engine;

namespace JointBrawl.Scenarios;

/// <summary>A data folder of its own for one test or run, removed with everything in it at the end.</summary>
public sealed class TempDataDir : IDisposable
{
    public string Path { get; }

    /// <summary>A new empty folder (its name starts with <paramref name="prefix"/>); with <paramref name="create"/> false it is only named.</summary>
    public TempDataDir(string prefix = "jb-game-", bool create = true)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        if (create) Directory.CreateDirectory(Path);
    }

    /// <summary>The saved store's file in this folder.</summary>
    public string StoreFile => System.IO.Path.Combine(Path, SavedStore.FileName);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (DirectoryNotFoundException) { }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
