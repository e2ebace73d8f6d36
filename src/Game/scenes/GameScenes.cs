using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// The game's scene list, in order. Position 0 is the first scene ("FirstScene"), position 1
/// the main menu ("Start"): a level goes back to the menu by position 1.
/// </summary>
public static class GameScenes
{
    // Scenes added for the whole process (tests and tools); several games may boot at once, so
    // the list is read and written under its lock.
    private static readonly List<SceneEntry> extra = new();

    /// <summary>Adds a scene after the game's own list (a scene with the same name is replaced).</summary>
    public static void Add(SceneEntry entry)
    {
        lock (extra)
        {
            for (int i = 0; i < extra.Count; i++)
                if (extra[i].Name == entry.Name) { extra[i] = entry; return; }
            extra.Add(entry);
        }
    }

    /// <summary>The whole list: the game's scenes in order, then the added ones.</summary>
    public static List<SceneEntry> All()
    {
        var scenes = new List<SceneEntry>();
        // Each subsystem adds its scenes here, one line each, in scene-list order.
        scenes.Add(FirstSceneBuilder.Entry);
        scenes.Add(MenuScene.Entry);
        scenes.AddRange(LevelScenes.Entries);
        scenes.Add(EndlessScene.Entry);
        scenes.Add(VersusScenes.Classic);
        scenes.Add(VersusScenes.Boxer);
        scenes.Add(new SceneEntry(FightSandboxScene.Name, _ => FightSandboxScene.Build(GameSession.Current.SandboxOptions)));
        scenes.Add(new SceneEntry(FightSandboxScene.DemoName, _ => FightSandboxScene.BuildDemo()));

        scenes.Add(SandboxScene.Entry); // the platform show-case, last of the game's own scenes

        lock (extra)
            foreach (var e in extra)
                if (!scenes.Exists(s => s.Name == e.Name)) scenes.Add(e);
        return scenes;
    }

    /// <summary>Installs the scene list into the engine, with the templates and hooks its scenes share.</summary>
    public static void Install()
    {
        Tutorial.RegisterTemplate();
        UiSounds.Install();
        SceneManager.SetSceneList(All());
    }
}
