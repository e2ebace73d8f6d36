using System.Collections;
using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>How the sandbox's computer fighter behaves.</summary>
public enum DummyMode
{
    /// <summary>No steering at all: it hangs where gravity takes it.</summary>
    Still,
    /// <summary>Slow steering back and forth.</summary>
    Drift,
    /// <summary>The real enemy controller: it chases the player.</summary>
    Fight,
}

/// <summary>Options of one fight arena.</summary>
public sealed record FightArenaOptions
{
    public DummyMode Dummy { get; init; } = DummyMode.Drift;
    public string DummyTemplate { get; init; } = FighterTemplates.EnemyDummy;
    public string PlayerTemplate { get; init; } = FighterTemplates.Player;
    public Vector2 PlayerSpawn { get; init; } = new(-6f, -4f);
    public Vector2 DummySpawn { get; init; } = new(6f, -4f);
    /// <summary>Hit effects, sounds and the floating hit texts.</summary>
    public bool Effects { get; init; } = true;
    /// <summary>The slow-motion controller (slows the game on every hit and death).</summary>
    public bool SlowMotion { get; init; } = true;
    public float HalfWidth { get; init; } = 19f;
    public float HalfHeight { get; init; } = 11f;
    /// <summary>After a knock-out a new dummy comes in, and a beaten player is brought back.</summary>
    public bool KeepGoing { get; init; }
}

/// <summary>
/// "FightSandbox": the player against one computer fighter in a closed arena (floor, ceiling,
/// walls), the whole arena in view. Playable with the mouse joystick, the keyboard and a gamepad.
/// </summary>
public static class FightSandboxScene
{
    public const string Name = "FightSandbox";
    /// <summary>The same arena with player one steered by <see cref="FightDemoPilot"/>.</summary>
    public const string DemoName = "FightSandboxDemo";

    /// <summary>Builds the demo: the sandbox with a pilot steering the player at the dummy.</summary>
    public static GameObject BuildDemo()
    {
        var arena = Build(GameSession.Current.SandboxOptions);
        var player = GameObject.FindWithTag("Player");
        var dummy = GameObject.FindWithTag("Enemy");
        arena.AddComponent(new FightDemoPilot { me = player?.Transform, target = dummy?.Transform });
        return arena;
    }

    /// <summary>Registers the fighter templates (the scene list names this scene itself).</summary>
    public static void Register() => FighterTemplates.Register();

    /// <summary>Fills the running scene with an arena, the player and the dummy; returns the arena's root.</summary>
    public static GameObject Build(FightArenaOptions o)
    {
        FighterTemplates.Register();
        Physics2D.Gravity = FighterTemplates.FightGravity;
        GameSession.Current.MatchFlags.win = false;
        GameSession.Current.MatchFlags.lose = false;
        LevelPhases.Current.On(PhaseEvent.SandboxStarted);
        if (GameSession.Current.MatchFlags.speedVelocity == 0f) GameSession.Current.MatchFlags.speedVelocity = 1f;
        Time.FixedDeltaTime = Time.BaseStepSeconds;

        var arena = new GameObject("Arena");
        var camGo = new GameObject("Main Camera", new Vector2(0f, 0f));
        camGo.AddComponent(new Camera { OrthographicSize = o.HalfHeight + 1.5f, BackgroundColor = new Color(0.86f, 0.89f, 0.93f) });

        float w = o.HalfWidth, hgt = o.HalfHeight;
        Wall(arena, "Floor", new Vector2(0f, -hgt - 1.5f), new Vector2(2f * w + 6f, 3f));
        Wall(arena, "Ceiling", new Vector2(0f, hgt + 1.5f), new Vector2(2f * w + 6f, 3f));
        Wall(arena, "WallLeft", new Vector2(-w - 1.5f, 0f), new Vector2(3f, 2f * hgt));
        Wall(arena, "WallRight", new Vector2(w + 1.5f, 0f), new Vector2(3f, 2f * hgt));
        // the middle line where gravity turns round
        var mid = new GameObject("MiddleLine", arena.Transform);
        mid.AddComponent(new SpriteRenderer { Shape = ShapeKind.Box, Size = new Vector2(2f * w, 0.06f), Color = new Color(0.7f, 0.74f, 0.8f), SortingOrder = -1 });

        if (o.Effects) FightEffects.Create();

        // the mouse (or touch) joystick: a press anywhere on the arena steers player one
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<SandboxDisplay>().Build(canvas.Transform);
        var joy = new GameObject("Joystick", canvas.Transform);
        joy.AddComponent(new OnScreenJoystickView { Side = JoystickSide.Anywhere, RingColor = new Color(0.1f, 0.12f, 0.2f, 0.22f), KnobColor = new Color(0.1f, 0.12f, 0.2f, 0.45f) });
        if (o.SlowMotion) new GameObject("SlowMotion").AddComponent<SlowMotionZoom>();
        arena.AddComponent(new SandboxReferee { options = o, keepGoing = o.KeepGoing });

        if (o.Dummy == DummyMode.Fight)
        {
            // The enemy controllers read their level flags from a level controller; the sandbox
            // has no level flow, so it is there switched off.
            var level = new GameObject("LevelFlags", active: false);
            level.AddComponent(new LevelController()).Enabled = false;
            level.SetActive(true);
        }

        Templates.Instantiate(o.PlayerTemplate, o.PlayerSpawn);
        SpawnDummy(o);
        return arena;
    }

