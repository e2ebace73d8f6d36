using System.Globalization;
using System.Text;
using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// What the player did in one fight, shown on the end panel: hits landed by part and kind,
/// hits taken, damage dealt and taken, and the fight's time. Hits come from
/// <see cref="GameEvents.HitLanded"/>, damage from <see cref="GameEvents.FighterDamaged"/> (every
/// fighter's, so a booster, a spike or a bullet counts as well as a punch). Counting costs no memory once
/// each kind of hit has been seen once.
/// </summary>
public sealed class FightStats : Behaviour
{

    /// <summary>Hits the player landed, by hit text ("HEAD KICK").</summary>
    public readonly Dictionary<string, int> HitsLanded = new(StringComparer.Ordinal);
    /// <summary>Hits the player took, by hit text.</summary>
    public readonly Dictionary<string, int> HitsTaken = new(StringComparer.Ordinal);
    public int HitsLandedTotal { get; private set; }
    public int HitsTakenTotal { get; private set; }
    public int DamageDealt { get; private set; }
    public int DamageTaken { get; private set; }
    /// <summary>Game seconds of play (the level clock's time).</summary>
    public float FightSeconds { get; private set; }

    public EndPanel? endPanel;
    public Label? txtStats;

    private bool shown;
    private GameEvents? events;

    protected override void Awake() { GameSession.Current.FightStats = this; }

    protected override void OnEnable()
    {
        events = GameSession.Current.GameEvents;
        events.HitLanded += OnHit;
        events.FighterDamaged += OnDamage;
    }

    protected override void OnDisable() => StopListening();

    private void StopListening()
    {
        if (events is null) return;
        events.HitLanded -= OnHit;
        events.FighterDamaged -= OnDamage;
        events = null;
    }

    private void OnDamage(FighterDamage d)
    {
        if (d.ByPlayerSide) DamageDealt += d.Amount; else DamageTaken += d.Amount;
    }

    protected override void OnDestroy()
    {
        StopListening();
        if (ReferenceEquals(GameSession.Current.FightStats, this)) GameSession.Current.FightStats = null;
    }

    private void OnHit(string text, bool onPlayerSide)
    {
        var into = onPlayerSide ? HitsTaken : HitsLanded;
        into[text] = into.TryGetValue(text, out int n) ? n + 1 : 1;
        if (onPlayerSide) HitsTakenTotal++; else HitsLandedTotal++;
    }

    protected override void LateUpdate()
    {
        bool playing = !GameSession.Current.MatchFlags.pause && !GameSession.Current.MatchFlags.win && !GameSession.Current.MatchFlags.lose;
        if (playing) FightSeconds += Time.DeltaTime;

        bool panel = endPanel != null && endPanel.GameObject.ActiveInHierarchy && GameSession.Current.MatchFlags.pause;
        if (panel && !shown) Show();
        shown = panel;
    }

    /// <summary>The stats as the end panel shows them, one line each.</summary>
    public string Describe()
    {
        var inv = CultureInfo.InvariantCulture;
        int secs = (int)FightSeconds;
        var sb = new StringBuilder();
        sb.Append("TIME ").Append((secs / 60).ToString(inv)).Append(':').Append((secs % 60).ToString("00", inv)).Append('\n');
        sb.Append("DEALT ").Append(DamageDealt.ToString(inv)).Append('\n');
        sb.Append("TAKEN ").Append(DamageTaken.ToString(inv)).Append('\n');
        sb.Append("HITS ").Append(HitsLandedTotal.ToString(inv)).Append('\n');
        foreach (var kv in HitsLanded.OrderByDescending(k => k.Value).ThenBy(k => k.Key, StringComparer.Ordinal))
            sb.Append(kv.Key).Append(' ').Append(kv.Value.ToString(inv)).Append('\n');
        sb.Append("HITS TAKEN ").Append(HitsTakenTotal.ToString(inv));
        return sb.ToString();
    }

    private void Show()
    {
        if (txtStats != null) txtStats.Text = Describe();
    }

    /// <summary>The stats of a level scene and their box beside the end panel's card.</summary>
    public static FightStats Create(EndPanel? endPanel)
    {
        var go = new GameObject("FightStats", active: false);
        var fs = go.AddComponent<FightStats>();
        fs.endPanel = endPanel;
        if (endPanel != null)
        {
            var box = UiKit.Panel("StatsBox", endPanel.Transform, new Vector2(230, 470), new Vector2(0f, 0.5f), new Vector2(128, -10), UiKit.Paper.WithAlpha(0.94f), outline: UiKit.Ink, outlineWidth: 4f);
            UiKit.Text("txtStatsTitle", box.Transform, "STATS", 30, new Vector2(0.5f, 1f), new Vector2(0, -30), new Vector2(210, 40), UiKit.AccentDark);
            var l = UiKit.Text("txtStats", box.Transform, "", 20, new Vector2(0.5f, 1f), new Vector2(0, -250), new Vector2(210, 380), UiKit.Ink, TextAlign.Left);
            l.WordWrap = true;
            l.ShrinkToFit = true;
            fs.txtStats = l;
        }
        go.SetActive(true);
        return fs;
    }
}
