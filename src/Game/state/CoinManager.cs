using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>Coins and total stars in memory.</summary>
public static class CoinManager
{
    public static int coin;
    public static int totalStar;

    public static void GetCoin() { coin = Store.GetInt("COIN"); }
    public static void UpCoin() { Store.SetInt("COIN", coin); Store.Save(); }
}
