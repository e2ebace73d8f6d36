namespace JointBrawl.Engine;

/// <summary>A loaded scene: its name, its position in the scene list and its root objects.</summary>
public sealed class Scene
{
    public string Name { get; }
    public int BuildIndex { get; }
    internal Scene(string name, int index) { Name = name; BuildIndex = index; }

    /// <summary>The root objects of the scene (objects kept across loads included).</summary>
    public List<GameObject> GetRootObjects()
    {
        var l = new List<GameObject>();
        var all = EngineLoop.Current.AllObjects;
        for (int i = 0; i < all.Count; i++)
            if (!all[i].destroyed && all[i].Transform.parent is null) l.Add(all[i]);
        return l;
    }

    public override string ToString() => Name;
}
