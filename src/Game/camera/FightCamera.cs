using System.Collections;
using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// The fight camera: aims at the average position of the player and every live enemy,
/// either hard (on the target every frame) or gliding (5 % of the gap per frame) while
/// the set of fighters changes. It also tells the slow-motion controller whether the
/// fighter farthest from it is inside the lower-left 70 % of the view.
/// </summary>
public sealed class FightCamera : Behaviour
{
    public const float Depth = -10f;
    public const float GlideFactor = 0.05f;
    public const float ContactDistance = 0.05f;
    public const float ViewLimit = 0.7f;


    public Transform? player;
    /// <summary>The aim point; its depth is always -10.</summary>
    public Vector3 target;
    public EnemiesLeft? enemiesLeft;
    /// <summary>One tracking point per enemy; an entry becomes none when its enemy is removed.</summary>
    public Transform?[] enemiesTrans = Array.Empty<Transform?>();
    public bool styleA;
    public bool blockStyleA;
    public OldTvLook? OldTV;
    public float tempDistanceMax;
    public Vector2 point_Cam_check;
    public float xMax;
    public float yMax;
    public int countIndex;
    public bool contact = true;

    /// <summary>
    /// The arena's inside (wall to wall, floor to ceiling), set by the scene builder from the
    /// level file; none in scenes without walls. The camera keeps its picture inside it, so a
    /// wall or the floor shows as a sliver at most (<see cref="EdgeSliver"/>) instead of taking a
    /// third of the picture while the fight is off-centre.
    /// </summary>
    public Bounds2D? arena;
    /// <summary>
    /// How far past a wall, the floor or the ceiling the picture may reach (world units; about 5 %
    /// of a 28-unit picture): a fighter pressed against a wall keeps this much room from the
    /// picture's edge (at 0.8 its fists and the hit texts over it touched the edge).
    /// </summary>
    public const float EdgeSliver = 1.5f;

    /// <summary>
    /// The share of the picture's height, along its top, that the play display's strip (clock,
    /// coins, level, pause) covers; set by the scene builder from the display. The camera frames
    /// the fight in the picture below the strip: the aim point is the middle of that part, and
    /// the strip may reach past the ceiling, so that nothing of the arena hides under the boxes
    /// when the fight is at its top. 0 frames the whole picture (scenes without a display).
    /// </summary>
    public float topStrip;

    /// <summary>Where the camera stands to show <paramref name="aim"/> in the middle of the picture below the top strip.</summary>
    public Vector2 Framed(Vector2 aim)
    {
        var c = cam ?? SlowMotionZoom.MainCamera();
        return c == null || topStrip <= 0f ? aim : new Vector2(aim.X, aim.Y + c.OrthographicSize * topStrip);
    }

    private Camera? cam;

    protected override void Awake() => ListenToFights();

    // A beaten fighter leaves the camera's targets.
    private IDisposable? deaths;
    private void ListenToFights()
    {
        deaths = GameSession.Current.GameEvents.ListenToDeaths(DeathStep.Camera, OnFighterDied);
    }
    protected override void OnDestroy()
    {
        deaths?.Dispose();
        deaths = null;
    }
    private void OnFighterDied(FighterHealth fighter)
    {
        if (ReferenceEquals(GameSession.Current.FightCamera, this) && fighter.centerTrans is not null) _RemoveTarger(fighter.centerTrans);
    }

    protected override void Start()
    {
        if (GameSession.Current.FightCamera == null) GameSession.Current.FightCamera = this;
        cam = GetComponent<Camera>() ?? SlowMotionZoom.MainCamera();
        var p = GameObject.FindWithTag("Player");
        player = p?.Transform.Find("FollowPoint");
        if (enemiesLeft == null) enemiesLeft = GameSession.Current.EnemiesLeft;
        if (enemiesLeft != null)
        {
            var list = enemiesLeft.enemies;
            bool boxer = GameSession.Current.LevelController != null && GameSession.Current.LevelController.modeBoxer;
            string child = boxer ? "1Quad_Nect (1)_2_bot" : "CenterPoint";
            enemiesTrans = new Transform?[list.Count];
            for (int i = 0; i < list.Count; i++)
                enemiesTrans[i] = list[i] == null ? null : list[i].Transform.Find(child);
        }
        styleA = true;
        blockStyleA = false;
    }

    protected override void LateUpdate()
    {
        CheckGlideEnd();
        if (GameSession.Current.MatchFlags.pause) return;
        if (player is null || !player.GameObject.IsAlive) return;

        var camPos = Transform.Position;
        tempDistanceMax = 0f;
        xMax = 0f;
        yMax = 0f;
        countIndex = 0;
        for (int i = 0; i < enemiesTrans.Length; i++)
        {
            var e = enemiesTrans[i];
            if (e is null || !e.GameObject.IsAlive)
            {
                ArmGlide();
                continue;
            }
            var ep = e.Position;
            float d = Distance3(camPos, ep);
            if (d > tempDistanceMax)
            {
                tempDistanceMax = d;
                point_Cam_check = ep;
            }
            xMax += ep.X;
            yMax += ep.Y;
            countIndex += 1;
        }
        countIndex += 1;
        var pp = player.Position;
        target = new Vector3((xMax + pp.X) / countIndex, (yMax + pp.Y) / countIndex, Depth);
        if (Distance3(camPos, pp) > Distance3(camPos, point_Cam_check)) point_Cam_check = pp;

        var aim = Framed(new Vector2(target.X, target.Y));
        Vector2 next;
        if (styleA)
        {
            next = camPos + (aim - camPos) * GlideFactor;
            if (!blockStyleA)
            {
                blockStyleA = true;
                glideCheckAt = Time.RealtimeSinceStartup + GlideCheckSeconds;
                glideChecking = true;
                if (OldTV != null) OldTV.PlayOldTV();
            }
        }
        else next = aim;
        next = KeepInArena(next);
        Transform.Position = next;
        contact = Vector2.Distance(next, aim) <= ContactDistance;

        var slow = GameSession.Current.SlowMotionZoom;
        if (slow != null) slow.lookedPlayer = check(point_Cam_check);
    }

