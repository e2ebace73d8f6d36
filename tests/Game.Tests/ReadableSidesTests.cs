using System.Numerics;
using JointBrawl.Engine;
using JointBrawl.Game;
using JointBrawl.Scenarios;

namespace JointBrawl.Game.Tests;

/// <summary>
/// Who is who and what hit whom, in real level scenes: the sides' colours (flash and damage tint
/// included) stay apart over every fighter template, the colour-safe marks stay on a flashing
/// part, health bars never cover each other in a clinch, and hit texts never overlap each other,
/// the display's boxes or the picture's edge on a frame with many hits.
/// </summary>
public class ReadableSidesTests
{
    // ---- colours ----

    /// <summary>CIE 1976 colour difference of two sRGB colours (about 2.3 is the smallest step an eye sees).</summary>
    internal static float DeltaE(Color a, Color b)
    {
        var x = Lab(a);
        var y = Lab(b);
        return Vector3.Distance(x, y);
    }

    private static Vector3 Lab(Color c)
    {
        static float Lin(float u) => u <= 0.04045f ? u / 12.92f : MathF.Pow((u + 0.055f) / 1.055f, 2.4f);
        float r = Lin(c.R), g = Lin(c.G), b = Lin(c.B);
        float X = (0.4124f * r + 0.3576f * g + 0.1805f * b) / 0.95047f;
        float Y = 0.2126f * r + 0.7152f * g + 0.0722f * b;
        float Z = (0.0193f * r + 0.1192f * g + 0.9505f * b) / 1.08883f;
        static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : 7.787f * t + 16f / 116f;
        return new Vector3(116f * F(Y) - 16f, 500f * (F(X) - F(Y)), 200f * (F(Y) - F(Z)));
    }

    /// <summary>Two colours a player tells apart at a glance in a fight: the blue player and the purple enemy differ by 46.</summary>
    private const float SidesApart = 40f;
    /// <summary>
    /// The passing shades (a part half tinted, a flash toned down by the setting) keep a smaller
    /// distance, still more than the old red flash had from the red enemies (22) and player 2 (27).
    /// </summary>
    private const float ShadesApart = 30f;

    private static float Apart(string a, string b) => a.Contains('%') || b.Contains('%') ? ShadesApart : SidesApart;

    /// <summary>
    /// Every colour a fighter shows: its own, both flash colours, and its head and chest tinted
    /// half and fully by damage (the tint is the first flash colour); a toned-down flash lies on
    /// the same lines.
    /// </summary>
    private static IEnumerable<(string What, Color Colour)> Shows(GameObject fighter)
    {
        var s = fighter.GetComponent<FighterTuning>()!;
        yield return ("body", s.colorNormal);
        yield return ("flash", s.colorHit);
        yield return ("second flash", s.coloHitA);
        foreach (float a in new[] { 0.5f, 1f })
        {
            yield return ($"damage tint {a:P0}", Color.Lerp(s.colorNormal, s.colorHit, a));
            yield return ($"flash toned {a:P0}", Color.Lerp(s.colorNormal, s.coloHitA, a));
        }
    }

    private static GameObject BuildTemplate(string resource)
    {
        FighterTemplates.Register();
        return Templates.Load(resource)!.Create(null, null, null);
    }

    /// <summary>Every fighter template by side: the player's fighters, and every enemy template and player 2 (the other side in versus).</summary>
    private static (List<(string, GameObject)> Player, List<(string, GameObject)> Other) AllTemplates()
    {
        var player = new[] { FighterTemplates.Player, FighterTemplates.PlayerBoxer }.Select(n => (n, BuildTemplate(n))).ToList();
        var other = FighterTemplates.EnemyLooks.Select(l => l.Resource)
            .Concat(new[] { FighterTemplates.Player2, FighterTemplates.Player2Boxer })
            .Select(n => (n, BuildTemplate(n))).ToList();
        return (player, other);
    }

