using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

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
