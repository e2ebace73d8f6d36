using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// The "health bars" setting: a bar above every fighter's head showing the health left (green
/// over a dark back, turning amber under half and red under a quarter), framed in its fighter's
/// own colour so that each bar says whose it is. The bars ride on the head part, so the kill-cam
/// records them with the fight, and are kept level and above the head whichever way the fighter
/// turns. In a clinch, where two heads meet, a bar that would be drawn over another one stands
/// above it instead (the first fighters keep theirs over their heads): two bars never make one.
/// A dead fighter's bar goes. Off by default: then the damage tint of the parts is the only
/// sign, as designed.
/// </summary>
public sealed class HealthBars : Behaviour
{
    public const float WidthUnits = 2.6f;
    public const float HeightUnits = 0.34f;
    /// <summary>Above the head's centre, in world units (the head is about 1.3 units across).</summary>
    public const float AboveUnits = 1.6f;
    public const int SortingOrder = 40;
    /// <summary>Room kept between two bars stacked in a clinch, world units.</summary>
    public const float StackGap = 0.12f;
    /// <summary>Width of the frame in the fighter's colour, world units.</summary>
    public const float FrameUnits = 0.08f;

    private static readonly Color Back = new(0.08f, 0.08f, 0.1f, 0.85f);
    private static readonly Color Full = Color.FromHex("#3CC46A");
    private static readonly Color Half = Color.FromHex("#FFC933");
    private static readonly Color Low = Color.FromHex("#E5484D");

    private sealed class Bar
    {
        public FighterHealth Health = null!;
        public Transform Head = null!;
        public Transform Root = null!;
        public SpriteRenderer Fill = null!;
    }

    private readonly List<Bar> bars = new();
    private readonly HashSet<FighterHealth> known = new();
    private int knownObjects = -1;

    public int Count => bars.Count;

    protected override void Awake() { GameSession.Current.HealthBars = this; }

    protected override void OnDestroy() { if (ReferenceEquals(GameSession.Current.HealthBars, this)) GameSession.Current.HealthBars = null; }

    /// <summary>Adds the world rectangle of every bar showing now (its frame included) to <paramref name="into"/>.</summary>
    public void CollectRects(List<Bounds2D> into)
    {
        var half = new Vector2(WidthUnits, HeightUnits) * 0.5f + new Vector2(FrameUnits, FrameUnits);
        for (int i = 0; i < bars.Count; i++)
        {
            var b = bars[i];
            if (!b.Root.GameObject.ActiveSelf) continue;
            into.Add(new Bounds2D(b.Root.Position - half, b.Root.Position + half));
        }
    }

    /// <summary>The bar of <paramref name="fighter"/>'s health: its fill (width = share of health left) and whether it shows.</summary>
    public bool TryGetFill(FighterHealth fighter, out SpriteRenderer fill)
    {
        foreach (var b in bars)
            if (ReferenceEquals(b.Health, fighter)) { fill = b.Fill; return b.Root.GameObject.ActiveSelf; }
        fill = null!;
        return false;
    }

    protected override void LateUpdate()
    {
        if (EngineLoop.Current.ObjectCount != knownObjects) Gather();
        for (int i = 0; i < bars.Count; i++)
        {
            var b = bars[i];
            bool alive = b.Health != null && !b.Health.deathed && b.Head != null && b.Head.GameObject.ActiveInHierarchy;
            if (b.Root.GameObject.ActiveSelf != alive) b.Root.GameObject.SetActive(alive);
            if (!alive) continue;
            b.Root.Position = Stacked(i, b.Head!.Position + new Vector2(0f, AboveUnits));
            b.Root.Rotation = 0f;
            float left = b.Health!.health > 0 ? Math.Clamp((float)(b.Health.health - b.Health.dame) / b.Health.health, 0f, 1f) : 0f;
            float w = (WidthUnits - 0.1f) * left;
            b.Fill.Size = new Vector2(w, HeightUnits - 0.1f);
            b.Fill.Offset = new Vector2((w - (WidthUnits - 0.1f)) * 0.5f, 0f);
            b.Fill.Color = left > 0.5f ? Full : left > 0.25f ? Half : Low;
        }
    }

    // The place nearest `want` (going up) where the bar covers none of the living bars before it.
    private Vector2 Stacked(int index, Vector2 want)
    {
        float w = WidthUnits + FrameUnits * 2f + StackGap, h = HeightUnits + FrameUnits * 2f + StackGap;
        for (int pass = 0; pass <= index; pass++)
        {
            bool moved = false;
            for (int j = 0; j < index; j++)
            {
                var o = bars[j];
                if (!o.Root.GameObject.ActiveSelf) continue;
                var d = want - o.Root.Position;
                if (MathF.Abs(d.X) >= w || MathF.Abs(d.Y) >= h) continue;
                want.Y = o.Root.Position.Y + h;
                moved = true;
            }
            if (!moved) break;
        }
        return want;
    }

    private void Gather()
    {
        knownObjects = EngineLoop.Current.ObjectCount;
        // Fighters that are gone (their bars went with their heads) are let go.
        bars.RemoveAll(b => b.Health == null);
        known.RemoveWhere(h => h == null);
        foreach (var h in FindObjectsOfType<FighterHealth>())
        {
            if (!known.Add(h)) continue;
            var head = h.Transform.Find("HeadPlayer");
            if (head is null) continue;
            var root = new GameObject("HealthBar", head) { Tag = "BLOCKCOLOR" };
            var own = h.GetComponent<FighterTuning>()?.colorNormal ?? Color.White;
            root.AddComponent(new SpriteRenderer { Shape = ShapeKind.Box, Size = new Vector2(WidthUnits, HeightUnits), Color = Back, OutlineColor = own.WithAlpha(1f), OutlineWidth = FrameUnits, SortingOrder = SortingOrder });
            var fillGo = new GameObject("Fill", root.Transform) { Tag = "BLOCKCOLOR" };
            var fill = fillGo.AddComponent(new SpriteRenderer { Shape = ShapeKind.Box, Size = new Vector2(WidthUnits - 0.1f, HeightUnits - 0.1f), Color = Full, SortingOrder = SortingOrder + 1 });
            bars.Add(new Bar { Health = h, Head = head, Root = root.Transform, Fill = fill });
        }
    }
}
