/*
 * Builds the fixed surroundings of a level from the arena's sizes and its theme. BuildArena is the
 * way in and runs after the camera exists, because the sky attaches to Camera.Main. Solid makes
 * the bodies that collide, while Strip and Decor only draw. Sorting orders stack the picture from
 * back to front: sky -100, decor -90, solids -10, mats -9.
 */
using System.Globalization;
using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

// The arena: walls, floor and platforms as solid bodies, and the theme's decor.
public static partial class LevelSceneBuilder
{
    // ---- arena ----

    private static void BuildArena(LevelFile level, ArenaThemes.Theme theme)
    {
        var a = level.Arena;
        float half = a.Width * 0.5f;
        // The walls are a.Height tall around this line, so they meet the floor and ceiling when
        // those lie half the height below and above 0.
        float midY = 0f;
        var root = new GameObject("Arena");

        // The sky rides on the camera and stretches to what it shows, whatever the zoom and the
        // window's shape.
        var camera = Camera.Main;
        // Created switched off so that the renderer and scaler are fully set before they run;
        // without a camera the sky hangs on the arena root.
        var sky = new GameObject("Sky", camera != null ? camera.Transform : root.Transform, active: false);
        sky.Transform.LocalPosition = Vector2.Zero;
        var skyR = sky.AddComponent<SpriteRenderer>();
        skyR.Shape = ShapeKind.Gradient;
        skyR.Size = Vector2.One;
        skyR.Color = theme.SkyBottom;
        skyR.Color2 = theme.SkyTop;
        skyR.SortingOrder = -100;
        sky.AddComponent<BackgroundAutoScale>()._update = true;
        sky.SetActive(true);

        Decor(root.Transform, level, theme);

        // The floor, walls and ceiling are drawn reaching far outwards, so the camera never sees past them.
        const float Beyond = 40f;
        // The body's top face lies exactly at FloorY, and the extra width closes the corners under
        // the walls. The drawn box is 40 taller and shifted down by 20, half of that, so its top
        // edge stays on the body's.
        Solid(root.Transform, "Floor", new Vector2(0f, a.FloorY - FloorThickness * 0.5f), new Vector2(a.Width + 2 * WallThickness, FloorThickness), 0f, theme.Floor, theme.FloorEdge, "Default",
            new Vector2(2 * Beyond, Beyond), new Vector2(0f, -Beyond * 0.5f));
        Solid(root.Transform, "Ceiling", new Vector2(0f, a.CeilingY + WallThickness * 0.5f), new Vector2(a.Width + 2 * WallThickness, WallThickness), 0f, theme.Wall, theme.FloorEdge, "LIMIT",
            new Vector2(2 * Beyond, Beyond), new Vector2(0f, Beyond * 0.5f));
        // Inner faces lie at plus and minus half the width: with width 40 the left wall's centre
        // is -22 and, being 4 thick, its face is at -20.
        Solid(root.Transform, "WallLeft", new Vector2(-half - WallThickness * 0.5f, midY), new Vector2(WallThickness, a.Height), 0f, theme.Wall, theme.FloorEdge, "LIMIT",
            new Vector2(Beyond, 0f), new Vector2(-Beyond * 0.5f, 0f));
        Solid(root.Transform, "WallRight", new Vector2(half + WallThickness * 0.5f, midY), new Vector2(WallThickness, a.Height), 0f, theme.Wall, theme.FloorEdge, "LIMIT",
            new Vector2(Beyond, 0f), new Vector2(Beyond * 0.5f, 0f));
        // A lighter mat along the floor and the ceiling, drawn over them.
        Strip(root.Transform, "FloorMat", new Vector2(0f, a.FloorY - 0.3f), new Vector2(a.Width, 0.6f), theme.Platform);
        // The mat covers the first 0.6 inside the solid, so it never sticks out past the surface
        // fighters touch.
        Strip(root.Transform, "CeilingMat", new Vector2(0f, a.CeilingY + 0.3f), new Vector2(a.Width, 0.6f), theme.Platform);
        for (int i = 0; i < a.Platforms.Count; i++)
        {
            var p = a.Platforms[i];
            // No drawn extra is passed, so a platform looks exactly as big as its collider.
            Solid(root.Transform, "Platform" + (i + 1).ToString(CultureInfo.InvariantCulture), p.Position, new Vector2(p.Width, p.Height), p.Rotation, theme.Platform, theme.FloorEdge, "Default");
        }
    }