    [Fact]
    public void NoColourThePlayerShows_IsAColourTheOtherSideShows_OverEveryTemplate()
    {
        using var w = LevelWorld.Boot("Classic_1");
        var (player, other) = AllTemplates();
        Assert.True(other.Count >= 9, "the enemy templates were not all found");
        var clashes = new List<string>();
        foreach (var (pn, p) in player)
            foreach (var (on, o) in other)
                foreach (var (pw, pc) in Shows(p))
                    foreach (var (ow, oc) in Shows(o))
                    {
                        float d = DeltaE(pc, oc);
                        if (d < Apart(pw, ow)) clashes.Add($"{pn} {pw} {pc} vs {on} {ow} {oc}: {d:F0}");
                    }
        Assert.True(clashes.Count == 0, string.Join("\n", clashes));
        // And the flash is seen: each flash colour stands out from the fighter's own.
        foreach (var (n, f) in player.Concat(other))
        {
            var s = f.GetComponent<FighterTuning>()!;
            Assert.True(DeltaE(s.colorHit, s.colorNormal) >= SidesApart * 0.5f, $"{n}'s first flash barely shows");
            Assert.True(DeltaE(s.coloHitA, s.colorNormal) >= SidesApart * 0.5f, $"{n}'s second flash barely shows");
        }
    }

    [Fact]
    public void APlayerHitInARealFight_NeverTakesAnEnemysColour_AndTheMarksStayOnTheFlashingPart()
    {
        using var w = LevelWorld.Boot("Classic_10", beforeLoad: () => Store.SetInt(ComfortSettings.COLORSAFE, 1));
        w.StartPlay();
        w.Frames(2);
        var enemyColours = w.Level.EnemyObjects.SelectMany(e => Shows(e)).ToList();
        var head = w.Level.Player.Transform.Find("HeadPlayer")!;
        var headSwap = head.GameObject.GetComponent<BodyPartContact>()!;
        var headSprite = head.GameObject.GetComponent<SpriteRenderer>()!;
        var outline = (headSprite.OutlineColor, headSprite.OutlineWidth);
        var enemyFist = w.Level.EnemyObjects[0].Transform.Find("Fist_Left")!.GameObject;
        var playerTint = w.Level.Player.GetComponent<FighterHealth>()!.SPR_S_C[0]!;

        // A real enemy punch on the player's head, then damage until the tint is strong.
        headSwap.HandleContact(enemyFist, head.Position);
        Assert.True(w.PlayerHealth.dame > 0, "the punch did not land");
        w.PlayerHealth.changeHealth(w.PlayerHealth.health * 3 / 4 - w.PlayerHealth.dame);
        var seen = new HashSet<Color>();
        for (int f = 0; f < 30; f++)
        {
            seen.Add(headSprite.Color);
            foreach (var (what, c) in enemyColours)
                Assert.True(DeltaE(headSprite.Color, c) >= Apart("", what), $"frame {f}: the player's head {headSprite.Color} looks like an enemy's {what} {c}");
            var tinted = Color.Lerp(headSprite.Color, playerTint.Color.WithAlpha(1f), playerTint.Color.A);
            foreach (var (what, c) in enemyColours)
                Assert.True(DeltaE(tinted, c) >= ShadesApart, $"frame {f}: the damaged head {tinted} looks like an enemy's {what} {c}");
            // The marks stay while the part flashes: the outline as it was, the ring there and edged apart from the part.
            Assert.Equal(outline, (headSprite.OutlineColor, headSprite.OutlineWidth));
            var ring = head.Find("SideMarkRing")?.GameObject.GetComponent<SpriteRenderer>();
            Assert.NotNull(ring);
            Assert.True(ring!.IsActiveAndEnabled);
            Assert.True(MathF.Max(DeltaE(ring.Color, headSprite.Color), DeltaE(ring.OutlineColor, headSprite.Color)) >= SidesApart && ring.OutlineWidth > 0f,
                $"frame {f}: the ring melts into the flash {headSprite.Color}");
            w.Frames(1);
        }
        Assert.True(seen.Count >= 3, "the head did not flash through its two flash colours");
    }

    [Fact]
    public void EveryEnemyMark_StandsOutOnEveryColourItsPartShows()
    {
        using var w = LevelWorld.Boot("Classic_1");
        var (player, other) = AllTemplates();
        foreach (var (n, f) in player.Concat(other))
        {
            bool isPlayer = player.Any(p => ReferenceEquals(p.Item2, f));
            SideMarks.Mark(f, isPlayer);
            var marks = f.GetComponentsInChildren<SpriteRenderer>(includeInactive: true).Where(s => s.GameObject.Name is "SideMarkRing" or "Stroke").ToList();
            Assert.Equal(SideMarks.MarkedParts.Length * (isPlayer ? 1 : 2), marks.Count);
            foreach (var m in marks)
                foreach (var (what, c) in Shows(f))
                    Assert.True(MathF.Max(DeltaE(m.Color, c), DeltaE(m.OutlineColor, c)) >= SidesApart && m.OutlineWidth > 0f,
                        $"{n}'s mark {m.Color}/{m.OutlineColor} melts into its {what} {c}");
        }
    }

