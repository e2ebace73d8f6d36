/*
 * Shows one coin pack and forwards its press by index. CoinPackStore.Awake calls Setup to fill in
 * the pack and its labels, and Start hooks the button, so a press ends in the store's
 * ClickGetCoin.
 */
using System.Globalization;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>One coin-pack button.</summary>
public sealed class CoinPackButton : Behaviour
{
    public int CoinGet;
    public float price;
    public Label? txtCoin;
    public Label? txtPrice;
    public Button? btnGetCoin;
    public CoinPackStore? inAppMan;
    public int index;

    public void Setup(int coin, float priceTemp, CoinPackStore temp, int i)
    {
        index = i;
        inAppMan = temp;
        CoinGet = coin;
        price = priceTemp;
        if (txtCoin != null) txtCoin.Text = coin.ToString(CultureInfo.InvariantCulture);
        if (txtPrice != null) txtPrice.Text = PriceText(priceTemp);
    }

    /// <summary>The price in its shortest decimal form followed by "$" (0.99$).</summary>
    public static string PriceText(float p) => p.ToString(CultureInfo.InvariantCulture) + "$";

    protected override void Start()
    {
        if (btnGetCoin != null) btnGetCoin.AddListener(_OnClick);
    }

    /// <summary>
    /// Before Setup has run there is no store, and a press does nothing.
    /// </summary>
    public void _OnClick() => inAppMan?.ClickGetCoin(index);
}
