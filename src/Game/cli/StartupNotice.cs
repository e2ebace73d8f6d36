using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// The one line the player is told about a save found damaged at start-up, shown in the window
/// as a banner across the top for <see cref="Seconds"/> real seconds (a game started from the
/// desktop has no terminal for the log line). It lives across scene loads and takes no presses.
/// </summary>
public sealed class StartupNotice : Behaviour
{
    public const float Seconds = 10f;
    private static readonly System.Numerics.Vector2 Top = new(0.5f, 1f);

    /// <summary>Shows the store's notice, if it has one; returns the banner or null.</summary>
    public static StartupNotice? ShowIfAny()
    {
        if (Store.Current.PlayerNotice is not { } text) return null;
        // A run that does not save says so for as long as it runs, on the save banner.
        if (Store.Current.SavingOff is not null) return null;
        var canvas = UiKit.CanvasObject("StartupNotice", 90);
        DontDestroyOnLoad(canvas);
        var band = UiKit.Panel("Band", canvas.Transform, new System.Numerics.Vector2(1180, 70), Top, new System.Numerics.Vector2(0, -140), UiKit.Ink.WithAlpha(0.85f), outline: UiKit.Gold, outlineWidth: 3f);
        var label = UiKit.Text("txtNotice", band.Transform, text, 24, new System.Numerics.Vector2(0.5f, 0.5f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(1140, 60), UiKit.Gold);
        label.RaycastTarget = false; // a notice, not a control: presses go through to what is under it
        return canvas.AddComponent<StartupNotice>();
    }

    protected override void Start() => StartRoutine(HideLater());

    private System.Collections.IEnumerator HideLater()
    {
        yield return CoroutineUtil.WaitForRealSeconds(Seconds);
        Destroy(GameObject);
    }
}
