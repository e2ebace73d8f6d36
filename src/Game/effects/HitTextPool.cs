using System.Globalization;
using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// Floating skill texts of hits ("HEAD KICK", "BODY PUNCH", ...). Where a camera shows the fight,
/// the texts are laid out on the picture every frame, after the camera has moved: each hangs
/// above the spot it was struck and rises a little, at one size on the screen however far the
/// camera zooms out, inside the picture with a margin and clear of the play display's strips,
/// never over a health bar or a coin amount and never over another text: the older texts keep their places and a new one takes the free
/// place nearest its own. A text with no free place left on the picture is dropped. Without a
/// camera (test arenas) the texts keep apart in the world as they are shown.
/// </summary>
public sealed class HitTextPool : FloatingTextPool
{

    /// <summary>Letter size of a hit text on the 1280x720 picture, pixels (line height; the capitals are about 19 px tall).</summary>
    public const float FontPixels = 30f;
    /// <summary>A new text hangs this far above the struck spot, and rises this much more over its second (picture pixels).</summary>
    public const float LiftPixels = 26f, RisePixels = 40f;
    /// <summary>Room kept between a text and the picture's edge or a display strip, and between two texts (picture pixels).</summary>
    public const float EdgeMargin = 12f, Gap = 3f;
    /// <summary>Without a camera: how far a text rises over its second, world units.</summary>
    public const float RiseUnits = 1.6f;

    private Bounds2D[] placed = Array.Empty<Bounds2D>();
    private readonly List<Bounds2D> barRects = new();
    private int[] order = Array.Empty<int>();

    protected override void Start()
    {
        GameSession.Current.HitTextPool = this;
        keepApart = true;
        Fill();
        placed = new Bounds2D[Gos.Length];
        order = new int[Gos.Length];
    }

    /// <summary>
    /// Hit texts say who was struck: a hit the player's side took is written in the player's own
    /// light blue, one it landed on the other side in gold (the coin colour: it pays). The player's
    /// fighter is blue and flashes cyan, and no enemy wears either colour.
    /// </summary>
    public static readonly Color TakenColour = new(0.55f, 0.9f, 1f, 1f), LandedColour = new(1f, 0.84f, 0.25f, 1f);
    /// <summary>In versus both sides are players: a hit player 2 (red) took is written in a light red.</summary>
    public static readonly Color PlayerTwoTakenColour = new(1f, 0.62f, 0.58f, 1f);

    /// <summary>Shows a hit's text in the template's colour (no side known).</summary>
    public void playEffect(Vector2 pos, string txt) => Play(pos, txt, null);

    /// <summary>Shows a hit's text in the colour of the side that took it (<see cref="TakenColour"/>, <see cref="LandedColour"/>, in versus <see cref="PlayerTwoTakenColour"/>).</summary>
    public void playEffect(Vector2 pos, string txt, bool onPlayerSide)
    {
        bool versus = GameSession.Current.LevelController is { } gm && gm.IsAlive && gm.TwoPlayerSolo;
        Play(pos, txt, onPlayerSide ? TakenColour : versus ? PlayerTwoTakenColour : LandedColour);
    }

    // Every text shown is told as a game event (the run statistics count them).
    private void Play(Vector2 pos, string txt, Color? colour)
    {
        if (Show(pos, txt, colour))
        {
            GameSession.Current.GameEvents.RaiseHitTextShown(txt);
            LayOut();
        }
    }

    protected override void LateUpdate()
    {
        // A pause panel over the fight: the texts frozen in mid-air would show half behind it.
        if (PausePanelUp()) { HideAll(); return; }
        LayOut();
    }

    private static bool PausePanelUp()
    {
        var pause = GameSession.Current.PausePanel;
        if (pause != null && pause.GameObject.IsAlive && pause.GameObject.ActiveInHierarchy) return true;
        var versus = GameSession.Current.VersusPanels;
        return versus != null && versus.SoloModePauseGame != null && versus.SoloModePauseGame.IsAlive && versus.SoloModePauseGame.ActiveInHierarchy;
    }

