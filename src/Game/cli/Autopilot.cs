using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// The bot of <c>simulate --autopilot</c>: it plays as a person would. It presses the buttons a
/// player presses on the way through the game (the mission panel's start, the next level, and a
/// restart after a loss) once each has been on screen for a moment, and steers player 1 (and
/// player 2 in versus scenes) towards the nearest living opponent.
/// </summary>
public sealed partial class Autopilot : Behaviour
{
    /// <summary>Real seconds a button must be on screen before the bot presses it (a person's reaction).</summary>
    public const float ReactionSeconds = 0.6f;

    /// <summary>Buttons the bot presses, most wanted first (object names or visible texts).</summary>
    public static readonly ImmutableArray<string> ButtonsInOrder =
    [
        "btnTutorialDone", // the in-level tutorial of a new player
        "btnStart",      // mission panel
        "btnNextLevel",  // end panel after a win
        "btnRestart",    // end panel after a loss
        "btnConsentNo",  // first scene: the consent panel (non-personalised ads)
        "btnCloseRate",  // the rating panel: later
        "btnStartGame",  // first scene: on to the menu
        "btnCloseAd",    // a house ad, once its countdown lets it close
        "btnNextRound",  // versus set: on to the next round
        "btnRetry",      // versus end panel: a rematch
    ];

    /// <summary>
    /// How far above an opponent's centre the bot aims (world units). A person never plays a
    /// level twice the same way: each attempt picks its own aim from this range (from the one
    /// seeded random source, so a run stays repeatable).
    /// </summary>
    public const float AimAboveMin = -0.5f, AimAboveMax = 0.75f;
    /// <summary>Moving less than this (world units) over <see cref="StuckSeconds"/> counts as stuck.</summary>
    public const float StuckDistance = 0.4f;
    public const float StuckSeconds = 0.8f;
    /// <summary>Length of the back-and-up move that frees a stuck fighter (real seconds).</summary>
    public const float BreakAwaySeconds = 0.6f;

    /// <summary>Whether the bot presses buttons (off: it only steers, as the benchmark uses it).</summary>
    public bool pressButtons = true;
    /// <summary>The buttons this bot presses, most wanted first.</summary>
    public string[] buttons = ButtonsInOrder.ToArray();

    /// <summary>What the bot keeps for one fighter it steers: its aim for this attempt and its stuck check.</summary>
    private sealed class Hands
    {
        public float aimAbove;
        public Scene? aimScene;
        public Vector2 stuckCheckFrom;
        public float stuckCheckSince;
        public float breakAwayUntil = -1f;
    }

    // Player 1's and, in versus, player 2's: both are steered by the same rules.
    private readonly Hands one = new(), two = new();

    // Panels are built with their scene and only switched on and off, so the scene's buttons
    // are gathered once per scene and the per-frame look-ups allocate nothing.
    private readonly List<Button> sceneButtons = new();
    private readonly List<Button> scratch = new();
    private Scene? buttonsScene;
    private int buttonsFrame;
    private Button? candidate;
    private float candidateSince;
    private float lastScan = -1f;

    /// <summary>Makes the bot available to <c>simulate</c>.</summary>
    public static void Install() => SimulationDrivers.Autopilot = Attach;

    /// <summary>Puts the bot into the running engine (it survives scene loads).</summary>
    public static void Attach(EngineLoop engine) => Create();

    /// <summary>Creates the bot (it survives scene loads).</summary>
    public static Autopilot Create()
    {
        var go = new GameObject("Autopilot");
        DontDestroyOnLoad(go);
        return go.AddComponent<Autopilot>();
    }

    protected override void Awake() { GameSession.Current.Autopilot = this; }

    protected override void Update()
    {
        Steer();
        if (pressButtons) PressButtons();
    }

    // ---- steering ----

    private void Steer()
    {
        var p1 = GameSession.Current.PlayerOneSteering;
        if (p1 == null || GameSession.Current.MatchFlags.pause)
        {
            SetAxes(Input.Horizontal, Input.Vertical, Vector2.Zero);
            SetAxes(Input.Horizontal2, Input.Vertical2, Vector2.Zero);
            return;
        }
        SetAxes(Input.Horizontal, Input.Vertical, SteerOne(one, p1.GameObject, p1.movement));

        // Versus: player 2 is steered exactly as player 1 is, each towards the other.
        var p2 = GameSession.Current.PlayerTwoSteering;
        if (p2 != null) SetAxes(Input.Horizontal2, Input.Vertical2, SteerOne(two, p2.GameObject, p2.movement));
    }

