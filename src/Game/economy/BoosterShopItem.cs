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
