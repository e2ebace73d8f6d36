/*
 * Shows one game mode as a card and handles its two presses. _SETUP copies a ModeInfo into the
 * fields and labels, reading stars and lock state from Store under the mode's key. From there the
 * mode button hands the record to the level list and opens the level screen, while the unlock
 * button pays from the purse, saves the unlock and refreshes the card.
 */
using System.Globalization;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>One mode's card on the mode selection screen: picture, name, stars, price and lock.</summary>
public sealed class ModeButton : Behaviour
{
    public string key = "";
    public Label? info;
    public int numStarActive;
    public Button? bttnMode;
    public Button? bttnUnlock;
    public Label? txtPriceUnlock;
    public GameObject? imgUnlock;
    public int priceUnlock;
    /// <summary>
    /// Title colours: index 0 for an unlocked mode, 1 for a locked one. _SETUP indexes both, so a
    /// replacement array needs at least two entries.
    /// </summary>
    public Color[] colors = { Color.White, new(0.6f, 0.6f, 0.6f, 1f) };
    public bool unlocked;
    public Label? txtTitle;
    public Image? imageMap;
    public int maxLevel;
    public string nameUI = "";
    public ModeInfo? CURmodeInfo;

    protected override void Awake()
    {
        // MarkUnlockSubscribed has to be called before this runs, or the press is wired twice.
        if (bttnUnlock != null && !subscribed) { bttnUnlock.AddListener(onClick_bttnUnlock); subscribed = true; }
    }

    private bool subscribed;

    /// <summary>The unlock press was wired where the card was built: creation must not wire it a second time.</summary>
    public void MarkUnlockSubscribed() => subscribed = true;

    /// <summary>
    /// The key is set first because the star count and the lock state below are both read under it.
    /// </summary>
    public void _SETUP(ModeInfo record)
    {
        CURmodeInfo = record;
        key = record.keyMode;
        if (imageMap != null) ModePictures.Paint(imageMap, record.imageMode.Length > 0 ? record.imageMode : record.keyMode);
        priceUnlock = record.price;
        maxLevel = record.maxLevel;
        nameUI = record.nameUI;
        if (txtPriceUnlock != null) txtPriceUnlock.Text = priceUnlock.ToString(CultureInfo.InvariantCulture);
        int stars = getTotalNumStarMode(maxLevel);
        // Three stars a level at most: 14 stars in a mode of 10 levels reads "14/30".
        if (info != null) info.Text = stars.ToString(CultureInfo.InvariantCulture) + "/" + (maxLevel * 3).ToString(CultureInfo.InvariantCulture);
        unlocked = Store.GetInt(SavedKeys.ModeUnlocked(key)) == 1;
        SetStatus(unlocked);
        if (txtTitle != null)
        {
            txtTitle.Text = nameUI;
            txtTitle.Color = unlocked ? colors[0] : colors[1];
        }
    }

    /// <summary>Stars earned in levels 1 to <paramref name="level"/> of this mode (an open level, 4, counts 0).</summary>
    public int getTotalNumStarMode(int level)
    {
        // Stored values 3, 2 and 4 add up to 5. A level below 1 skips the loop and gives 0.
        int sum = 0;
        for (int n = 1; n <= level; n++)
        {
            int v = Store.GetInt(SavedKeys.LevelProgress(key, n));
            if (v != LevelProgress.Open) sum += v;
        }
        numStarActive = sum;
        return sum;
    }

    /// <summary>
    /// Changes the look of the card only; callers set the unlocked field and the saved value
    /// themselves.
    /// </summary>
    public void SetStatus(bool statusUnlock)
    {
        if (bttnMode != null) bttnMode.Interactable = statusUnlock;
        if (bttnUnlock != null) bttnUnlock.GameObject.SetActive(!statusUnlock);
        if (txtPriceUnlock != null) txtPriceUnlock.GameObject.SetActive(!statusUnlock);
        if (imgUnlock != null) imgUnlock.SetActive(!statusUnlock);
    }

    public void OnClickButton()
    {
        Ads.RequestIfNotLoaded();
        GameSession.Current.ModeRegistry.maxlevel = maxLevel;
        // The list gets its mode before the level screen opens below, so the screen does not come
        // up with the previous mode's levels.
        if (GameSession.Current.LevelList != null && CURmodeInfo is not null) GameSession.Current.LevelList._setInfo(CURmodeInfo);
        if (GameSession.Current.MainMenuController != null) GameSession.Current.MainMenuController.activeLevelManager();
    }

    public void onClick_bttnUnlock()
    {
        // Stops a repeated press from charging twice.
        if (unlocked) return;
        // The exact price is enough: 100 coins buy a mode that costs 100 and leave 0.
        if (priceUnlock <= GameSession.Current.Purse.coin)
        {
            GameSession.Current.Purse.AddCoins(-priceUnlock);
            Store.SetInt(SavedKeys.ModeUnlocked(key), 1);
            Store.SetInt(SavedKeys.LevelProgress(key, 1), LevelProgress.Open);
            Store.Save();
            unlocked = true;
            if (txtTitle != null) txtTitle.Color = colors[0];
            SetStatus(true);
        }
        else Log.Debug($"Not enough coins to unlock {key}: {GameSession.Current.Purse.coin} of {priceUnlock}.");
    }
}