    /// <summary>The stick for one fighter: towards its nearest opponent, as a person steers.</summary>
    private Vector2 SteerOne(Hands hands, GameObject self, FighterMovement? movement)
    {
        var from = TrackPoint(self, "FollowPoint", "CenterPoint");
        var target = NearestOpponent(from, self);
        if (!ReferenceEquals(hands.aimScene, SceneManager.ActiveScene))
        {
            hands.aimScene = SceneManager.ActiveScene;
            hands.aimAbove = Rng.Range(AimAboveMin, AimAboveMax);
        }
        var aim = target is { } t ? t + new Vector2(0f, hands.aimAbove) : (Vector2?)null;
        // A person steers the part the stick moves: the bot aims the driven part (the shin) at the
        // enemy and keeps pressing in. With fighters that kick their way in, pressing in dealt 0.94
        // hits per hit taken over Classic_1 to 10 where hit and run (0.6 s in, 0.8 s back off) dealt 0.76.
        var dir = WeaponSteering(self, from, aim) ?? Towards(DrivenPoint(movement, from), aim);
        return Unstick(hands, self.Transform.Position, dir);
    }

    /// <summary>Where the stick pulls the fighter: its driven part, or <paramref name="otherwise"/> when it has none.</summary>
    private static Vector2 DrivenPoint(FighterMovement? movement, Vector2 otherwise) =>
        movement?.rigi2d is { } driven ? driven.Transform.Position : otherwise;

    /// <summary>
    /// Two fighters can end up lying against each other on the floor; a person would then back
    /// off and jump in again. Does the same when the fighter has hardly moved for a while.
    /// </summary>
    private static Vector2 Unstick(Hands hands, Vector2 at, Vector2 dir)
    {
        float now = Time.RealtimeSinceStartup;
        if (now < hands.breakAwayUntil) return Vector2.Normalize(new Vector2(-MathF.Sign(dir.X) * 0.6f, MathF.Sign(at.Y) < 0 ? 1f : -1f));
        if (dir == Vector2.Zero || Vector2.Distance(at, hands.stuckCheckFrom) > StuckDistance)
        {
            hands.stuckCheckFrom = at;
            hands.stuckCheckSince = now;
            return dir;
        }
        if (now - hands.stuckCheckSince >= StuckSeconds)
        {
            hands.breakAwayUntil = now + BreakAwaySeconds;
            hands.stuckCheckFrom = at;
            hands.stuckCheckSince = hands.breakAwayUntil;
        }
        return dir;
    }

    private static void SetAxes(string h, string v, Vector2 dir)
    {
        Input.SetVirtualAxis(h, dir.X);
        Input.SetVirtualAxis(v, dir.Y);
    }

    private static Vector2 Towards(Vector2 from, Vector2? to)
    {
        if (to is not { } t) return Vector2.Zero;
        var d = t - from;
        float len = d.Length();
        return len <= 1e-5f ? Vector2.Zero : d / len;
    }

    /// <summary>The fighter's first child of these names (its tracking point), else its root.</summary>
    private static Vector2 TrackPoint(GameObject fighter, string child, string orElse)
    {
        var t = fighter.Transform.Find(child) ?? fighter.Transform.Find(orElse);
        return t is null ? fighter.Transform.Position : t.Position;
    }

    /// <summary>The centre of the nearest living enemy (or player 2 in versus), or none.</summary>
    private static Vector2? NearestOpponent(Vector2 from, GameObject self)
    {
        Vector2? best = null;
        float bestDist = float.MaxValue;
        var reg = GameSession.Current.EnemiesLeft;
        if (reg != null)
        {
            var list = reg.enemies;
            // (versus player 2 is on the registry's list: never its own opponent)
            for (int i = 0; i < list.Count; i++) if (list[i] != self) Consider(list[i], from, ref best, ref bestDist);
        }
        var p2 = GameSession.Current.PlayerTwoSteering;
        if (p2 != null && p2.GameObject != self) Consider(p2.GameObject, from, ref best, ref bestDist);
        // Player 2's opponent is player 1.
        var p1 = GameSession.Current.PlayerOneSteering;
        if (p2 != null && p2.GameObject == self && p1 != null) Consider(p1.GameObject, from, ref best, ref bestDist);
        ConsiderSpawned(from, ref best, ref bestDist);
        // A scene without the enemy registry (the fighter arena) still has enemies to fight.
        if (reg == null && best is null) best = NearestTagged(from, "Enemy");
        return best;
    }

