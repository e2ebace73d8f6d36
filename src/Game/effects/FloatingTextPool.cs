using System.Globalization;
using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// A pool of floating texts; simultaneous texts stack downwards 0.5 units per slot, unless the
/// pool keeps them apart (the hit texts): then a text never lands on top of another one still
/// showing: the same text near the same spot is merged into it ("HEAD PUNCH x2", shown afresh),
/// and a different text near it is lifted above it (a melee once piled three "HEAD PUNCH" into
/// one unreadable spot).
/// </summary>
public abstract class FloatingTextPool : Behaviour
{
    public Template? pref;
    public GameObject?[] Gos = Array.Empty<GameObject?>();
    public int maxNum;
    /// <summary>Whether texts are kept apart (repeats merged, others lifted clear) instead of stacked by slot.</summary>
    public bool keepApart;

    /// <summary>A repeat this near (world units) to a text still showing is merged into it.</summary>
    public const float MergeDistance = 2f;
    /// <summary>Room one text takes (world units): texts nearer than this on both axes are lifted apart.</summary>
    public static readonly Vector2 TextRoom = new(3.6f, 0.8f);
    private const int MaxLifts = 6;

    /// <summary>Whether a camera shows the fight, so texts are placed on its picture instead of in the world.</summary>
    protected static bool LaidOutOnPicture => Camera.Main is { } c && c.IsActiveAndEnabled && c.OrthographicSize > 0f;

    protected void Fill()
    {
        Gos = new GameObject?[Math.Max(0, maxNum)];
        if (pref is null) return;
        for (int i = 0; i < Gos.Length; i++)
        {
            var go = pref.Create(null, null, Transform);
            go.Name = go.Name + i.ToString(CultureInfo.InvariantCulture);
            go.SetActive(false);
            Gos[i] = go;
        }
    }

    /// <summary>Shows <paramref name="txt"/> near <paramref name="pos"/>; returns false when every member is busy.</summary>
    protected bool Show(Vector2 pos, string txt) => Show(pos, txt, null);

    /// <summary>
    /// Shows <paramref name="txt"/> near <paramref name="pos"/> in <paramref name="colour"/> (null:
    /// the template's); a repeat merges only with a text of the same colour.
    /// </summary>
    protected bool Show(Vector2 pos, string txt, Color? colour)
    {
        if (keepApart)
            for (int i = 0; i < Gos.Length; i++)
            {
                var go = Gos[i];
                if (go == null || !go.ActiveInHierarchy) continue;
                var t = go.GetComponent<FloatingText>();
                if (t == null || t.BaseText != txt || t.Tint != colour) continue;
                if (Vector2.Distance(t.Anchor, pos) > MergeDistance) continue;
                t.Repeat();
                return true;
            }
        for (int i = 0; i < Gos.Length; i++)
        {
            var go = Gos[i];
            if (go == null || go.ActiveInHierarchy) continue;
            // With a camera the hit texts are laid out on the picture (HitTextPool.LayOut).
            go.Transform.Position = !keepApart ? new Vector2(pos.X, pos.Y - 0.5f * i) : LaidOutOnPicture ? pos : FreeSpot(pos);
            go.SetActive(true);
            var t = go.GetComponent<FloatingText>();
            if (t != null) { t.SetText(txt); t.SetTint(colour); }
            return true;
        }
        return false;
    }

    // The spot nearest above pos that no showing text covers.
    private Vector2 FreeSpot(Vector2 pos)
    {
        for (int lift = 0; lift < MaxLifts; lift++)
        {
            bool clear = true;
            for (int i = 0; i < Gos.Length; i++)
            {
                var go = Gos[i];
                if (go == null || !go.ActiveInHierarchy) continue;
                var d = go.Transform.Position - pos;
                if (MathF.Abs(d.X) < TextRoom.X && MathF.Abs(d.Y) < TextRoom.Y)
                {
                    pos.Y = go.Transform.Position.Y + TextRoom.Y;
                    clear = false;
                }
            }
            if (clear) break;
        }
        return pos;
    }
}