    // ---- hit labels ----

    [Fact]
    public void EveryPartOfEveryTemplate_IsNamedInHitTexts_AndAnAxeOnAFistSaysSo()
    {
        using var w = LevelWorld.Boot("Classic_1");
        var (player, other) = AllTemplates();
        foreach (var (n, f) in player.Concat(other))
            foreach (var part in f.GetComponentsInChildren<BodyPartContact>(includeInactive: true))
                Assert.False(string.IsNullOrEmpty(part.HitLabel), $"{n}'s part {part.GameObject.Name} has no name for hit texts");

        w.StartPlay();
        var landed = new List<string>();
        GameSession.Current.GameEvents.HitLanded += (t, _) => landed.Add(t);
        var enemy = w.Level.EnemyObjects[0];
        var fist = enemy.Transform.Find("Fist_Right")!.GameObject.GetComponent<BodyPartContact>()!;
        Assert.Equal("", fist.nameTag); // the contact rules' label stays as it is
        var axe = WeaponTemplates.Place("Axe", enemy.Transform.Position + new Vector2(6f, 0f))!;
        // The head's edge, as it cuts in a held axe.
        var blade = axe.Transform.Find("AxeCollider")!.GameObject;
        blade.Tag = "SPIKES";
        fist.HandleContact(blade, fist.Transform.Position);
        w.Frames(2);
        Assert.Contains("FIST AXE", landed);
        Assert.Contains("FIST AXE", PoolTexts.Shown(GameSession.Current.HitTextPool!));
        Assert.All(landed, t => Assert.Matches("^[A-Z]+ [A-Z_]+$", t));
        w.KillAllEnemies();
        Assert.True(w.RunUntil(() => w.Level.Ui.EndPanel.GameObject.ActiveInHierarchy, 8f));
        w.Frames(1);
        Assert.Contains("FIST AXE 1", GameSession.Current.FightStats!.txtStats!.Text);
        Assert.All(GameSession.Current.FightStats.HitsLanded.Keys, k => Assert.Matches("^[A-Z]+ [A-Z_]+$", k));
    }

    // ---- health bars ----

