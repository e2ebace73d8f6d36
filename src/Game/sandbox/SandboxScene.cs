/*
 * Builds a physics show-case in code, as a scene whose entry holds Build as its builder. Build
 * sets gravity, camera and backdrop, then places the ground, the chain, the figures and the loose
 * bodies, and makes the UI after them because its label counts the bodies present. Body is the
 * common maker of chain links, figure parts and dropped shapes, while Ground and Ramp assemble
 * their own static objects. After Build returns, the drop button's handler goes on adding bodies
 * and refreshing the count.
 */
using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// The platform show-case: a floor, a ramp, jointed bodies that fall and collide, a spark
/// fountain, a title label and a button that drops another body.
/// </summary>
public static class SandboxScene
{
    public const string Name = "Sandbox";

    public static readonly SceneEntry Entry = new(Name, Build);

    private static readonly Color Background = Color.FromHex("#161A24");
    private static readonly Color BackgroundTop = Color.FromHex("#2A3347");
    private static readonly Color Ink = Color.FromHex("#0E1016");
    private static readonly Color Floor = Color.FromHex("#5B6478");
    /// <summary>
    /// Build and its helpers use the fixed indices 0 to 5, so at least six colours are needed; only
    /// DropBody wraps its index to the length.
    /// </summary>
    private static readonly ImmutableArray<Color> Palette =
    [
        Color.FromHex("#FF7A2F"), Color.FromHex("#3CC4E8"), Color.FromHex("#7BD66A"),
        Color.FromHex("#FFC933"), Color.FromHex("#E5484D"), Color.FromHex("#B58CFF"),
    ];

    public static void Build(Scene scene)
    {
        // World settings are process-wide: the scene sets its own.
        Physics2D.Gravity = new Vector2(0f, -FighterTemplates.WorldGravity);
        // Centred at y = 6 with a half height of 9, the view runs from y = -3 to 15.
        var camGo = new GameObject("Main Camera", new Vector2(0f, 6f));
        var cam = camGo.AddComponent<Camera>();
        cam.OrthographicSize = 9f;
        cam.BackgroundColor = Background;

        var sky = new GameObject("Sky", new Vector2(0f, 6f)).AddComponent<SpriteRenderer>();
        sky.Shape = ShapeKind.Gradient;
        // 20 units high around y = 6 covers y = -4 to 16, a unit more than the view above and
        // below.
        sky.Size = new Vector2(48f, 20f);
        sky.Color = Background;
        sky.Color2 = BackgroundTop;
        sky.SortingOrder = -100;

        // The centre at -1 and a height of 2 put the floor's top at y = 0, where the ramp's base
        // lies.
        Ground("Floor", new Vector2(0f, -1f), new Vector2(36f, 2f));
        Ramp();

        Chain();

        StickFigure("Figure", new Vector2(0f, 7f), Palette[0]);
        StickFigure("Figure2", new Vector2(6f, 9f), Palette[2]);

        Body("Crate", new Vector2(-3.5f, 3f), ShapeKind.RoundedBox, new Vector2(1.6f, 1.6f), Palette[3], 2f, rotation: 12f);
        Body("Ball", new Vector2(3f, 12f), ShapeKind.Circle, new Vector2(1.2f, 1.2f), Palette[5], 1f);
        Target();
        Sparks();

        BuildUi();

        // Background music, and every body knocks when it lands hard.
        var music = new GameObject("Music") { Tag = "MUSIC" }.AddComponent<AudioSource>();
        music.Clip = SoundBank.Music[0];
        music.Loop = true;
        music.Volume = 0.7f;
        music.Play();
    }

