using System.Globalization;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>One booster's use button on the pause panel: shows the stock, pressable only while there is some.</summary>
public sealed class BoosterButton : Behaviour
{
    public LevelBoosters? boosterMan;
    public Button? btn;
    public Label? txtInfo;
    /// <summary>Booster kind, 0 to 2.</summary>
    public int index;
    public int Value;
    public bool state;

    protected override void Awake()
    {
        if (btn != null) btn.AddListener(OnClickBtn);
    }

    public void setInfo(int value)
    {
        if (txtInfo != null) txtInfo.Text = value.ToString(CultureInfo.InvariantCulture);
        Value = value;
        checkEnable();
    }

    public void checkEnable()
    {
        state = Value > 0;
        if (btn != null) btn.Interactable = Value > 0;
    }

    public void OnClickBtn()
    {
        if (boosterMan != null) boosterMan.ActiveBooster(index);
    }
}
