namespace JointBrawl.Engine;

/// <summary>Finds an active, clickable button by its object's name or by the text of a label on or under it.</summary>
public static class ButtonFinder
{
    // A scratch list for one search; each thread keeps its own.
    [ThreadStatic] private static List<Label>? scratch;

    /// <summary>An exact object name wins over a label text; a text match is tried exactly, then ignoring case.</summary>
    public static Button? Find(string nameOrText)
    {
        var labels = scratch ??= new List<Label>();
        var all = EngineLoop.Current.AllObjects;
        Button? byText = null, byTextIgnoringCase = null;
        for (int i = 0; i < all.Count; i++)
        {
            var g = all[i];
            if (g.destroyed || !g.ActiveInHierarchy) continue;
            var b = g.GetComponent<Button>();
            if (b is null || !b.IsActiveAndEnabled || !b.Interactable) continue;
            if (g.Name == nameOrText) return b;
            if (byText is not null) continue;
            labels.Clear();
            g.GetComponentsInChildren(labels);
            for (int j = 0; j < labels.Count; j++)
            {
                string text = labels[j].Text.Trim();
                if (text == nameOrText) { byText = b; break; }
                if (byTextIgnoringCase is null && string.Equals(text, nameOrText, StringComparison.OrdinalIgnoreCase)) byTextIgnoringCase = b;
            }
        }
        labels.Clear();
        return byText ?? byTextIgnoringCase;
    }
}
