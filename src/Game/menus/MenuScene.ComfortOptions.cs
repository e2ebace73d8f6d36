/*
 * Adds the comfort and readability rows to the settings list. ComfortRows places them one under
 * another, and each helper creates a row with a component that holds the saved key, the fallback
 * and the allowed values. The position is passed by reference, so the caller carries on below the
 * last row.
 */
using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

public static partial class MenuScene
{
    /// <summary>Rows of the comfort settings, in the order of the settings list.</summary>
    internal const int ComfortRowCount = 10;

    /// <summary>The comfort and readability rows of the settings list, from <paramref name="y"/> down.</summary>
    private static void ComfortRows(Transform ct, ref float y, float rowH)
    {
        // The ten rows here must match ComfortRowCount, which BuildOptionsPanel uses to size the
        // scrolled content. Add a row without raising it and the end of the list falls outside the
        // scroll range.
        Cycle(ct, "DIFFICULTY", DifficultySetting.DIFFICULTY, new[] { 0, 1, 2 }, DifficultySetting.Names.ToArray(), 1, y); y -= rowH;
        Percent(ct, "SHAKE", ComfortSettings.SHAKE, 100, 0, 100, y); y -= rowH;
        Percent(ct, "FLASH", ComfortSettings.FLASH, 100, 0, 100, y); y -= rowH;
        Cycle(ct, "SLOW MOTION", ComfortSettings.SLOWMO, new[] { 0, 1, 2 }, new[] { "OFF", "HALF", "FULL" }, 2, y); y -= rowH;
        Switch(ct, "HEALTH BARS", ComfortSettings.HEALTHBARS, y); y -= rowH;
        Switch(ct, "AUTO REPLAY", ComfortSettings.AUTOREPLAY, y); y -= rowH;
        Switch(ct, "COLOUR-SAFE SIDES", ComfortSettings.COLORSAFE, y); y -= rowH;
        Cycle(ct, "UI SCALE", ComfortSettings.UISCALE, ComfortSettings.UiScales.ToArray(), new[] { "100 %", "125 %", "150 %" }, 100, y); y -= rowH;
        Percent(ct, "STICK SIZE", ComfortSettings.JOYSIZE, 100, ComfortSettings.JoySizeMin, ComfortSettings.JoySizeMax, y); y -= rowH;
        Percent(ct, "DEAD ZONE", ComfortSettings.JOYDEADZONE, 0, 0, ComfortSettings.DeadZoneMax, y); y -= rowH;
    }

    /// <summary>
    /// values and names run in parallel, and fallback is one of the values, not an index.
    /// </summary>
    private static void Cycle(Transform content, string label, string key, int[] values, string[] names, int fallback, float y)
    {
        var row = Row(content, "row" + label, y);
        UiKit.Text("txtLabel", row.Transform, label, 30, Left, new Vector2(150, 0), new Vector2(280, 50), UiKit.Ink, TextAlign.Left);
        var c = row.AddComponent<CycleOption>();
        c.key = key;
        c.values = values;
        c.names = names;
        c.fallback = fallback;
        // The first caption is the fallback's name: for SLOW MOTION, 2 is found at index 2 and
        // shows "FULL". A fallback missing from values gives -1, which Math.Max turns into the
        // first name.
        var b = UiKit.MakeButton("btn" + label, row.Transform, names[Math.Max(0, Array.IndexOf(values, fallback))], new Vector2(1f, 0.5f), new Vector2(-110, 0), new Vector2(190, 60), UiKit.Accent, c.Next, fontSize: 28);
        c.txtValue = b.GameObject.GetComponentInChildren<Label>(includeInactive: true);
    }

    private static void Percent(Transform content, string label, string key, int fallback, int min, int max, float y)
    {
        var row = Row(content, "row" + label, y);
        var p = row.AddComponent<PercentOption>();
        p.key = key;
        p.title = label;
        p.fallback = fallback;
        p.min = min;
        p.max = max;
        p.txtInfo = UiKit.Text("txtInfo", row.Transform, label, 30, Left, new Vector2(150, 0), new Vector2(280, 50), UiKit.Ink, TextAlign.Left);
        // The slider comes with the game speed's range and node name. The row's own limits travel
        // in min and max on the option, and the node is renamed so that each row's slider can be
        // told apart.
        var slider = SpeedSlider(row.Transform);
        slider.GameObject.Name = "slider" + label;
        p.slider = slider;
    }
}
