namespace JointBrawl.Engine;

/// <summary>The named layers (up to 32). Layer 0 is "Default".</summary>
public static class Layers
{
    public const int Max = 32;
    // This run's layer names (see EngineRun).
    internal sealed class State
    {
        public readonly string?[] names = NewNames();
    }

    private static string?[] NewNames()
    {
        var n = new string?[Max];
        n[0] = "Default";
        return n;
    }

    private static string?[] names => EngineRun.Current.Layers.names;

    /// <summary>Gives a name to a layer number (done once at start-up by the game).</summary>
    public static void Define(int layer, string name)
    {
        if (layer < 0 || layer >= Max) throw new ArgumentOutOfRangeException(nameof(layer), $"Layers are 0 to {Max - 1}.");
        names[layer] = name;
    }

    /// <summary>The layer with this name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        var names = Layers.names;
        for (int i = 0; i < Max; i++) if (names[i] == name) return i;
        return -1;
    }

    /// <summary>The layer with this name; throws for a name that was never defined.</summary>
    public static int Require(string name)
    {
        int l = NameToLayer(name);
        if (l < 0) throw new InvalidOperationException($"Layer '{name}' is not defined.");
        return l;
    }

    public static string LayerToName(int layer) => layer >= 0 && layer < Max ? names[layer] ?? "" : "";

    /// <summary>Mask with the bits of the named layers.</summary>
    public static int Mask(params string[] layerNames)
    {
        int m = 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l >= 0) m |= 1 << l;
        }
        return m;
    }
}
