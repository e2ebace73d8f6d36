/*
 * Builds the daily reward window in code and hands its pieces to a DailyReward. The manager sits
 * on a holder that stays active, while the window under it starts switched off, so that
 * DailyReward's Start can still run and show the window when a reward is due. Build makes one card
 * per entry of DayNames, then passes over the window, names, coins, buttons and shop through the
 * manager's fields.
 */
using System.Globalization;
using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>The daily reward panel: six day cards, their coins, a share button and a close button.</summary>
public static class DailyPanel
{
    public static readonly ImmutableArray<string> DayNames = [ "DAY 1", "DAY 2", "DAY 3", "DAY 4", "DAY 5", "DAY 6" ];
    /// <summary>
    /// Paired with DayNames by index, so day 4 pays 300. DailyReward wires only as many days as the
    /// shortest of names, coins and buttons, and its day counter wraps after CycleDays; change them
    /// all together.
    /// </summary>
    public static readonly ImmutableArray<int> DayCoins = [ 100, 150, 200, 300, 400, 600 ];

    /// <summary>
    /// Builds the panel and its manager under <paramref name="parent"/> (a canvas); the panel is
    /// switched off and shows itself when today's reward is due.
    /// </summary>
    public static DailyReward Build(Transform parent, BoosterShop? shop = null)
    {
        var holder = new GameObject("DailyManager", parent);
        var dm = holder.AddComponent<DailyReward>();
        var win = new GameObject("WinDaily", holder.Transform, active: false);
        var img = win.AddComponent<Image>();
        img.Size = Canvas.ReferenceSize; img.Color = Color.Clear; img.RaycastTarget = false;
        var w = win.Transform;
        // Back and the CLOSE button share this handler, which also makes the share and invite
        // rewards available again before hiding the window.
        win.AddComponent<UiBack>().OnBack = dm.clickBackDaily;
        UiKit.Backdrop(w);
        var card = UiKit.Panel("DailyCard", w, new Vector2(1040, 600), new Vector2(0.5f, 0.5f), Vector2.Zero, UiKit.Paper, outline: UiKit.Ink, outlineWidth: 6f);
        UiKit.Text("txtDailyTitle", card.Transform, "DAILY REWARD", 52, new Vector2(0.5f, 1f), new Vector2(0, -55), new Vector2(700, 70), UiKit.Accent, outline: UiKit.Ink);
        var buttons = new DailyClaimButton[DayNames.Length];
        for (int i = 0; i < DayNames.Length; i++)
        {
            // Three cards to a row: i = 4 gives column 1, row 1, so its centre is at (0, -100).
            int col = i % 3, row = i / 3;
            var pos = new Vector2(-300 + col * 300, 90 - row * 190);
            var slot = UiKit.Panel("Day" + (i + 1), card.Transform, new Vector2(260, 170), new Vector2(0.5f, 0.5f), pos, Color.White, outline: UiKit.Ink, outlineWidth: 4f);
            var b = slot.GameObject.AddComponent<DailyClaimButton>();
            b.txtTitle = UiKit.Text("txtTitle", slot.Transform, "", 30, new Vector2(0.5f, 1f), new Vector2(0, -28), new Vector2(240, 40), UiKit.Ink);
            UiKit.Panel("CoinIcon", slot.Transform, new Vector2(44, 44), new Vector2(0.5f, 0.5f), new Vector2(-50, -5), UiKit.Gold, ShapeKind.Circle, outline: UiKit.Ink, outlineWidth: 3f);
            b.txtCoin = UiKit.Text("txtCoin", slot.Transform, "", 34, new Vector2(0.5f, 0.5f), new Vector2(25, -5), new Vector2(120, 44), UiKit.Ink);
            b.btn = UiKit.MakeButton("btnGetCoin", slot.Transform, "GET", new Vector2(0.5f, 0f), new Vector2(0, 32), new Vector2(150, 50), UiKit.Good, () => { }, 26);
            // Drops the empty action MakeButton was given, so the button leaves here without a
            // listener.
            b.btn.RemoveAllListeners();
            // As large as the card and added after the button, to cover it while the day cannot be
            // claimed.
            var blk = UiKit.Panel("Block", slot.Transform, new Vector2(260, 170), new Vector2(0.5f, 0.5f), Vector2.Zero, new Color(0.1f, 0.1f, 0.15f, 0.55f), blocks: true);
            b.block = blk.GameObject;
            buttons[i] = b;
        }
        UiKit.MakeButton("btnShareDaily", card.Transform, "SHARE", new Vector2(0.5f, 0f), new Vector2(-130, 60), new Vector2(220, 70), UiKit.Accent, dm.rateApp, 30);
        UiKit.MakeButton("btnCloseDaily", card.Transform, "CLOSE", new Vector2(0.5f, 0f), new Vector2(130, 60), new Vector2(220, 70), UiKit.Ink, dm.clickBackDaily, 30);
        dm.winDaily = win;
        dm.nameDay = DayNames.ToArray();
        dm.Coins = DayCoins.ToArray();
        dm.btnGetCoin = buttons;
        dm.booterItem = shop;
        return dm;
    }
}
