using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>A setting with a few named values ("SLOW MOTION": OFF / HALF / FULL); each press moves to the next and saves it.</summary>
public sealed class CycleOption : Behaviour
{
    public string key = "";
    public int[] values = Array.Empty<int>();
    public string[] names = Array.Empty<string>();
    public int fallback;
    public Label? txtValue;

    /// <summary>The stored value's place in the list (the fallback's when the stored one is not a choice).</summary>
    public int Index
    {
        get
        {
            int i = Array.IndexOf(values, Store.GetInt(key, fallback));
            return i >= 0 ? i : Math.Max(0, Array.IndexOf(values, fallback));
        }
    }

    protected override void Start() => Refresh();

    public void Next()
    {
        if (values.Length == 0) return;
        Store.SetInt(key, values[(Index + 1) % values.Length]);
        Store.Save();
        ComfortSettings.Apply();
        Refresh();
    }

    public void Refresh()
    {
        if (txtValue != null && names.Length > Index) txtValue.Text = names[Index];
    }
}
