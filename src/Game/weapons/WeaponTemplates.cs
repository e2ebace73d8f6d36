using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// The weapon templates, built in code beside the fighter templates: every hand weapon, the two
/// guns, the bullet, the saw-blade hazard and the hand's grip trigger, and the per-scene weapon
/// parts (the bullet pool and the weapon sounds).
///
/// Every hand weapon has its grip at its origin and its working end along local +y (a gun's
/// barrel along local +x): held at the usual -90 degrees a blade stands out of the fist across
/// the forearm, and a barrel points on along the forearm. Sizes are in world units (a fighter is
/// about 5.2 tall, its forearm 0.8 long).
/// </summary>
public static class WeaponTemplates
{
    // ---- resource names (the level files name them) ----
    public const string Stick = "Stick";
    public const string Sword = "Sword";
    public const string Dagger = "Dagger";
    public const string Baton = "Baton";
    public const string Nunchaku = "Nunchaku";
    public const string Axe = "Axe";
    /// <summary>The heavy sword that never leaves the hand (<see cref="MeleeWeapon.thisIsVey"/>).</summary>
    public const string Greatsword = "Greatsword";
    public const string Pistol = "Pistol";
    public const string MAC10 = "MAC10";
    public const string Bullet = "Bullet";
    public const string SawBlade = "SawBlade";

    /// <summary>The hand weapons a level may hand out or lay in the arena.</summary>
    public static readonly ImmutableArray<string> WeaponNames = [ Stick, Sword, Dagger, Baton, Nunchaku, Axe, Greatsword, Pistol, MAC10 ];
    /// <summary>The hazards a level may place.</summary>
    public static readonly ImmutableArray<string> HazardNames = [ SawBlade ];

    /// <summary>Bullets in one level's pool: six guns firing a MAC10 burst each at once, with room to spare.</summary>
    public const int BulletPoolSize = 24;
    /// <summary>Bullet speed, world units per second of game time (under the 100 a body may move per step).</summary>
    public const float BulletSpeed = 42f;
    /// <summary>Radius of the saw blade's cutting disc.</summary>
    public const float SawRadius = 1.3f;

    private static readonly Color Outline = new(0.08f, 0.08f, 0.1f);
    private static readonly Color Steel = new(0.82f, 0.85f, 0.9f);

    public static bool IsWeapon(string name) => WeaponNames.IndexOf(name) >= 0;
    public static bool IsHazard(string name) => HazardNames.IndexOf(name) >= 0;

    /// <summary>Registers the weapon templates (once per run) and puts the weapon layer pairs in place.</summary>
    public static void Register()
    {
        FighterTemplates.EnsureLayer(GameLayers.WeaponPlayer);
        GameLayers.ApplyCollisionMatrix();
        if (Templates.Exists(Stick)) return; // registered by an earlier game of this program
        Templates.Register(Stick, p => BuildStick(p));
        Templates.Register(Sword, p => BuildSword(p, Sword, 2.3f, 0.24f, Steel, new Color32(150, 105, 40, 255), 0.45f, false));
        Templates.Register(Greatsword, p => BuildSword(p, Greatsword, 3.0f, 0.34f, new Color(0.45f, 0.48f, 0.56f), new Color32(120, 20, 30, 255), 0.8f, true));
        Templates.Register(Dagger, p => BuildDagger(p));
        Templates.Register(Baton, p => BuildBaton(p));
        Templates.Register(Nunchaku, p => BuildNunchaku(p));
        Templates.Register(Axe, p => BuildAxe(p));
        Templates.Register(Pistol, p => BuildGun(p, false));
        Templates.Register(MAC10, p => BuildGun(p, true));
        Templates.Register(Bullet, p => BuildBullet(p));
        Templates.Register(SawBlade, p => BuildSaw(p));
        Templates.Register(PickUpWeapon.TriggerTemplate, p =>
        {
            var go = new GameObject(PickUpWeapon.TriggerTemplate, p);
            go.AddComponent(new CircleCollider2D { Radius = 0.35f, IsTrigger = true });
            return go;
        });
    }

