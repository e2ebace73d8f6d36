namespace JointBrawl.Engine;

/// <summary>
/// The switched-on world drawables in drawing order: by sorting order, then by creation order.
/// Components add and remove themselves when they are switched on and off; the list is sorted
/// again only after such a change, so a steady frame reads it without any work or allocation.
/// </summary>
public static class DrawList
{
    // This run's drawables (see EngineRun).
    internal sealed class State
    {
        public readonly List<IWorldDrawable> items = new(256);
        public bool unsorted;
        public long sequence;
    }

    private static State S => EngineRun.Current.Draw;
    private static List<IWorldDrawable> items => S.items;
    private static bool unsorted { get => S.unsorted; set => S.unsorted = value; }
    private static readonly OrderComparer comparer = new();

    internal static long NextSequence() => ++S.sequence;

    internal static void Add(IWorldDrawable d)
    {
        items.Add(d);
        unsorted = true;
    }

    internal static void Remove(IWorldDrawable d)
    {
        // Removal keeps the order of the rest.
        int i = items.IndexOf(d);
        if (i >= 0) items.RemoveAt(i);
    }

    internal static void MarkUnsorted() => unsorted = true;

    /// <summary>The drawables in drawing order (sorted on demand).</summary>
    public static IReadOnlyList<IWorldDrawable> Items
    {
        get
        {
            var s = S;
            if (s.unsorted) { s.items.Sort(comparer); s.unsorted = false; }
            return s.items;
        }
    }

    public static int Count => items.Count;

    private sealed class OrderComparer : IComparer<IWorldDrawable>
    {
        public int Compare(IWorldDrawable? a, IWorldDrawable? b)
        {
            int c = a!.SortingOrder.CompareTo(b!.SortingOrder);
            return c != 0 ? c : a.DrawSequence.CompareTo(b.DrawSequence);
        }
    }
}
