/*
 * Colours the star labels by how many missions are met, again on each frame, so a late judgement
 * still shows.
 */
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>The end panel's three stars, lit from the missions judged at the end of the match.</summary>
public sealed class EndStarsView : Behaviour
{
    public Label?[] slots = new Label?[3];
    private static readonly Color Lit = Color.FromHex("#FFC933");
    private static readonly Color Unlit = new(0.75f, 0.72f, 0.66f, 1f);

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    public void Refresh()
    {
        var m = GameSession.Current.LevelMissions;
        // Without a win the count is 0, whatever the missions hold.
        int stars = m == null || !GameSession.Current.MatchFlags.win ? 0 : StarsOf(m);
        for (int i = 0; i < slots.Length; i++)
            if (slots[i] != null) slots[i]!.Color = i < stars ? Lit : Unlit;
    }

    /// <summary>
    /// Either flag of a pair earns one star: only the last pair set gives 1, lighting slot 0.
    /// </summary>
    private static int StarsOf(LevelMissions m) =>
        (m.a || m.aCur ? 1 : 0) + (m.b || m.bCur ? 1 : 0) + (m.c || m.cCur ? 1 : 0);
}
