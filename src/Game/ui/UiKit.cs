/*
 * Builds UI objects in code: each helper creates a GameObject under a given parent, adds its
 * drawing component, sets that component's fields and returns the object or component for the
 * caller to keep. Panel is the base of Node, Backdrop and the purchase pop-up, while Text supplies
 * the captions of buttons and pop-ups. Nothing is remembered between calls; the shared state is a
 * read-only palette. Whether an element takes presses is decided here through RaycastTarget, so
 * layering a new element over a button needs that flag checked.
 */
using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>Small helpers that build the level's panels out of labels, images and buttons.</summary>
internal static class UiKit
{
    public static readonly Color Ink = Color.FromHex("#1B1B24");
    public static readonly Color Paper = Color.FromHex("#FFF6E6");
    public static readonly Color Accent = Color.FromHex("#FF7A2F");
    public static readonly Color AccentDark = Color.FromHex("#B3471A");
    public static readonly Color Good = Color.FromHex("#3CC46A");
    public static readonly Color Bad = Color.FromHex("#E5484D");
    public static readonly Color Gold = Color.FromHex("#FFC933");
    /// <summary>
    /// Alpha 0.6 leaves the play area visible through the backdrop.
    /// </summary>
    public static readonly Color Dim = new(0.05f, 0.05f, 0.08f, 0.6f);

    /// <summary>
    /// Makes a canvas whose root image has the reference size, giving children a full-screen area
    /// to be placed in. The image is clear and takes no presses, so an overlay such as the save
    /// banner leaves the screens under it usable.
    /// </summary>
    public static GameObject CanvasObject(string name, int sortOrder, Transform? parent = null, bool active = true)
    {
        var go = new GameObject(name, parent, active);
        go.AddComponent<Canvas>().SortOrder = sortOrder;
        var root = go.AddComponent<Image>();
        root.Size = Canvas.ReferenceSize;
        root.Color = Color.Clear;
        root.RaycastTarget = false;
        return go;
    }

    /// <summary>An invisible box that only places and sizes its children.</summary>
    public static GameObject Node(string name, Transform parent, Vector2 size, Vector2 anchor, Vector2 position, bool active = true) =>
        Panel(name, parent, size, anchor, position, Color.Clear, active: active).GameObject;

    /// <summary>
    /// Presses pass through unless blocks is true, which is how Backdrop stops them. A hidden panel
    /// is created inactive rather than switched off afterwards.
    /// </summary>
    public static Image Panel(string name, Transform parent, Vector2 size, Vector2 anchor, Vector2 position, Color color,
        ShapeKind shape = ShapeKind.RoundedBox, bool active = true, Color? outline = null, float outlineWidth = 0f, bool blocks = false)
    {
        var go = new GameObject(name, parent, active);
        go.Transform.LocalPosition = position;
        var img = go.AddComponent<Image>();
        img.Size = size;
        img.Anchor = anchor;
        img.Color = color;
        img.Shape = shape;
        img.RaycastTarget = blocks;
        // Without an outline colour, outlineWidth is ignored and the image keeps its own outline
        // settings.
        if (outline is { } o) { img.OutlineColor = o; img.OutlineWidth = outlineWidth; }
        return img;
    }

    /// <summary>A full-screen dark cover that catches presses meant for the play area.</summary>
    public static Image Backdrop(Transform parent) =>
        Panel("Backdrop", parent, Canvas.ReferenceSize, new Vector2(0.5f, 0.5f), Vector2.Zero, Dim, ShapeKind.Box, blocks: true);

    /// <summary>
    /// The label is never a press target, so text laid over a button does not take the button's
    /// presses.
    /// </summary>
    public static Label Text(string name, Transform parent, string text, float fontSize, Vector2 anchor, Vector2 position,
        Vector2 size, Color color, TextAlign align = TextAlign.Center, Color? outline = null, bool active = true)
    {
        var go = new GameObject(name, parent, active);
        go.Transform.LocalPosition = position;
        var l = go.AddComponent<Label>();
        l.Text = text;
        l.FontSize = fontSize;
        l.Anchor = anchor;
        l.Size = size;
        l.Color = color;
        l.Align = align;
        l.RaycastTarget = false;
        if (outline is { } o) l.OutlineColor = o;
        return l;
    }

    /// <summary>
    /// The image gives the button its face; onClick is registered before the button is returned.
    /// </summary>
    public static Button MakeButton(string name, Transform parent, string text, Vector2 anchor, Vector2 position, Vector2 size,
        Color color, Action onClick, float fontSize = 34f, bool active = true)
    {
        var go = new GameObject(name, parent, active);
        go.Transform.LocalPosition = position;
        var img = go.AddComponent<Image>();
        img.Size = size;
        img.Anchor = anchor;
        img.Color = color;
        img.Shape = ShapeKind.RoundedBox;
        img.OutlineColor = Ink;
        img.OutlineWidth = 4f;
        var b = go.AddComponent<Button>();
        b.AddListener(onClick);
        // The caption box is as large as the button and centred on it. It is a child, so it moves
        // and hides with the button.
        Text("Text", go.Transform, text, fontSize, new Vector2(0.5f, 0.5f), Vector2.Zero, size, Color.White, outline: Ink);
        return b;
    }

    /// <summary>
    /// A purchase pop-up ("FULL HEALTH +1", "+50"): grows in with a small overshoot, holds about a
    /// second and fades, on real time so a paused game still shows it. Starts hidden.
    /// </summary>
    public static PurchasePopup PurchasePopUp(string name, Transform parent, float width, Vector2 position, float fontSize,
        float height = 110f, Vector2? anchor = null)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var pop = Panel(name, parent, new Vector2(width, height), anchor ?? centre, position, Ink.WithAlpha(0.92f), outline: Gold, outlineWidth: 5f);
        var e = pop.GameObject.AddComponent<PurchasePopup>();
        // The title box is 20 units smaller each way, leaving 10 per side: a 400 by 110 pop-up
        // gets a 380 by 90 title.
        e.txtTitle = Text("txtTitle", pop.Transform, "", fontSize, centre, Vector2.Zero, new Vector2(width - 20, height - 20), Gold, outline: Ink);
        var anim = pop.GameObject.AddComponent<AnimationPlayer>();
        anim.IgnoreTimeScale = true;
        // Enabling the object does not start the animation; it has to be played through the anim
        // reference stored below.
        anim.PlayOnEnable = false;
        // Each key is time, scale, opacity. It grows from 0.4 to 1.12 by 0.15 s, settles at 1 by
        // 0.25 s, holds for 0.85 s, then fades from 1.1 to 1.4 s. Keep the times ascending.
        anim.Keys = new[]
        {
            AnimationKey.At(0f, 0.4f, 0f),
            AnimationKey.At(0.15f, 1.12f, 1f),
            AnimationKey.At(0.25f, 1f, 1f),
            AnimationKey.At(1.1f, 1f, 1f),
            AnimationKey.At(1.4f, 1f, 0f),
        };
        e.anim = anim;
        e.panel = pop.GameObject;
        return e;
    }
}
