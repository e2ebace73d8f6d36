using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// The rating offer cloned by the level controller after enough levels. A small local
/// panel: "RATE" stores that the player rated (so it is not offered again), "LATER" closes it.
/// </summary>
public sealed class RatingPanel : Behaviour
{
    public const string TemplateName = "RateUsPanel";

    public static void RegisterTemplate()
    {
        Templates.Register(TemplateName, parent =>
        {
            var canvas = UiKit.CanvasObject("RateUsPanel", 40, parent);
            var panel = canvas.AddComponent<RatingPanel>();
            UiKit.Backdrop(canvas.Transform);
            var card = UiKit.Panel("Card", canvas.Transform, new Vector2(560, 320), new Vector2(0.5f, 0.5f), Vector2.Zero, UiKit.Paper, outline: UiKit.Ink, outlineWidth: 6f);
            UiKit.Text("txtTitle", card.Transform, "Enjoying the fights?", 38, new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(520, 60), UiKit.Ink);
            UiKit.MakeButton("btnRate", card.Transform, "RATE", new Vector2(0.5f, 0f), new Vector2(-120, 70), new Vector2(200, 80), UiKit.Good, panel.Rate);
            UiKit.MakeButton("btnLater", card.Transform, "LATER", new Vector2(0.5f, 0f), new Vector2(120, 70), new Vector2(200, 80), UiKit.Ink, panel.Close);
            return canvas;
        });
    }

    public void Rate()
    {
        Store.SetInt("#ShowRateUsPanel", 1);
        Store.Save();
        Close();
    }

    public void Close() => Destroy(GameObject);
}
