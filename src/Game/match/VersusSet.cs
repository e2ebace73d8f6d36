using System.Globalization;
using System.Text;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// A versus set: best of 1, 3 or 5 rounds ("VERSUS_ROUNDS"), each round a reload of the versus
/// scene. The set's score and both players' stats outlive the reloads here, one set per game
/// (<see cref="GameSession.VersusSet"/>). Best of 1 is the plain match: one round, the
/// usual end panel, no counter and no stats screen.
/// Player 1 is index 0 (the fighter tagged "Player"), player 2 index 1.
/// </summary>
public sealed class VersusSet
{
    public const string VERSUS_ROUNDS = "VERSUS_ROUNDS";
    public static readonly ImmutableArray<int> Choices = [ 1, 3, 5 ];

    /// <summary>The saved set length: 1, 3 or 5; absent or anything else is 1.</summary>
    public static int SavedRounds
    {
        get
        {
            int v = Store.GetInt(VERSUS_ROUNDS, 1);
            return v is 1 or 3 or 5 ? v : 1;
        }
    }

    /// <summary>"1 player vs bot": player 2's fighter is steered by the enemy controller at the saved difficulty.</summary>
    public bool VsBot;

    /// <summary>The one player's stats over the set.</summary>
    public sealed class Side
    {
        /// <summary>Hits landed, by the struck part ("HEAD", "BODY"...).</summary>
        public readonly Dictionary<string, int> HitsByPart = new(StringComparer.Ordinal);
        public int Hits;
        public int DamageDealt;
        public int KnockOuts;
        /// <summary>The longest run of hits landed without being hit in between.</summary>
        public int LongestRun;
        internal int run;
        /// <summary>Damage dealt in each round, in order (the chart).</summary>
        public readonly List<int> DamageByRound = new();

        internal void Clear()
        {
            HitsByPart.Clear();
            Hits = DamageDealt = KnockOuts = LongestRun = run = 0;
            DamageByRound.Clear();
        }
    }

    private readonly GameEvents events;

    public VersusSet(GameEvents events) => this.events = events;

    public readonly Side[] Sides = { new(), new() };

    /// <summary>Rounds to play at most (1, 3, 5); fixed when the set begins.</summary>
    public int Rounds { get; private set; } = 1;
    /// <summary>The winner of each finished round (1 or 2), in order.</summary>
    public readonly List<int> Winners = new();
    /// <summary>The scene the set is played in; none between sets.</summary>
    public string Scene { get; private set; } = "";
    /// <summary>The set of the last finished set's rounds and winner, for the command line's result.</summary>
    public (int[] Rounds, int Winner)? LastFinished { get; private set; }

    public int WinsNeeded => Rounds / 2 + 1;
    public int Wins(int player) { int n = 0; foreach (var w in Winners) if (w == player) n++; return n; }
    /// <summary>1 or 2 once one side has a majority of the rounds, else 0.</summary>
    public int SetWinner => Wins(1) >= WinsNeeded ? 1 : Wins(2) >= WinsNeeded ? 2 : 0;
    public bool IsOver => SetWinner != 0;
    /// <summary>The round now being played (1 = the first).</summary>
    public int RoundNumber => Winners.Count + 1;
    /// <summary>A set of more than one round (the counter, the round panel and the stats screen show).</summary>
    public bool IsSet => Rounds > 1;

    private bool roundOpen;

    /// <summary>
    /// A versus round starts in <paramref name="scene"/>: the set goes on when one is running
    /// there and is not over, else a new set begins with the saved length.
    /// </summary>
    public void BeginRound(string scene)
    {
        if (Scene != scene || IsOver || Winners.Count >= Rounds) NewSet(scene);
        foreach (var s in Sides) { s.run = 0; s.DamageByRound.Add(0); }
        roundOpen = true;
        events.HitLanded -= OnHit;
        events.HitLanded += OnHit;
        events.FighterDamaged -= OnDamage;
        events.FighterDamaged += OnDamage;
    }

