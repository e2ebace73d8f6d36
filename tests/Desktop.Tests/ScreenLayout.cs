using System.Numerics;
using System.Text.RegularExpressions;
using JointBrawl.Desktop.Rendering;
using JointBrawl.Engine;

namespace JointBrawl.Desktop.Tests;

/// <summary>
/// What one screen shows, laid out as the renderer lays it out in a window of a given size and
/// measured with the game's font: every visible text (the box its lines take), every button and
/// every box that holds a text (a coin box, a ribbon, a card), in drawing order. A full-screen
/// cover that catches presses (the dark backdrop of a panel, an ad's background) splits the
/// screen: what lies under the topmost one is the dimmed screen behind, the rest the panel on top.
/// </summary>
internal sealed class ScreenLayout
{
    public enum Kind { Text, Button, Box }

    public sealed record Item(UIElement Element, Kind Kind, Vector2 Min, Vector2 Max, int Order, string Path, string Text)
    {
        public string Describe() => Kind == Kind.Text ? $"text \"{Text.Replace("\n", " ").Replace("\r", "")}\" ({Path})" : $"{Kind.ToString().ToLowerInvariant()} {Path}";
    }

    /// <summary>Two things drawn over each other on purpose, named by their object paths ('*' stands for any run of characters).</summary>
    public sealed record Meant(string A, string B, string Why)
    {
        private readonly Regex a = Glob(A), b = Glob(B);
        public bool Covers(Item x, Item y) => (a.IsMatch(x.Path) && b.IsMatch(y.Path)) || (a.IsMatch(y.Path) && b.IsMatch(x.Path));
        private static Regex Glob(string g) => new("^" + Regex.Escape(g).Replace("\\*", ".*") + "$", RegexOptions.CultureInvariant);
    }

    public readonly List<Item> Items = new();
    /// <summary>Opaque shapes of the panel on top (cards, ribbons, buttons): what hides the screen behind.</summary>
    public readonly List<(Vector2 Min, Vector2 Max, string Path)> Surfaces = new();
    /// <summary>Drawing order of the topmost full-screen cover (-1: none).</summary>
    public int CoverOrder = -1;
    /// <summary>Drawing order of the lowest full-screen cover (-1: none): below it lies what no panel owns (the play display).</summary>
    public int FirstCoverOrder = -1;
    public Vector2 PictureMin, PictureMax;

    /// <summary>Pixels two things may share before they count as overlapping (outlines, rounding).</summary>
    public const float Slack = 1.5f;

    public static ScreenLayout Take(CanvasLayout window, TextFit fit)
    {
        var s = new ScreenLayout();
        UiSystem.Layout();
        s.PictureMin = window.Offset;
        s.PictureMax = window.Offset + new Vector2(window.PictureWidth, window.PictureHeight);
        var order = UiSystem.DrawOrder;
        for (int i = 0; i < order.Count; i++)
            if (order[i] is Image img && img.IsActiveAndEnabled && IsCover(img))
            {
                s.CoverOrder = i;
                if (s.FirstCoverOrder < 0) s.FirstCoverOrder = i;
            }
        for (int i = 0; i < order.Count; i++)
        {
            var e = order[i];
            if (!e.IsActiveAndEnabled || Alpha(e) <= 0.05f) continue;
            var r = e.CanvasRect;
            var tl = window.CanvasToWindow(new Vector2(r.Min.X, r.Max.Y));
            var br = window.CanvasToWindow(new Vector2(r.Max.X, r.Min.Y));
            Vector2 min = tl, max = br;
            string path = PathOf(e.Transform);
            if (e is Label l)
            {
                if (string.IsNullOrWhiteSpace(l.Text)) continue;
                float px = l.FontSize * window.Scale * MathF.Abs(e.LayoutScale.Y);
                if (px < 2f) continue;
                // Each line on its own: two lines of different widths leave room beside the shorter one.
                foreach (var line in fit.InkLines(l.Text, px, tl, br, l.Align, l.ShrinkToFit, l.WordWrap ? l : null))
                {
                    (min, max) = line;
                    if (Clip(e, window, ref min, ref max)) s.Items.Add(new Item(e, Kind.Text, min, max, i, path, l.Text));
                }
                continue;
            }
            if (e is not Image im || IsCover(im) || IsWholeCanvas(im)) continue;
            if (!Clip(e, window, ref min, ref max)) continue;
            var button = im.GetComponent<Button>();
            if (button is not null && button.IsActiveAndEnabled)
                s.Items.Add(new Item(e, Kind.Button, min, max, i, path, ""));
            else if (im.Color.A >= 0.3f && HoldsText(im.Transform))
                s.Items.Add(new Item(e, Kind.Box, min, max, i, path, ""));
            if (i > s.CoverOrder && im.Color.A >= 0.5f && im.Shape != ShapeKind.Ring) s.Surfaces.Add((min, max, path));
        }
        return s;
    }

