using System.Globalization;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>The menu's coin receiver for reward videos; the ad layer finds it by its tag.</summary>
public sealed class VideoCoinReceiver : Behaviour
{
    public const string TagName = "WatchVideoGetCoin";
    public Label? txtCoin;
    public PurchasePopup? buy;

    protected override void Awake() => GameObject.Tag = TagName;

    // The coin label follows the purse while this is switched on.
    private Purse? purse;
    protected override void OnEnable()
    {
        purse = GameSession.Current.Purse;
        purse.CoinsChanged += ShowCoins;
    }
    protected override void OnDisable()
    {
        if (purse != null) purse.CoinsChanged -= ShowCoins;
        purse = null;
    }

    private void ShowCoins(int _) => setCoinText();

    public void randomCoin(int coin)
    {
        GameSession.Current.Purse.GetCoin();
        GameSession.Current.Purse.AddCoins(coin);
        if (buy != null) buy.setTextCoin("+ " + coin.ToString(CultureInfo.InvariantCulture));
    }

    public void setCoinText()
    {
        if (txtCoin != null) txtCoin.Text = GameSession.Current.Purse.coin.ToString(CultureInfo.InvariantCulture);
    }
}