    /// <summary>A hanging chain of hinged links, held out sideways at the start so it swings.</summary>
    private static void Chain()
    {
        // The first link hangs on this static body, which holds up the whole chain.
        var anchor = StaticBody("ChainAnchor", new Vector2(-4.5f, 12.5f), ShapeKind.Circle, new Vector2(0.6f, 0.6f), Floor);
        Rigidbody2D previous = anchor;
        // The chain starts held out sideways, so it swings.
        var down = new Vector2(MathF.Sin(55f * MathF.PI / 180f), -MathF.Cos(55f * MathF.PI / 180f));
        for (int i = 0; i < 5; i++)
        {
            // Centres lie 1.1 apart, twice the hinge anchor's 0.55. Link 0 is centred 0.65 from
            // the anchor body and link 1 at 1.75, so link 1's hinge sits at 1.20, which is also
            // 0.55 past link 0's centre. Change the spacing and the anchor together, or the joints
            // start out pulled apart.
            var centre = new Vector2(-4.5f, 12.5f) + down * (0.65f + i * 1.1f);
            var link = Body($"Link{i}", centre, ShapeKind.Capsule, new Vector2(0.45f, 1.2f), Palette[1], 0.5f, rotation: 55f);
            var hinge = link.GameObject.AddComponent<HingeJoint2D>();
            hinge.ConnectedBody = previous;
            // The link is turned by the same 55 degrees as the chain's direction, so its local up
            // points back along the chain to the previous body.
            hinge.Anchor = new Vector2(0f, 0.55f);
            previous = link;
        }
    }

    /// <summary>A ring target to throw things at.</summary>
    private static void Target()
    {
        // A sprite only: it has no collider or body, so it stops nothing and is not in the body
        // count.
        var ring = new GameObject("Target", new Vector2(11f, 9.5f)).AddComponent<SpriteRenderer>();
        ring.Shape = ShapeKind.Ring;
        ring.Size = new Vector2(2.2f, 2.2f);
        ring.RingWidth = 0.3f;
        ring.Color = Palette[4];
        ring.OutlineColor = Ink;
        ring.OutlineWidth = 0.08f;
    }

    /// <summary>A fountain of sparks.</summary>
    private static void Sparks()
    {
        var sparks = new GameObject("Sparks", new Vector2(11f, 0.2f)).AddComponent<ParticleEmitter>();
        sparks.Looping = true;
        sparks.Burst = 0;
        sparks.RatePerSecond = 40f;
        // At 40 sparks a second living at most 1.2 s, about 48 are alive at once, so this cap
        // leaves room to spare.
        sparks.MaxParticles = 80;
        sparks.Spread = 40f;
        sparks.MinSpeed = 4f;
        sparks.MaxSpeed = 8f;
        // The emitter has its own gravity, so a change to Physics2D.Gravity does not alter the
        // fountain.
        sparks.Gravity = new Vector2(0f, -9.81f);
        sparks.MinLifetime = 0.6f;
        sparks.MaxLifetime = 1.2f;
        sparks.StartSize = 0.35f;
        sparks.EndSize = 0.05f;
        sparks.StartColor = Color.FromHex("#FFF4C2");
        sparks.EndColor = Color.FromHex("#FF7A2F").WithAlpha(0.1f);
        sparks.SortingOrder = 5;
    }

