using System.Globalization;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>The coin count of the mode selection screen.</summary>
public sealed class ModeSelectCoins : Behaviour
{
    public Label? txtCoin;

    private Purse? purse;

    protected override void OnEnable()
    {
        if (GameSession.Current.ModeSelectCoins == null) GameSession.Current.ModeSelectCoins = this;
        // The coin label follows the purse while this is switched on.
        purse = GameSession.Current.Purse;
        purse.CoinsChanged += setCoin;
    }

    protected override void OnDisable()
    {
        if (purse != null) purse.CoinsChanged -= setCoin;
        purse = null;
    }

    protected override void Start()
    {
        GameSession.Current.Purse.GetCoin();
        setCoin(GameSession.Current.Purse.coin);
    }

    public void setCoin(int coin)
    {
        if (txtCoin != null) txtCoin.Text = coin.ToString(CultureInfo.InvariantCulture);
    }
}
