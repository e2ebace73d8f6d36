/*
 * Checks that each comfort row saves its value under its own key and that the sliders also change
 * the shake, flash and joystick values in use. Both tests write the first-run defaults before the
 * menu opens, so the presses and slider moves start from known settings.
 */
using JointBrawl.Engine;
using JointBrawl.Game;

namespace JointBrawl.Game.Tests;

/// <summary>The comfort rows of the settings screen write their keys and reach what they control at once.</summary>
public class SettingsComfortTests
{
    [Theory]
    // the row's button, presses, the key, the value saved, the text the button shows then
    [InlineData("btnSLOW MOTION", 1, "SLOWMO", 0, "OFF")]
    [InlineData("btnSLOW MOTION", 2, "SLOWMO", 1, "HALF")]
    [InlineData("btnSLOW MOTION", 3, "SLOWMO", 2, "FULL")]
    [InlineData("btnUI SCALE", 1, "UISCALE", 125, "125 %")]
    [InlineData("btnUI SCALE", 3, "UISCALE", 100, "100 %")]
    [InlineData("btnHEALTH BARS", 1, "HEALTHBARS", 1, null)]
    [InlineData("btnAUTO REPLAY", 1, "AUTOREPLAY", 1, null)]
    [InlineData("btnCOLOUR-SAFE SIDES", 2, "COLORSAFE", 0, null)]
    public void Buttons_CycleAndSaveTheirSetting(string button, int presses, string key, int saved, string? shows)
    {
        using var w = MenuWorld.Boot(() => FirstRun.WriteDefaultsIfFirstRun());
        w.Click("SETTINGS");
        // The rows wrap round: three presses on UI SCALE come back to 100, and two on COLOUR-SAFE
        // SIDES come back to 0.
        for (int i = 0; i < presses; i++) w.Click(button);
        // The default of -1 tells a saved 0 from a key that was never written.
        Assert.Equal(saved, Store.GetInt(key, -1));
        if (shows is not null) Assert.Equal(shows, UiQuery.FindButton(button)!.GetComponentInChildren<Label>()!.Text);
    }

    [Fact]
    public void Sliders_SaveInStepsAndReachTheShakeAndTheStick()
    {
        using var w = MenuWorld.Boot(() => FirstRun.WriteDefaultsIfFirstRun());
        w.Click("SETTINGS");
        Slider S(string name) => GameObject.Find(name)!.GetComponent<Slider>()!;
        Assert.Equal(100f, S("sliderSHAKE").Value);
        Assert.Equal(0f, S("sliderDEAD ZONE").Value);

        S("sliderSHAKE").Value = 31f;
        S("sliderFLASH").Value = 0f;
        S("sliderSTICK SIZE").Value = 150f;
        S("sliderDEAD ZONE").Value = 19f;
        // The values are read after one frame, once the sliders' changes have been taken up.
        w.Host.RunFrames(1);

        // Off-step values are rounded to the nearest step, not cut: 31 is saved as 30, and 19 as
        // 20.
        Assert.Equal((30, 0, 150, 20), (Store.GetInt("SHAKE"), Store.GetInt("FLASH", -1), Store.GetInt("JOYSIZE"), Store.GetInt("JOYDEADZONE")));
        Assert.Equal(0.3f, Platform.ShakeStrength, 4);
        Assert.Equal(0f, ComfortSettings.Flash01);
        Assert.Equal(OnScreenJoystick.DefaultRadiusCanvas * 1.5f, Input.Joystick.RadiusCanvas, 3);
        Assert.Equal(0.2f, Input.Joystick2.DeadZone, 4);
        Assert.Equal("SHAKE 30 %", GameObject.Find("rowSHAKE")!.GetComponent<PercentOption>()!.txtInfo!.Text);

        // saved: a new run of the program reads them back
        var folder = Store.Current.Folder!;
        // The second store reads from the folder, so pending values must be written out first.
        Store.Current.Flush();
        Assert.Equal(30, SavedStore.Open(folder).GetInt("SHAKE"));
    }
}