    // ---------------------------------------------------------------- the scene's weapon parts

    /// <summary>Puts the bullet pool and the weapon sounds into the running scene.</summary>
    public static BulletPool CreateSceneParts(int bullets = BulletPoolSize)
    {
        Register();
        WeaponSounds.Create();
        var go = new GameObject("BulletPoolingManager", new Vector2(0f, -500f), null, active: false);
        var ad = go.AddComponent<AudioSource>();
        ad.Clip = WeaponSounds.ShotClip;
        ad.Volume = 0.8f;
        var pool = go.AddComponent(new BulletPool { prefBullet = Templates.Load(Bullet), numberBullet = bullets, ad = ad });
        go.SetActive(true);
        return pool;
    }

    /// <summary>Builds a weapon or hazard by name at a world point; none (with a log line) for an unknown name.</summary>
    public static GameObject? Place(string name, Vector2 at, float rotation = 0f)
    {
        Register();
        return Templates.Instantiate(name, at, rotation);
    }

    // ---------------------------------------------------------------- hand weapons

    /// <summary>The root of a hand weapon: its body, the hand joint (off until taken) and the striking kind.</summary>
    private static (GameObject go, MeleeWeapon stick) Root(Transform? parent, string name, float mass, StrikeKind kind,
        Color32 normal, Color32 block)
    {
        var go = new GameObject(name, parent) { Tag = "Weapon_Stick" };
        go.AddComponent(new Rigidbody2D { Mass = mass, LinearDamping = 1.2f, AngularDamping = 1.5f });
        go.AddComponent(new FixedJoint2D { Enabled = false, Frequency = MeleeWeapon.HandJointFrequency, DampingRatio = MeleeWeapon.HandJointDamping, BreakForce = MeleeWeapon.HandJointBreakForce });
        go.AddComponent(new StrikeKindMark { typeAttack = kind });
        var stick = new MeleeWeapon { colorNormal = normal, colorBlock = block };
        return (go, stick);
    }

    /// <summary>Attaches the weapon component last, once its colliders and sprites exist.</summary>
    private static GameObject Finish(GameObject go, MeleeWeapon stick, Vector2 reachCentre, float reachRadius)
    {
        go.AddComponent(stick);
        // The swing area near the working end, and the platform watcher on it.
        var area = new GameObject("AutoAttack", reachCentre, go.Transform);
        area.AddComponent(new CircleCollider2D { Radius = reachRadius, IsTrigger = true });
        area.AddComponent<WeaponSwingTrigger>();
        area.AddComponent<WeaponLeavesPlatformTrigger>();
        return go;
    }

    private static SpriteRenderer Draw(GameObject owner, string name, ShapeKind shape, Vector2 size, Vector2 at, int order, bool block, float rotation = 0f)
    {
        var go = new GameObject(name, at, owner.Transform);
        if (block) go.Tag = "BLOCKCOLOR";
        go.Transform.LocalRotation = rotation;
        return go.AddComponent(new SpriteRenderer
        {
            Shape = shape, Size = size, Color = Color.White, OutlineColor = Outline, OutlineWidth = 0.05f, SortingOrder = order,
        });
    }

    private static SpriteRenderer DrawPolygon(GameObject owner, string name, Vector2[] points, int order, bool block)
    {
        var go = new GameObject(name, owner.Transform);
        if (block) go.Tag = "BLOCKCOLOR";
        return go.AddComponent(new SpriteRenderer
        {
            Shape = ShapeKind.Polygon, Points = points, Color = Color.White, OutlineColor = Outline, OutlineWidth = 0.05f, SortingOrder = order,
        });
    }

