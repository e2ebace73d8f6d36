using JointBrawl.Engine;

namespace JointBrawl.Game.Scenes;

/// <summary>The game's scene list, in order (position 0 is the first scene, position 1 the main menu).</summary>
public static class GameScenes
{
    private static readonly List<SceneEntry> extra = new();

    /// <summary>Adds scenes of subsystems built elsewhere (called by their registration code).</summary>
    public static void Add(SceneEntry entry) => extra.Add(entry);

    public static IEnumerable<SceneEntry> All()
    {
        foreach (var e in extra) yield return e;
    }

    /// <summary>Installs the scene list into the engine.</summary>
    public static void Install() => SceneManager.SetSceneList(All());
}