    private void HideAll()
    {
        for (int i = 0; i < Gos.Length; i++)
            if (Gos[i] is { } go && go.ActiveSelf) go.SetActive(false);
    }

    /// <summary>The picture's area hit texts may use, in canvas units (1280x720, y up): inside the edge margin and clear of the display's strips.</summary>
    public static Bounds2D SafeArea()
    {
        var d = GameSession.Current.LevelHud;
        float top = d != null ? d.TopStripHeight : 0f, bottom = d != null ? d.BottomStripHeight : 0f;
        var size = Canvas.ReferenceSize;
        return new Bounds2D(new Vector2(EdgeMargin, bottom + EdgeMargin), new Vector2(size.X - EdgeMargin, size.Y - top - EdgeMargin));
    }

    /// <summary>Where a showing hit text is drawn on the picture (canvas units), and whether one is.</summary>
    public static bool TryGetCanvasRect(FloatingText text, Camera cam, out Bounds2D rect)
    {
        rect = default;
        if (text.txtTitle == null || !text.GameObject.ActiveInHierarchy) return false;
        float ppu = Canvas.ReferenceSize.Y / (2f * cam.OrthographicSize);
        float px = text.txtTitle.FontSize * MathF.Abs(text.Transform.LossyScale.Y) * ppu;
        var centre = cam.WorldToCanvasPoint(text.Transform.Position);
        var half = HitTextMetrics.Size(text.txtTitle.Text, px) * 0.5f;
        rect = new Bounds2D(centre - half, centre + half);
        return true;
    }

    /// <summary>Places every showing text for this frame (see the class summary).</summary>
    public void LayOut()
    {
        var cam = Camera.Main;
        if (!LaidOutOnPicture || cam == null)
        {
            RiseInWorld();
            return;
        }
        // Oldest first: a text once placed keeps its place while it fits.
        int n = SortShowingOldestFirst();
        if (n == 0) return;

        float ppu = Canvas.ReferenceSize.Y / (2f * cam.OrthographicSize);
        var safe = SafeArea();
        int count = PlaceBarsAndCoins(cam);
        for (int k = 0; k < n; k++)
        {
            var t = Effect(order[k])!;
            var label = t.txtTitle!;
            label.FontSize = FontPixels / ppu;
            float px = FontPixels * MathF.Abs(t.Transform.LocalScale.Y);
            var size = HitTextMetrics.Size(label.Text, px);
            var home = cam.WorldToCanvasPoint(t.Anchor) + new Vector2(0f, LiftPixels + RisePixels * t.Rise01);
            var want = home + (t.laid ? t.laidOffset : Vector2.Zero);
            if (!FreePlace(want, size, safe, count, out var at))
            {
                // No room left on the picture: this text goes rather than cover another.
                t.GameObject.SetActive(false);
                continue;
            }
            t.laidOffset = at - home;
            t.laid = true;
            placed[count++] = new Bounds2D(at - size * 0.5f, at + size * 0.5f);
            t.Transform.Position = cam.ViewportToWorldPoint(at / Canvas.ReferenceSize);
        }
    }

    /// <summary>The showing texts' slots in <c>order</c>, oldest first; returns how many.</summary>
    private int SortShowingOldestFirst()
    {
        int n = 0;
        for (int i = 0; i < Gos.Length; i++)
        {
            var go = Gos[i];
            if (go == null || !go.ActiveInHierarchy) continue;
            var t = go.GetComponent<FloatingText>();
            if (t == null || t.txtTitle == null) continue;
            int j = n++;
            while (j > 0 && Effect(order[j - 1])!.ShownAt > t.ShownAt) { order[j] = order[j - 1]; j--; }
            order[j] = i;
        }
        return n;
    }

