using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// The old-TV overlay the fight camera plays when it starts a glide: scan lines, noise and a
/// rolling band over the fight that fade out over <see cref="FadeSeconds"/> real seconds. At the
/// end of its tween the overlay hides its own object, so later glides of the same scene show
/// nothing. Players who find the flicker uncomfortable switch it off in the settings.
/// </summary>
public sealed class OldTvLook : Behaviour
{
    /// <summary>Saved int: 0 = the old-TV overlay is switched off in the settings, 1 = on (absent = on).</summary>
    public const string SettingKey = "OLDTV";
    /// <summary>How long the overlay takes to fade away (real seconds: the game may stand still).</summary>
    public const float FadeSeconds = 0.7f;

    /// <summary>The overlay's transparency tween.</summary>
    public AlphaTween? twAl;
    /// <summary>The screen effect the tween drives.</summary>
    public OldTvFilter? filter;

    public static bool SwitchedOn => Store.GetInt(SettingKey, 1) != 0;

    /// <summary>Plays the overlay's tween from its beginning (nothing once the overlay has hidden itself).</summary>
    public void PlayOldTV()
    {
        if (twAl == null) twAl = GetComponent<AlphaTween>();
        if (twAl == null) return;
        if (!SwitchedOn) return;
        twAl.Enabled = true;
        twAl.ResetToBeginning();
        twAl.Play();
    }

    /// <summary>Hides the overlay's object (the tween's end).</summary>
    public void OffOldTV() { GameObject.SetActive(false); }

    protected override void Awake()
    {
        if (twAl == null) twAl = GetComponent<AlphaTween>();
        if (filter == null) filter = GetComponent<OldTvFilter>();
        if (twAl != null) twAl.Finished += OffOldTV;
    }

    protected override void LateUpdate()
    {
        if (filter == null || twAl == null) return;
        filter.Strength = twAl.IsPlaying && SwitchedOn ? twAl.CurrentAlpha : 0f;
    }

    /// <summary>The overlay object of a level scene: a filter at rest (nothing drawn) and its tween.</summary>
    public static OldTvLook Create()
    {
        var go = new GameObject("OldTV", active: false);
        var filter = go.AddComponent<OldTvFilter>();
        var tween = go.AddComponent<AlphaTween>();
        tween.From = 1f;
        tween.To = 0f;
        tween.Duration = FadeSeconds;
        tween.IgnoreTimeScale = true;
        tween.Enabled = false;
        var tv = go.AddComponent<OldTvLook>();
        tv.twAl = tween;
        tv.filter = filter;
        go.SetActive(true);
        return tv;
    }
}
