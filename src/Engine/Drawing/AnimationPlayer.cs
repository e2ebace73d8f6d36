using System.Numerics;

namespace JointBrawl.Engine;

/// <summary>
/// Plays a short keyframed animation of its object: scale (multiplies the object's own scale),
/// offset (added to its position), rotation (added, degrees) and alpha (of the UI elements and
/// sprites on the object and its children). Keys are interpolated linearly. It plays each time the
/// object is switched on (<see cref="PlayOnEnable"/>), once or in a loop; switching the object off
/// puts its own pose back.
/// </summary>
public sealed class AnimationPlayer : Behaviour
{
    private AnimationKey[] keys = Array.Empty<AnimationKey>();
    private bool usesScale, usesOffset, usesRotation, usesAlpha;
    private bool playing;
    private float time;
    private bool applied;
    private Vector2 basePos, baseScale = Vector2.One, lastPos, lastScale;
    private float baseRot, lastRot;
    private readonly List<UIElement> uiTargets = new();
    private readonly List<SpriteRenderer> spriteTargets = new();

    /// <summary>The keyframes, in time order (seconds from the start).</summary>
    public AnimationKey[] Keys
    {
        get => keys;
        set
        {
            keys = value ?? Array.Empty<AnimationKey>();
            usesScale = usesOffset = usesRotation = usesAlpha = false;
            foreach (var k in keys)
            {
                usesScale |= k.Scale != Vector2.One;
                usesOffset |= k.Offset != Vector2.Zero;
                usesRotation |= k.Rotation != 0f;
                usesAlpha |= k.Alpha != 1f;
            }
            // Keys given right after the component was switched on still play on enable.
            if (PlayOnEnable && !playing && time == 0f && keys.Length > 0 && IsActiveAndEnabled) Play();
        }
    }

    public bool Loop { get; set; }
    public bool PlayOnEnable { get; set; } = true;
    /// <summary>Run on real time (works while the game is paused).</summary>
    public bool IgnoreTimeScale { get; set; }
    public bool IsPlaying => playing;
    /// <summary>Seconds into the animation.</summary>
    public float CurrentTime => time;
    public float Length => keys.Length == 0 ? 0f : keys[^1].Time;
    /// <summary>Raised when a non-looping animation reaches its last frame.</summary>
    public event Action? Finished;

    /// <summary>Plays from the first frame.</summary>
    public void Play()
    {
        time = 0f;
        playing = keys.Length > 0;
        CollectTargets();
        ApplyAt(0f);
    }

    /// <summary>Back to the first frame; it plays on from there when it plays on enable (a rebind).</summary>
    public void ResetToFirstFrame()
    {
        time = 0f;
        if (!IsActiveAndEnabled) { playing = false; return; }
        playing = PlayOnEnable && keys.Length > 0;
        CollectTargets();
        ApplyAt(0f);
    }

    public void Stop() => playing = false;

    protected override void OnEnable() { if (PlayOnEnable) Play(); }

    protected override void OnDisable()
    {
        playing = false;
        RestorePose();
    }

    protected override void Update()
    {
        if (!playing) return;
        time += IgnoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime;
        float len = Length;
        if (time >= len)
        {
            if (Loop && len > 0f) time %= len;
            else
            {
                time = len;
                playing = false;
                ApplyAt(len);
                Finished?.Invoke();
                return;
            }
        }
        ApplyAt(time);
    }

    /// <summary>The interpolated key at a time.</summary>
    public AnimationKey Sample(float t)
    {
        if (keys.Length == 0) return new AnimationKey(0, Vector2.One);
        if (t <= keys[0].Time) return keys[0];
        for (int i = 1; i < keys.Length; i++)
        {
            var b = keys[i];
            if (t > b.Time) continue;
            var a = keys[i - 1];
            float span = b.Time - a.Time;
            float u = span <= 0f ? 1f : (t - a.Time) / span;
            return new AnimationKey(t,
                Vector2.Lerp(a.Scale, b.Scale, u),
                a.Alpha + (b.Alpha - a.Alpha) * u,
                Vector2.Lerp(a.Offset, b.Offset, u),
                a.Rotation + (b.Rotation - a.Rotation) * u);
        }
        return keys[^1];
    }

    private void ApplyAt(float t)
    {
        if (keys.Length == 0) return;
        var k = Sample(t);
        var tr = Transform;
        if (usesScale || usesOffset || usesRotation)
        {
            if (!applied)
            {
                basePos = tr.LocalPosition; baseScale = tr.LocalScale; baseRot = tr.LocalRotation;
                applied = true;
            }
            else
            {
                // Someone else moved the object meanwhile: that is its new own pose.
                if (tr.LocalPosition != lastPos) basePos = tr.LocalPosition;
                if (tr.LocalScale != lastScale) baseScale = tr.LocalScale;
                if (tr.LocalRotation != lastRot) baseRot = tr.LocalRotation;
            }
            lastPos = basePos + (usesOffset ? k.Offset : Vector2.Zero);
            lastScale = baseScale * (usesScale ? k.Scale : Vector2.One);
            lastRot = baseRot + (usesRotation ? k.Rotation : 0f);
            if (usesOffset) tr.LocalPosition = lastPos;
            if (usesScale) tr.LocalScale = lastScale;
            if (usesRotation) tr.LocalRotation = lastRot;
        }
        if (usesAlpha)
        {
            CollectTargets();
            float a = Math.Clamp(k.Alpha, 0f, 1f);
            for (int i = 0; i < uiTargets.Count; i++) uiTargets[i].Color = uiTargets[i].Color.WithAlpha(a);
            for (int i = 0; i < spriteTargets.Count; i++) spriteTargets[i].Color = spriteTargets[i].Color.WithAlpha(a);
        }
    }

    private void RestorePose()
    {
        if (!applied || gameObject is null) return;
        var tr = Transform;
        if (usesOffset && tr.LocalPosition == lastPos) tr.LocalPosition = basePos;
        if (usesScale && tr.LocalScale == lastScale) tr.LocalScale = baseScale;
        if (usesRotation && tr.LocalRotation == lastRot) tr.LocalRotation = baseRot;
        applied = false;
    }

    private void CollectTargets()
    {
        uiTargets.Clear();
        spriteTargets.Clear();
        if (!usesAlpha) return;
        GameObject.GetComponentsInChildren(uiTargets, includeInactive: true);
        GameObject.GetComponentsInChildren(spriteTargets, includeInactive: true);
    }
}
