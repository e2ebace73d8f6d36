using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>A big text that pops up (minimal until the match flow lands).</summary>
public sealed class CountdownReadyEffect : Behaviour
{
    public Label? txtNumber;
    public AnimationPlayer? anim;

    public void setText(string text)
    {
        if (txtNumber == null) return;
        txtNumber.Text = text;
        txtNumber.GameObject.SetActive(true);
        if (anim != null) anim.ResetToFirstFrame();
    }
}
