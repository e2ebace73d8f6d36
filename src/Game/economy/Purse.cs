using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// The purse: the coin balance of one game (<see cref="GameSession.Purse"/>) and the total
/// star count. The balance changes only through <see cref="AddCoins"/>, which stops at
/// 2,147,483,647 instead of wrapping round (a wrapped balance would be negative, and the next
/// start would mend it to 0), saves "COIN" and raises <see cref="CoinsChanged"/> once; the coin
/// labels listen to that event. The balance is not checked here: a caller that spends compares
/// the price with <see cref="coin"/> first.
/// </summary>
public sealed class Purse
{
    /// <summary>The coin balance in memory.</summary>
    public int coin { get; private set; }
    /// <summary>The total of stars earned over all modes.</summary>
    public int totalStar;

    /// <summary>The balance changed (its new value); raised once per change, after it was saved.</summary>
    public event Action<int>? CoinsChanged;

    /// <summary>
    /// Adds coins (a negative amount spends), saturating at the top and the bottom of the range,
    /// and saves the balance as "COIN", flushed to storage at once.
    /// </summary>
    public void AddCoins(int amount)
    {
        int before = coin;
        coin = Saturating.Add(coin, amount);
        Store.SetInt(SavedKeys.COIN, coin);
        Store.Save();
        if (coin != before) CoinsChanged?.Invoke(coin);
    }

    /// <summary>
    /// A new player's first balance, written with the other first-run defaults (the caller
    /// flushes the store when they are all written).
    /// </summary>
    public void WriteStartBalance(int amount)
    {
        Store.SetInt(SavedKeys.COIN, amount);
        Load();
    }

    /// <summary><see cref="coin"/> = saved "COIN" (0 when absent).</summary>
    public void GetCoin() => Load();

    private void Load()
    {
        int before = coin;
        coin = Store.GetInt(SavedKeys.COIN);
        if (coin != before) CoinsChanged?.Invoke(coin);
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
