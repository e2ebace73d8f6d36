using System.Globalization;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>The game-speed slider of the settings: shows and stores the speed rounded to a tenth.</summary>
public sealed class GameSpeedSlider : Behaviour
{
    public const string Prefix = "gamespeed: ";
    public Slider? slider;
    public Label? txtInfo;

    protected override void Start()
    {
        float stored = Store.GetFloat(SavedKeys.GAMESPEED);
        if (slider != null)
        {
            slider.SetWithoutNotify(stored);
            slider.ValueChanged += _ => onChangeValue();
        }
        if (txtInfo != null) txtInfo.Text = Prefix + Shortest(stored);
    }

    /// <summary>The slider moved: a tenth-rounded speed (half-way to the even tenth) is shown and stored; the slider stays where it is.</summary>
    public void onChangeValue()
    {
        if (slider == null) return;
        float rounded = Round(slider.Value);
        if (txtInfo != null) txtInfo.Text = Prefix + Shortest(rounded);
        Store.SetFloat(SavedKeys.GAMESPEED, rounded);
        Store.Save();
    }

    /// <summary>The speed to one decimal place; exactly half-way goes to the even tenth.</summary>
    public static float Round(float value) => (float)Math.Round((double)value, 1, MidpointRounding.ToEven);

    private static string Shortest(float v) => v.ToString(CultureInfo.InvariantCulture);
}
