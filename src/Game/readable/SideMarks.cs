using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// The "colour-blind-safe sides" setting: the player's fighter gets a white outline and a ring on
/// its chest and its head, enemies a black outline and a cross, so the sides differ in outline and
/// pattern as well as in colour. The marks are made once per fighter and never flashed, and each
/// is edged in the other tone (the white ring in black, the black cross in white), so it still
/// shows on a part that flashes or darkens with damage: a black cross on an enemy's dark-red
/// flash, or a white ring on the player's light flash, would otherwise melt into it.
/// </summary>
public sealed class SideMarks : Behaviour
{
    public const float OutlineUnits = 0.14f;
    /// <summary>The contrasting edge of a ring or cross, world units.</summary>
    public const float MarkEdgeUnits = 0.05f;
    public static readonly Color PlayerOutline = Color.White;
    public static readonly Color EnemyOutline = new(0.02f, 0.02f, 0.03f);
    /// <summary>The parts that carry the side's pattern, and its size on each.</summary>
    public static readonly ImmutableArray<(string Part, float Scale)> MarkedParts = [ ("2Quad_NECT (2)_1_top", 1f), ("HeadPlayer", 0.8f) ];

    private readonly HashSet<FighterHealth> known = new();
    private int knownObjects = -1;

    protected override void LateUpdate()
    {
        if (EngineLoop.Current.ObjectCount == knownObjects) return;
        knownObjects = EngineLoop.Current.ObjectCount;
        known.RemoveWhere(h => h == null);
        foreach (var h in FindObjectsOfType<FighterHealth>())
            if (known.Add(h)) Mark(h.GameObject, h.isPlayer);
    }

    /// <summary>Outlines every part of <paramref name="fighter"/> and puts its side's pattern on its chest and head.</summary>
    public static void Mark(GameObject fighter, bool player)
    {
        foreach (var s in fighter.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
        {
            if (s.GameObject.Tag == "BLOCKCOLOR") continue;
            s.OutlineColor = player ? PlayerOutline : EnemyOutline;
            s.OutlineWidth = OutlineUnits;
        }
        var edge = player ? EnemyOutline : PlayerOutline;
        foreach (var (partName, k) in MarkedParts)
        {
            var part = fighter.Transform.Find(partName);
            if (part is null) continue;
            var mark = new GameObject(player ? "SideMarkRing" : "SideMarkCross", part) { Tag = "BLOCKCOLOR" };
            if (player)
                mark.AddComponent(new SpriteRenderer { Shape = ShapeKind.Ring, Size = new Vector2(0.8f, 0.8f) * k, RingWidth = 0.16f * k, Color = PlayerOutline, OutlineColor = edge, OutlineWidth = MarkEdgeUnits, SortingOrder = 5 });
            else
            {
                for (int i = 0; i < 2; i++)
                {
                    var bar = new GameObject("Stroke", mark.Transform) { Tag = "BLOCKCOLOR" };
                    bar.Transform.LocalRotation = i == 0 ? 45f : -45f;
                    bar.AddComponent(new SpriteRenderer { Shape = ShapeKind.Box, Size = new Vector2(0.9f, 0.16f) * k, Color = EnemyOutline, OutlineColor = edge, OutlineWidth = MarkEdgeUnits, SortingOrder = 5 });
                }
            }
        }
    }
}
