using System.Numerics;

namespace JointBrawl.Engine;

/// <summary>
/// A named recipe for an object tree ("resource"). Templates are definitions, not live
/// objects: every <see cref="Create"/> builds a fresh tree from the recipe.
/// </summary>
public sealed class Template
{
    public string Name { get; }
    private readonly Func<Transform?, GameObject> build;

    /// <param name="build">Builds the tree under the given parent (or at the root) and returns its root object.</param>
    public Template(string name, Func<Transform?, GameObject> build)
    {
        Name = name;
        this.build = build;
    }

    /// <summary>
    /// Builds the object switched off, places it, then switches it on, so every component
    /// of the new tree exists before any of them is woken.
    /// </summary>
    public GameObject Create(Vector2? worldPosition, float? worldRotation, Transform? parent)
    {
        var holder = new GameObject("(building " + Name + ")", active: false);
        GameObject root;
        try
        {
            root = build(holder.Transform);
        }
        catch
        {
            holder.DestroyNow();
            throw;
        }
        bool activeSelf = root.ActiveSelf;
        root.SetActive(false);
        root.Transform.SetParent(parent, worldPositionStays: false);
        if (worldPosition is { } p) root.Transform.Position = p;
        if (worldRotation is { } r) root.Transform.Rotation = r;
        holder.DestroyNow();
        if (activeSelf) root.SetActive(true);
        return root;
    }
}

/// <summary>The game's templates by resource name.</summary>
public static class Templates
{
    private static readonly Dictionary<string, Template> byName = new(StringComparer.Ordinal);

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