    /// <summary>The centre of the nearest living fighter tagged <paramref name="tag"/>; the fighters are looked up now and then, not every frame.</summary>
    private static Vector2? NearestTagged(Vector2 from, string tag)
    {
        var game = GameSession.Current;
        var taggedFound = game.AutopilotTargets;
        bool stale = !ReferenceEquals(game.AutopilotTargetsScene, SceneManager.ActiveScene) || Time.FrameCount - game.AutopilotTargetsFrame >= 60;
        if (stale)
        {
            game.AutopilotTargetsScene = SceneManager.ActiveScene;
            game.AutopilotTargetsFrame = Time.FrameCount;
            taggedFound.Clear();
            foreach (var g in GameObject.FindGameObjectsWithTag(tag))
                if (g.GetComponent<FighterHealth>() != null) taggedFound.Add(g);
        }
        Vector2? best = null;
        float bestDist = float.MaxValue;
        for (int i = 0; i < taggedFound.Count; i++) Consider(taggedFound[i], from, ref best, ref bestDist);
        return best;
    }

    /// <summary>Enemies brought in by the endless run's or a wave level's spawner (the registry counts only the placed ones).</summary>
    private static void ConsiderSpawned(Vector2 from, ref Vector2? best, ref float bestDist)
    {
        var endless = GameSession.Current.EndlessSpawner;
        if (endless != null) ConsiderPool(endless.transEnemy, endless.count, from, ref best, ref bestDist);
        var wave = GameSession.Current.SecondWaveSpawner;
        if (wave != null) ConsiderPool(wave.transEnemy, wave.count, from, ref best, ref bestDist);
    }

    private static void ConsiderPool(Transform?[] pool, int spawned, Vector2 from, ref Vector2? best, ref float bestDist)
    {
        for (int i = 0; i < spawned && i < pool.Length; i++)
        {
            var root = pool[i]?.Parent;
            if (root is not null && root.GameObject.IsAlive) Consider(root.GameObject, from, ref best, ref bestDist);
        }
    }

    private static void Consider(GameObject? fighter, Vector2 from, ref Vector2? best, ref float bestDist)
    {
        if (fighter == null || !fighter.ActiveInHierarchy) return;
        var h = fighter.GetComponent<FighterHealth>();
        if (h != null && h.deathed) return;
        // An enemy's centre point, or the follow point of versus player 1 when player 2 looks for them.
        var at = TrackPoint(fighter, "CenterPoint", "FollowPoint");
        float d = Vector2.DistanceSquared(at, from);
        if (d < bestDist) { bestDist = d; best = at; }
    }

    // ---- weapons ----

    /// <summary>A loose weapon nearer than this (world units) is worth fetching before going for the enemy.</summary>
    public const float FetchWeaponDistance = 9f;

    /// <summary>
    /// How a person plays with weapons about: with a weapon in hand they swing its working end,
    /// not their chest, into the enemy (the steering aims from the weapon's striking area); with
    /// empty hands they fetch a loose weapon lying nearer than the enemy first. None: steer as usual.
    /// </summary>
    private Vector2? WeaponSteering(GameObject fighter, Vector2 from, Vector2? target)
    {
        if (target is not { } t) return null;
        var held = HeldWeapon(fighter);
        if (held != null) return Towards(StrikingPoint(held), t);
        var loose = NearestLooseWeapon(from, MathF.Min(FetchWeaponDistance, Vector2.Distance(from, t)));
        return loose is { } w ? Towards(from, w) : null;
    }

    /// <summary>The weapon in one of the fighter's hands, or none.</summary>
    private static MeleeWeapon? HeldWeapon(GameObject fighter)
    {
        var ch = fighter.Transform.Children;
        for (int i = 0; i < ch.Count; i++)
        {
            var hand = ch[i].GameObject.GetComponent<PickUpWeapon>();
            if (hand == null || !hand.picked) continue;
            var w = hand.stickWeapon;
            if (w != null && w.used && ReferenceEquals(w.Transform.Parent, hand.Transform)) return w;
        }
        return null;
    }

    /// <summary>Where the weapon strikes: its swing area near the working end (a gun's muzzle), else its origin.</summary>
    private static Vector2 StrikingPoint(MeleeWeapon w)
    {
        var area = w.Transform.Find("AutoAttack");
        return area is null ? w.Transform.Position : area.Position;
    }

    private Vector2? NearestLooseWeapon(Vector2 from, float within)
    {
        var weapons = MeleeWeapon.All;
        Vector2? best = null;
        float bestDist = within * within;
        for (int i = 0; i < weapons.Count; i++)
        {
            var w = weapons[i];
            if (w == null || w.used || w.isNunchakeChil || !w.GameObject.ActiveInHierarchy) continue;
            float d = Vector2.DistanceSquared(w.Transform.Position, from);
            if (d < bestDist) { bestDist = d; best = w.Transform.Position; }
        }
        return best;
    }
}
