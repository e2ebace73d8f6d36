using System.Collections;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// The slow motion during play and the camera's zoom. Every hit asks for the game slowed to
/// <see cref="timeSacleOnHit"/> until <see cref="realtimeCDOnHit"/> real seconds pass
/// without a new hit; a death gives 0.8 real seconds of slow motion. It does not set the time
/// scale itself: <see cref="LevelPhases"/> does, combining the slow-down with the phase (paused
/// and ended stop time whatever slow motion asks). The physics step follows the time scale
/// (time scale x 0.02 s) so the bodies stay smooth when slowed.
/// </summary>
public sealed class SlowMotionZoom : Behaviour
{
    public const float StartSize = 16f;
    public const float NormalCamSize = 14f;
    /// <summary>Added to <see cref="ortgSizeMax"/> when the controller starts.</summary>
    public const float MaxSizeAllowance = 2f;

    public Camera? cam;
    // Level tuning: a fight is seen 24 to 35 units high (sizes 12 to 17.5 once the 2 are added
    // to the maximum), settling at 27 after the opening zoom-in. The fighters swing about the
    // middle of the arena, so the picture can stay close on them: a fighter is a fifth of it high.
    public float ortgSizeMin = 12f;
    public float ortgSizeMax = 15.5f;
    public float ortgSizeNormal = 13.5f;
    public float timeScale = 1f;
    public bool zoomIn;
    public bool zoomOUT;
    /// <summary>Real seconds per 0.02 step of the opening zoom-in (16 to 13.5 in about two seconds, one step a frame).</summary>
    public float smooth = 0.01f;
    public bool camstart = true;
    public bool slowing = true;
    public float speedZoomOut = 4f;
    public bool lookedPlayer;
    public float timeSacleOnHit = 0.05f;
    public float realtimeCDOnHit = 0.2f;
    public bool outslow;
    public bool delaySwitchZoomIn;
    public bool delaySwitchZoomOut;
    public bool slowOnHit;
    public int countSlowOnHit;
    public int countSlowOnHitLate;
    public bool slowDeath;

    protected override void Awake()
    {
        cam = MainCamera();
        Size = StartSize;
        ListenToFights();
    }

    // A beaten fighter: the game's slow motion slows on the hit and on the death.
    private GameEvents? fights;
    private void ListenToFights()
    {
        fights = GameSession.Current.GameEvents;
        fights.ListenToDeaths(DeathStep.SlowMotion, OnFighterDied);
        fights.FighterBrokenApart += OnFighterBrokenApart;
    }
    protected override void OnDestroy()
    {
        if (fights != null)
        {
            fights.StopListeningToDeaths(DeathStep.SlowMotion, OnFighterDied);
            fights.FighterBrokenApart -= OnFighterBrokenApart;
        }
        fights = null;
    }
    private void OnFighterDied(FighterHealth fighter)
    {
        if (!ReferenceEquals(GameSession.Current.SlowMotionZoom, this)) return;
        _SlowOnHit();
        _slowOnDeath();
    }

    // The beaten fighter has broken apart: the death's slowing is over.
    private void OnFighterBrokenApart(FighterHealth fighter)
    {
        if (ReferenceEquals(GameSession.Current.SlowMotionZoom, this)) slowing = false;
    }



    protected override void Start()
    {
        GameSession.Current.SlowMotionZoom = this;
        zoomIn = false;
        zoomOUT = false;
        ortgSizeMax += MaxSizeAllowance;
        slowing = false;
        camstart = true;
        // From now on the clock owner asks this for the play scale (0 until the opening is over).
        LevelPhases.Current.Attach(this);
        delaySwitchZoomIn = false;
        delaySwitchZoomOut = false;
    }

    internal static Camera? MainCamera() => Camera.Main ?? FindObjectOfType<Camera>();

