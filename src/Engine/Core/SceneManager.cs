namespace JointBrawl.Engine;

/// <summary>Scene list and scene loading. A load asked for during a frame replaces the scene after that frame.</summary>
public static class SceneManager
{
    // This run's scene list and its missing-scene hook (see EngineRun).
    internal sealed class State
    {
        public readonly List<SceneEntry> list = new();
        public Action<string>? missingScene;
    }

    private static State S => EngineRun.Current.Scenes;

    /// <summary>Called with the scene name when a load names a scene that is not in the list; the game decides where to go instead.</summary>
    public static Action<string>? MissingScene { get => S.missingScene; set => S.missingScene = value; }

    public static IReadOnlyList<SceneEntry> SceneList => S.list;

    public static void SetSceneList(IEnumerable<SceneEntry> entries)
    {
        var list = S.list;
        list.Clear();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var e in entries)
        {
            if (!seen.Add(e.Name)) throw new ArgumentException($"Scene '{e.Name}' is listed twice.");
            list.Add(e);
        }
    }

    public static int IndexOf(string name)
    {
        var list = S.list;
        for (int i = 0; i < list.Count; i++) if (list[i].Name == name) return i;
        return -1;
    }

    public static bool HasScene(string name) => IndexOf(name) >= 0;

    public static Scene ActiveScene => EngineLoop.Current.ActiveScene;

    /// <summary>Asks for a scene by name; it replaces the current scene after this frame.</summary>
    public static void LoadScene(string name)
    {
        int i = IndexOf(name);
        if (i < 0)
        {
            Log.Error($"Scene '{name}' is not in the scene list.");
            if (MissingScene is { } fallback) fallback(name);
            return;
        }
        EngineLoop.Current.RequestLoad(i);
    }

    /// <summary>Asks for a scene by its position in the scene list.</summary>
    public static void LoadScene(int index)
    {
        if (index < 0 || index >= S.list.Count)
        {
            Log.Error($"There is no scene at position {index} of the scene list.");
            if (MissingScene is { } fallback) fallback("#" + index);
            return;
        }
        EngineLoop.Current.RequestLoad(index);
    }
}
