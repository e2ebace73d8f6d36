using System.Collections;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>A full-screen black cover that fades in and out on real time.</summary>
public sealed class FadeScript : Behaviour
{
    public Image? cover;
    private Routine? running;

    /// <summary>The cover goes from opaque to clear over <paramref name="duration"/> real seconds.</summary>
    public void loadIn(float duration) => Fade(1f, 0f, duration);

    /// <summary>The cover goes from <paramref name="fromAlpha"/> (0..1) to clear over <paramref name="duration"/> real seconds.</summary>
    public void loadIn(float duration, float fromAlpha) => Fade(Math.Clamp(fromAlpha, 0f, 1f), 0f, duration);

    /// <summary>The cover goes from clear to opaque over <paramref name="duration"/> real seconds.</summary>
    public void loadOut(float duration) => Fade(0f, 1f, duration);

    private void Fade(float from, float to, float duration)
    {
        if (cover == null || !GameObject.ActiveInHierarchy) return;
        StopRoutine(running);
        running = StartRoutine(FadeRoutine(from, to, duration));
    }

    private IEnumerator FadeRoutine(float from, float to, float duration)
    {
        float start = Time.RealtimeSinceStartup;
        while (true)
        {
            float t = duration <= 0f ? 1f : Math.Clamp((Time.RealtimeSinceStartup - start) / duration, 0f, 1f);
            SetAlpha(from + (to - from) * t);
            if (t >= 1f) yield break;
            yield return null;
        }
    }

    public void SetAlpha(float a)
    {
        if (cover == null) return;
        var c = cover.Color;
        cover.Color = new Color(c.R, c.G, c.B, a);
        cover.RaycastTarget = a > 0.01f;
    }
}