    /// <summary>
    /// The size at which the picture holds every fighter as the level starts (set by the scene
    /// builder from the start places; 0 for none): the opening zoom-in stops there, so no
    /// fighter is cut off during the countdown in the wide levels.
    /// </summary>
    public float framedStartSize;

    // The fight camera's arena sets the largest size: a picture wider than the arena shows
    // walls instead of the fight.
    private float Size
    {
        get => cam != null ? cam.OrthographicSize : 0f;
        set
        {
            if (cam == null) return;
            var fight = cam.GetComponent<FightCamera>();
            if (fight != null && fight.LargestSizeInArena() is { } cap) value = MathF.Min(value, cap);
            cam.OrthographicSize = value;
        }
    }

    /// <summary>The opening zoom-in from size 16, with the ready countdown running alongside.</summary>
    public void startCamZoom()
    {
        StartRoutine(ZoomInRoutine());
        if (GameSession.Current.LevelHud != null) GameSession.Current.LevelHud.startCountReady();
    }

    private IEnumerator ZoomInRoutine()
    {
        while (true)
        {
            yield return CoroutineUtil.WaitForRealSeconds(smooth);
            float before = Size;
            if (before > MathF.Max(ortgSizeNormal, framedStartSize)) Size -= 0.02f;
            if (Size >= before) yield break;
        }
    }

    protected override void Update()
    {
        Step();
        ApplyDueSwitches();
        RunSlowTimers();
    }

    private void Step()
    {
        if (GameSession.Current.MatchFlags.pause || camstart) return;

        // The clock owner sets the slowed or the play scale, as the phase allows.
        LevelPhases.Current.Refresh();
        if (slowOnHit)
        {
            if (lookedPlayer)
            {
                outslow = false;
                if (Size > ortgSizeMin) Size -= 0.1f;
            }
            else outslow = true;
        }

        if (lookedPlayer) DelaySwitchZoomIN();
        else DelaySwitchZoomOut();

        Time.FixedDeltaTime = Time.TimeScale * Time.BaseStepSeconds;

        if (zoomOUT && Size < ortgSizeMax && timeScale == Time.TimeScale)
            Size += speedZoomOut * Time.DeltaTime;

        if (zoomIn)
        {
            bool go = slowOnHit ? outslow : Size > ortgSizeNormal;
            if (go && timeScale == Time.TimeScale) Size -= 0.1f;
        }
    }

    public void DelaySwitchZoomIN()
    {
        if (delaySwitchZoomIn) return;
        zoomIn = false;
        zoomOUT = false;
        delaySwitchZoomIn = true;
        delaySwitchZoomOut = false;
        QueueSwitch(true);
    }

    public void DelaySwitchZoomOut()
    {
        if (delaySwitchZoomOut) return;
        zoomIn = false;
        zoomOUT = false;
        delaySwitchZoomIn = false;
        delaySwitchZoomOut = true;
        QueueSwitch(false);
    }

    // The zoom switches wait 0.25 real seconds, then set the direction; every switch asked for
    // lands in its turn, so a later one overwrites an earlier one. They are kept in a small ring
    // instead of one timed routine each, because a fighter standing on the edge of the view
    // switches the zoom every few frames and that must not cost memory.
    public const float SwitchDelay = 0.25f;
    private readonly float[] switchDue = new float[64];
    private readonly bool[] switchInward = new bool[64];
    private int switchFirst;
    private int switchCount;

    private void QueueSwitch(bool inward)
    {
        if (switchCount == switchDue.Length) ApplySwitch(); // full: the oldest is the next one due anyway
        int i = (switchFirst + switchCount) % switchDue.Length;
        switchDue[i] = Time.RealtimeSinceStartup + SwitchDelay;
        switchInward[i] = inward;
        switchCount++;
    }

    private void ApplyDueSwitches()
    {
        while (switchCount > 0 && Time.RealtimeSinceStartup >= switchDue[switchFirst]) ApplySwitch();
    }

