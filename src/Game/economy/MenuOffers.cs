using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// The main menu's share of the economy and services: the daily reward panel (it opens by itself
/// when today's reward is due), the coin offers (reward video, share and invite, coin packs), a
/// column of buttons for them and the boards on the start panel, the leaderboard controller, and
/// the house ads' call-to-action opening the mode screen.
/// </summary>
public static class MenuOffers
{
    public sealed class Built
    {
        public DailyReward Daily = null!;
        public CoinOfferPanels.Built Offers = null!;
        public LeaderboardController Boards = null!;
    }

    private static readonly Vector2 Left = new(0f, 0.5f);
    private static readonly Color Slate = Color.FromHex("#3A4064");

    /// <summary>Builds everything under the menu's root (switched off with it); panels go on <paramref name="overlay"/>.</summary>
    public static Built Attach(Transform root, Transform startPanel, Transform overlay, MainMenuController sm, Label? coinLabel)
    {
        var b = new Built();
        b.Daily = DailyPanel.Build(overlay, root.GameObject.GetComponentInChildren<BoosterShop>(includeInactive: true));
        b.Offers = CoinOfferPanels.Build(overlay, coinLabel);
        b.Boards = new GameObject("LeaderboardController", root).AddComponent<LeaderboardController>();
        root.GameObject.AddComponent<HouseAdModeLink>().start = sm;

        var offers = b.Offers;
        void Video()
        {
            offers.VideoPanel.SetActive(true);
            offers.Spinner.StartAnim();
        }
        var buttons = new (string Name, string Text, Action Click, Color Color)[]
        {
            ("btnFreeCoins", "FREE COINS", () => offers.Facebook.activeFaceWindow(true), UiKit.Good),
            ("btnWatchVideoOffer", "VIDEO +COINS", Video, UiKit.Accent),
            ("btnCoinPacks", "COIN PACKS", offers.InApp.showInApp, Slate),
            ("btnBoards", "BOARDS", () => b.Boards.showLeaderBoardsUI(), Slate),
        };
        for (int i = 0; i < buttons.Length; i++)
        {
            var (name, text, click, color) = buttons[i];
            UiKit.MakeButton(name, startPanel, text, Left, new Vector2(135, -20 - i * 80), new Vector2(230, 64), color, click, fontSize: 24);
        }
        return b;
    }
}
