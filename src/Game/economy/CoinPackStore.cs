using System.Globalization;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// The coin-pack panel. This build has no store to buy from, so a pack shows its coins and price
/// and, when pressed, says that packs are not available on this platform: no coins without a
/// purchase. <see cref="AddCoin"/> is what a completed purchase would call.
/// </summary>
public sealed class CoinPackStore : Behaviour
{
    public CoinPackButton[] btns = Array.Empty<CoinPackButton>();
    public int[] coinsGet = Array.Empty<int>();
    public float[] prices = Array.Empty<float>();
    public GameObject? pannelInApp;
    public PurchasePopup? effectAddCoin;
    public Label? txtCoin;
    /// <summary>The notice a pressed pack opens, and its text.</summary>
    public GameObject? confirmPanel;
    public Label? txtConfirm;
    /// <summary>The pack whose notice is open (-1: none).</summary>
    public int pendingIndex = -1;

    protected override void Awake()
    {
        if (GameSession.Current.CoinPackStore != null && GameSession.Current.CoinPackStore != this && GameSession.Current.CoinPackStore.IsActiveAndEnabled) return;
        GameSession.Current.CoinPackStore = this;
        int n = Math.Min(btns.Length, Math.Min(coinsGet.Length, prices.Length));
        for (int i = 0; i < n; i++) btns[i].Setup(coinsGet[i], prices[i], this, i);
    }

    public void showInApp()
    {
        Ads.RequestIfNotLoaded();
        if (pannelInApp != null) pannelInApp.SetActive(true);
        LevelPhases.Current.On(PhaseEvent.CoinPacksOpened);
    }

    public void hideInApp()
    {
        Store.SetInt(SavedKeys.startSceneShowRewardAd, 0);
        Ads.RequestIfNotLoaded();
        CancelPurchase();
        if (pannelInApp != null) pannelInApp.SetActive(false);
        LevelPhases.Current.On(PhaseEvent.CoinPacksClosed);
    }

    /// <summary>What a pressed pack says while there is no store to buy from.</summary>
    public const string NotAvailableText = "Coin packs are not available on this platform.\nNo purchase is made and no coins are added.";

    /// <summary>A pack was pressed: there is nothing to buy it from, so say so (and add nothing).</summary>
    public void ClickGetCoin(int index)
    {
        if (index < 0 || index >= coinsGet.Length) return;
        pendingIndex = index;
        if (txtConfirm != null) txtConfirm.Text = NotAvailableText;
        if (confirmPanel != null) confirmPanel.SetActive(true);
    }

    public void CancelPurchase()
    {
        pendingIndex = -1;
        if (confirmPanel != null) confirmPanel.SetActive(false);
    }

    public void AddCoin(int index)
    {
        if (index < 0 || index >= coinsGet.Length) return;
        GameSession.Current.Purse.GetCoin();
        GameSession.Current.Purse.AddCoins(coinsGet[index]);
        if (effectAddCoin != null) effectAddCoin.setTextCoin("+" + coinsGet[index].ToString(CultureInfo.InvariantCulture));
    }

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

    private void ShowCoins(int coins)
    {
        if (txtCoin != null) txtCoin.Text = coins.ToString(CultureInfo.InvariantCulture);
    }
}
