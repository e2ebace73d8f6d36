using System.Globalization;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>One booster kind in the main menu's shop: its stock ("X 11"), its price and its buy button.</summary>
public sealed class BoosterShopItem : Behaviour
{
    public Label? txtValue;
    /// <summary>Saved-store key of the kind ("BOOSTER_HEALTH", "BOOSTER_STRENGH" or "BOOSTER_KILL").</summary>
    public string key_Booster = "";
    /// <summary>Name shown in the purchase pop-up.</summary>
    public string keyUI = "";
    /// <summary>Coins for one unit.</summary>
    public int price;
    public int value;
    public Button? btnBuy;
    public BoosterShop? booster_item;

    protected override void OnEnable()
    {
        value = Store.GetInt(key_Booster);
        setValueText(value);
    }

    protected override void Start()
    {
        booster_item = GetComponentInParent<BoosterShop>();
        if (btnBuy != null) btnBuy.AddListener(OnClickBuy);
    }

    /// <summary>Buys one unit; with fewer coins than the price nothing changes.</summary>
    public void OnClickBuy()
    {
        if (GameSession.Current.Purse.coin < price)
        {
            Log.Debug($"Not enough coins for {keyUI}: {GameSession.Current.Purse.coin} of {price}.");
            return;
        }
        GameSession.Current.Purse.AddCoins(-price);
        if (booster_item != null)
        {
            if (booster_item.eventbuy != null) booster_item.eventbuy.setText(keyUI);
        }
        UpdateBooster();
    }

    public void setValueText(int val)
    {
        if (txtValue != null) txtValue.Text = "X " + val.ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateBooster()
    {
        value = Store.GetInt(key_Booster) + 1;
        Store.SetInt(key_Booster, value);
        Store.Save();
        setValueText(value);
    }
}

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

/// <summary>
/// The pop-up after a purchase ("FULL HEALTH +1"): shows itself, plays its animation from the
/// start and hides again at the animation's end.
/// </summary>
public sealed class PurchasePopup : Behaviour
{
    public Label? txtTitle;
    public AnimationPlayer? anim;
    /// <summary>The object hidden at the end of the animation (the pop-up itself).</summary>
    public GameObject? panel;
    private bool startedOnce;

    protected override void Awake()
    {
        if (anim != null) anim.Finished += disableAnim;
    }

    protected override void Start()
    {
        // Hidden until the first purchase, unless a purchase has already shown it.
        if (!startedOnce) GameObject.SetActive(false);
    }

    public void setText(string text) => Show(text + " +1");

    public void setTextCoin(string text) => Show(text);

    private void Show(string text)
    {
        startedOnce = true;
        GameObject.SetActive(true);
        if (panel != null) panel.SetActive(true);
        if (txtTitle != null) txtTitle.Text = text;
        if (anim != null)
        {
            anim.Enabled = true;
            anim.Play();
        }
    }

    public void disableAnim()
    {
        if (anim != null) anim.Enabled = false;
        if (panel != null) panel.SetActive(false);
    }
}