    /// <summary>A new set from nothing in <paramref name="scene"/> (a rematch).</summary>
    public void NewSet(string scene)
    {
        Scene = scene;
        Rounds = SavedRounds;
        Winners.Clear();
        foreach (var s in Sides) s.Clear();
        roundOpen = false;
    }

    /// <summary>No set (leaving for the menu).</summary>
    public void Forget()
    {
        Scene = "";
        Winners.Clear();
        foreach (var s in Sides) s.Clear();
        roundOpen = false;
        events.HitLanded -= OnHit;
        events.FighterDamaged -= OnDamage;
    }

    // Damage to player 1's fighter was dealt by player 2, and the other way round.
    private void OnDamage(FighterDamage d) => AddDamage(d.ByPlayerSide ? 1 : 2, d.Amount);

    private void OnHit(string text, bool onPlayerSide)
    {
        if (!roundOpen) return;
        // The struck part is on player 1's side: player 2 landed it.
        var by = Sides[onPlayerSide ? 1 : 0];
        var other = Sides[onPlayerSide ? 0 : 1];
        int space = text.IndexOf(' ');
        string part = space > 0 ? PartName(text, space) : text;
        by.HitsByPart[part] = by.HitsByPart.TryGetValue(part, out int n) ? n + 1 : 1;
        by.Hits++;
        by.run++;
        if (by.run > by.LongestRun) by.LongestRun = by.run;
        other.run = 0;
    }

    // The part names are few: each is cut out of a hit text once.
    private readonly Dictionary<string, string> partOf = new(StringComparer.Ordinal);
    private string PartName(string text, int space)
    {
        if (!partOf.TryGetValue(text, out var p)) { p = text[..space]; partOf[text] = p; }
        return p;
    }

    /// <summary>Damage a player dealt this round (each hit as the struck fighter tells it).</summary>
    public void AddDamage(int player, int amount)
    {
        if (!roundOpen || amount <= 0) return;
        var s = Sides[player - 1];
        s.DamageDealt += amount;
        if (s.DamageByRound.Count > 0) s.DamageByRound[^1] += amount;
    }

    /// <summary>The round ended with <paramref name="winner"/> (1 or 2) standing; false when it was already recorded.</summary>
    public bool EndRound(int winner)
    {
        if (!roundOpen || winner is not (1 or 2)) return false;
        roundOpen = false;
        Winners.Add(winner);
        Sides[winner - 1].KnockOuts++;
        if (IsOver) LastFinished = (Winners.ToArray(), SetWinner);
        return true;
    }

    /// <summary>
    /// The round the screen is about: the one being played, or, once it has ended, the one just
    /// finished (until the next one starts), so the end panel and the counter under it agree.
    /// </summary>
    public int ShownRound => Math.Clamp(roundOpen ? RoundNumber : Winners.Count, 1, Math.Max(1, Rounds));

    /// <summary>"ROUND 2 / 3   1 - 0" for the play display and the round's end panel.</summary>
    public string CounterText() =>
        "ROUND " + ShownRound.ToString(CultureInfo.InvariantCulture) + " / " + Rounds.ToString(CultureInfo.InvariantCulture)
        + "   " + Wins(1).ToString(CultureInfo.InvariantCulture) + " - " + Wins(2).ToString(CultureInfo.InvariantCulture);

    /// <summary>One player's column of the stats screen.</summary>
    public string Describe(int player)
    {
        var inv = CultureInfo.InvariantCulture;
        var s = Sides[player - 1];
        var sb = new StringBuilder();
        sb.Append("HITS ").Append(s.Hits.ToString(inv)).Append('\n');
        foreach (var kv in s.HitsByPart.OrderByDescending(k => k.Value).ThenBy(k => k.Key, StringComparer.Ordinal))
            sb.Append("- ").Append(kv.Key).Append(' ').Append(kv.Value.ToString(inv)).Append('\n');
        sb.Append("DAMAGE ").Append(s.DamageDealt.ToString(inv)).Append('\n');
        sb.Append("KNOCK-OUTS ").Append(s.KnockOuts.ToString(inv)).Append('\n');
        sb.Append("BEST RUN ").Append(s.LongestRun.ToString(inv));
        return sb.ToString();
    }
}