    /// <summary>
    /// The drawn extra and offset change only the picture; the collider always has the plain size.
    /// </summary>
    private static void Solid(Transform parent, string name, Vector2 centre, Vector2 size, float rotation, Color fill, Color edge, string layer,
        Vector2 drawnExtra = default, Vector2 drawnOffset = default)
    {
        var go = new GameObject(name, parent) { Tag = "platform" };
        int l = Layers.NameToLayer(layer);
        // A negative index means the layer name is unknown, and the object then keeps its default
        // layer.
        if (l >= 0) go.Layer = l;
        go.Transform.Position = centre;
        go.Transform.Rotation = rotation;
        var body = go.AddComponent<Rigidbody2D>();
        body.BodyType = BodyType.Static;
        var col = go.AddComponent<BoxCollider2D>();
        col.Size = size;
        col.Friction = 0.6f;
        var r = go.AddComponent<SpriteRenderer>();
        r.Shape = ShapeKind.Box;
        r.Size = size + drawnExtra;
        r.Offset = drawnOffset;
        r.Color = fill;
        r.OutlineColor = edge;
        r.OutlineWidth = 0.15f;
        r.SortingOrder = -10;
    }

    private static void Strip(Transform parent, string name, Vector2 centre, Vector2 size, Color color)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = centre;
        var r = go.AddComponent<SpriteRenderer>();
        r.Shape = ShapeKind.Box;
        r.Size = size;
        r.Color = color;
        r.SortingOrder = -9;
    }

    /// <summary>Background shapes that give each arena its look (no collisions).</summary>
    private static void Decor(Transform parent, LevelFile level, ArenaThemes.Theme theme)
    {
        var a = level.Arena;
        float half = a.Width * 0.5f;
        // Seeding from the level gives it the same decor on each build: level 3 with a five-letter
        // mode gives 23757 + 155 = 23912. Adding or reordering random draws below changes the
        // shapes that follow.
        int seed = level.Level * 7919 + level.Mode.Length * 31;
        var rnd = new System.Random(seed);
        // Wider arenas get more shapes: width 40 gives 6 + 5 = 11.
        int count = 6 + (int)(a.Width / 8f);
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("Decor", parent);
            // Each shape sits in the middle of its own equal slot, moved by up to 1 either way,
            // which spreads them without a visible grid.
            float x = -half + (i + 0.5f) * a.Width / count + (float)(rnd.NextDouble() - 0.5) * 2f;
            var r = go.AddComponent<SpriteRenderer>();
            r.SortingOrder = -90;
            switch (theme.Name)
            {
                case "night":
                    r.Shape = ShapeKind.Circle;
                    float s = 0.2f + (float)rnd.NextDouble() * 0.3f;
                    r.Size = new Vector2(s, s);
                    go.Transform.Position = new Vector2(x, a.FloorY + a.Height * (0.45f + 0.5f * (float)rnd.NextDouble()));
                    r.Color = theme.Decor;
                    break;
                case "forest":
                    r.Shape = ShapeKind.Polygon;
                    float h = 6f + (float)rnd.NextDouble() * 8f;
                    // The base lies at the shape's own y 0, so placing the object at FloorY stands
                    // it on the floor.
                    r.Points = new[] { new Vector2(-h * 0.3f, 0f), new Vector2(h * 0.3f, 0f), new Vector2(0f, h) };
                    go.Transform.Position = new Vector2(x, a.FloorY);
                    r.Color = theme.Decor.WithAlpha(0.75f);
                    break;
                default:
                    r.Shape = ShapeKind.Box;
                    float w = 2.5f + (float)rnd.NextDouble() * 3f;
                    // With arena height 20 this gives 4 to 12; the centre is raised by half of it
                    // so the foot meets the floor.
                    float bh = 4f + (float)rnd.NextDouble() * a.Height * 0.4f;
                    r.Size = new Vector2(w, bh);
                    go.Transform.Position = new Vector2(x, a.FloorY + bh * 0.5f);
                    r.Color = theme.Decor.WithAlpha(0.35f);
                    break;
            }
        }
    }
}
