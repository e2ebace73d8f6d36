/*
 * Binds a slider to one saved whole number: Start loads the stored value into the slider and
 * label, and each later move goes through OnChange, which snaps, saves and applies it.
 */
using System.Globalization;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>A whole-number setting on a slider ("SCREEN SHAKE 100 %"), saved in steps of <see cref="step"/>.</summary>
public sealed class PercentOption : Behaviour
{
    public string key = "";
    public string title = "";
    public int fallback = 100;
    public int min, max = 100, step = 5;
    public Slider? slider;
    public Label? txtInfo;

    public int Stored => Math.Clamp(Store.GetInt(key, fallback), min, max);

    protected override void Start()
    {
        if (slider != null)
        {
            slider.MinValue = min;
            slider.MaxValue = max;
            slider.SetWithoutNotify(Stored);
            slider.ValueChanged += OnChange;
        }
        Show(Stored);
    }

    private void OnChange(float v)
    {
        // With step 5, a slider value of 52.6 gives 10.52, rounds to 11 and is saved as 55. The
        // clamp holds the result to min and max when the nearest multiple falls outside them.
        int stepped = Math.Clamp((int)MathF.Round(v / step) * step, min, max);
        Store.SetInt(key, stepped);
        Store.Save();
        ComfortSettings.Apply();
        Show(stepped);
    }

    private void Show(int v)
    {
        if (txtInfo != null) txtInfo.Text = title + " " + v.ToString(CultureInfo.InvariantCulture) + " %";
    }
}