    /// <summary>A plain wooden staff, held a third of the way up.</summary>
    private static GameObject BuildStick(Transform? parent)
    {
        var (go, s) = Root(parent, Stick, 0.35f, StrikeKind.STICK, new Color32(160, 110, 60, 255), new Color32(70, 45, 25, 255));
        go.AddComponent(new CapsuleCollider2D { Size = new Vector2(0.18f, 2.6f), Offset = new Vector2(0f, 0.8f), Friction = 0.4f });
        Draw(go, "Staff", ShapeKind.Capsule, new Vector2(0.18f, 2.6f), new Vector2(0f, 0.8f), 4, false);
        Draw(go, "Wrap", ShapeKind.Box, new Vector2(0.2f, 0.5f), Vector2.Zero, 5, true);
        return Finish(go, s, new Vector2(0f, 1.8f), 1.1f);
    }

    /// <summary>A straight blade with a pointed tip, a cross-guard, a grip and a pommel.</summary>
    private static GameObject BuildSword(Transform? parent, string name, float bladeLength, float bladeWidth, Color blade, Color32 hilt, float mass, bool vey)
    {
        var (go, s) = Root(parent, name, mass, StrikeKind.SWORD, Color32.From(blade), hilt);
        s.thisIsVey = vey;
        float w = bladeWidth * 0.5f, b0 = 0.38f, tip = b0 + bladeLength;
        var bladePts = new[] { new Vector2(-w, b0), new Vector2(w, b0), new Vector2(w, tip - w * 2.2f), new Vector2(0f, tip), new Vector2(-w, tip - w * 2.2f) };
        go.AddComponent(new PolygonCollider2D { Points = bladePts, Friction = 0.2f });
        go.AddComponent(new BoxCollider2D { Size = new Vector2(0.14f, 0.7f), Offset = new Vector2(0f, 0f), Friction = 0.4f });
        DrawPolygon(go, "Blade", bladePts, 4, false);
        Draw(go, "Guard", ShapeKind.RoundedBox, new Vector2(bladeWidth * 3.2f, 0.14f), new Vector2(0f, 0.32f), 6, true).CornerRadius = 0.05f;
        Draw(go, "Grip", ShapeKind.Box, new Vector2(0.13f, 0.62f), new Vector2(0f, -0.02f), 5, true);
        Draw(go, "Pommel", ShapeKind.Circle, new Vector2(0.2f, 0.2f), new Vector2(0f, -0.38f), 6, true);
        return Finish(go, s, new Vector2(0f, b0 + bladeLength * 0.65f), 1.2f);
    }

    /// <summary>A short wide blade held in a reverse grip in the left hand.</summary>
    private static GameObject BuildDagger(Transform? parent)
    {
        var (go, s) = Root(parent, Dagger, 0.2f, StrikeKind.DAGGER, new Color32(215, 220, 230, 255), new Color32(40, 40, 45, 255));
        s.isDagger = true;
        var bladePts = new[] { new Vector2(-0.11f, 0.25f), new Vector2(0.11f, 0.25f), new Vector2(0.08f, 0.95f), new Vector2(0f, 1.2f), new Vector2(-0.08f, 0.95f) };
        go.AddComponent(new PolygonCollider2D { Points = bladePts, Friction = 0.2f });
        go.AddComponent(new BoxCollider2D { Size = new Vector2(0.13f, 0.45f), Offset = new Vector2(0f, 0f), Friction = 0.4f });
        DrawPolygon(go, "Blade", bladePts, 4, false);
        Draw(go, "Guard", ShapeKind.RoundedBox, new Vector2(0.46f, 0.1f), new Vector2(0f, 0.22f), 6, true).CornerRadius = 0.04f;
        Draw(go, "Grip", ShapeKind.RoundedBox, new Vector2(0.13f, 0.44f), new Vector2(0f, 0f), 5, true).CornerRadius = 0.05f;
        return Finish(go, s, new Vector2(0f, 0.8f), 0.9f);
    }

