using System.Globalization;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>The menu's coin receiver for reward videos; the ad layer finds it by its tag.</summary>
public sealed class VideoCoinReceiver : Behaviour
{
    public const string TagName = "WatchVideoGetCoin";
    /// <summary>What the video panel says when no video could be played.</summary>
    public const string NoVideoText = "No video right now. Try again later.";
    public Label? txtCoin;
    public PurchasePopup? buy;
    /// <summary>The panel's line under the digits; empty unless a video could not be played.</summary>
    public Label? txtNotice;

    protected override void Awake() => GameObject.Tag = TagName;

    // The coin label follows the purse while this is switched on.
    private Purse? purse;
    protected override void OnEnable()
    {
        purse = GameSession.Current.Purse;
        purse.CoinsChanged += ShowCoins;
        if (txtNotice != null) txtNotice.Text = "";
    }
    protected override void OnDisable()
    {
        if (purse != null) purse.CoinsChanged -= ShowCoins;
        purse = null;
    }

    private void ShowCoins(int _) => setCoinText();

    /// <summary>The video asked for could not be played: the panel says so (no coins were paid).</summary>
    public void showNoVideo()
    {
        if (txtNotice != null) txtNotice.Text = NoVideoText;
    }

    public void randomCoin(int coin)
    {
        if (txtNotice != null) txtNotice.Text = "";
        GameSession.Current.Purse.GetCoin();
        GameSession.Current.Purse.AddCoins(coin);
        if (buy != null) buy.setTextCoin("+ " + coin.ToString(CultureInfo.InvariantCulture));
    }

    public void setCoinText()
    {
        if (txtCoin != null) txtCoin.Text = GameSession.Current.Purse.coin.ToString(CultureInfo.InvariantCulture);
    }
}
