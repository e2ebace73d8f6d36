using System.Collections;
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

/// <summary>Floating coin amounts of kill rewards.</summary>
public sealed class CoinTextPool : FloatingTextPool
{

    protected override void Start() { GameSession.Current.CoinTextPool = this; Fill(); }

    public void playEffect(Vector2 pos, string txt) => Show(pos, txt);
}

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
        if (n == 0) return;

        float ppu = Canvas.ReferenceSize.Y / (2f * cam.OrthographicSize);
        var safe = SafeArea();
        int count = 0;
        // The health bars (when the setting is on) are in place first: a text never covers one.
        var healthBars = GameSession.Current.HealthBars;
        if (healthBars != null)
        {
            barRects.Clear();
            healthBars.CollectRects(barRects);
            if (placed.Length < Gos.Length + barRects.Count) Array.Resize(ref placed, Gos.Length + barRects.Count);
            foreach (var r in barRects) placed[count++] = new Bounds2D(cam.WorldToCanvasPoint(r.Min), cam.WorldToCanvasPoint(r.Max));
        }
        // So are the coin amounts of kills, which float up by themselves.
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

/// <summary>
/// How much room a hit text takes on the picture: the advance widths of the game's font
/// (DejaVu Sans Bold) for the letters hit texts use, as shares of the font's em. A text is drawn
/// with its line height (the font's ascent to descent) at the size asked for, so the em is 0.859
/// of it. Letters not in the table count as the widest letter.
/// </summary>
public static class HitTextMetrics
{
    /// <summary>The em as a share of the line height (2048 units of em over 2384 of ascent and descent).</summary>
    public const float EmPerLine = 2048f / 2384f;
    /// <summary>The letters' dark outline, pixels beyond the glyphs on every side.</summary>
    public const float OutlinePixels = 2f;
    public const float WidestAdvance = 1.103f;

    /// <summary>Advance width in em of ' ' and 'A' to 'Z' (index 0 and 1 to 26).</summary>
    internal static readonly ImmutableArray<float> Letters =
    [
        0.348f,
        0.774f, 0.762f, 0.734f, 0.830f, 0.683f, 0.683f, 0.821f, 0.837f, 0.372f, 0.372f, 0.775f, 0.637f, 0.995f,
        0.837f, 0.850f, 0.733f, 0.850f, 0.770f, 0.720f, 0.682f, 0.812f, 0.774f, 1.103f, 0.771f, 0.724f, 0.725f,
    ];
    /// <summary>Advance of the digits, of 'x' (the repeat count) and of '_', in em.</summary>
    internal const float Digit = 0.696f, SmallX = 0.645f, Underscore = 0.5f;

    /// <summary>The advance of one character in em.</summary>
    public static float Advance(char c) => c switch
    {
        ' ' => Letters[0],
        >= 'A' and <= 'Z' => Letters[c - 'A' + 1],
        >= '0' and <= '9' => Digit,
        'x' => SmallX,
        '_' => Underscore,
        _ => WidestAdvance,
    };

    /// <summary>Width and height on the picture of <paramref name="text"/> drawn <paramref name="px"/> high, outline included.</summary>
    public static Vector2 Size(string text, float px)
    {
        float em = 0f;
        for (int i = 0; i < text.Length; i++) em += Advance(text[i]);
        return new Vector2(em * EmPerLine * px + 2f * OutlinePixels, px + 2f * OutlinePixels);
    }
}

/// <summary>One floating text: shows its text, then hides itself after 1 second of game time.</summary>
public sealed class FloatingText : Behaviour
{
    public Label? txtTitle;
    public AnimationPlayer? anim;

    public const float ShowSeconds = 1f;
    private float hideAt;
    private bool timing;
    private int repeats = 1;

    /// <summary>The text as asked for, without the repeat count.</summary>
    public string BaseText { get; private set; } = "";
    /// <summary>The colour it was shown in (null: the template's own).</summary>
    public Color? Tint { get; private set; }
    private Color? templateColour;
    /// <summary>Where the text was asked for (the struck spot), world units.</summary>
    public Vector2 Anchor;
    /// <summary>Game time it was shown: the older of two texts keeps its place.</summary>
    public float ShownAt { get; private set; }
    private float riseFrom;
    // The place the layout gave it, from its own spot (picture pixels).
    internal Vector2 laidOffset;
    internal bool laid;

    /// <summary>How far through its rise the text is, 0 to 1 (it starts again with each repeat).</summary>
    public float Rise01 => Math.Clamp((Time.GameTime - riseFrom) / ShowSeconds, 0f, 1f);

    // "x2" to "x9" made once: a flurry of repeats costs no memory.
    private static readonly ImmutableArray<string> RepeatSuffix = [ "", "", " x2", " x3", " x4", " x5", " x6", " x7", " x8", " x9" ];

    /// <summary>The same text again near the same spot: counts it ("HEAD PUNCH x2") and shows it afresh.</summary>
    public void Repeat()
    {
        repeats = Math.Min(repeats + 1, RepeatSuffix.Length - 1);
        // The counted texts of each wording are made once: the same few hit texts come back all fight long.
        var countedTexts = GameSession.Current.CountedHitTexts;
        if (!countedTexts.TryGetValue(BaseText, out var counted)) countedTexts[BaseText] = counted = new string?[RepeatSuffix.Length];
        if (txtTitle != null) txtTitle.Text = counted[repeats] ??= string.Concat(BaseText, RepeatSuffix[repeats]);
        hideAt = Time.GameTime + ShowSeconds;
        riseFrom = Time.GameTime;
        timing = true;
        if (anim != null) { anim.ResetToFirstFrame(); anim.Play(); }
    }

    public void SetText(string text)
    {
        BaseText = text ?? "";
        repeats = 1;
        if (txtTitle != null) txtTitle.Text = BaseText;
        Anchor = Transform.Position;
        ShownAt = riseFrom = Time.GameTime;
        laid = false;
        laidOffset = Vector2.Zero;
        // One game second (longer in slow motion); a timer rather than a timed routine, so a
        // hit text costs no memory. Switching the text off ends the wait, as it would a routine.
        hideAt = Time.GameTime + ShowSeconds;
        timing = true;
    }

    /// <summary>Writes the text in <paramref name="colour"/>, or in the template's colour for null.</summary>
    public void SetTint(Color? colour)
    {
        if (txtTitle == null) return;
        templateColour ??= txtTitle.Color;
        Tint = colour;
        txtTitle.Color = colour ?? templateColour.Value;
    }

    protected override void Update()
    {
        if (!timing || Time.GameTime < hideAt) return;
        timing = false;
        GameObject.SetActive(false);
        if (anim != null) anim.ResetToFirstFrame();
    }

    protected override void OnDisable() { timing = false; }
}

/// <summary>Returns a particle effect to its pool once its particles have run out.</summary>
public sealed class ReturnEffectToPool : Behaviour
{
    public ParticleEmitter? pars;

    protected override void OnEnable() { if (pars == null) pars = GetComponent<ParticleEmitter>(); }

    protected override void Update()
    {
        if (pars != null && pars.IsStopped) GameObject.SetActive(false);
    }

    protected override void OnDisable() { if (pars != null) pars.Clear(); }
}

/// <summary>Marks the coin-text effect.</summary>
public sealed class CoinTextMark : Behaviour { }