    [Fact]
    public void HealthBars_InAClinch_NeverCoverEachOther_AndWearTheirFightersColour()
    {
        using var w = LevelWorld.Boot("Classic_10", beforeLoad: () => Store.SetInt(ComfortSettings.HEALTHBARS, 1));
        w.StartPlay();
        var bars = EngineObject.FindObjectsOfType<HealthBars>().Single();
        var fighters = new[] { w.Level.Player }.Concat(w.Level.EnemyObjects).ToList();
        var rng = new Random(5);
        for (int round = 0; round < 20; round++)
        {
            // Everyone piled head to head within half a bar of one spot.
            var at = new Vector2(rng.Next(-8, 8), rng.Next(-4, 4));
            foreach (var f in fighters) f.Transform.Position = at + new Vector2((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f) * HealthBars.WidthUnits;
            w.Frames(1);
            var rects = new List<(FighterHealth, Bounds2D)>();
            foreach (var f in fighters)
            {
                var h = f.GetComponent<FighterHealth>()!;
                if (!bars.TryGetFill(h, out var fill)) continue;
                var back = fill.Transform.Parent!.GameObject.GetComponent<SpriteRenderer>()!;
                var half = back.Size * 0.5f + new Vector2(back.OutlineWidth, back.OutlineWidth);
                rects.Add((h, new Bounds2D(back.Transform.Position - half, back.Transform.Position + half)));
                Assert.Equal(f.GetComponent<FighterTuning>()!.colorNormal.WithAlpha(1f), back.OutlineColor);
            }
            Assert.Equal(fighters.Count, rects.Count);
            for (int i = 0; i < rects.Count; i++)
                for (int j = i + 1; j < rects.Count; j++)
                    Assert.False(HitTextPool.Overlaps(rects[i].Item2, rects[j].Item2), $"round {round}: two bars drawn over each other at {rects[i].Item2} and {rects[j].Item2}");
        }
    }

    // ---- hit texts ----

    [Fact]
    public void HitTexts_OnAFrameWithManyHits_NeverOverlap_StayOnThePicture_AndClearOfTheDisplay()
    {
        using var w = LevelWorld.Boot("Classic_10", beforeLoad: () => Store.SetInt(ComfortSettings.HEALTHBARS, 1));
        w.StartPlay();
        var cam = w.Level.Camera;
        var bars = EngineObject.FindObjectsOfType<HealthBars>().Single();
        var skill = GameSession.Current.HitTextPool!;
        var saw = WeaponTemplates.Place(WeaponTemplates.SawBlade, new Vector2(0f, 40f))!;
        var fighters = new[] { w.Level.Player }.Concat(w.Level.EnemyObjects).ToList();
        int checkedFrames = 0, most = 0;
        for (int burst = 0; burst < 4; burst++)
        {
            // One frame of many real hits: every part of every fighter meets the saw, at one spot
            // of a clinch in the middle, at a corner of the picture under the display's boxes
            // (where no text may stay) ...
            var corner = cam.ViewportToWorldPoint(burst % 2 == 0 ? new Vector2(0.02f, 0.98f) : new Vector2(0.97f, 0.03f));
            var middle = cam.ViewportToWorldPoint(new Vector2(0.5f, 0.5f));
            // A kill's coin amount floats up in the middle of it all.
            GameSession.Current.CoinTextPool!.playEffect(middle, "30");
            int k = 0;
            foreach (var f in fighters)
            {
                // ... and on the heads, right under the fighters' health bars.
                var head = f.Transform.Find("HeadPlayer")?.Position ?? middle; // a fallen enemy's head has left it
                foreach (var part in f.GetComponentsInChildren<BodyPartContact>())
                {
                    if (!part.Enabled) continue;
                    part.blockdame = false;
                    var spot = (k++ % 3) switch { 0 => middle, 1 => corner, _ => head };
                    part.HandleContact(saw, spot + new Vector2(k % 3 * 0.3f, 0f));
                }
            }
            for (int frame = 0; frame < 40; frame++)
            {
                w.Frames(1);
                UiSystem.Layout();
                // The display's boxes (not the play area's own full-picture node).
                var hud = w.Level.Ui.Display.GUIPlay!.GetComponentsInChildren<Image>().Where(i => i.IsActiveAndEnabled).Select(i => i.CanvasRect)
                    .Where(r => r.Size.X < 640f)
                    .Append(w.Level.Ui.Display.btnPause!.GetComponent<Image>()!.CanvasRect).ToList();
                var rects = new List<(string Text, Bounds2D Rect)>();
                foreach (var go in skill.Gos)
                {
                    var t = go!.GetComponent<FloatingText>()!;
                    if (HitTextPool.TryGetCanvasRect(t, cam, out var r)) rects.Add((t.txtTitle!.Text, r));
                }
                most = Math.Max(most, rects.Count);
                foreach (var go in GameSession.Current.CoinTextPool!.Gos)
                {
                    var c = go!.GetComponent<FloatingText>()!;
                    if (!go.ActiveInHierarchy) continue;
                    float px = c.txtTitle!.FontSize * MathF.Abs(c.Transform.LossyScale.Y) * 720f / (2f * cam.OrthographicSize);
                    var at = cam.WorldToCanvasPoint(c.Transform.Position);
                    var coin = new Bounds2D(at - HitTextMetrics.Size(c.txtTitle.Text, px) * 0.5f, at + HitTextMetrics.Size(c.txtTitle.Text, px) * 0.5f);
                    foreach (var (text, r) in rects) Assert.False(HitTextPool.Overlaps(r, coin), $"'{text}' at {r.Min}-{r.Max} covers the coin amount {coin.Min}-{coin.Max}");
                }
                // The health bars showing now, from their own sprites.
                foreach (var f in fighters)
                {
                    if (!bars.TryGetFill(f.GetComponent<FighterHealth>()!, out var fill)) continue;
                    var back = fill.Transform.Parent!.GameObject.GetComponent<SpriteRenderer>()!;
                    var half = back.Size * 0.5f + new Vector2(back.OutlineWidth, back.OutlineWidth);
                    var bar = new Bounds2D(cam.WorldToCanvasPoint(back.Transform.Position - half), cam.WorldToCanvasPoint(back.Transform.Position + half));
                    foreach (var (text, r) in rects) Assert.False(HitTextPool.Overlaps(r, bar), $"'{text}' at {r.Min}-{r.Max} covers a health bar {bar.Min}-{bar.Max}");
                }
                checkedFrames++;
                foreach (var (text, r) in rects)
                {
                    Assert.True(r.Min.X >= 0f && r.Min.Y >= 0f && r.Max.X <= 1280f && r.Max.Y <= 720f, $"'{text}' at {r.Min}-{r.Max} leaves the picture");
                    foreach (var box in hud) Assert.False(HitTextPool.Overlaps(r, box), $"'{text}' at {r.Min}-{r.Max} is under a display box {box.Min}-{box.Max}");
                    // Capitals 16 px tall or more at 720p: the capital height of the font is 0.729 of its em.
                    float capitals = (r.Size.Y - 2f * HitTextMetrics.OutlinePixels) * HitTextMetrics.EmPerLine * 0.729f;
                    Assert.True(capitals >= 16f, $"'{text}' has capitals {capitals:F1} px tall");
                }
                for (int i = 0; i < rects.Count; i++)
                    for (int j = i + 1; j < rects.Count; j++)
                        Assert.False(HitTextPool.Overlaps(rects[i].Rect, rects[j].Rect), $"'{rects[i].Text}' {rects[i].Rect} and '{rects[j].Text}' {rects[j].Rect} overlap");
            }
        }
        Assert.True(most >= 6, $"at most {most} texts showed at once: the frame did not have many hits");
        Assert.Equal(160, checkedFrames);
    }

    [Fact]
    public void TheHitTextWidths_AreTheFontsOwn()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "content", "fonts", "DejaVuSans-Bold.ttf"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var font = TrueTypeAdvances.Read(Path.Combine(dir!.FullName, "content", "fonts", "DejaVuSans-Bold.ttf"));
        Assert.Equal(HitTextMetrics.EmPerLine, font.UnitsPerEm / (float)(font.Ascender - font.Descender), 4);
        foreach (char c in " ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789x_")
            Assert.Equal(font.Advance(c), HitTextMetrics.Advance(c), 3);
        // Nothing is wider than the width taken for letters the table does not hold.
        foreach (char c in "!?#%&@WM") Assert.True(font.Advance(c) <= HitTextMetrics.WidestAdvance + 1e-3f, $"'{c}' is wider than the widest width");
    }
}

