using FontStashSharp;
using JointBrawl.Engine;
using Vec2 = System.Numerics.Vector2;
using XnaVec2 = Microsoft.Xna.Framework.Vector2;

namespace JointBrawl.Desktop.Rendering;

/// <summary>
/// Where a text goes in a pixel rectangle with the game font: the size it is drawn at (shrunk to
/// fit, wrapped at spaces), its lines and the place of each. The renderer draws from it and the
/// layout checks measure with it, so what is checked is what is drawn. Measuring needs no
/// graphics device (glyphs are only put on a texture when they are drawn).
/// </summary>
internal sealed class TextFit
{
    private readonly FontSystem fonts;
    private readonly Dictionary<string, string> cleanText = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string[]> splitCache = new(StringComparer.Ordinal);

    public TextFit(FontSystem fonts) { this.fonts = fonts; }

    /// <summary>A font system on the game's font file, for measuring only.</summary>
    public static TextFit ForFontFile(string path)
    {
        var fs = new FontSystem();
        fs.AddFont(File.ReadAllBytes(path));
        return new TextFit(fs);
    }

    /// <summary>One text placed in its rectangle.</summary>
    public readonly struct Fitted
    {
        public readonly string Text;
        public readonly string[]? Lines;
        public readonly float Px, K, LineHeight, Top;
        public readonly DynamicSpriteFont Font;

        public Fitted(string text, string[]? lines, float px, float k, float lineHeight, float top, DynamicSpriteFont font)
        {
            Text = text; Lines = lines; Px = px; K = k; LineHeight = lineHeight; Top = top; Font = font;
        }

        public int Count => Lines?.Length ?? 1;
        public string Line(int i) => Lines is null ? Text : Lines[i];

        /// <summary>The left edge of line <paramref name="i"/> (pixels) and its width.</summary>
        public float LineX(int i, Vec2 tl, Vec2 br, TextAlign align, out float width)
        {
            string line = Line(i);
            width = line.Length == 0 ? 0f : Font.MeasureString(line, new XnaVec2(K, K)).X;
            return align switch
            {
                TextAlign.Left => tl.X,
                TextAlign.Right => br.X - width,
                _ => (tl.X + br.X - width) * 0.5f,
            };
        }
    }

    /// <summary>Each line aligned horizontally, the block centred vertically in the rectangle.</summary>
    public Fitted Fit(string text, float px, Vec2 tl, Vec2 br, bool shrinkToFit, Label? wrapFor = null)
    {
        text = Clean(text);
        var room = new Vec2(br.X - tl.X, br.Y - tl.Y);
        string[]? lines;
        if (wrapFor is not null && room.X > 0f) lines = Wrapped(wrapFor, text, ref px, room, shrinkToFit);
        else
        {
            lines = text.IndexOf('\n') >= 0 ? SplitLines(text) : null;
            if (shrinkToFit && (room.X > 0f || room.Y > 0f))
            {
                var size = BlockSize(lines, text, px);
                float f = 1f;
                if (room.X > 0f && size.X > room.X) f = room.X / size.X;
                if (room.Y > 0f && size.Y > room.Y) f = MathF.Min(f, room.Y / size.Y);
                px *= f;
            }
        }

        int baseSize = QuantizeFontSize(px);
        var font = fonts.GetFont(baseSize);
        float k = px / baseSize;
        int count = lines?.Length ?? 1;
        float lineHeight = font.LineHeight * k;
        float top = (tl.Y + br.Y - lineHeight * count) * 0.5f;
        return new Fitted(text, lines, px, k, lineHeight, top, font);
    }

    /// <summary>The box of each drawn line (window pixels, y down), for a text of more than one line.</summary>
    public List<(Vec2 min, Vec2 max)> InkLines(string text, float px, Vec2 tl, Vec2 br, TextAlign align, bool shrinkToFit, Label? wrapFor = null)
    {
        var fit = Fit(text, px, tl, br, shrinkToFit, wrapFor);
        var lines = new List<(Vec2, Vec2)>();
        for (int i = 0; i < fit.Count; i++)
        {
            if (fit.Line(i).Trim().Length == 0) continue;
            float x = fit.LineX(i, tl, br, align, out float w);
            lines.Add((new Vec2(x, fit.Top + i * fit.LineHeight), new Vec2(x + w, fit.Top + (i + 1) * fit.LineHeight)));
        }
        return lines;
    }

