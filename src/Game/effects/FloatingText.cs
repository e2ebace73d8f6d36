using System.Globalization;
using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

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
