using JointBrawl.Engine;

namespace JointBrawl.Game.Tests;

/// <summary>A temporary data folder for one test.</summary>
public sealed class TempDataDir : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "jb-game-" + Guid.NewGuid().ToString("N"));
    public TempDataDir() { Directory.CreateDirectory(Path); }
    public string StoreFile => System.IO.Path.Combine(Path, SavedStore.FileName);
    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}

/// <summary>Boots the game as the program does, on a temporary data folder, with a scene list of the given scenes.</summary>
public static class TestGame
{
    public static HeadlessHost Boot(TempDataDir dir, params SceneEntry[] scenes)
    {
        Log.Sink = null;
        Log.Clear();
        foreach (var s in scenes) JointBrawl.Game.GameScenes.Add(s);
        GameBoot.Initialize(dir.Path, 1);
        var first = scenes.Length > 0 ? scenes[0].Name : null;
        return new HeadlessHost(first is null ? EngineLoop.Boot() : GameBoot.StartEngine(first));
    }
}