    /// <summary>Puts a fresh computer fighter at the dummy's spawn point.</summary>
    public static GameObject? SpawnDummy(FightArenaOptions o)
    {
        var dummy = Templates.Instantiate(o.DummyTemplate, o.DummySpawn);
        if (dummy == null) return null;
        if (o.Dummy == DummyMode.Drift) dummy.AddComponent(new DummyDrift());
        if (o.Dummy == DummyMode.Fight && dummy.GetComponent<EnemyMovement>() == null)
            dummy.AddComponent(new EnemyMovement { movement = dummy.GetComponent<FighterMovement>(), rangeAttack = FighterTemplates.EnemyRangeAttack });
        return dummy;
    }

    private static void Wall(GameObject arena, string name, Vector2 pos, Vector2 size)
    {
        var go = new GameObject(name, pos, arena.Transform) { Tag = "platform" };
        go.AddComponent(new Rigidbody2D { BodyType = BodyType.Static });
        go.AddComponent(new BoxCollider2D { Size = size, Friction = 0.6f });
        // Drawn reaching far outwards (the body stays 3 units thick): the picture is wider than
        // the arena, and a wall drawn only as thick as its body left light strips at the edges.
        const float Beyond = 30f;
        bool side = name.StartsWith("Wall", StringComparison.Ordinal);
        float outward = side ? MathF.Sign(pos.X) : MathF.Sign(pos.Y);
        var drawn = side ? new Vector2(size.X + Beyond, size.Y + 2 * Beyond) : new Vector2(size.X + 2 * Beyond, size.Y + Beyond);
        var offset = side ? new Vector2(outward * Beyond * 0.5f, 0f) : new Vector2(0f, outward * Beyond * 0.5f);
        go.AddComponent(new SpriteRenderer { Shape = ShapeKind.Box, Size = drawn, Offset = offset, Color = new Color(0.3f, 0.33f, 0.4f), SortingOrder = 0 });
    }
}

/// <summary>
/// Runs the sandbox: play starts at once (the slow-motion controller starts with time stopped for
/// a level's countdown) and, with the whole arena always in view, the controller is told every
/// fighter is seen. When the fight goes on after a knock-out, a new dummy walks in 3 s after the
/// last one fell and a beaten player is brought back 2 s after its death.
/// </summary>
public sealed class SandboxReferee : Behaviour
{
    public FightArenaOptions options = new();
    public bool keepGoing;
    private FighterHealth? player;
    private FighterHealth? dummy;
    private bool waitingDummy, waitingPlayer;

    protected override void Start()
    {
        player = GameObject.FindWithTag("Player")?.GetComponent<FighterHealth>();
        dummy = GameObject.FindWithTag("Enemy")?.GetComponent<FighterHealth>();
        StartRoutine(Go());
    }

    private IEnumerator Go()
    {
        yield return null;
        var slow = GameSession.Current.SlowMotionZoom;
        if (slow != null) slow.camstart = false;
        LevelPhases.Current.Refresh();
    }

    protected override void LateUpdate()
    {
        var slow = GameSession.Current.SlowMotionZoom;
        if (slow != null) slow.lookedPlayer = true;
        // the whole arena stays in view: no zooming on hits here
        var cam = Camera.Main;
        if (cam != null) cam.OrthographicSize = options.HalfHeight + 1.5f;
        if (!keepGoing) return;
        if (!waitingDummy && (dummy == null || dummy.deathed))
        {
            waitingDummy = true;
            StartRoutine(NextDummy());
        }
        if (!waitingPlayer && player != null && player.deathed)
        {
            waitingPlayer = true;
            StartRoutine(BringBack());
        }
    }

