using System.Numerics;

namespace JointBrawl.Engine;

/// <summary>
/// Fades the alpha of the UI elements and sprites of its object (and, with
/// <see cref="IncludeChildren"/>, of its descendants) from <see cref="From"/> to <see cref="To"/>
/// over <see cref="Duration"/> seconds of real or game time.
/// </summary>
public sealed class AlphaTween : Behaviour
{
    private readonly List<UIElement> uiTargets = new();
    private readonly List<SpriteRenderer> spriteTargets = new();
    private float elapsed;
    private bool playing;

    public float From { get; set; } = 1f;
    public float To { get; set; }
    /// <summary>Seconds; 0 jumps to <see cref="To"/>.</summary>
    public float Duration { get; set; } = 0.5f;
    /// <summary>Runs on real time (works while the game is paused or slowed).</summary>
    public bool IgnoreTimeScale { get; set; } = true;
    public bool IncludeChildren { get; set; }
    /// <summary>Play from the beginning each time the component is switched on.</summary>
    public bool PlayOnEnable { get; set; }
    /// <summary>Go back and forth forever instead of stopping at the end.</summary>
    public bool PingPong { get; set; }
    public bool IsPlaying => playing;
    /// <summary>The alpha applied last.</summary>
    public float CurrentAlpha { get; private set; } = 1f;
    /// <summary>Raised once when a (non ping-pong) tween reaches <see cref="To"/>.</summary>
    public event Action? Finished;

    /// <summary>Starts from the beginning (applies <see cref="From"/> at once).</summary>
    public void Play()
    {
        CollectTargets();
        elapsed = 0f;
        playing = true;
        Apply(From);
        if (Duration <= 0f) Finish();
    }

    /// <summary>Back to the beginning without playing.</summary>
    public void ResetToBeginning()
    {
        CollectTargets();
        elapsed = 0f;
        playing = false;
        Apply(From);
    }

    public void Stop() => playing = false;

    protected override void OnEnable() { if (PlayOnEnable) Play(); }

    protected override void Update()
    {
        if (!playing) return;
        elapsed += IgnoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (PingPong)
        {
            float d = MathF.Max(Duration, 1e-4f);
            float phase = elapsed / d % 2f;
            float t = phase <= 1f ? phase : 2f - phase;
            Apply(From + (To - From) * t);
            return;
        }
        if (elapsed >= Duration) { Finish(); return; }
        Apply(From + (To - From) * (elapsed / Duration));
    }

    private void Finish()
    {
        playing = false;
        Apply(To);
        Finished?.Invoke();
    }

    private void CollectTargets()
    {
        uiTargets.Clear();
        spriteTargets.Clear();
        if (IncludeChildren)
        {
            GameObject.GetComponentsInChildren(uiTargets, includeInactive: true);
            GameObject.GetComponentsInChildren(spriteTargets, includeInactive: true);
        }
        else
        {
            GameObject.GetComponents(uiTargets);
            GameObject.GetComponents(spriteTargets);
        }
    }

    private void Apply(float a)
    {
        CollectTargets(); // elements added after the tween started fade too
        a = Math.Clamp(a, 0f, 1f);
        CurrentAlpha = a;
        for (int i = 0; i < uiTargets.Count; i++) uiTargets[i].Color = uiTargets[i].Color.WithAlpha(a);
        for (int i = 0; i < spriteTargets.Count; i++) spriteTargets[i].Color = spriteTargets[i].Color.WithAlpha(a);
    }
}
