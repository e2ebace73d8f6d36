using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// The rating panel: five stars, a submit button that stays greyed until a star is chosen, and
/// a close button. Submitting with any number of stars opens the game's store page and
/// remembers that the player rated, so the game stops asking.
/// </summary>
public sealed class RateUsPanel : Behaviour
{
    public const string TemplateName = "RateUsCanvas";
    public const int StarCount = 5;

    public GameObject[] Stars = Array.Empty<GameObject>();
    public GameObject? SubmiteButton;
    public GameObject? disabledSubmiteButton;
    public string URL = "";
    public int Value;
    public FirstSceneFlow? firstSceneFlow;
    private bool submitted;

    protected override void Start()
    {
        var fs = GameObject.FindWithTag(FirstSceneFlow.CanvasTag);
        if (fs != null) firstSceneFlow = fs.GetComponent<FirstSceneFlow>();
        if (disabledSubmiteButton != null) disabledSubmiteButton.SetActive(true);
        if (SubmiteButton != null) SubmiteButton.SetActive(false);
        foreach (var s in Stars) s?.SetActive(false);
    }

    /// <summary>A star button: <paramref name="value"/> is its index, 0 for the first star.</summary>
    public void SetStarTo(int value)
    {
        Value = value + 1;
        for (int k = 1; k <= Stars.Length; k++) Stars[k - 1]?.SetActive(k <= Value);
        if (SubmiteButton != null) SubmiteButton.SetActive(Value > 0);
        if (disabledSubmiteButton != null) disabledSubmiteButton.SetActive(false);
    }

    public void Submite()
    {
        // The store page opens once per panel: a double click does not open it twice.
        if (Value < 1 || submitted) return;
        submitted = true;
        Platform.OpenUrl(URL);
        Store.SetInt(SavedKeys.ShowRateUsPanel, 1);
        Store.Save();
    }

    public void hideRatePanel()
    {
        if (SceneManager.ActiveScene.Name == LevelNames.FirstScene && firstSceneFlow != null) firstSceneFlow.HideRatePanel();
        Destroy(GameObject);
    }

    /// <summary>The panel's template, cloned by the first scene and by the rate buttons elsewhere.</summary>
    public static void RegisterTemplate()
    {
        if (Templates.Exists(TemplateName)) return;
        Templates.Register(TemplateName, parent =>
        {
            var centre = new Vector2(0.5f, 0.5f);
            var canvas = UiKit.CanvasObject("RateUsCanvas", 60, parent);
            var panel = canvas.AddComponent<RateUsPanel>();
            panel.URL = GameSession.Current.ServiceSettings.StorePage;
            canvas.AddComponent<UiBack>().OnBack = panel.hideRatePanel;
            UiKit.Backdrop(canvas.Transform);
            var card = UiKit.Panel("RateCard", canvas.Transform, new Vector2(700, 420), centre, Vector2.Zero, UiKit.Paper, outline: UiKit.Ink, outlineWidth: 6f);
            var c = card.Transform;
            UiKit.Text("txtRateTitle", c, "ENJOYING JOINT BRAWL?", 40, new Vector2(0.5f, 1f), new Vector2(0, -55), new Vector2(640, 60), UiKit.Ink);
            UiKit.Text("txtRateLine", c, "Tap a star to rate the game.", 28, new Vector2(0.5f, 1f), new Vector2(0, -105), new Vector2(640, 40), UiKit.AccentDark);
            panel.Stars = new GameObject[StarCount];
            for (int i = 0; i < StarCount; i++)
            {
                int index = i;
                var pos = new Vector2(-220 + i * 110, 10);
                var b = UiKit.MakeButton("btnStar" + (i + 1), c, "", centre, pos, new Vector2(90, 90), new Color(0.8f, 0.8f, 0.82f, 1f), () => panel.SetStarTo(index));
                b.GetComponent<Image>()!.Shape = ShapeKind.Circle;
                var lit = UiKit.Panel("Star", b.Transform, new Vector2(70, 70), centre, Vector2.Zero, UiKit.Gold, ShapeKind.Circle, outline: UiKit.AccentDark, outlineWidth: 4f);
                panel.Stars[i] = lit.GameObject;
            }
            panel.SubmiteButton = UiKit.MakeButton("btnSubmitRate", c, "SUBMIT", new Vector2(0.5f, 0f), new Vector2(-130, 65), new Vector2(220, 74), UiKit.Good, panel.Submite, 30).GameObject;
            var grey = UiKit.Panel("btnSubmitRateDisabled", c, new Vector2(220, 74), new Vector2(0.5f, 0f), new Vector2(-130, 65), new Color(0.6f, 0.6f, 0.64f, 1f), outline: UiKit.Ink, outlineWidth: 4f);
            UiKit.Text("Text", grey.Transform, "SUBMIT", 30, centre, Vector2.Zero, new Vector2(220, 74), Color.White);
            panel.disabledSubmiteButton = grey.GameObject;
            UiKit.MakeButton("btnCloseRate", c, "LATER", new Vector2(0.5f, 0f), new Vector2(130, 65), new Vector2(220, 74), UiKit.Ink, panel.hideRatePanel, 30);
            return canvas;
        });
    }
}