    /// <summary>A side-handle baton: the long shaft lies along the forearm, the handle is the grip.</summary>
    private static GameObject BuildBaton(Transform? parent)
    {
        var (go, s) = Root(parent, Baton, 0.35f, StrikeKind.BATON, new Color32(45, 45, 55, 255), new Color32(120, 120, 130, 255));
        s.isBaton = true;
        go.AddComponent(new CapsuleCollider2D { Size = new Vector2(0.2f, 2.1f), Offset = new Vector2(0.28f, 0.45f), Friction = 0.4f });
        Draw(go, "Shaft", ShapeKind.Capsule, new Vector2(0.2f, 2.1f), new Vector2(0.28f, 0.45f), 4, false);
        Draw(go, "Handle", ShapeKind.Capsule, new Vector2(0.14f, 0.42f), new Vector2(0.14f, 0f), 5, true, 90f);
        Draw(go, "Cap", ShapeKind.Circle, new Vector2(0.14f, 0.14f), new Vector2(0.28f, 1.45f), 5, true);
        return Finish(go, s, new Vector2(0.28f, 1.2f), 1.0f);
    }

    /// <summary>
    /// Rotational inertia of a nunchaku's chain link. The small trigger alone gives a link 0.00007,
    /// and the solver could not hold hinges 0.08 from the middle of something that light: swung
    /// by a player steering in at full speed, the chain (2.15 long) stretched to 3.0 and, steering
    /// down-right, to 3.5. With 0.001 it stays within 2.26 steering along any of the four diagonals.
    /// </summary>
    public const float ChainLinkInertia = 0.001f;

    /// <summary>A handle and a second stick joined by two chain links.</summary>
    private static GameObject BuildNunchaku(Transform? parent)
    {
        // light wood with dark ends, so the two sticks read against any fighter's colour
        var wood = new Color32(215, 150, 70, 255);
        var metal = new Color32(60, 60, 68, 255);
        var (go, s) = Root(parent, Nunchaku, 0.22f, StrikeKind.NUNCHAKU, wood, metal);
        s.isNunchake = true;
        const float stickLength = 1.3f;
        go.AddComponent(new CapsuleCollider2D { Size = new Vector2(0.2f, stickLength), Offset = new Vector2(0f, 0.45f), Friction = 0.4f });
        Draw(go, "StickA", ShapeKind.Capsule, new Vector2(0.2f, stickLength), new Vector2(0f, 0.45f), 4, false);
        Draw(go, "RingA", ShapeKind.Box, new Vector2(0.22f, 0.1f), new Vector2(0f, 1.03f), 5, true);
        Draw(go, "GripA", ShapeKind.Box, new Vector2(0.22f, 0.1f), new Vector2(0f, -0.1f), 5, true);

        // Two short links: light, with no solid shape (only a small trigger to give them mass).
        Rigidbody2D previous = go.GetComponent<Rigidbody2D>()!;
        float y = 1.1f;
        for (int i = 0; i < 2; i++)
        {
            y += 0.16f;
            var link = new GameObject("Chain" + (i + 1), new Vector2(0f, y), go.Transform) { Tag = "BLOCKCOLOR" };
            var lb = link.AddComponent(new Rigidbody2D { Mass = 0.04f, LinearDamping = 0.5f, AngularDamping = 0.5f });
            lb.Inertia = ChainLinkInertia;
            link.AddComponent(new CircleCollider2D { Radius = 0.06f, IsTrigger = true });
            link.AddComponent(new HingeJoint2D { ConnectedBody = previous, Anchor = new Vector2(0f, -0.08f), EnableCollision = false });
            link.AddComponent(new SpriteRenderer { Shape = ShapeKind.Ring, Size = new Vector2(0.14f, 0.18f), RingWidth = 0.04f, Color = metal.ToColor(), SortingOrder = 5 });
            previous = lb;
        }

        var second = new GameObject("StickB", new Vector2(0f, y + 0.08f + stickLength * 0.5f), go.Transform) { Tag = "Weapon_Stick" };
        second.AddComponent(new Rigidbody2D { Mass = 0.22f, LinearDamping = 1.2f, AngularDamping = 1.0f });
        second.AddComponent(new CapsuleCollider2D { Size = new Vector2(0.2f, stickLength), Friction = 0.4f });
        second.AddComponent(new FixedJoint2D { ConnectedBody = previous, Anchor = new Vector2(0f, -stickLength * 0.5f - 0.08f), Frequency = 0f, DampingRatio = 1f });
        second.AddComponent(new StrikeKindMark { typeAttack = StrikeKind.NUNCHAKU });
        Draw(second, "StickB", ShapeKind.Capsule, new Vector2(0.2f, stickLength), Vector2.Zero, 4, false);
        Draw(second, "RingB", ShapeKind.Box, new Vector2(0.22f, 0.1f), new Vector2(0f, -stickLength * 0.5f + 0.12f), 5, true);
        Draw(second, "GripB", ShapeKind.Box, new Vector2(0.22f, 0.1f), new Vector2(0f, stickLength * 0.5f - 0.55f), 5, true);
        var child = second.AddComponent(new MeleeWeapon { colorNormal = wood, colorBlock = metal, isNunchakeChil = true, stickParent = s });
        var childArea = new GameObject("AutoAttack", new Vector2(0f, 0.3f), second.Transform);
        childArea.AddComponent(new CircleCollider2D { Radius = 0.9f, IsTrigger = true });
        childArea.AddComponent<WeaponSwingTrigger>();
        s.stickChil = child;
        return Finish(go, s, new Vector2(0f, 0.9f), 0.8f);
    }