    public static int QuantizeFontSize(float px)
    {
        // Whole pixel sizes up to 48 (crisp at their own size), coarser steps above, where a
        // little scaling does not show and the glyph atlas would fill up with every size.
        int p = (int)MathF.Round(px);
        if (p <= 48) return Math.Max(p, 6);
        if (p <= 64) return (p + 3) & ~3;
        if (p <= 128) return (p + 7) & ~7;
        return Math.Min((p + 15) & ~15, 192);
    }

    private string Clean(string text)
    {
        if (text.IndexOf('\r') < 0) return text;
        if (cleanText.TryGetValue(text, out var c)) return c;
        if (cleanText.Count > 512) cleanText.Clear();
        c = text.Replace("\r\n", "\n").Replace('\r', '\n');
        cleanText[text] = c;
        return c;
    }

    /// <summary>The lines of a text with line breaks (kept, so a steady text costs nothing).</summary>
    private string[] SplitLines(string text)
    {
        if (splitCache.TryGetValue(text, out var lines)) return lines;
        if (splitCache.Count > 512) splitCache.Clear();
        lines = text.Split('\n');
        splitCache[text] = lines;
        return lines;
    }

    private Vec2 BlockSize(string[]? lines, string text, float px)
    {
        int baseSize = QuantizeFontSize(px);
        var font = fonts.GetFont(baseSize);
        float k = px / baseSize;
        var scale = new XnaVec2(k, k);
        if (lines is null) return new Vec2(font.MeasureString(text, scale).X, font.LineHeight * k);
        float w = 0;
        for (int i = 0; i < lines.Length; i++) w = MathF.Max(w, font.MeasureString(lines[i], scale).X);
        return new Vec2(w, font.LineHeight * k * lines.Length);
    }

    /// <summary>Lines broken at spaces to fit the width, shrunk to fit the height when allowed; kept on the label until the text or the size changes.</summary>
    private string[] Wrapped(Label label, string text, ref float px, Vec2 room, bool shrinkToFit)
    {
        int requested = QuantizeFontSize(px);
        if (label.wrapLines is not null && ReferenceEquals(label.wrapSource, text) && label.wrapFontSize == requested && MathF.Abs(label.wrapWidth - room.X) < 0.5f)
        {
            px = label.wrapPx;
            return label.wrapLines;
        }
        float size = px;
        string[] lines = WrapAt(text, size, room.X);
        for (int tries = 0; shrinkToFit && room.Y > 0f && tries < 6; tries++)
        {
            var block = BlockSize(lines, text, size);
            if (block.Y <= room.Y && block.X <= room.X + 0.5f) break;
            size *= MathF.Max(0.5f, MathF.Min(MathF.Sqrt(room.Y / block.Y), block.X > room.X ? room.X / block.X : 1f)) * 0.98f;
            lines = WrapAt(text, size, room.X);
        }
        label.wrapSource = text;
        label.wrapFontSize = requested;
        label.wrapWidth = room.X;
        label.wrapPx = size;
        label.wrapLines = lines;
        px = size;
        return lines;
    }

    private string[] WrapAt(string text, float px, float width)
    {
        int baseSize = QuantizeFontSize(px);
        var font = fonts.GetFont(baseSize);
        float k = px / baseSize;
        var scale = new XnaVec2(k, k);
        var result = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var words = paragraph.Split(' ');
            var line = new System.Text.StringBuilder();
            foreach (var word in words)
            {
                string candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && font.MeasureString(candidate, scale).X > width)
                {
                    result.Add(line.ToString());
                    line.Clear().Append(word);
                }
                else line.Clear().Append(candidate);
            }
            result.Add(line.ToString());
        }
        return result.ToArray();
    }
}
