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
    protected bool Show(Vector2 pos, string txt)
    {
        if (keepApart)
            for (int i = 0; i < Gos.Length; i++)
            {
                var go = Gos[i];
                if (go == null || !go.ActiveInHierarchy) continue;
                var t = go.GetComponent<TitleSkillEffect>();
                if (t == null || t.BaseText != txt) continue;
                if (Vector2.Distance(go.Transform.Position, pos) > MergeDistance) continue;
                t.Repeat();
                return true;
            }
        for (int i = 0; i < Gos.Length; i++)
        {
            var go = Gos[i];
            if (go == null || go.ActiveInHierarchy) continue;
            go.Transform.Position = keepApart ? FreeSpot(pos) : new Vector2(pos.X, pos.Y - 0.5f * i);
            go.SetActive(true);
            var t = go.GetComponent<TitleSkillEffect>();
            if (t != null) t.SetText(txt);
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
public sealed class TextCoinManager : FloatingTextPool
{
    public static TextCoinManager? Instance;

    protected override void Start() { Instance = this; Fill(); }

    public void playEffect(Vector2 pos, string txt) => Show(pos, txt);
}

/// <summary>Floating skill texts of hits ("HEAD KICK", "BODY PUNCH", ...).</summary>
public sealed class SkillTextManager : FloatingTextPool
{
    public static SkillTextManager? Instance;

    protected override void Start() { Instance = this; keepApart = true; Fill(); }

    /// <summary>Shows a hit's text; every text shown is told as a game event (the run statistics count them).</summary>
    public void playEffect(Vector2 pos, string txt)
    {
        if (Show(pos, txt)) GameEvents.RaiseHitTextShown(txt);
    }
}

/// <summary>One floating text: shows its text, then hides itself after 1 second of game time.</summary>
public sealed class TitleSkillEffect : Behaviour
{
    public Label? txtTitle;
    public AnimationPlayer? anim;

    public const float ShowSeconds = 1f;
    private float hideAt;
    private bool timing;
    private int repeats = 1;
    private static readonly Dictionary<string, string?[]> CountedTexts = new(StringComparer.Ordinal);

    /// <summary>The text as asked for, without the repeat count.</summary>
    public string BaseText { get; private set; } = "";

    // "x2" to "x9" made once: a flurry of repeats costs no memory.
    private static readonly string[] RepeatSuffix = { "", "", " x2", " x3", " x4", " x5", " x6", " x7", " x8", " x9" };

    /// <summary>The same text again near the same spot: counts it ("HEAD PUNCH x2") and shows it afresh.</summary>
    public void Repeat()
    {
        repeats = Math.Min(repeats + 1, RepeatSuffix.Length - 1);
        // The counted texts of each wording are made once: the same few hit texts come back all fight long.
        if (!CountedTexts.TryGetValue(BaseText, out var counted)) CountedTexts[BaseText] = counted = new string?[RepeatSuffix.Length];
        if (txtTitle != null) txtTitle.Text = counted[repeats] ??= string.Concat(BaseText, RepeatSuffix[repeats]);
        hideAt = Time.GameTime + ShowSeconds;
        timing = true;
        if (anim != null) { anim.ResetToFirstFrame(); anim.Play(); }
    }

    public void SetText(string text)
    {
        BaseText = text ?? "";
        repeats = 1;
        if (txtTitle != null) txtTitle.Text = BaseText;
        // One game second (longer in slow motion); a timer rather than a timed routine, so a
        // hit text costs no memory. Switching the text off ends the wait, as it would a routine.
        hideAt = Time.GameTime + ShowSeconds;
        timing = true;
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
public sealed class HitControl : Behaviour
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
public sealed class EffectTextCoin : Behaviour { }