    /// <summary>A long handle with a crescent head; the head's edge ("AxeCollider") cuts while held.</summary>
    private static GameObject BuildAxe(Transform? parent)
    {
        var (go, s) = Root(parent, Axe, 0.55f, StrikeKind.AXE, new Color32(150, 100, 55, 255), new Color32(185, 190, 200, 255));
        go.AddComponent(new CapsuleCollider2D { Size = new Vector2(0.16f, 2.7f), Offset = new Vector2(0f, 0.9f), Friction = 0.4f });
        Draw(go, "Handle", ShapeKind.Capsule, new Vector2(0.16f, 2.7f), new Vector2(0f, 0.9f), 4, false);
        var headPts = new[] { new Vector2(0.05f, 1.65f), new Vector2(0.55f, 1.35f), new Vector2(0.95f, 1.55f), new Vector2(1.0f, 2.05f), new Vector2(0.95f, 2.55f), new Vector2(0.55f, 2.75f), new Vector2(0.05f, 2.45f) };
        var edge = new GameObject("AxeCollider", go.Transform);
        edge.AddComponent(new PolygonCollider2D { Points = headPts, Friction = 0.2f });
        DrawPolygon(go, "Head", headPts, 5, true);
        Draw(go, "Edge", ShapeKind.Capsule, new Vector2(0.09f, 1.0f), new Vector2(0.98f, 2.05f), 6, true).Color = new Color(0.95f, 0.96f, 1f);
        Draw(go, "Back", ShapeKind.Box, new Vector2(0.3f, 0.5f), new Vector2(-0.12f, 2.05f), 5, true);
        return Finish(go, s, new Vector2(0.4f, 2.0f), 1.2f);
    }

