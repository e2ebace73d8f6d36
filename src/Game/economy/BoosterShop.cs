using System.Globalization;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>The booster shop panel: the coin count and the purchase pop-up.</summary>
public sealed class BoosterShop : Behaviour
{
    public Label? txtCoin;
    public PurchasePopup? eventbuy;

    private Purse? purse;

    protected override void OnEnable()
    {
        GameSession.Current.Purse.GetCoin();
        ShowCoins(GameSession.Current.Purse.coin);
        // The coin label follows the purse while the panel is open.
        purse = GameSession.Current.Purse;
        purse.CoinsChanged += ShowCoins;
    }

    protected override void OnDisable()
    {
        if (purse != null) purse.CoinsChanged -= ShowCoins;
        purse = null;
    }

    private void ShowCoins(int coins)
    {
        if (txtCoin != null) txtCoin.Text = coins.ToString(CultureInfo.InvariantCulture);
    }
}
