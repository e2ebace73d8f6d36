using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>Registers the level scenes (one per level file) and the rule for scenes that do not exist.</summary>
public static class LevelScenes
{
    /// <summary>The level scenes, in mode and level order.</summary>
    public static IReadOnlyList<SceneEntry> Entries => GameSession.Current.LevelEntries;

    /// <summary>The level files read at registration, by scene name.</summary>
    public static IReadOnlyDictionary<string, LevelFile> Levels => GameSession.Current.Levels;

    /// <summary>
    /// Reads and checks every level file of the game and makes its scene (the scene list takes
    /// them from <see cref="Entries"/>, after the first scene and the menu). Throws <see cref="LevelFileException"/>
    /// for a bad file. Call after the fighter templates are registered.
    /// </summary>
    public static void Register()
    {
        SceneManager.MissingScene = OnMissingScene;
        RateUsPanel.RegisterTemplate();
        // Read afresh at every start-up (the content folder is the players' to change; ten small
        // files take about a millisecond): the modes first, as the levels are checked against them.
        ModeCatalog.Load();
        var files = LevelLoader.LoadAll(ModeCatalog.Create(), Templates.Exists);
        var levels = GameSession.Current.Levels;
        var entries = GameSession.Current.LevelEntries;
        levels.Clear();
        entries.Clear();
        foreach (var level in files)
        {
            levels[level.SceneName] = level;
            var captured = level;
            entries.Add(new SceneEntry(level.SceneName, _ => LevelSceneBuilder.Build(captured)));
        }
    }

    /// <summary>
    /// Goes to the main menu: a level goes back by position 1 of the scene list, which must be
    /// the menu. While the game has no menu scene there, position 1 is some other scene, so the
    /// menu is asked for by name and the missing-scene rule decides.
    /// </summary>
    public static void LoadMainMenu()
    {
        var list = SceneManager.SceneList;
        if (list.Count > LevelNames.MainMenuPosition && list[LevelNames.MainMenuPosition].Name == LevelNames.MainMenu)
            SceneManager.LoadScene(LevelNames.MainMenuPosition);
        else SceneManager.LoadScene(LevelNames.MainMenu);
    }

    /// <summary>
    /// A computed scene name that is not in the scene list (say the level after the last one
    /// when no next mode exists): go back to the menu, or to the first scene while the game
    /// has no menu, and say so in the log.
    /// </summary>
    public static void OnMissingScene(string name)
    {
        var list = SceneManager.SceneList;
        if (list.Count == 0) return;
        string target = SceneManager.HasScene(LevelNames.MainMenu) ? LevelNames.MainMenu : list[0].Name;
        if (target == name) return;
        Log.Warning($"Scene '{name}' does not exist; going back to '{target}'.");
        SceneManager.LoadScene(target);
    }
}
