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

    /// <summary>int: the on-screen joystick's size in percent of the designed one, 60 to 160 (absent = 100).</summary>
    public const string JOYSIZE = "JOYSIZE";
    /// <summary>int: the on-screen joystick's dead zone in percent of its travel, 0 to 40 (absent = 0).</summary>
    public const string JOYDEADZONE = "JOYDEADZONE";

    public const int JoySizeMin = 60, JoySizeMax = 160, DeadZoneMax = 40;
    public static readonly ImmutableArray<int> UiScales = [ 100, 125, 150 ];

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

    public static bool HealthBarsOn => Store.GetInt(HEALTHBARS) == 1;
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

    public static int JoystickSizePercent => Math.Clamp(Store.GetInt(JOYSIZE, 100), JoySizeMin, JoySizeMax);
    public static int DeadZonePercent => Math.Clamp(Store.GetInt(JOYDEADZONE, 0), 0, DeadZoneMax);

    /// <summary>
    /// Hands the settings that live in the engine to it: the screen shake's strength, both
    /// on-screen joysticks' size and dead zone, and the steering keys. Called whenever a scene's sound switches are read
    /// and after a change on the settings screen.
    /// </summary>
    public static void Apply()
    {
        Platform.ShakeStrength = Shake01;
        float radius = OnScreenJoystick.DefaultRadiusCanvas * JoystickSizePercent / 100f;
        float dead = DeadZonePercent / 100f;
        foreach (var j in new[] { Input.Joystick, Input.Joystick2 })
        {
            j.RadiusCanvas = radius;
            j.DeadZone = dead;
        }
        ControlsSettings.Apply();
    }

    /// <summary>
    /// The settings that shape a level scene as it is built: the health bars, the colour-blind-safe
    /// side marks and the in-fight display's UI scale. Each corner item of the display grows about
    /// its own anchor, so nothing leaves the picture.
    /// </summary>
    public static void ApplyToLevel(LevelHud? display)
    {
        if (HealthBarsOn) new GameObject("HealthBars").AddComponent<HealthBars>();
        if (ColorSafe) new GameObject("SideMarks").AddComponent<SideMarks>();
        float k = UiScalePercent / 100f;
        if (display == null || k == 1f) return;
        display.TopStripHeight *= k;
        if (display.GUIPlay != null)
            foreach (var child in display.GUIPlay.Transform.Children) Grow(child, k);
        if (display.btnPause != null) Grow(display.btnPause.Transform, k);
        FitLevelBox(display);
    }

    /// <summary>
    /// The level's name box stands in the top row between the coin box (centre) and the pause
    /// button (right). At the largest scale the row is too short for it grown in full, so it
    /// grows only as far as the room between them allows (its text shrinks to fit), centred in it.
    /// </summary>
    private static void FitLevelBox(LevelHud display)
    {
        var box = display.txtLevel?.Transform.Parent?.GameObject.GetComponent<UIElement>();
        var coin = display.txtCoin?.Transform.Parent?.GameObject.GetComponent<UIElement>();
        var pause = display.btnPause?.GetComponent<UIElement>();
        if (box == null || coin == null || pause == null) return;
        const float gap = 12f;
        float width = Canvas.ReferenceSize.X;
        float coinRight = width * coin.Anchor.X + coin.Transform.LocalPosition.X + coin.Size.X * (1f - coin.Pivot.X) * coin.Transform.LocalScale.X;
        float pauseLeft = width * pause.Anchor.X + pause.Transform.LocalPosition.X - pause.Size.X * pause.Pivot.X * pause.Transform.LocalScale.X;
        float room = pauseLeft - coinRight - 2f * gap;
        var t = box.Transform;
        float grown = box.Size.X * t.LocalScale.X;
        if (room <= 0f || grown <= room) return;
        float s = t.LocalScale.X * room / grown;
        t.LocalScale = new System.Numerics.Vector2(s, s);
        float centre = (coinRight + pauseLeft) * 0.5f;
        t.LocalPosition = new System.Numerics.Vector2(centre - width * box.Anchor.X + box.Size.X * (box.Pivot.X - 0.5f) * s, t.LocalPosition.Y);
    }

    private static void Grow(Transform t, float k)
    {
        t.LocalScale *= k;
        t.LocalPosition *= k;
    }

    private static float Percent(string key) => Math.Clamp(Store.GetInt(key, 100), 0, 100) / 100f;

    /// <summary>
    /// A slowed time scale with the slow-motion setting applied: full keeps <paramref name="slowed"/>,
    /// off keeps <paramref name="normal"/>, half lies midway between them.
    /// </summary>
    public static float Slowed(float normal, float slowed)
    {
        float k = SlowMotion01;
        // Full and off give the two speeds exactly (no rounding on the way).
        return k >= 1f ? slowed : k <= 0f ? normal : normal + (slowed - normal) * k;
    }
}