    private static void BuildUi()
    {
        // DropBody captures this local and the count label, so both live on with the button after
        // BuildUi returns.
        int dropped = 0;
        var canvas = UiKit.CanvasObject("Canvas", 0).Transform;
        var topLeft = new Vector2(0f, 1f);

        var title = UiKit.Text("Title", canvas, "JointBrawl sandbox", 44f, new Vector2(0.5f, 1f), new Vector2(0f, -24f),
            new Vector2(800f, 60f), Color.White, outline: Ink);
        // The pivot matches the anchor point, so the offset is the gap between the screen's top
        // edge and the label's top edge.
        title.Pivot = new Vector2(0.5f, 1f);

        var count = UiKit.Text("BodyCount", canvas, "Bodies: " + CountBodies(), 26f, topLeft, new Vector2(24f, -24f),
            new Vector2(300f, 40f), Color.FromHex("#C9D1E4"), TextAlign.Left);
        count.Pivot = topLeft;
        // Keeps the font size steady when the count gains a digit.
        count.ShrinkToFit = false;

        var hint = UiKit.Text("Hint", canvas, "Bodies fall, swing on their hinges and collide. Press the button to drop another one.",
            20f, topLeft, new Vector2(24f, -70f), new Vector2(300f, 80f), Color.FromHex("#8E98B0"), TextAlign.Left);
        hint.Pivot = topLeft;
        hint.WordWrap = true;

        // A spinning badge at the top right: a turned UI image driven by a looping animation.
        var badge = UiKit.Panel("Badge", canvas, new Vector2(44f, 44f), new Vector2(1f, 1f), new Vector2(-60f, -60f), Palette[3],
            outline: Ink, outlineWidth: 3f);
        badge.CornerRadius = 10f;
        var spin = badge.GameObject.AddComponent<AnimationPlayer>();
        spin.Loop = true;
        spin.IgnoreTimeScale = true;
        // The last key repeats the first one's scale, and -360 degrees looks the same as 0, so the
        // loop restarts without a visible jump.
        spin.Keys = new[]
        {
            new AnimationKey(0f, Vector2.One),
            new AnimationKey(1f, new Vector2(1.15f, 1.15f), 1f, default, -180f),
            new AnimationKey(2f, Vector2.One, 1f, default, -360f),
        };

        var button = UiKit.MakeButton("DropButton", canvas, "Drop a body", new Vector2(1f, 0f), new Vector2(-32f, 32f),
            new Vector2(260f, 72f), Palette[0], DropBody, fontSize: 30f);
        var img = button.GetComponent<Image>()!;
        img.Pivot = new Vector2(1f, 0f);
        img.CornerRadius = 18f;

        void DropBody()
        {
            // Raised first, so the first body is "Dropped1", a rounded box in Palette[1]; the
            // second is a capsule and the third a circle. Shapes repeat after three drops and
            // colours after six, so each shape alternates between two colours.
            dropped++;
            // The range stays over the floor, which spans -18 to 18, and to the right of the ramp,
            // which ends at x = -7.
            float x = Rng.Range(-6f, 8f);
            var kind = (dropped % 3) switch { 0 => ShapeKind.Circle, 1 => ShapeKind.RoundedBox, _ => ShapeKind.Capsule };
            var size = kind == ShapeKind.Capsule ? new Vector2(0.8f, 2f) : new Vector2(1.3f, 1.3f);
            Body("Dropped" + dropped, new Vector2(x, 15f), kind, size, Palette[dropped % Palette.Length], 1f, rotation: Rng.Range(0f, 90f));
            // Counted after Body has run, so the new body is included.
            count.Text = "Bodies: " + CountBodies();
        }
    }

    /// <summary>
    /// Static bodies count too. Build makes 22: floor, ramp, chain anchor, five links, two figures
    /// of six parts, crate and ball.
    /// </summary>
    private static int CountBodies() => EngineObject.FindObjectsOfType<Rigidbody2D>().Count;