    /// <summary>A pistol, or the MAC10 with its boxy body and long magazine: barrel along +x, grip at the origin.</summary>
    private static GameObject BuildGun(Transform? parent, bool mac10)
    {
        string name = mac10 ? MAC10 : Pistol;
        var (go, s) = Root(parent, name, mac10 ? 0.5f : 0.4f, mac10 ? StrikeKind.MAC10 : StrikeKind.PISTOL,
            mac10 ? new Color32(85, 90, 100, 255) : new Color32(160, 165, 175, 255), new Color32(30, 30, 34, 255));
        // the body (slide) above the hand, reaching forward to the muzzle at barrelEnd
        float back = -0.3f, barrelEnd = mac10 ? 1.45f : 1.25f, height = mac10 ? 0.56f : 0.4f, y = mac10 ? 0.22f : 0.24f;
        var bodyCentre = new Vector2((back + barrelEnd) * 0.5f, y);
        var bodySize = new Vector2(barrelEnd - back, height);
        go.AddComponent(new BoxCollider2D { Size = bodySize, Offset = bodyCentre, Friction = 0.4f });
        go.AddComponent(new BoxCollider2D { Size = new Vector2(0.3f, 0.7f), Offset = new Vector2(-0.02f, -0.28f), Friction = 0.4f });
        if (mac10)
        {
            Draw(go, "Body", ShapeKind.RoundedBox, new Vector2(bodySize.X - 0.3f, height), bodyCentre - new Vector2(0.15f, 0f), 5, false).CornerRadius = 0.06f;
            Draw(go, "Barrel", ShapeKind.Box, new Vector2(0.34f, 0.16f), new Vector2(barrelEnd - 0.17f, y + 0.08f), 4, true);
            Draw(go, "Magazine", ShapeKind.Box, new Vector2(0.26f, 0.95f), new Vector2(0f, -0.45f), 4, true);
            Draw(go, "Sight", ShapeKind.Box, new Vector2(0.12f, 0.1f), new Vector2(0.8f, y + height * 0.5f + 0.04f), 4, true);
        }
        else
        {
            Draw(go, "Grip", ShapeKind.RoundedBox, new Vector2(0.32f, 0.75f), new Vector2(-0.06f, -0.26f), 4, true, 12f).CornerRadius = 0.06f;
            Draw(go, "Slide", ShapeKind.RoundedBox, bodySize, bodyCentre, 5, false).CornerRadius = 0.05f;
            // grip lines at the back of the slide and a front sight
            for (int k = 0; k < 3; k++) Draw(go, "Serration", ShapeKind.Box, new Vector2(0.04f, height * 0.6f), new Vector2(back + 0.12f + k * 0.09f, y), 6, true);
            Draw(go, "Sight", ShapeKind.Box, new Vector2(0.08f, 0.1f), new Vector2(barrelEnd - 0.1f, y + height * 0.5f + 0.04f), 4, true);
        }
        var guard = Draw(go, "TriggerGuard", ShapeKind.Ring, new Vector2(0.36f, 0.3f), new Vector2(0.26f, y - height * 0.5f - 0.1f), 3, true);
        guard.RingWidth = 0.06f;
        Draw(go, "Muzzle", ShapeKind.Circle, new Vector2(0.14f, 0.14f), new Vector2(barrelEnd, y + (mac10 ? 0.08f : 0f)), 6, true);

        float boreY = y + (mac10 ? 0.08f : 0f);
        var start = new GameObject("posStart", new Vector2(0.15f, boreY), go.Transform);
        var end = new GameObject("posEnd", new Vector2(barrelEnd + 0.05f, boreY), go.Transform);
        var kick = new GameObject("posDirectionAdForce", new Vector2(-1f, boreY), go.Transform);
        var flashGo = new GameObject("MuzzleFlash", new Vector2(barrelEnd + 0.45f, boreY), go.Transform) { Tag = "BLOCKCOLOR" };
        var flash = flashGo.AddComponent(new SpriteRenderer
        {
            Shape = ShapeKind.Polygon,
            Points = new[] { new Vector2(-0.35f, -0.16f), new Vector2(0.05f, -0.3f), new Vector2(0.5f, 0f), new Vector2(0.05f, 0.3f), new Vector2(-0.35f, 0.16f) },
            Color = new Color(1f, 0.88f, 0.3f), OutlineColor = new Color(1f, 0.45f, 0.1f), OutlineWidth = 0.08f, SortingOrder = 7,
            // hidden until a shot, and so left out of the weapon's painting
            Enabled = false,
        });
        go.AddComponent(new GunFiring { MAC10 = mac10, Stick = s, sprMuzz = flash, posStart = start.Transform, posEnd = end.Transform, posDirectionAdForce = kick.Transform });
        return Finish(go, s, new Vector2(barrelEnd * 0.6f, y), 0.9f);
    }

