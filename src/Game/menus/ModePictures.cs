/*
 * Builds a small scene out of UI shapes as children of a card's image, chosen by a mode name.
 * Paint turns the frame itself into the gradient background, adds a child called "Art", and hangs
 * the floor, figures and props under it. LookOf supplies the colours, while a second switch in
 * Paint picks the props, so a mode with its own scene needs an entry in both. Figure and the scene
 * code both draw through Shape, which creates one object per shape. No state is kept here: the
 * "Art" child is the only record that a frame has been painted.
 */
using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// The picture of each mode on its card, drawn with the UI's own shapes: a sky gradient and a
/// little scene of stick figures with the mode's weapon. Painted once per card.
/// </summary>
public static class ModePictures
{
    /// <summary>
    /// Four hex strings, turned into colours in Paint. Ink fills the figures and, at reduced alpha,
    /// the floor; Accent colours the prop that sets the scene apart.
    /// </summary>
    private sealed record Look(string Top, string Bottom, string Ink, string Accent);

    /// <summary>
    /// Matching is exact and case-sensitive; any other name, null included, gets the grey fallback
    /// instead of an error.
    /// </summary>
    private static Look LookOf(string name) => name switch
    {
        "Classic" => new Look("#3E6FD8", "#9FD3FF", "#1B1B24", "#FF7A2F"),
        "Weapon" => new Look("#6B3FA0", "#E8A0FF", "#1B1B24", "#D9DDE8"),
        "Gun" => new Look("#2B3A42", "#8FB3A5", "#111418", "#FFC933"),
        "Boxer" => new Look("#A0282D", "#FFB08A", "#1B1B24", "#E5484D"),
        "Viking" => new Look("#1E5E4E", "#B8E0C8", "#1B1B24", "#C0C7D0"),
        _ => new Look("#444A5A", "#A8B0C0", "#1B1B24", "#FF7A2F"),
    };

    /// <summary>Paints the picture named <paramref name="name"/> (a mode key) into <paramref name="frame"/>.</summary>
    public static void Paint(Image frame, string name)
    {
        // A second call on the same frame does nothing, even with a different name. To repaint,
        // the "Art" child has to be gone first.
        if (frame.Transform.Find("Art") is not null) return;
        var look = LookOf(name);
        frame.Shape = ShapeKind.Gradient;
        frame.Color = Color.FromHex(look.Bottom);
        frame.Color2 = Color.FromHex(look.Top);
        var art = new GameObject("Art", frame.Transform);
        var root = art.AddComponent<Image>();
        // The size is copied here and scaled from below, so the frame must have its final size
        // before Paint runs; a later resize does not rescale the scene.
        root.Size = frame.Size;
        root.Color = Color.Clear;
        root.RaycastTarget = false;
        var t = art.Transform;
        var ink = Color.FromHex(look.Ink);
        var accent = Color.FromHex(look.Accent);
        float w = frame.Size.X, h = frame.Size.Y;
        // The floor line.
        Shape(t, ShapeKind.Box, new Vector2(w, h * 0.12f), new Vector2(0, -h * 0.44f), 0, ink.WithAlpha(0.35f));
        // Both x and y offsets use this height-based scale, so figures keep their proportions: a
        // frame 100 high gives 0.5, turning a 26-unit head into 13. The width only stretches the
        // floor.
        float s = h / 200f; // the figures were laid out for a picture 200 units tall
        switch (name)
        {
            case "Weapon":
                Figure(t, new Vector2(-45 * s, -8 * s), s, ink, 1);
                Figure(t, new Vector2(48 * s, -8 * s), s, ink, -1);
                Shape(t, ShapeKind.Box, new Vector2(10 * s, 95 * s), new Vector2(-8 * s, 30 * s), -35, accent, Color.FromHex("#3A3A48"));
                Shape(t, ShapeKind.Box, new Vector2(34 * s, 8 * s), new Vector2(-30 * s, 0), -35, ink);
                break;
            case "Gun":
                Figure(t, new Vector2(-50 * s, -8 * s), s, ink, 1);
                Shape(t, ShapeKind.Box, new Vector2(48 * s, 14 * s), new Vector2(5 * s, 18 * s), 0, ink);
                Shape(t, ShapeKind.Box, new Vector2(14 * s, 26 * s), new Vector2(-10 * s, 4 * s), -12, ink);
                // A row of three dots at x = 45, 67 and 89 units, level with the upper box at y =
                // 18.
                for (int i = 0; i < 3; i++)
                    Shape(t, ShapeKind.Circle, new Vector2(8 * s, 8 * s), new Vector2((45 + i * 22) * s, 18 * s), 0, accent);
                break;
            case "Boxer":
                Figure(t, new Vector2(-40 * s, -8 * s), s, ink, 1);
                Figure(t, new Vector2(40 * s, -8 * s), s, ink, -1);
                Shape(t, ShapeKind.Circle, new Vector2(26 * s, 26 * s), new Vector2(-8 * s, 22 * s), 0, accent, ink);
                Shape(t, ShapeKind.Circle, new Vector2(26 * s, 26 * s), new Vector2(10 * s, 34 * s), 0, accent, ink);
                break;
            case "Viking":
                Figure(t, new Vector2(-35 * s, -8 * s), s, ink, 1);
                Shape(t, ShapeKind.Box, new Vector2(8 * s, 100 * s), new Vector2(20 * s, 20 * s), 20, Color.FromHex("#7A4E2A"));
                Shape(t, ShapeKind.Circle, new Vector2(48 * s, 40 * s), new Vector2(36 * s, 62 * s), 20, accent, ink);
                Shape(t, ShapeKind.Box, new Vector2(10 * s, 24 * s), new Vector2(-52 * s, 62 * s), 35, Color.FromHex("#F2E6C8"));
                Shape(t, ShapeKind.Box, new Vector2(10 * s, 24 * s), new Vector2(-18 * s, 62 * s), -35, Color.FromHex("#F2E6C8"));
                break;
            // "Classic" lands here too, since it has its own colours but no scene of its own.
            default:
                Figure(t, new Vector2(-42 * s, -8 * s), s, ink, 1);
                Figure(t, new Vector2(42 * s, -8 * s), s, ink, -1);
                Shape(t, ShapeKind.Circle, new Vector2(22 * s, 22 * s), new Vector2(0, 30 * s), 0, accent.WithAlpha(0.9f));
                break;
        }
    }

