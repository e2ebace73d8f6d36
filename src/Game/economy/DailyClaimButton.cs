/*
 * Handles one day's claim: _Start names the day and hooks the button, check__ loads the saved
 * claim, and a press saves the claim, pays the coins and later closes the panel. _Start has to
 * come first, because the saved key is built from the day name.
 */
using System.Collections;
using System.Globalization;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>One day of the daily reward: its name, its coins and the claim button.</summary>
public sealed class DailyClaimButton : Behaviour
{
    /// <summary>Real seconds between a claim and the panel closing.</summary>
    public const float CloseDelay = 1.5f;

    public string day = "";
    public string coin = "0";
    public Label? txtTitle;
    public Label? txtCoin;
    public Button? btn;
    public GameObject? block;
    public bool coinGeted;

    public void _Start(string nameDay, int _coin)
    {
        day = nameDay;
        coin = _coin.ToString(CultureInfo.InvariantCulture);
        if (btn != null) btn.AddListener(onClickBtn);
        if (txtCoin != null) txtCoin.Text = coin;
        if (txtTitle != null) txtTitle.Text = day;
    }

    public void _blockButton(bool state)
    {
        if (block != null) block.SetActive(state);
        if (btn != null) btn.Interactable = !state;
    }

    /// <summary>
    /// Only a stored 1 counts as claimed; the result is kept for onClickBtn.
    /// </summary>
    public bool check__()
    {
        coinGeted = Store.GetInt(SavedKeys.DailyRewardDay(day)) == 1;
        return coinGeted;
    }

    public void onClickBtn()
    {
        if (coinGeted) return;
        // Set before anything is paid, so another press during the closing delay returns above and
        // pays nothing.
        coinGeted = true;
        Store.SetInt(SavedKeys.DailyRewardDay(day), 1);
        Store.Save();
        GameSession.Current.DailyReward?.resetAlldayly(day);
        // Parsed with the same invariant culture that _Start wrote it with; text that is not a
        // whole number pays 0.
        GameSession.Current.Purse.AddCoins(int.TryParse(coin, NumberStyles.Integer, CultureInfo.InvariantCulture, out int c) ? c : 0);
        if (block != null) block.SetActive(true);
        if (btn != null) btn.Interactable = false;
        StartRoutine(CloseLater());
    }

    private IEnumerator CloseLater()
    {
        yield return CoroutineUtil.WaitForRealSeconds(CloseDelay);
        GameSession.Current.DailyReward?.clickBackDaily();
    }
}
