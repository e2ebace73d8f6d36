using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// The "health bars" setting: a bar above every fighter's head showing the health left (green
/// over a dark back, turning amber under half and red under a quarter). The bars ride on the
/// head part, so the kill-cam records them with the fight, and are kept level and above the head
/// whichever way the fighter turns. A dead fighter's bar goes. Off by default: then the damage
/// tint of the parts is the only sign, as designed.
/// </summary>
public sealed class HealthBars : Behaviour
{
    public const float WidthUnits = 2.6f;
    public const float HeightUnits = 0.34f;
    /// <summary>Above the head's centre, in world units (the head is about 1.3 units across).</summary>
    public const float AboveUnits = 1.6f;
    public const int SortingOrder = 40;

    private static readonly Color Back = new(0.08f, 0.08f, 0.1f, 0.85f);
    private static readonly Color Full = Color.FromHex("#3CC46A");
    private static readonly Color Half = Color.FromHex("#FFC933");
    private static readonly Color Low = Color.FromHex("#E5484D");

    private sealed class Bar
    {
        public HealthScript Health = null!;
        public Transform Head = null!;
        public Transform Root = null!;
        public SpriteRenderer Fill = null!;
    }

    private readonly List<Bar> bars = new();
    private readonly HashSet<HealthScript> known = new();
    private int knownObjects = -1;

    public int Count => bars.Count;

    /// <summary>The bar of <paramref name="fighter"/>'s health: its fill (width = share of health left) and whether it shows.</summary>
    public bool TryGetFill(HealthScript fighter, out SpriteRenderer fill)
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
            b.Root.Position = b.Head!.Position + new Vector2(0f, AboveUnits);
            b.Root.Rotation = 0f;
            float left = b.Health!.health > 0 ? Math.Clamp((float)(b.Health.health - b.Health.dame) / b.Health.health, 0f, 1f) : 0f;
            float w = (WidthUnits - 0.1f) * left;
            b.Fill.Size = new Vector2(w, HeightUnits - 0.1f);
            b.Fill.Offset = new Vector2((w - (WidthUnits - 0.1f)) * 0.5f, 0f);
            b.Fill.Color = left > 0.5f ? Full : left > 0.25f ? Half : Low;
        }
    }

    private void Gather()
    {
        knownObjects = EngineLoop.Current.ObjectCount;
        // Fighters that are gone (their bars went with their heads) are let go.
        bars.RemoveAll(b => b.Health == null);
        known.RemoveWhere(h => h == null);
        foreach (var h in FindObjectsOfType<HealthScript>())
        {
            if (!known.Add(h)) continue;
            var head = h.Transform.Find("HeadPlayer");
            if (head is null) continue;
            var root = new GameObject("HealthBar", head) { Tag = "BLOCKCOLOR" };
            root.AddComponent(new SpriteRenderer { Shape = ShapeKind.Box, Size = new Vector2(WidthUnits, HeightUnits), Color = Back, SortingOrder = SortingOrder });
            var fillGo = new GameObject("Fill", root.Transform) { Tag = "BLOCKCOLOR" };
            var fill = fillGo.AddComponent(new SpriteRenderer { Shape = ShapeKind.Box, Size = new Vector2(WidthUnits - 0.1f, HeightUnits - 0.1f), Color = Full, SortingOrder = SortingOrder + 1 });
            bars.Add(new Bar { Health = h, Head = head, Root = root.Transform, Fill = fill });
        }
    }
}

/// <summary>
/// The "colour-blind-safe sides" setting: the player's fighter gets a white outline and a ring on
/// its chest, enemies a black outline and a cross, so the sides differ in outline and pattern as
/// well as in colour. The marks are made once per fighter and never flashed.
/// </summary>
public sealed class SideMarks : Behaviour
{
    public const float OutlineUnits = 0.14f;
    private static readonly Color PlayerOutline = Color.White;
    private static readonly Color EnemyOutline = new(0.02f, 0.02f, 0.03f);

    private readonly HashSet<HealthScript> known = new();
    private int knownObjects = -1;

    protected override void LateUpdate()
    {
        if (EngineLoop.Current.ObjectCount == knownObjects) return;
        knownObjects = EngineLoop.Current.ObjectCount;
        known.RemoveWhere(h => h == null);
        foreach (var h in FindObjectsOfType<HealthScript>())
            if (known.Add(h)) Mark(h.GameObject, h.isPlayer);
    }

    /// <summary>Outlines every part of <paramref name="fighter"/> and puts its side's pattern on its chest.</summary>
    public static void Mark(GameObject fighter, bool player)
    {
        foreach (var s in fighter.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
        {
            if (s.GameObject.Tag == "BLOCKCOLOR") continue;
            s.OutlineColor = player ? PlayerOutline : EnemyOutline;
            s.OutlineWidth = OutlineUnits;
        }
        var chest = fighter.Transform.Find("2Quad_NECT (2)_1_top");
        if (chest is null) return;
        var mark = new GameObject(player ? "SideMarkRing" : "SideMarkCross", chest) { Tag = "BLOCKCOLOR" };
        if (player)
            mark.AddComponent(new SpriteRenderer { Shape = ShapeKind.Ring, Size = new Vector2(0.8f, 0.8f), RingWidth = 0.16f, Color = PlayerOutline, SortingOrder = 5 });
        else
        {
            for (int i = 0; i < 2; i++)
            {
                var bar = new GameObject("Stroke", mark.Transform) { Tag = "BLOCKCOLOR" };
                bar.Transform.LocalRotation = i == 0 ? 45f : -45f;
                bar.AddComponent(new SpriteRenderer { Shape = ShapeKind.Box, Size = new Vector2(0.9f, 0.16f), Color = EnemyOutline, SortingOrder = 5 });
            }
        }
    }
}
