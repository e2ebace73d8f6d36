/*
 * Steps the game without a window and measures, frame by frame, how much of the fight is hidden or
 * crowded on the picture. Run reads the options and calls RunOne for each scene and seed, which
 * boots the game, lets the autopilot play and returns a Counts; Run prints that and adds it to a
 * total. In RunOne the boxes of the play display are gathered first in each frame, since fighters,
 * saws and texts are then tested against that list. Everything is compared in canvas pixels, so
 * world positions and sizes go through the camera first.
 */
using System.Globalization;
using System.Numerics;
using JointBrawl.Engine;
using JointBrawl.Game;

namespace JointBrawl.Bench;

/// <summary>
/// Whether the fight stays in view: the autopilot plays a level headless (as <c>simulate
/// --autopilot</c> does) and every frame of play is checked on the 1280x720 picture. Counted are
/// the frames in which a living fighter's part, a saw blade or a hit text lies under one of the
/// play display's boxes (clock, coins, level, pause), reaches nearer than the margin to the
/// picture's edge or past it, and in which two hit texts overlap; and the smallest hit text drawn.
/// <c>bench view --scene Gun_5 [--seeds 3] [--seconds 60] [--margin 16]</c>; one JSON line per
/// scene and seed, then one with the sums.
/// </summary>
public static class ViewBench
{
    /// <summary>
    /// Returns 2 for a bad option, 1 for an unknown scene and 0 when all runs are done.
    /// </summary>
    public static int Run(string[] args)
    {
        var scenes = new List<string>();
        int seeds = 3;
        float seconds = 60f, margin = 16f;
        for (int i = 0; i < args.Length; i++)
        {
            // The ++i takes the option's value along with it; repeating --scene adds another scene
            // to the list.
            if (args[i] == "--scene" && i + 1 < args.Length) scenes.Add(args[++i]);
            else if (args[i] == "--seeds" && i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int s) && s > 0) seeds = s;
            else if (args[i] == "--seconds" && i + 1 < args.Length && float.TryParse(args[++i], NumberStyles.Float, CultureInfo.InvariantCulture, out float t) && t > 0f) seconds = t;
            else if (args[i] == "--margin" && i + 1 < args.Length && float.TryParse(args[++i], NumberStyles.Float, CultureInfo.InvariantCulture, out float m) && m >= 0f) margin = m;
            else { Console.Error.WriteLine($"bench: bad option '{args[i]}'. usage: bench view [--scene NAME]... [--seeds N] [--seconds S] [--margin PX]"); return 2; }
        }
        if (scenes.Count == 0) scenes.AddRange(new[] { "Classic_1", "Classic_10", "Gun_5", "Gun_10", "Viking_3", "2 Player" });

