/*
 * Pays coins for the share and invite offers, each guarded by a flag that is held in memory and
 * mirrored in the store as 1 or 0. Awake loads the flags, a payment clears its own, and
 * DailyReward sets both again when its panel is closed. Each blocker object is shown exactly while
 * its flag is false.
 */
using System.Globalization;
using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>The share and invite rewards: 50 coins each, once per daily cycle. No sharing takes place.</summary>
public sealed class ShareRewards : Behaviour
{
    public const int RewardCoins = 50;

    public PurchasePopup? buyComplete;
    public GameObject? faceWindow;
    public bool invite;
    public bool share;
    public GameObject? blockShare;
    public GameObject? blockInvite;

    protected override void Awake()
    {
        GameSession.Current.ShareRewards = this;
        // Only a saved 1 opens the offer; an absent key reads as 0 and leaves it blocked.
        invite = Store.GetInt(SavedKeys.FB_INVITE) == 1;
        share = Store.GetInt(SavedKeys.FB_SHARE) == 1;
        if (blockInvite != null) blockInvite.SetActive(!invite);
        if (blockShare != null) blockShare.SetActive(!share);
    }

    protected override void Start()
    {
        if (faceWindow != null) faceWindow.SetActive(false);
    }

    public void activeFaceWindow(bool state)
    {
        if (faceWindow != null) faceWindow.SetActive(state);
    }

    public void AddCoinOnShare()
    {
        // A spent offer returns before Pay, so repeated presses pay once until the flags are
        // reset.
        if (!share) return;
        Pay();
        share = false;
        if (blockShare != null) blockShare.SetActive(true);
        Store.SetInt(SavedKeys.FB_SHARE, 0);
        Store.Save();
    }

    public void AddCoinOnInvite()
    {
        if (!invite) return;
        Pay();
        invite = false;
        if (blockInvite != null) blockInvite.SetActive(true);
        Store.SetInt(SavedKeys.FB_INVITE, 0);
        Store.Save();
    }

    private void Pay()
    {
        // Reloads the saved balance first, so the reward is added to what the store holds;
        // AddCoins then saves the sum.
        GameSession.Current.Purse.GetCoin();
        GameSession.Current.Purse.AddCoins(RewardCoins);
        if (buyComplete != null) buyComplete.setTextCoin("+50");
    }

    public void resetInvite_Share(bool state)
    {
        if (blockInvite != null) blockInvite.SetActive(!state);
        if (blockShare != null) blockShare.SetActive(!state);
        invite = share = state;
        // Passing false blocks both offers in memory only; the saved flags stay and are read again
        // at the next Awake.
        if (state)
        {
            Store.SetInt(SavedKeys.FB_INVITE, 1);
            Store.SetInt(SavedKeys.FB_SHARE, 1);
            Store.Save();
        }
    }
}
