using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// The pop-up after a purchase ("FULL HEALTH +1"): shows itself, plays its animation from the
/// start and hides again at the animation's end.
/// </summary>
public sealed class PurchasePopup : Behaviour
{
    public Label? txtTitle;
    public AnimationPlayer? anim;
    /// <summary>The object hidden at the end of the animation (the pop-up itself).</summary>
    public GameObject? panel;
    private bool startedOnce;

    protected override void Awake()
    {
        if (anim != null) anim.Finished += disableAnim;
    }

    protected override void Start()
    {
        // Hidden until the first purchase, unless a purchase has already shown it.
        if (!startedOnce) GameObject.SetActive(false);
    }

    public void setText(string text) => Show(text + " +1");

    public void setTextCoin(string text) => Show(text);

    private void Show(string text)
    {
        startedOnce = true;
        GameObject.SetActive(true);
        if (panel != null) panel.SetActive(true);
        if (txtTitle != null) txtTitle.Text = text;
        if (anim != null)
        {
            anim.Enabled = true;
            anim.Play();
        }
    }

    public void disableAnim()
    {
        if (anim != null) anim.Enabled = false;
        if (panel != null) panel.SetActive(false);
    }
}
