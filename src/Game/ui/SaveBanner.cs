using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// A band across the bottom of the screen while the game's progress is not being saved: a save
/// that cannot be written (a read-only folder, a full disk) until a later save works again, or a
/// save left alone on purpose (one from a newer version of the game, one the game may not read)
/// for the whole run, each in its own words. It is kept across scene loads and never takes a
/// press: the game goes on under it.
/// </summary>
public sealed class SaveBanner : Behaviour
{

    public GameObject band = null!;
    public Label txtSave = null!;

    /// <summary>The words on the band now, or null while it is hidden.</summary>
    public string? Shown => band != null && band.ActiveSelf ? txtSave.Text : null;

    /// <summary>Watches the store at the start of every frame and makes the banner the first time it is needed.</summary>
    public sealed class Watch : IFrameStartHook
    {
        public void OnFrameStart()
        {
            if (GameSession.Current.SaveBanner is { IsAlive: true }) return;
            if (Store.Current.SaveProblem is null) return;
            Ensure();
        }
    }

    /// <summary>Starts watching the store in this engine run (the banner itself is made only when a save fails).</summary>
    public static void Install(EngineLoop loop)
    {
        GameSession.Current.SaveBanner = null;
        loop.AddFrameStartHook(new Watch());
    }

    public static SaveBanner Ensure()
    {
        if (GameSession.Current.SaveBanner is { IsAlive: true }) return GameSession.Current.SaveBanner;
        var canvas = UiKit.CanvasObject("SaveBanner", 95);
        DontDestroyOnLoad(canvas);
        return canvas.AddComponent<SaveBanner>();
    }

    protected override void Awake()
    {
        GameSession.Current.SaveBanner = this;
        var bottom = new Vector2(0.5f, 0f);
        band = UiKit.Panel("SaveBand", Transform, new Vector2(1180, 44), bottom, new Vector2(0, 26), UiKit.Bad.WithAlpha(0.9f), outline: UiKit.Ink, outlineWidth: 3f).GameObject;
        txtSave = UiKit.Text("txtSave", band.Transform, "", 20, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1150, 38), UiKit.Paper);
        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var problem = Store.Current.SaveProblem;
        if (problem is null)
        {
            if (band.ActiveSelf) band.SetActive(false);
            return;
        }
        if (txtSave.Text != problem) txtSave.Text = problem;
        if (!band.ActiveSelf) band.SetActive(true);
    }
}
