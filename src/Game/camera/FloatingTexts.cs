using System.Collections;
using System.Globalization;
using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>A pool of floating texts; simultaneous texts stack downwards 0.5 units per slot.</summary>
public abstract class FloatingTextPool : Behaviour
{
    public Template? pref;
    public GameObject?[] Gos = Array.Empty<GameObject?>();
    public int maxNum;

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
        for (int i = 0; i < Gos.Length; i++)
        {
            var go = Gos[i];
            if (go == null || go.ActiveInHierarchy) continue;
            go.Transform.Position = new Vector2(pos.X, pos.Y - 0.5f * i);
            go.SetActive(true);
            var t = go.GetComponent<TitleSkillEffect>();
            if (t != null) t.SetText(txt);
            return true;
        }
        return false;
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

    protected override void Start() { Instance = this; Fill(); }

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

    public void SetText(string text)
    {
        if (txtTitle != null) txtTitle.Text = text;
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
