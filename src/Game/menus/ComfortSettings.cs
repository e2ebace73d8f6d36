using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// The comfort and readability settings, read from the saved store where they act (so a change
/// on the settings screen reaches the next hit, the next fight). With every key absent the game
/// plays exactly as it always has: full shake, full flashes, full slow motion, no health bars,
/// no automatic replay, the usual side colours.
/// </summary>
public static class ComfortSettings
{
    public const string SHAKE = "SHAKE";
    public const string FLASH = "FLASH";
    public const string SLOWMO = "SLOWMO";
    public const string HEALTHBARS = "HEALTHBARS";
    public const string AUTOREPLAY = "AUTOREPLAY";
    public const string COLORSAFE = "COLORSAFE";
    public const string UISCALE = "UISCALE";

    public enum SlowMotion { Off = 0, Half = 1, Full = 2 }

    /// <summary>Screen shake, 0 (none) to 1 (as designed).</summary>
    public static float Shake01 => Percent(SHAKE);

    /// <summary>Hit flashes (the part flash and the impact flash), 0 (none at all) to 1 (as designed).</summary>
    public static float Flash01 => Percent(FLASH);

    public static SlowMotion SlowMotionStrength
    {
        get
        {
            int v = Store.GetInt(SLOWMO, (int)SlowMotion.Full);
            return v is >= 0 and <= 2 ? (SlowMotion)v : SlowMotion.Full;
        }
    }

    /// <summary>How much of the designed slow-down is kept: 0, 0.5 or 1.</summary>
    public static float SlowMotion01 => SlowMotionStrength switch
    {
        SlowMotion.Off => 0f,
        SlowMotion.Half => 0.5f,
        _ => 1f,
    };

    public static bool HealthBars => Store.GetInt(HEALTHBARS) == 1;
    public static bool AutoReplay => Store.GetInt(AUTOREPLAY) == 1;
    public static bool ColorSafe => Store.GetInt(COLORSAFE) == 1;

    /// <summary>The UI scale in percent: 100, 125 or 150 (anything else reads as 100).</summary>
    public static int UiScalePercent
    {
        get
        {
            int v = Store.GetInt(UISCALE, 100);
            return v is 100 or 125 or 150 ? v : 100;
        }
    }

    private static float Percent(string key) => Math.Clamp(Store.GetInt(key, 100), 0, 100) / 100f;

    /// <summary>
    /// A slowed time scale with the slow-motion setting applied: full keeps <paramref name="slowed"/>,
    /// off keeps <paramref name="normal"/>, half lies midway between them.
    /// </summary>
    public static float Slowed(float normal, float slowed) => normal + (slowed - normal) * SlowMotion01;
}
