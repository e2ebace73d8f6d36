using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// The coin balance and the total star count in memory, with their load and save to the
/// saved store. Callers change <see cref="coin"/> (or <see cref="totalStar"/>) themselves and
/// then call <see cref="UpCoin"/> (or <see cref="UpTotalStar"/>). The balance is not checked
/// here: a caller that spends compares the price with <see cref="coin"/> first.
/// </summary>
public sealed class CoinManager
{
    /// <summary>The coin balance in memory.</summary>
    public int coin = 0;
    /// <summary>The total of stars earned over all modes.</summary>
    public int totalStar = 0;

    /// <summary>
    /// Adds coins (a negative amount spends), stopping at 2,147,483,647 instead of wrapping round
    /// to a negative balance, which the next start would mend to 0.
    /// </summary>
    public void AddCoins(int amount) => coin = Saturating.Add(coin, amount);

    /// <summary><see cref="coin"/> = saved "COIN" (0 when absent).</summary>
    public void GetCoin() => coin = Store.GetInt(SavedKeys.COIN);

    /// <summary>Saved "COIN" = <see cref="coin"/>, flushed to storage at once.</summary>
    public void UpCoin()
    {
        Store.SetInt(SavedKeys.COIN, coin);
        Store.Save();
    }

    /// <summary><see cref="totalStar"/> = saved "TOTALSTAR" (0 when absent).</summary>
    public void GetToltalStar() => totalStar = Store.GetInt(SavedKeys.TOTALSTAR);

    /// <summary>Saved "TOTALSTAR" = <see cref="totalStar"/>, flushed to storage at once.</summary>
    public void UpTotalStar()
    {
        Store.SetInt(SavedKeys.TOTALSTAR, totalStar);
        Store.Save();
    }
}
