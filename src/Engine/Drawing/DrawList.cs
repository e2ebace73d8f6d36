namespace JointBrawl.Engine;

/// <summary>
/// The switched-on world drawables in drawing order: by sorting order, then by creation order.
/// Components add and remove themselves when they are switched on and off; the list is sorted
/// again only after such a change, so a steady frame reads it without any work or allocation.
/// </summary>
public static class DrawList
{
    private static readonly List<IWorldDrawable> items = new(256);
    private static bool unsorted;
    private static long sequence;
    private static readonly OrderComparer comparer = new();

    internal static long NextSequence() => Interlocked.Increment(ref sequence);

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
            if (unsorted) { items.Sort(comparer); unsorted = false; }
            return items;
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
