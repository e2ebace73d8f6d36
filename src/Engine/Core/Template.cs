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