    /// <summary>
    /// The camera position nearest <paramref name="at"/> whose picture stays inside the arena
    /// (plus the sliver); centred on an axis the picture is wider than the arena on.
    /// </summary>
    public Vector2 KeepInArena(Vector2 at)
    {
        if (arena is not { } a) return at;
        var c = cam ?? SlowMotionZoom.MainCamera();
        if (c == null) return at;
        float size = c.OrthographicSize, strip = size * topStrip;
        return new Vector2(
            ClampAxis(at.X, a.Min.X - EdgeSliver, a.Max.X + EdgeSliver, c.HalfWidth, c.HalfWidth),
            // The part below the top strip keeps inside; the strip itself may reach past the ceiling.
            ClampAxis(at.Y, a.Min.Y - EdgeSliver, a.Max.Y + EdgeSliver, size, size - 2f * strip));
    }

    // The picture reaches `below` under and `above` over its centre on this axis.
    private static float ClampAxis(float v, float min, float max, float below, float above)
    {
        float lo = min + below, hi = max - above;
        return lo > hi ? (min + max) * 0.5f + (below - above) * 0.5f : Math.Clamp(v, lo, hi);
    }

    /// <summary>
    /// Whether the picture may grow until the part below the top strip holds the arena's whole
    /// height, even where it is then wider than the arena (set by the scene builder for arenas
    /// with hazards: a saw near the ceiling or the floor then never hides under the display's
    /// boxes nor leaves the picture).
    /// </summary>
    public bool wholeHeight;

    /// <summary>
    /// The largest camera size whose picture below the top strip fits the arena (plus the sliver)
    /// on both axes, or on the height alone with <see cref="wholeHeight"/>; none without an arena.
    /// </summary>
    public float? LargestSizeInArena()
    {
        if (arena is not { } a) return null;
        float aspect = Screen.Aspect > 0f ? Screen.Aspect : 16f / 9f;
        var extent = a.Max - a.Min;
        float byHeight = (extent.Y * 0.5f + EdgeSliver) / (1f - Math.Clamp(topStrip, 0f, 0.5f));
        return wholeHeight ? byHeight : MathF.Min(byHeight, (extent.X * 0.5f + EdgeSliver) / aspect);
    }

    // Distance from the camera (at depth -10) to a point on the fight plane: the
    // depth adds the same amount to every distance, so comparisons stay as in 2D.
    private static float Distance3(Vector2 cam, Vector2 p) => Vector2.Distance(cam, p);

    // The end of a glide is checked every half real second (also while paused): once the camera
    // is within reach of its target it follows hard again. A timer rather than a timed routine,
    // since a dead enemy's empty entry re-arms a glide after each one for the rest of the level.
    public const float GlideCheckSeconds = 0.5f;
    private float glideCheckAt;
    private bool glideChecking;

    private void CheckGlideEnd()
    {
        if (!glideChecking || Time.RealtimeSinceStartup < glideCheckAt) return;
        if (contact)
        {
            styleA = false;
            glideChecking = false;
        }
        else glideCheckAt = Time.RealtimeSinceStartup + GlideCheckSeconds;
    }

    private void ArmGlide()
    {
        if (styleA) return;
        styleA = true;
        blockStyleA = false;
    }

    /// <summary>True when <paramref name="temp"/> lies strictly inside the lower-left 70 % of the view.</summary>
    public bool check(Vector2 temp)
    {
        var c = cam ?? SlowMotionZoom.MainCamera();
        if (c == null) return false;
        var v = c.WorldToViewportPoint(temp);
        return v.X > 0f && v.X < ViewLimit && v.Y > 0f && v.Y < ViewLimit;
    }

    /// <summary>New enemies arrived: glide, and track the first <paramref name="value"/> points from the next frame.</summary>
    public void addNewEnemies(int value, Transform?[] transTemp)
    {
        ArmGlide();
        StartRoutine(ReplaceTracked(value, transTemp));
    }

    private IEnumerator ReplaceTracked(int value, Transform?[] transTemp)
    {
        yield return WaitForEndOfFrame.Instance;
        var list = new Transform?[value];
        for (int i = 0; i < value && i < transTemp.Length; i++) list[i] = transTemp[i];
        enemiesTrans = list;
    }

    /// <summary>The player came back: glide to the new picture.</summary>
    public void slowCam() => ArmGlide();

    /// <summary>A fighter died: stop tracking its centre point.</summary>
    public void _RemoveTarger(Transform? centre)
    {
        if (centre is null) return;
        for (int i = 0; i < enemiesTrans.Length; i++)
            if (enemiesTrans[i] is { } e && ReferenceEquals(e, centre)) enemiesTrans[i] = null;
    }
}
