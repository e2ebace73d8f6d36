using System.Numerics;

namespace JointBrawl.Engine;

/// <summary>The game's templates by resource name.</summary>
public static class Templates
{
    // This run's templates (see EngineRun).
    private static Dictionary<string, Template> byName => EngineRun.Current.Templates;

    public static Template Register(string name, Func<Transform?, GameObject> build)
    {
        var t = new Template(name, build);
        byName[name] = t;
        return t;
    }

    public static bool Exists(string name) => byName.ContainsKey(name);

    /// <summary>The template of a resource name, or none (with a log line) when there is no such resource.</summary>
    public static Template? Load(string name)
    {
        if (byName.TryGetValue(name, out var t)) return t;
        Log.Warning($"No template named '{name}'.");
        return null;
    }

    /// <summary>Builds a resource by name at the root of the scene, or returns none when unknown.</summary>
    public static GameObject? Instantiate(string name, Vector2 position, float rotation = 0f, Transform? parent = null)
        => Load(name)?.Create(position, rotation, parent);
}