    private IEnumerator NextDummy()
    {
        yield return CoroutineUtil.WaitForRealSeconds(3f);
        var fresh = FightSandboxScene.SpawnDummy(options);
        dummy = fresh == null ? null : fresh.GetComponent<FighterHealth>();
        var pilot = FindObjectOfType<FightDemoPilot>();
        if (pilot != null && fresh != null) pilot.target = fresh.Transform;
        waitingDummy = false;
    }

    private IEnumerator BringBack()
    {
        yield return CoroutineUtil.WaitForRealSeconds(2f);
        GameSession.Current.MatchFlags.lose = false;
        if (GameSession.Current.PlayerOneSteering != null) GameSession.Current.PlayerOneSteering.revivePlayer();
        // the revive holds the player for 6.75 s in all
        yield return CoroutineUtil.WaitForRealSeconds(7f);
        waitingPlayer = false;
    }
}

/// <summary>
/// The sandbox dummy's steering: it keeps its head near a point that sways slowly left and right
/// of where it started, never going for anyone.
/// </summary>
public sealed class DummyDrift : Behaviour
{
    public FighterMovement? movement;
    /// <summary>Seconds of one sway.</summary>
    public float period = 8f;
    /// <summary>How far the point sways to each side.</summary>
    public float sway = 3f;
    private Vector2 home;

    protected override void Start()
    {
        movement ??= GetComponent<FighterMovement>();
        home = Transform.Position;
    }

    protected override void Update()
    {
        if (movement == null || movement.rigi2d == null) return;
        float t = Time.GameTime * (2f * MathF.PI / period);
        var aim = home + new Vector2(MathF.Sin(t) * sway, 0f);
        var e = aim - movement.rigi2d.Position;
        var vel = movement.rigi2d.Velocity;
        // the drive adds the steering every frame, so small, damped values hold the head near the point
        // and a small steady push against the pull of gravity on its side of the middle line
        float pull = Physics2D.Gravity.Y * movement.rigi2d.GravityScale;
        float up = pull < 0f ? 0.1f : pull > 0f ? -0.1f : 0f;
        movement.h = Math.Clamp(0.02f * e.X - 0.01f * vel.X, -0.3f, 0.3f);
        movement.v = Math.Clamp(0.03f * e.Y - 0.012f * vel.Y + up, -0.3f, 0.3f);
    }
}

/// <summary>
/// Steers player one through the input axes as a person would in the sandbox: it hovers above the
/// opponent and sweeps from side to side, so that the dangling legs and fists swing into it.
/// Used by the "FightSandboxDemo" scene and by tests.
/// </summary>
public sealed class FightDemoPilot : Behaviour
{
    public Transform? me;
    public Transform? target;
    /// <summary>Height of the hover point above the opponent's head.</summary>
    public float above = 3.5f;
    /// <summary>How far the sweep goes to each side.</summary>
    public float sweep = 3.5f;
    /// <summary>Seconds of one sweep back and forth.</summary>
    public float period = 2f;

    protected override void Update()
    {
        if (me is null || target is null || !me.GameObject.IsAlive || !target.GameObject.IsAlive)
        {
            Input.SetVirtualAxis(Input.Horizontal, 0f);
            Input.SetVirtualAxis(Input.Vertical, 0f);
            return;
        }
        var dir = Steer(me.Position, target.Position, Time.GameTime, above, sweep, period);
        Input.SetVirtualAxis(Input.Horizontal, dir.X);
        Input.SetVirtualAxis(Input.Vertical, dir.Y);
    }

    /// <summary>
    /// The steering towards the sweeping hover point: full stick when far, less when near, and
    /// mostly upwards while the head is well below the point (getting up off the floor first).
    /// </summary>
    public static Vector2 Steer(Vector2 head, Vector2 targetHead, float time, float above = 3.5f, float sweep = 3.5f, float period = 2f)
    {
        var aim = targetHead + new Vector2(MathF.Sin(time * 2f * MathF.PI / period) * sweep, above);
        var d = aim - head;
        if (d.Y > 2f) d.X *= 0.25f;
        float len = d.Length();
        if (len < 1e-3f) return Vector2.Zero;
        return d / len * MathF.Min(1f, len / 2f);
    }
}

/// <summary>
/// The fighter arena's play display: the clock, both fighters' health and the knock-outs each
/// side has scored, so a test fight reads like a level.
/// </summary>
public sealed class SandboxDisplay : Behaviour
{
    public Label? txtTime, txtPlayer, txtDummy, txtScore;
    private float timer;
    private int playerKos, dummyKos;
    private FighterHealth? countedPlayer, countedDummy;
    private int shownSecond = -1, shownPlayer = -1, shownDummy = -1;
    private static readonly ImmutableArray<string> secondsTexts = [.. Texts(3600, n => n.ToString(System.Globalization.CultureInfo.InvariantCulture))];
    private static readonly ImmutableArray<string> playerTexts = [.. Texts(101, n => "YOU " + n + "%")];
    private static readonly ImmutableArray<string> dummyTexts = [.. Texts(101, n => n + "% CPU")];