    private void ApplySwitch()
    {
        bool inward = switchInward[switchFirst];
        switchFirst = (switchFirst + 1) % switchDue.Length;
        switchCount--;
        zoomIn = inward;
        zoomOUT = !inward;
    }

    public void _zoomIn() { zoomIn = true; }

    /// <summary>A body part took damage: slow down, or stretch the running slow-down.</summary>
    public void _SlowOnHit()
    {
        countSlowOnHit += 1;
        if (slowOnHit) return;
        countSlowOnHitLate = countSlowOnHit;
        slowOnHit = true;
        StartPeriod(realtimeCDOnHit);
    }

    /// <summary>A fighter died: 0.8 real seconds of slow motion.</summary>
    public void _slowOnDeath()
    {
        slowOnHit = true;
        slowDeath = true;
        LevelPhases.Current.SlowNow(ComfortSettings.Slowed(timeScale, DeathTimeScale));
        if (deathClearCount < deathClearDue.Length) deathClearDue[deathClearCount++] = Time.RealtimeSinceStartup + DeathSlowSeconds;
        else StartRoutine(ClearSlowDeathRoutine());
        StartPeriod(DeathSlowSeconds);
    }

    public const float DeathSlowSeconds = 0.8f;
    public const float DeathTimeScale = 0.01f;

    // Slow-down periods and the death's 0.8-second flag are real-time timers kept in small
    // arrays (in the order they were started), so a hit costs no memory. A period that ends
    // with new hits counted starts the next period at once; one without ends the slow-down
    // (or, during a death's slow-down, only clears the death flag).
    private readonly float[] periodDue = new float[16];
    private int periodCount;
    private readonly float[] deathClearDue = new float[8];
    private int deathClearCount;

    private void StartPeriod(float time)
    {
        if (periodCount < periodDue.Length) periodDue[periodCount++] = Time.RealtimeSinceStartup + time;
        else StartRoutine(SlowPeriodRoutine(time)); // more overlapping deaths than expected
    }

    private void RunSlowTimers()
    {
        float now = Time.RealtimeSinceStartup;
        // The flag clears come first: a death starts its clear before its period.
        for (int i = 0; i < deathClearCount;)
        {
            if (now >= deathClearDue[i]) { slowDeath = false; RemoveAt(deathClearDue, ref deathClearCount, i); }
            else i++;
        }
        for (int i = 0; i < periodCount;)
        {
            if (now < periodDue[i]) { i++; continue; }
            if (PeriodEnds()) RemoveAt(periodDue, ref periodCount, i);
            else periodDue[i++] = now + realtimeCDOnHit;
        }
    }

    /// <summary>The end of one period: true when the slow-down (or the death flag) ends, false when new hits call for another period.</summary>
    private bool PeriodEnds()
    {
        if (countSlowOnHitLate != countSlowOnHit)
        {
            countSlowOnHitLate = countSlowOnHit;
            return false;
        }
        if (slowDeath) slowDeath = false;
        else slowOnHit = false;
        countSlowOnHit = 0;
        countSlowOnHitLate = 0;
        return true;
    }

    private static void RemoveAt(float[] a, ref int count, int i)
    {
        Array.Copy(a, i + 1, a, i, count - i - 1);
        count--;
    }

    private IEnumerator SlowPeriodRoutine(float time)
    {
        while (true)
        {
            yield return CoroutineUtil.WaitForRealSeconds(time);
            if (PeriodEnds()) yield break;
            time = realtimeCDOnHit;
        }
    }

    private IEnumerator ClearSlowDeathRoutine()
    {
        yield return CoroutineUtil.WaitForRealSeconds(DeathSlowSeconds);
        slowDeath = false;
    }

    /// <summary>The camera size used on pause and at the end of a match (under a panel, so the arena's limit does not apply).</summary>
    public void SetCamNormal() { if (cam != null) cam.OrthographicSize = NormalCamSize; }
}
