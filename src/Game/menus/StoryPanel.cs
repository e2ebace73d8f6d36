using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// A few lines of what the game is about, shown once, on the first run, in the main menu. It
/// waits until the start panel is the one in front (the daily reward and anything else the
/// first run opens have been closed), so it never stacks over another panel, and it is marked
/// as shown ("STORYSHOWN") when it opens. Its only behaviour is closing itself.
/// </summary>
public sealed class StoryPanel : Behaviour
{
    /// <summary>int: 1 once the story panel has been shown.</summary>
    public const string STORYSHOWN = "STORYSHOWN";

    public static readonly ImmutableArray<string> Lines =
    [
        "Every fighter in this city is a stick figure held together by hinges.",
        "No scripted moves: each fist, kick, stick and bullet lands by physics alone.",
        "Win the levels of a mode for stars and coins, open the next arena,",
        "and be the last one standing.",
    ];

    public GameObject? panel;
    /// <summary>The menu's start panel: the story shows only while it is the panel in front.</summary>
    public GameObject? startPanel;
    private bool due;

    /// <summary>True while the story is on screen.</summary>
    public bool IsShowing => panel != null && panel.ActiveSelf;

    protected override void Start()
    {
        due = Store.GetInt(STORYSHOWN) != 1;
        if (panel != null) panel.SetActive(false);
    }

    protected override void Update()
    {
        if (!due || panel == null) return;
        if (!StartPanelInFront()) return;
        due = false;
        Store.SetInt(STORYSHOWN, 1);
        Store.Save();
        panel.SetActive(true);
    }

    /// <summary>The close button (and Esc): the story goes.</summary>
    public void Close()
    {
        if (panel != null) panel.SetActive(false);
    }

    private bool StartPanelInFront()
    {
        if (startPanel == null || !startPanel.ActiveInHierarchy) return false;
        if (GameSession.Current.MainMenuController is { } menu && (menu.loading || menu.Screens.Showing != MenuScreen.Start || menu.Screens.Dialog != MenuDialog.None)) return false;
        if (GameSession.Current.HouseAdPanel is { IsShowing: true }) return false;
        // The back handler Esc would run now belongs to the start panel: nothing is open over it.
        var back = UiBack.Current;
        return back != null && ReferenceEquals(back.GameObject, startPanel);
    }

    /// <summary>The panel on <paramref name="overlay"/> (hidden), watching <paramref name="startPanel"/>.</summary>
    public static StoryPanel Build(Transform root, Transform overlay, GameObject startPanel)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var go = UiKit.Node("GUIStory", overlay, Canvas.ReferenceSize, centre, Vector2.Zero, active: false);
        var story = new GameObject("StoryPanel", root).AddComponent<StoryPanel>();
        story.panel = go;
        story.startPanel = startPanel;
        go.AddComponent<UiBack>().OnBack = story.Close;
        UiKit.Backdrop(go.Transform);
        var card = UiKit.Panel("Card", go.Transform, new Vector2(900, 440), centre, Vector2.Zero, UiKit.Paper, outline: UiKit.Ink, outlineWidth: 6f);
        var c = card.Transform;
        UiKit.Panel("Ribbon", c, new Vector2(420, 76), new Vector2(0.5f, 1f), Vector2.Zero, UiKit.Accent, outline: UiKit.Ink, outlineWidth: 5f);
        UiKit.Text("txtTitle", c, "THE STORY", 42, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(400, 64), Color.White, outline: UiKit.Ink);
        for (int i = 0; i < Lines.Length; i++)
            UiKit.Text("txtLine" + (i + 1), c, Lines[i], 25, new Vector2(0.5f, 1f), new Vector2(0, -88 - i * 52), new Vector2(840, 44), UiKit.Ink);
        UiKit.MakeButton("btnCloseStory", c, "LET'S FIGHT", new Vector2(0.5f, 0f), new Vector2(0, 62), new Vector2(300, 80), UiKit.Good, story.Close, fontSize: 32);
        return story;
    }
}
