using System.Collections;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// The fighters' cool-downs and locks (a part's push cool-down, its hit lock, the control lock
/// after a knock-back, ...), kept as entries in one list per scene instead of a timed routine
/// each. A routine is three objects made per start, and a fight starts several per push, hits or
/// no hits: a weapons fight of six made 700 bytes a frame between hits this way.
///
/// Each wait ends exactly where the routine it replaces would have ended: the clock runs two
/// routines of its own, one in the frame's routine phase (after Update) and one at the end of
/// the frame, and a wait
/// <list type="bullet">
/// <item>of real seconds ends in the routine phase of the first later frame whose real time has
///   reached its start plus the seconds (a real-seconds wait reads the clock when it is started);</item>
/// <item>of game seconds ends in the routine phase of the first later frame whose game time has
///   reached its end;</item>
/// <item>for the end of the frame ends at the end of the frame it was asked in.</item>
/// </list>
/// An owner switched off or destroyed loses its waits, as its routines would be stopped. The
/// owner's <see cref="ICooldownOwner.CoolDownOver"/> is called when a wait ends; it may start the
/// next wait of a sequence from there, which then counts from that moment.
/// </summary>
public sealed class CooldownClock : Behaviour
{
    private enum Kind : byte { RealSeconds, GameSeconds, EndOfFrame }

    private struct Entry
    {
        public Behaviour Owner;
        public ICooldownOwner Target;
        public int Which;
        public Kind Kind;
        public int Frame;
        public float Start;
        public float Seconds;
        public bool Dead;
    }

    /// <summary>Room for every wait of a crowded fight, so the list does not grow (and allocate) in one.</summary>
    private const int Capacity = 512;

    private readonly List<Entry> entries = new(Capacity);
    private bool running;

    /// <summary>Waits not yet over (tests).</summary>
    public int Pending
    {
        get
        {
            int n = 0;
            for (int i = 0; i < entries.Count; i++) if (!entries[i].Dead) n++;
            return n;
        }
    }

    /// <summary>The running scene's clock, made on first use (fighters make it as they start).</summary>
    public static CooldownClock Instance
    {
        get
        {
            var game = GameSession.Current;
            var current = game.CooldownClock;
            if (current == null || !current.GameObject.ActiveInHierarchy)
            {
                var go = new GameObject("CoolDownClock");
                current = game.CooldownClock = go.AddComponent(new CooldownClock());
            }
            return current;
        }
    }

    /// <summary>Makes the scene's clock now, at set-up, rather than at the first push of the fight.</summary>
    public static void Ensure() => _ = Instance;

    /// <summary>Ends after <paramref name="seconds"/> of real time from now (unaffected by slow motion and pause).</summary>
    public static void RealSeconds(Behaviour owner, ICooldownOwner target, int which, float seconds)
        => Instance.Add(owner, target, which, Kind.RealSeconds, Time.RealtimeSinceStartup, seconds);

    /// <summary>Ends after <paramref name="seconds"/> of game time from now (never while the time scale is 0).</summary>
    public static void GameSeconds(Behaviour owner, ICooldownOwner target, int which, float seconds)
        => Instance.Add(owner, target, which, Kind.GameSeconds, Time.GameTime + seconds, seconds);

    /// <summary>Ends at the end of this frame.</summary>
    public static void EndOfFrame(Behaviour owner, ICooldownOwner target, int which)
        => Instance.Add(owner, target, which, Kind.EndOfFrame, 0f, 0f);

    /// <summary>Forgets every wait of <paramref name="owner"/> (it was switched off: its routines would stop).</summary>
    public static void Cancel(Behaviour owner)
    {
        var c = GameSession.Current.CooldownClock;
        if (c == null) return;
        var list = c.entries;
        for (int i = 0; i < list.Count; i++)
        {
            if (!ReferenceEquals(list[i].Owner, owner)) continue;
            var e = list[i];
            e.Dead = true;
            list[i] = e;
        }
    }

    private void Add(Behaviour owner, ICooldownOwner target, int which, Kind kind, float start, float seconds)
    {
        if (!Live(owner)) return; // a routine would not start either
        if (!running) StartClock();
        entries.Add(new Entry { Owner = owner, Target = target, Which = which, Kind = kind, Frame = Time.FrameCount, Start = start, Seconds = seconds });
    }

    protected override void Awake()
    {
        if (!running) StartClock();
    }

    protected override void OnEnable()
    {
        if (!running) StartClock();
    }

    protected override void OnDisable()
    {
        // Switched off: its routines stop; they start again if it comes back.
        if (!GameObject.ActiveInHierarchy) running = false;
    }

    private void StartClock()
    {
        if (!Live(this)) return;
        running = true;
        StartRoutine(RoutinePhase());
        StartRoutine(EndOfFramePhase());
    }

    private IEnumerator RoutinePhase()
    {
        while (true)
        {
            yield return null;
            Pass(endOfFrame: false);
        }
    }

    private IEnumerator EndOfFramePhase()
    {
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            Pass(endOfFrame: true);
        }
    }

    /// <summary>Ends the waits that are over, in the order they were asked for; waits asked for during the pass wait for the next one.</summary>
    private void Pass(bool endOfFrame)
    {
        int n = entries.Count;
        int frame = Time.FrameCount;
        float real = Time.RealtimeSinceStartup, game = Time.GameTime;
        for (int i = 0; i < n; i++)
        {
            var e = entries[i];
            if (e.Dead) continue;
            if (!Live(e.Owner)) { Kill(i); continue; }
            bool over = e.Kind switch
            {
                Kind.EndOfFrame => endOfFrame,
                // the same float comparison a real-seconds wait makes
                Kind.RealSeconds => !endOfFrame && frame > e.Frame && !(real < e.Start + e.Seconds),
                _ => !endOfFrame && frame > e.Frame && game >= e.Start,
            };
            if (!over) continue;
            Kill(i);
            try { e.Target.CoolDownOver(e.Which); }
            catch (Exception ex) { Log.Error($"Cool-down {e.Which} of '{e.Owner.Name}' failed: {ex}"); }
        }
        int w = 0;
        for (int i = 0; i < entries.Count; i++)
            if (!entries[i].Dead) entries[w++] = entries[i];
        if (w < entries.Count) entries.RemoveRange(w, entries.Count - w);
    }

    private static bool Live(Behaviour b) => b.IsAlive && b.GameObject.ActiveInHierarchy;

    private void Kill(int i)
    {
        var e = entries[i];
        e.Dead = true;
        e.Owner = null!;
        e.Target = null!;
        entries[i] = e;
    }
}