        var total = new Counts();
        foreach (var scene in scenes)
            for (int seed = 1; seed <= seeds; seed++)
            {
                var c = RunOne(scene, seed, seconds, margin);
                // An unknown scene ends the whole bench here: lines already printed stay, but no
                // sums follow.
                if (c is null) return 1;
                Console.WriteLine(c.Json(scene, seed));
                total.Add(c);
            }
        // The sums are percentages of all frames together, so a run with more counted frames
        // weighs more; seed 0 marks no real seed, as seeds start at 1.
        Console.WriteLine(total.Json("all", 0));
        return 0;
    }

    private sealed class Counts
    {
        /// <summary>
        /// Each counter rises by at most one per counted frame, however many parts, blades or texts
        /// are involved, which keeps the percentages within 100.
        /// </summary>
        public int Frames, FighterUnderHud, FighterAtEdge, HazardUnderHud, HazardAtEdge, TextUnderHud, TextAtEdge, TextsOverlap, TextFrames;
        /// <summary>
        /// Starts at the largest float so that the first text's size replaces it; Json prints 0 if
        /// no text was seen.
        /// </summary>
        public float SmallestTextPx = float.MaxValue;

        public void Add(Counts o)
        {
            Frames += o.Frames; FighterUnderHud += o.FighterUnderHud; FighterAtEdge += o.FighterAtEdge;
            HazardUnderHud += o.HazardUnderHud; HazardAtEdge += o.HazardAtEdge; TextUnderHud += o.TextUnderHud;
            TextAtEdge += o.TextAtEdge; TextsOverlap += o.TextsOverlap; TextFrames += o.TextFrames;
            SmallestTextPx = MathF.Min(SmallestTextPx, o.SmallestTextPx);
        }

        /// <summary>
        /// For example, 3 of 1200 frames gives 0.25; with no counted frames it gives 0.00 instead
        /// of dividing by zero.
        /// </summary>
        private string Pct(int n) => (Frames == 0 ? 0.0 : 100.0 * n / Frames).ToString("F2", CultureInfo.InvariantCulture);

        public string Json(string scene, int seed) => string.Create(CultureInfo.InvariantCulture,
            $"{{\"bench\": \"view\", \"scene\": \"{scene}\", \"seed\": {seed}, \"play_frames\": {Frames}, " +
            $"\"fighter_under_hud_pct\": {Pct(FighterUnderHud)}, \"fighter_at_edge_pct\": {Pct(FighterAtEdge)}, " +
            $"\"hazard_under_hud_pct\": {Pct(HazardUnderHud)}, \"hazard_at_edge_pct\": {Pct(HazardAtEdge)}, " +
            $"\"text_frames\": {TextFrames}, \"text_under_hud_pct\": {Pct(TextUnderHud)}, \"text_at_edge_pct\": {Pct(TextAtEdge)}, " +
            $"\"texts_overlap_pct\": {Pct(TextsOverlap)}, \"smallest_text_px\": {(SmallestTextPx == float.MaxValue ? 0f : SmallestTextPx):F1}}}");
    }

    private static Counts? RunOne(string scene, int seed, float seconds, float margin)
    {
        // The process id keeps benches running side by side out of each other's folder.
        string dir = Path.Combine(Path.GetTempPath(), "jointbrawl-view-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" + seed.ToString(CultureInfo.InvariantCulture));
        Log.Sink = null;
        GameBoot.Initialize(dir, seed);
        if (!SceneManager.HasScene(scene)) { Console.Error.WriteLine($"bench: unknown scene '{scene}'."); return null; }
        GameSession.Current.SimulationStats.Reset();
        var engine = GameBoot.StartEngine(scene);
        var host = new HeadlessHost(engine);
        Autopilot.Create();

        var c = new Counts();
        var picture = new Bounds2D(Vector2.Zero, Canvas.ReferenceSize);
        // The picture shrunk by the margin on all four sides: 16 gives (16, 16) to (1264, 704).
        var inner = new Bounds2D(new Vector2(margin, margin), Canvas.ReferenceSize - new Vector2(margin, margin));
        var hud = new List<Bounds2D>();
        var texts = new List<Bounds2D>();
        // This many frames are stepped, but those skipped below use up the budget too, so
        // play_frames can be smaller.
        int frames = (int)Math.Round(seconds / host.RealDelta);
        for (int f = 0; f < frames; f++)
        {
            host.Step();
            if (GameSession.Current.MatchFlags.pause || GameSession.Current.MatchFlags.win || GameSession.Current.MatchFlags.lose) continue;
            var cam = Camera.Main;
            var display = GameSession.Current.LevelHud;
            if (cam == null || display == null || display.GUIPlay == null || !display.GUIPlay.ActiveInHierarchy) continue;
            c.Frames++;
            // Keep this ahead of the CanvasRect reads below, so that they see this frame's layout.
            UiSystem.Layout();
            hud.Clear();
            // Only images directly under the play display count as boxes; images nested deeper are
            // passed over.
            foreach (var img in display.GUIPlay.GetComponentsInChildren<Image>())
                if (img.IsActiveAndEnabled && img.Transform.Parent == display.GUIPlay.Transform) hud.Add(img.CanvasRect);
            // Should the button already be in the list, the duplicate changes nothing, because the
            // list is only asked whether any box overlaps.
            if (display.btnPause != null && display.btnPause.ActiveInHierarchy && display.btnPause.GetComponent<Image>() is { } pause) hud.Add(pause.CanvasRect);

            bool fUnder = false, fEdge = false;
            foreach (var h in EngineObject.FindObjectsOfType<FighterHealth>())
            {
                if (h.deathed) continue;
                foreach (var s in h.GetComponentsInChildren<SpriteRenderer>())
                {
                    if (!s.IsActiveAndEnabled || s.GameObject.Tag == "BLOCKCOLOR") continue;
                    var r = SpriteRect(s, cam);
                    // Once the flag is set, the search through the boxes is skipped for the
                    // remaining sprites.
                    if (!fUnder && hud.Any(b => Overlaps(b, r))) fUnder = true;
                    if (!fEdge && !Inside(r, inner)) fEdge = true;
                }
            }
            if (fUnder) c.FighterUnderHud++;
            if (fEdge) c.FighterAtEdge++;

            bool zUnder = false, zEdge = false;
            foreach (var saw in EngineObject.FindObjectsOfType<SawBladeSound>())
            {
                var p = cam.WorldToCanvasPoint(saw.Transform.Position);
                // The picture's height shows twice the orthographic size in world units: at size 5
                // the radius is 1.45 * 720 / 10 = 104.4 pixels.
                float rpx = SawRadius * Canvas.ReferenceSize.Y / (2f * cam.OrthographicSize);
                var r = new Bounds2D(p - new Vector2(rpx, rpx), p + new Vector2(rpx, rpx));
                // Only a blade on the picture counts: one beyond it is out of the fight's view.
                if (!Overlaps(r, picture)) continue;
                if (hud.Any(b => Overlaps(b, r))) zUnder = true;
                if (!Inside(r, inner)) zEdge = true;
            }
            if (zUnder) c.HazardUnderHud++;
            if (zEdge) c.HazardAtEdge++;

            texts.Clear();
            var skill = GameSession.Current.HitTextPool;
            if (skill != null)
                foreach (var go in skill.Gos)
                {
                    var t = go?.GetComponent<FloatingText>();
                    // The pool also holds objects not in use, so inactive or empty ones are left
                    // out.
                    if (t == null || t.txtTitle == null || !go!.ActiveInHierarchy || string.IsNullOrEmpty(t.txtTitle.Text)) continue;
                    // The same world-to-pixel scale as for the saws; Abs keeps the size positive
                    // under a mirrored scale.
                    float px = t.txtTitle.FontSize * MathF.Abs(t.Transform.LossyScale.Y) * Canvas.ReferenceSize.Y / (2f * cam.OrthographicSize);
                    var centre = cam.WorldToCanvasPoint(t.Transform.Position);
                    // The font's own widths (the game's table, checked against the font file by its tests).
                    var half = HitTextMetrics.Size(t.txtTitle.Text, px) * 0.5f;
                    texts.Add(new Bounds2D(centre - half, centre + half));
                    c.SmallestTextPx = MathF.Min(c.SmallestTextPx, px);
                }
            if (texts.Count > 0)
            {
                c.TextFrames++;
                if (texts.Any(r => hud.Any(b => Overlaps(b, r)))) c.TextUnderHud++;
                // Texts are held against the full picture, not the inner rectangle, so the margin
                // plays no part here.
                if (texts.Any(r => !Inside(r, picture))) c.TextAtEdge++;
                bool overlap = false;
                // Each pair is compared once, stopping at the first overlap.
                for (int i = 0; i < texts.Count && !overlap; i++)
                    for (int j = i + 1; j < texts.Count && !overlap; j++)
                        overlap = Overlaps(texts[i], texts[j]);
                if (overlap) c.TextsOverlap++;
            }
        }
        // A folder that can't be deleted doesn't cost the finished measurement.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        return c;
    }

    /// <summary>
    /// In world units; turned into pixels with each frame's camera size.
    /// </summary>
    private const float SawRadius = 1.45f; // the disc and its teeth

    /// <summary>
    /// Strict comparisons: boxes that merely share an edge, such as 0 to 10 and 10 to 20, don't
    /// overlap.
    /// </summary>
    private static bool Overlaps(Bounds2D a, Bounds2D b)
        => a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    /// <summary>
    /// Touching the outer edge still counts as inside.
    /// </summary>
    private static bool Inside(Bounds2D r, Bounds2D o) => r.Min.X >= o.Min.X && r.Min.Y >= o.Min.Y && r.Max.X <= o.Max.X && r.Max.Y <= o.Max.Y;

    /// <summary>The picture rectangle a sprite's shape covers (its turned box, outline included).</summary>
    private static Bounds2D SpriteRect(SpriteRenderer s, Camera cam)
    {
        var t = s.Transform;
        var half = s.Size * 0.5f + new Vector2(s.OutlineWidth, s.OutlineWidth);
        // Starts inside out, so the first corner sets both ends.
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        for (int k = 0; k < 4; k++)
        {
            // The two bits of k pick the signs: 0 is (-, -), 1 is (+, -), 2 is (-, +) and 3 is (+,
            // +).
            var corner = s.Offset + new Vector2((k & 1) == 0 ? -half.X : half.X, (k & 2) == 0 ? -half.Y : half.Y);
            // All four corners are needed because a turned box has its extremes at any of them;
            // the upright result can be larger than the shape.
            var p = cam.WorldToCanvasPoint(t.TransformPoint(corner));
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return new Bounds2D(min, max);
    }
}
