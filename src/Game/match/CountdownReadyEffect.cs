using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>A big one-line text ("3", "GO!", "WIN!") that pops up again each time it is set.</summary>
public sealed class CountdownReadyEffect : Behaviour
{
    public Label? txtNumber;
    public AnimationPlayer? anim;

    protected override void Start()
    {
        if (txtNumber != null) txtNumber.GameObject.SetActive(false);
    }

    public void setText(string text)
    {
        if (txtNumber == null) return;
        txtNumber.Text = text;
        txtNumber.GameObject.SetActive(true);
        if (anim != null) { anim.ResetToFirstFrame(); anim.Play(); }
    }

    /// <summary>Hides the text until it is set again.</summary>
    public void hide()
    {
        if (txtNumber == null) return;
        txtNumber.Text = "";
        txtNumber.GameObject.SetActive(false);
    }
}