    /// <summary>Everything wrong with the screen, one line each; empty when it is right.</summary>
    /// <param name="behind">Also check the screen behind the panels: in a fight, a message left up behind an end panel.</param>
    public List<string> Problems(IReadOnlyList<Meant> meant, bool behind = false)
    {
        var problems = new List<string>();
        foreach (var it in Items)
        {
            if (it.Min.X < PictureMin.X - Slack || it.Min.Y < PictureMin.Y - Slack || it.Max.X > PictureMax.X + Slack || it.Max.Y > PictureMax.Y + Slack)
                problems.Add($"leaves the picture: {it.Describe()} at {Box(it)}");
        }
        var top = Items.Where(x => x.Order > CoverOrder).ToList();
        for (int i = 0; i < top.Count; i++)
            for (int j = i + 1; j < top.Count; j++)
            {
                var a = top[i];
                var b = top[j];
                if (ReferenceEquals(a.Element, b.Element) || !Overlap(a, b) || Related(a, b)) continue;
                // Drawn on a box or button that lies under it, wholly inside it: placed there.
                if (a.Kind != Kind.Text && Inside(b, a)) continue;
                if (meant.Any(m => m.Covers(a, b))) continue;
                string how = b.Kind != Kind.Text && Inside(a, b) ? "is hidden under" : "overlaps";
                problems.Add($"{a.Describe()} {how} {b.Describe()} ({Box(a)} / {Box(b)})");
            }
        // A text that no panel owns (the play display's, a banner) is either hidden by the panel
        // over it or clear of it, never cut by its edges; a panel behind a dialog is only dimmed.
        foreach (var t in Items.Where(x => behind && x.Kind == Kind.Text && x.Order < FirstCoverOrder))
        {
            int covered = 0, n = 0;
            string? by = null;
            for (int gx = 0; gx < 8; gx++)
                for (int gy = 0; gy < 3; gy++)
                {
                    var p = new Vector2(t.Min.X + (t.Max.X - t.Min.X) * (gx + 0.5f) / 8f, t.Min.Y + (t.Max.Y - t.Min.Y) * (gy + 0.5f) / 3f);
                    n++;
                    foreach (var sf in Surfaces)
                        if (p.X >= sf.Min.X && p.X <= sf.Max.X && p.Y >= sf.Min.Y && p.Y <= sf.Max.Y) { covered++; by ??= sf.Path; break; }
                }
            if (covered > 0 && covered < n && !meant.Any(m => m.Covers(t, t with { Path = by! })))
                problems.Add($"{t.Describe()} shows half behind {by} ({Box(t)})");
        }
        return problems;
    }

    private static string Box(Item i) => $"{i.Min.X:0},{i.Min.Y:0}..{i.Max.X:0},{i.Max.Y:0}";

    private static bool Overlap(Item a, Item b) =>
        MathF.Min(a.Max.X, b.Max.X) - MathF.Max(a.Min.X, b.Min.X) > Slack && MathF.Min(a.Max.Y, b.Max.Y) - MathF.Max(a.Min.Y, b.Min.Y) > Slack;

    private static bool Inside(Item inner, Item outer) =>
        inner.Min.X >= outer.Min.X - Slack && inner.Min.Y >= outer.Min.Y - Slack && inner.Max.X <= outer.Max.X + Slack && inner.Max.Y <= outer.Max.Y + Slack;

    /// <summary>One belongs to the other (a button's own label, a box's own text).</summary>
    private static bool Related(Item a, Item b) => IsAncestor(a.Element.Transform, b.Element.Transform) || IsAncestor(b.Element.Transform, a.Element.Transform);

    private static bool IsAncestor(Transform up, Transform t)
    {
        for (var p = t; p is not null; p = p.Parent) if (ReferenceEquals(p, up)) return true;
        return false;
    }

    private static bool Clip(UIElement e, CanvasLayout window, ref Vector2 min, ref Vector2 max)
    {
        if (!UiSystem.TryGetClip(e, out var clip)) return true;
        var cmin = window.CanvasToWindow(new Vector2(clip.Min.X, clip.Max.Y));
        var cmax = window.CanvasToWindow(new Vector2(clip.Max.X, clip.Min.Y));
        min = Vector2.Max(min, cmin);
        max = Vector2.Min(max, cmax);
        return max.X - min.X > Slack && max.Y - min.Y > Slack;
    }

    private static float Alpha(UIElement e) => e.Color.A;

    private static bool IsWholeCanvas(Image img)
    {
        var r = img.CanvasRect;
        return r.Size.X >= Canvas.ReferenceSize.X * 0.98f && r.Size.Y >= Canvas.ReferenceSize.Y * 0.98f;
    }

    /// <summary>A full-screen shape that catches presses: the backdrop of a panel.</summary>
    private static bool IsCover(Image img) => img.RaycastTarget && img.Color.A >= 0.3f && IsWholeCanvas(img);

    private static bool HoldsText(Transform t)
    {
        foreach (var l in t.GameObject.GetComponentsInChildren<Label>())
            if (l.IsActiveAndEnabled && !string.IsNullOrWhiteSpace(l.Text) && l.Color.A > 0.05f) return true;
        return false;
    }

    public static string PathOf(Transform t)
    {
        var parts = new List<string>();
        for (var p = t; p is not null; p = p.Parent) parts.Add(p.GameObject.Name);
        parts.Reverse();
        return string.Join("/", parts);
    }
}