    /// <summary>A stick figure facing <paramref name="facing"/> (1 right, -1 left), mid-kick.</summary>
    private static void Figure(Transform parent, Vector2 at, float s, Color ink, int facing)
    {
        // The caller passes an already scaled position, so only the offsets are multiplied by s.
        // With the usual -8 the head centre sits at 54 units.
        Shape(parent, ShapeKind.Circle, new Vector2(26 * s, 26 * s), at + new Vector2(0, 62 * s), 0, ink);
        Shape(parent, ShapeKind.Capsule, new Vector2(11 * s, 52 * s), at + new Vector2(0, 26 * s), 0, ink);
        // Multiplying both the x offset and the angle by facing mirrors the limb: 1 gives x = 14
        // at -70 degrees, -1 gives x = -14 at 70. Other values would distort the pose.
        Shape(parent, ShapeKind.Capsule, new Vector2(9 * s, 40 * s), at + new Vector2(facing * 14 * s, 36 * s), facing * -70, ink);
        Shape(parent, ShapeKind.Capsule, new Vector2(9 * s, 40 * s), at + new Vector2(-facing * 10 * s, 30 * s), facing * 30, ink);
        Shape(parent, ShapeKind.Capsule, new Vector2(10 * s, 48 * s), at + new Vector2(facing * 14 * s, -12 * s), facing * -40, ink);
        Shape(parent, ShapeKind.Capsule, new Vector2(10 * s, 48 * s), at + new Vector2(-facing * 8 * s, -16 * s), facing * 15, ink);
    }

    /// <summary>
    /// Position and rotation are local to the parent, so the shapes move with the "Art" object.
    /// </summary>
    private static void Shape(Transform parent, ShapeKind kind, Vector2 size, Vector2 at, float degrees, Color color, Color? outline = null)
    {
        var go = new GameObject("Shape", parent);
        go.Transform.LocalPosition = at;
        go.Transform.LocalRotation = degrees;
        var img = go.AddComponent<Image>();
        img.Shape = kind;
        img.Size = size;
        img.Color = color;
        img.RaycastTarget = false;
        // Without an outline colour the image keeps its default outline settings. The width is 8%
        // of the shape's x size but at least 2, so a 48-wide shape gets 3.84 and a 10-wide one
        // gets 2.
        if (outline is { } o) { img.OutlineColor = o; img.OutlineWidth = MathF.Max(2f, size.X * 0.08f); }
    }
}