    private static void Ground(string name, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, position) { Tag = "platform" };
        var rb = go.AddComponent<Rigidbody2D>();
        rb.BodyType = BodyType.Static;
        go.AddComponent<BoxCollider2D>().Size = size;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Shape = ShapeKind.RoundedBox;
        sr.Size = size;
        sr.CornerRadius = 0.3f;
        sr.Color = Floor;
        sr.OutlineColor = Ink;
        sr.OutlineWidth = 0.1f;
    }

    private static void Ramp()
    {
        var go = new GameObject("Ramp", new Vector2(-13f, 0f)) { Tag = "platform" };
        go.AddComponent<Rigidbody2D>().BodyType = BodyType.Static;
        // Points are relative to the object at (-13, 0): the slope falls from (-13, 4) to (-7, 0).
        // Collider and sprite take the same points, so what is seen is what bodies hit.
        var pts = new[] { new Vector2(0f, 0f), new Vector2(6f, 0f), new Vector2(0f, 4f) };
        go.AddComponent<PolygonCollider2D>().Points = pts;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Shape = ShapeKind.Polygon;
        sr.Points = pts;
        sr.Color = Color.FromHex("#46506A");
        sr.OutlineColor = Ink;
        sr.OutlineWidth = 0.1f;
    }

    private static Rigidbody2D StaticBody(string name, Vector2 position, ShapeKind shape, Vector2 size, Color color)
    {
        // Body makes it dynamic with a collider and an impact sound, and only the body type is
        // changed afterwards; the mass of 1 has no effect on a static body.
        var rb = Body(name, position, shape, size, color, 1f);
        rb.BodyType = BodyType.Static;
        return rb;
    }

    /// <summary>A dynamic body with a matching collider and an outlined sprite.</summary>
    private static Rigidbody2D Body(string name, Vector2 position, ShapeKind shape, Vector2 size, Color color, float mass,
        float rotation = 0f, Transform? parent = null, int order = 0)
    {
        var go = new GameObject(name, parent);
        // Set after parenting and meant as a scene position, not an offset: a figure's chest is
        // given the very point its root already stands on.
        go.Transform.Position = position;
        go.Transform.Rotation = rotation;
        var rb = go.AddComponent<Rigidbody2D>();
        rb.Mass = mass;
        go.AddComponent<ImpactSound>();
        switch (shape)
        {
            // Only the width sets the radius, so a circle needs equal X and Y for its sprite to
            // match.
            case ShapeKind.Circle: go.AddComponent<CircleCollider2D>().Radius = size.X * 0.5f; break;
            case ShapeKind.Capsule: go.AddComponent<CapsuleCollider2D>().Size = size; break;
            // Other shapes, such as RoundedBox, collide as a plain box with square corners.
            default: go.AddComponent<BoxCollider2D>().Size = size; break;
        }
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Shape = shape;
        sr.Size = size;
        sr.Color = color;
        sr.OutlineColor = Ink;
        sr.OutlineWidth = 0.09f;
        sr.SortingOrder = order;
        return rb;
    }

    /// <summary>A small stick figure: head, chest and four limbs held by hinges.</summary>
    private static void StickFigure(string name, Vector2 at, Color color)
    {
        var root = new GameObject(name, at);
        var chest = Body(name + "Chest", at, ShapeKind.Capsule, new Vector2(0.7f, 2.2f), color, 2f, parent: root.Transform, order: 1);
        var head = Body(name + "Head", at + new Vector2(0f, 1.75f), ShapeKind.Circle, new Vector2(1.1f, 1.1f), color, 0.8f, parent: root.Transform, order: 2);
        // The head's centre is 1.75 above the chest's, so the neck pivot lies at 1.20, just over
        // the chest's top at 1.1.
        Hinge(head, chest, new Vector2(0f, -0.55f), -30f, 30f);
        // The tilt leans the arm's upper end inwards: 0.6 along the turned limb puts the shoulder
        // near (-0.21, 0.84) from the chest's centre, inside the chest. The other arm mirrors it.
        Limb(name + "ArmL", chest, at + new Vector2(-0.55f, 0.35f), -35f, new Vector2(0f, 0.6f), color, root.Transform);
        Limb(name + "ArmR", chest, at + new Vector2(0.55f, 0.35f), 35f, new Vector2(0f, 0.6f), color, root.Transform);
        Limb(name + "LegL", chest, at + new Vector2(-0.3f, -1.75f), -12f, new Vector2(0f, 0.7f), color, root.Transform, 1.6f);
        Limb(name + "LegR", chest, at + new Vector2(0.3f, -1.75f), 12f, new Vector2(0f, 0.7f), color, root.Transform, 1.6f);
    }

    /// <summary>
    /// The anchor should sit just inside the limb's upper end: arms of 1.4 use 0.6 of their half
    /// length 0.7, and legs of 1.6 use 0.7 of 0.8. A new length needs a new anchor.
    /// </summary>
    private static void Limb(string name, Rigidbody2D to, Vector2 at, float rotation, Vector2 anchor, Color color, Transform parent, float length = 1.4f)
    {
        var limb = Body(name, at, ShapeKind.Capsule, new Vector2(0.45f, length), color, 0.5f, rotation, parent);
        Hinge(limb, to, anchor, -70f, 70f);
    }

    /// <summary>
    /// The joint is added to the first body, so the anchor is in that body's local space, and the
    /// limits are in degrees.
    /// </summary>
    private static void Hinge(Rigidbody2D body, Rigidbody2D to, Vector2 anchor, float lower, float upper)
    {
        var h = body.GameObject.AddComponent<HingeJoint2D>();
        h.ConnectedBody = to;
        h.Anchor = anchor;
        h.UseLimits = true;
        h.LowerAngle = lower;
        h.UpperAngle = upper;
    }
}
