/*
 * Draws the clock, health and score labels over a fight and keeps them up to date. Build creates
 * the labels and has to run before the first Update, because a value is remembered as shown even
 * while its label is still null. Each Update finds both fighters by tag, reads their health
 * through a small cache, counts new knock-outs, and writes a label only when its number has
 * changed. Number texts come from tables made once, with new strings only outside their range.
 */
using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// The fighter arena's play display: the clock, both fighters' health and the knock-outs each
/// side has scored, so a test fight reads like a level.
/// </summary>
public sealed class SandboxDisplay : Behaviour
{
    public Label? txtTime, txtPlayer, txtDummy, txtScore;
    private float timer;
    /// <summary>
    /// Knock-outs scored by each side, so the dummy's death raises playerKos and the player's death
    /// raises dummyKos.
    /// </summary>
    private int playerKos, dummyKos;
    private FighterHealth? countedPlayer, countedDummy;
    /// <summary>
    /// Update's values are 0 or more, so -1 differs from the first of them and makes the first
    /// Update write all three labels.
    /// </summary>
    private int shownSecond = -1, shownPlayer = -1, shownDummy = -1;
    private static readonly ImmutableArray<string> secondsTexts = [.. Texts(3600, n => n.ToString(System.Globalization.CultureInfo.InvariantCulture))];
    /// <summary>
    /// 101 entries cover 0 to 100 inclusive, so the percentage itself is the index.
    /// </summary>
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
        // A fighter without a FighterHealth leaves health null, so it is looked up again on each
        // call until one is found.
        if (!ReferenceEquals(fighter, seen) || health is null || !health.IsAlive)
        {
            seen = fighter;
            health = fighter.GetComponent<FighterHealth>();
        }
        return health;
    }

    private void ShowScore() { if (txtScore != null) txtScore.Text = playerKos + " - " + dummyKos; }

    /// <summary>
    /// Out-of-range numbers build a new string: the clock's table ends at 3599, so from one hour on
    /// each new second makes one.
    /// </summary>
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
        // The three score labels are 190, 140 and 190 wide, which adds up to the box's 520. The
        // offset of 165 is half of 140 plus half of 190, so they meet without overlapping.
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
        // A revived player keeps the same FighterHealth, so the mark is cleared once it lives
        // again; otherwise its next death would not count.
        if (player != null && !player.deathed && ReferenceEquals(player, countedPlayer)) countedPlayer = null;
        if (dummy != null && dummy.deathed && !ReferenceEquals(dummy, countedDummy)) { countedDummy = dummy; playerKos++; ShowScore(); }
        // The cast drops the fraction, so 59.9 s still shows 59.
        int second = (int)timer;
        // A missing fighter shows 0%, and a value below zero is raised to 0.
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