/// <summary>The advance widths of a TrueType font's characters, read from its tables (cmap format 4, hmtx).</summary>
internal sealed class TrueTypeAdvances
{
    public int UnitsPerEm, Ascender, Descender;
    private byte[] d = Array.Empty<byte>();
    private int hmtx, metrics, cmap4;

    private int U16(int at) => (d[at] << 8) | d[at + 1];
    private int S16(int at) => (short)U16(at);
    private int U32(int at) => (int)(((uint)d[at] << 24) | ((uint)d[at + 1] << 16) | ((uint)d[at + 2] << 8) | d[at + 3]);

    public static TrueTypeAdvances Read(string path)
    {
        var f = new TrueTypeAdvances { d = File.ReadAllBytes(path) };
        var tables = new Dictionary<string, int>();
        for (int i = 0, n = f.U16(4); i < n; i++)
        {
            int rec = 12 + 16 * i;
            tables[System.Text.Encoding.ASCII.GetString(f.d, rec, 4)] = f.U32(rec + 8);
        }
        f.UnitsPerEm = f.U16(tables["head"] + 18);
        f.Ascender = f.S16(tables["hhea"] + 4);
        f.Descender = f.S16(tables["hhea"] + 6);
        f.metrics = f.U16(tables["hhea"] + 34);
        f.hmtx = tables["hmtx"];
        int cmap = tables["cmap"];
        for (int i = 0, n = f.U16(cmap + 2); i < n; i++)
        {
            int rec = cmap + 4 + 8 * i, sub = cmap + f.U32(rec + 4);
            if (f.U16(rec) == 3 && f.U16(rec + 2) == 1 && f.U16(sub) == 4) f.cmap4 = sub;
        }
        return f;
    }

    private int Glyph(char c)
    {
        int segs = U16(cmap4 + 6) / 2, ends = cmap4 + 14, starts = ends + 2 * segs + 2, deltas = starts + 2 * segs, offsets = deltas + 2 * segs;
        for (int i = 0; i < segs; i++)
        {
            if (c > U16(ends + 2 * i) || c < U16(starts + 2 * i)) continue;
            int ro = U16(offsets + 2 * i);
            if (ro == 0) return (c + S16(deltas + 2 * i)) & 0xFFFF;
            int g = U16(offsets + 2 * i + ro + 2 * (c - U16(starts + 2 * i)));
            return g == 0 ? 0 : (g + S16(deltas + 2 * i)) & 0xFFFF;
        }
        return 0;
    }

    /// <summary>The advance of <paramref name="c"/> in em.</summary>
    public float Advance(char c)
    {
        int g = Math.Min(Glyph(c), metrics - 1);
        return U16(hmtx + 4 * g) / (float)UnitsPerEm;
    }
}
