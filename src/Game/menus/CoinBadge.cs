/*
 * Shows the purse's coins and stars by two routes: coins through an event held from OnEnable to
 * OnDisable, stars by a comparison in Update that writes the label only on a change.
 */
using System.Globalization;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>The menu's coin and star counts, always current.</summary>
public sealed class CoinBadge : Behaviour
{
    public Label? coins;
    public Label? stars;
    /// <summary>
    /// Starts at a value no real count should have, so even 0 stars is written at first.
    /// </summary>
    private int shownStars = int.MinValue;
    private Purse? purse;

    protected override void OnEnable()
    {
        // The coin count follows the purse while this is switched on.
        purse = GameSession.Current.Purse;
        purse.CoinsChanged += ShowCoins;
        ShowCoins(purse.coin);
    }

    protected override void OnDisable()
    {
        // Uses the purse remembered in OnEnable, so the handler leaves the same object it joined.
        if (purse != null) purse.CoinsChanged -= ShowCoins;
        purse = null;
    }

    private void ShowCoins(int count)
    {
        if (coins != null) coins.Text = count.ToString(CultureInfo.InvariantCulture);
    }

    protected override void Update()
    {
        if (stars != null && GameSession.Current.Purse.totalStar != shownStars) { shownStars = GameSession.Current.Purse.totalStar; stars.Text = shownStars.ToString(CultureInfo.InvariantCulture); }
    }
}
