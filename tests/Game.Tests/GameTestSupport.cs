using JointBrawl.Engine;

namespace JointBrawl.Game.Tests;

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