    private static string[] Texts(int count, Func<int, string> make)
    {
        var a = new string[count];
        for (int i = 0; i < count; i++) a[i] = make(i);
        return a;
    }

    private GameObject? playerObject, dummyObject;
    private FighterHealth? playerHealth, dummyHealth;

    /// <summary>The fighter's health, looked up again only when the fighter found is another one (or its health went).</summary>
    private static FighterHealth? Health(GameObject? fighter, ref GameObject? seen, ref FighterHealth? health)
    {
        if (fighter is null) { seen = null; health = null; return null; }
        if (!ReferenceEquals(fighter, seen) || health is null || !health.IsAlive)
        {
            seen = fighter;
            health = fighter.GetComponent<FighterHealth>();
        }
        return health;
    }

    private void ShowScore() { if (txtScore != null) txtScore.Text = playerKos + " - " + dummyKos; }

    private static string Cached(ImmutableArray<string> texts, int n, Func<int, string> make) => n >= 0 && n < texts.Length ? texts[n] : make(n);

    public void Build(Transform canvas)
    {
        var topLeft = new Vector2(0f, 1f);
        var topRight = new Vector2(1f, 1f);
        var top = new Vector2(0.5f, 1f);
        UiKit.Panel("ClockBox", canvas, new Vector2(230, 84), topLeft, new Vector2(135, -62), UiKit.Ink.WithAlpha(0.55f));
        UiKit.Text("txtTitle", canvas, "TIME", 22, topLeft, new Vector2(135, -38), new Vector2(200, 30), UiKit.Gold, outline: UiKit.Ink);
        txtTime = UiKit.Text("txtTime", canvas, "0", 44, topLeft, new Vector2(135, -72), new Vector2(200, 50), Color.White, outline: UiKit.Ink);
        UiKit.Panel("ScoreBox", canvas, new Vector2(520, 64), top, new Vector2(0, -52), UiKit.Ink.WithAlpha(0.55f));
        txtPlayer = UiKit.Text("txtPlayer", canvas, "YOU 100%", 30, top, new Vector2(-165, -52), new Vector2(190, 50), new Color(0.55f, 0.78f, 1f), outline: UiKit.Ink);
        txtScore = UiKit.Text("txtScore", canvas, "0 - 0", 36, top, new Vector2(0, -52), new Vector2(140, 50), UiKit.Gold, outline: UiKit.Ink);
        txtDummy = UiKit.Text("txtDummy", canvas, "100% CPU", 30, top, new Vector2(165, -52), new Vector2(190, 50), new Color(1f, 0.6f, 0.55f), outline: UiKit.Ink);
        UiKit.Text("txtName", canvas, "FIGHT ARENA", 24, topRight, new Vector2(-130, -40), new Vector2(240, 40), Color.White, outline: UiKit.Ink);
    }

    protected override void Update()
    {
        timer += Time.DeltaTime;
        var player = Health(GameObject.FindWithTag("Player"), ref playerObject, ref playerHealth);
        var dummy = Health(GameObject.FindWithTag("Enemy"), ref dummyObject, ref dummyHealth);
        // A knock-out counts once per fighter (the arena brings a new dummy and revives the player).
        if (player != null && player.deathed && !ReferenceEquals(player, countedPlayer)) { countedPlayer = player; dummyKos++; ShowScore(); }
        if (player != null && !player.deathed && ReferenceEquals(player, countedPlayer)) countedPlayer = null;
        if (dummy != null && dummy.deathed && !ReferenceEquals(dummy, countedDummy)) { countedDummy = dummy; playerKos++; ShowScore(); }
        int second = (int)timer;
        int p = player == null ? 0 : Math.Max(0, player.perHealthLeft());
        int d = dummy == null ? 0 : Math.Max(0, dummy.perHealthLeft());
        // Texts made once each, so a running fight costs no memory (the allocation tests run here).
        if (second != shownSecond && txtTime != null) txtTime.Text = Cached(secondsTexts, second, n => n.ToString(System.Globalization.CultureInfo.InvariantCulture));
        shownSecond = second;
        if (p != shownPlayer && txtPlayer != null) txtPlayer.Text = Cached(playerTexts, p, n => "YOU " + n + "%");
        if (d != shownDummy && txtDummy != null) txtDummy.Text = Cached(dummyTexts, d, n => n + "% CPU");
        shownPlayer = p;
        shownDummy = d;
    }
}