    /// <summary>A pooled bullet: a small fast body tagged "SPIKES" with the kind BULLET.</summary>
    private static GameObject BuildBullet(Transform? parent)
    {
        var go = new GameObject(Bullet, parent) { Tag = "SPIKES" };
        go.AddComponent(new Rigidbody2D { Mass = 0.03f, GravityScale = 0f, FreezeRotation = true, ContinuousCollision = true, LinearDamping = 0f });
        go.AddComponent(new CircleCollider2D { Radius = 0.1f, Friction = 0f });
        go.AddComponent(new StrikeKindMark { typeAttack = StrikeKind.BULLET });
        go.AddComponent(new PistolBullet { moveSpeed = BulletSpeed });
        go.AddComponent(new SpriteRenderer { Shape = ShapeKind.Capsule, Size = new Vector2(0.5f, 0.16f), Color = new Color(1f, 0.86f, 0.3f), OutlineColor = new Color(0.6f, 0.35f, 0.05f), OutlineWidth = 0.04f, SortingOrder = 8 });
        return go;
    }

    /// <summary>A spinning saw blade on a post: a steel disc with teeth, tagged "SPIKES", with its whine.</summary>
    private static GameObject BuildSaw(Transform? parent)
    {
        var go = new GameObject(SawBlade, parent) { Tag = "SPIKES" };
        go.AddComponent(new Rigidbody2D { BodyType = BodyType.Kinematic });
        go.AddComponent(new CircleCollider2D { Radius = SawRadius, Friction = 0.1f });
        go.AddComponent(new StrikeKindMark { typeAttack = StrikeKind.SPIKES });
        const int teeth = 14;
        for (int i = 0; i < teeth; i++)
        {
            float a = i * 360f / teeth;
            var tooth = new GameObject("Tooth", go.Transform);
            tooth.Transform.LocalRotation = a;
            tooth.AddComponent(new SpriteRenderer
            {
                Shape = ShapeKind.Polygon,
                Points = new[] { new Vector2(-0.28f, SawRadius - 0.25f), new Vector2(0.22f, SawRadius - 0.25f), new Vector2(-0.05f, SawRadius + 0.3f) },
                Color = new Color(0.72f, 0.74f, 0.78f), OutlineColor = Outline, OutlineWidth = 0.04f, SortingOrder = 3,
            });
        }
        go.AddComponent(new SpriteRenderer { Shape = ShapeKind.Circle, Size = new Vector2(SawRadius * 2f, SawRadius * 2f), Color = new Color(0.8f, 0.82f, 0.86f), OutlineColor = Outline, OutlineWidth = 0.06f, SortingOrder = 4 });
        var hub = new GameObject("Hub", go.Transform);
        hub.AddComponent(new SpriteRenderer { Shape = ShapeKind.Ring, Size = new Vector2(1.1f, 1.1f), RingWidth = 0.12f, Color = new Color(0.45f, 0.47f, 0.52f), SortingOrder = 5 });
        var bolt = new GameObject("Bolt", go.Transform);
        bolt.AddComponent(new SpriteRenderer { Shape = ShapeKind.Circle, Size = new Vector2(0.35f, 0.35f), Color = new Color(0.25f, 0.25f, 0.3f), SortingOrder = 6 });
        // a warning stripe so the blade reads as a machine, not a plate
        var stripe = new GameObject("Stripe", go.Transform);
        stripe.AddComponent(new SpriteRenderer { Shape = ShapeKind.Box, Size = new Vector2(0.16f, SawRadius * 1.5f), Color = new Color(0.9f, 0.7f, 0.1f), SortingOrder = 5 });
        var ads = go.AddComponent<AudioSource>();
        ads.Clip = WeaponSounds.SawClip;
        ads.Volume = 0.6f;
        go.AddComponent(new SawBladeSound { ads = ads });
        return go;
    }
}