    /// <summary>
    /// The health bars (when the setting is on) and the coin amounts of kills, which float up by
    /// themselves, are in place first: a text never covers one. Returns how many rects are placed.
    /// </summary>
    private int PlaceBarsAndCoins(Camera cam)
    {
        int count = 0;
        var healthBars = GameSession.Current.HealthBars;
        if (healthBars != null)
        {
            barRects.Clear();
            healthBars.CollectRects(barRects);
            if (placed.Length < Gos.Length + barRects.Count) Array.Resize(ref placed, Gos.Length + barRects.Count);
            foreach (var r in barRects) placed[count++] = new Bounds2D(cam.WorldToCanvasPoint(r.Min), cam.WorldToCanvasPoint(r.Max));
        }
        var coins = GameSession.Current.CoinTextPool;
        if (coins != null)
        {
            if (placed.Length < count + Gos.Length + coins.Gos.Length) Array.Resize(ref placed, count + Gos.Length + coins.Gos.Length);
            foreach (var go in coins.Gos)
            {
                var c = go?.GetComponent<FloatingText>();
                if (c != null && TryGetCanvasRect(c, cam, out var r)) placed[count++] = r;
            }
        }
        return count;
    }

    private FloatingText? Effect(int i) => Gos[i]?.GetComponent<FloatingText>();

    // The free place nearest `want` (upwards preferred), inside the safe area; false when there is none.
    private bool FreePlace(Vector2 want, Vector2 size, Bounds2D safe, int count, out Vector2 at)
    {
        at = Clamp(want, size, safe);
        if (IsFree(at, size, count)) return true;
        float best = float.MaxValue;
        bool found = false;
        float stepY = size.Y + Gap, stepX = size.X * 0.5f + Gap;
        for (int dy = -MaxRows; dy <= MaxRows; dy++)
            for (int dx = -MaxColumns; dx <= MaxColumns; dx++)
            {
                var c = Clamp(want + new Vector2(dx * stepX, dy * stepY), size, safe);
                var d = c - want;
                float cost = d.X * d.X + (d.Y < 0f ? 2.25f : 1f) * d.Y * d.Y;
                if (cost >= best || !IsFree(c, size, count)) continue;
                best = cost;
                at = c;
                found = true;
            }
        return found;
    }

    private const int MaxRows = 10, MaxColumns = 4;

    private bool IsFree(Vector2 at, Vector2 size, int count)
    {
        var r = new Bounds2D(at - size * 0.5f, at + size * 0.5f);
        for (int i = 0; i < count; i++)
            if (Overlaps(r, placed[i], Gap)) return false;
        return true;
    }

    /// <summary>True when two rectangles come nearer than <paramref name="gap"/>.</summary>
    public static bool Overlaps(Bounds2D a, Bounds2D b, float gap = 0f)
        => a.Min.X < b.Max.X + gap && b.Min.X < a.Max.X + gap && a.Min.Y < b.Max.Y + gap && b.Min.Y < a.Max.Y + gap;

    private static Vector2 Clamp(Vector2 at, Vector2 size, Bounds2D safe)
    {
        var half = size * 0.5f;
        float x = safe.Max.X - safe.Min.X < size.X ? (safe.Min.X + safe.Max.X) * 0.5f : Math.Clamp(at.X, safe.Min.X + half.X, safe.Max.X - half.X);
        float y = safe.Max.Y - safe.Min.Y < size.Y ? (safe.Min.Y + safe.Max.Y) * 0.5f : Math.Clamp(at.Y, safe.Min.Y + half.Y, safe.Max.Y - half.Y);
        return new Vector2(x, y);
    }

    // Test arenas without a camera: each text rises from where it was shown.
    private void RiseInWorld()
    {
        for (int i = 0; i < Gos.Length; i++)
        {
            var go = Gos[i];
            if (go == null || !go.ActiveInHierarchy) continue;
            var t = go.GetComponent<FloatingText>();
            if (t == null) continue;
            go.Transform.Position = t.Anchor + new Vector2(0f, RiseUnits * t.Rise01);
        }
    }
}
