/*
 * Builds the boosters shop and the two screens that lead into a two-player fight, as node trees
 * under the menu's canvas. The shop makes a card for each entry of ShopBoosters and hands its key,
 * price, count label and buy button to a BoosterShopItem on the card. The two-player builder ties
 * its buttons to methods of TwoPlayerMenu and gives that object the labels and panels it works
 * with. The code here sets things up once; presses are then handled by those components.
 */
using System.Globalization;
using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

// The boosters screen and the two-player screens.
public static partial class MenuScene
{
    // ---- boosters ----

    /// <summary>The shop's three kinds: saved key, name (also the pop-up's), what it does, colour and price in coins.</summary>
    public static readonly ImmutableArray<(string key, string name, string what, Color color, int price)> ShopBoosters =
    [
        (SavedKeys.BOOSTER_HEALTH, "FULL HEALTH", "Heals your fighter at once, once a level", UiKit.Good, 200),
        (SavedKeys.BOOSTER_STRENGH, "DOUBLE DAMAGE", "Your hits count twice for the rest of the level", UiKit.Accent, 300),
        (SavedKeys.BOOSTER_KILL, "KILL ALL", "Knocks out every enemy on the spot", UiKit.Bad, 500),
    ];

    /// <summary>
    /// Lays out the shop and returns its panel. The index of an entry in ShopBoosters sets the
    /// card's place, its icon and its node name, so reordering that table moves cards and changes
    /// which mark each one shows.
    /// </summary>
    private static GameObject BuildBoostersPanel(Transform canvas, MainMenuController sm)
    {
        var p = Panel("GUIBoosters", canvas, sm.clik_Back_Boosters);
        var t = p.Transform;
        Header(t, "BOOSTERS", out _);
        var shop = p.AddComponent<BoosterShop>();
        for (int i = 0; i < ShopBoosters.Length; i++)
        {
            var kind = ShopBoosters[i];
            // Cards are centred for three entries: i of 0, 1 and 2 gives x of -370, 0 and 370,
            // which leaves 40 between cards 330 wide. A fourth entry would land at 740 and put the
            // row off centre, so the offset must change with the table's length.
            var card = Card(t, "Booster" + i.ToString(CultureInfo.InvariantCulture), new Vector2(330, 400), new Vector2((i - 1) * 370f, -22));
            var c = card.Transform;
            BoosterIcon(c, i, new Vector2(0, -80), 1f);
            UiKit.Text("txtName", c, kind.name, 32, Top, new Vector2(0, -168), new Vector2(300, 44), UiKit.Ink);
            UiKit.Text("txtWhat", c, kind.what, 22, Top, new Vector2(0, -218), new Vector2(290, 60), UiKit.Ink.WithAlpha(0.7f)).WordWrap = true;
            var item = card.GameObject.AddComponent<BoosterShopItem>();
            item.key_Booster = kind.key;
            item.keyUI = kind.name;
            item.price = kind.price;
            item.txtValue = UiKit.Text("txtValue", c, "X 0", 40, Top, new Vector2(0, -272), new Vector2(200, 50), UiKit.AccentDark, outline: UiKit.Ink);
            // MakeButton is given an empty action, which is then removed, so the button leaves
            // this loop with no listener. The item receives it through btnBuy.
            var buy = UiKit.MakeButton("btnBuy_" + kind.key, c, "BUY", Bottom, new Vector2(60, 50), new Vector2(170, 64), UiKit.Good, () => { }, fontSize: 30);
            buy.RemoveAllListeners();
            item.btnBuy = buy;
            // The label and item.price read the same table entry, so the price shown and the price
            // held by the item cannot drift apart. The coin is a child of the label and moves with
            // it.
            var price = UiKit.Text("txtPrice", c, kind.price.ToString(CultureInfo.InvariantCulture), 30, Bottom, new Vector2(-95, 50), new Vector2(100, 44), UiKit.Gold, outline: UiKit.Ink);
            UiKit.Panel("CoinIcon", price.Transform, new Vector2(28, 28), Left, new Vector2(-8, 0), UiKit.Gold, ShapeKind.Circle, outline: UiKit.AccentDark, outlineWidth: 3f);
        }
        UiKit.Text("txtHint", t, "Use boosters from the pause panel during a level.", 24, Bottom, new Vector2(0, 62), new Vector2(800, 34), UiKit.Paper, outline: UiKit.Ink);
        // "FULL HEALTH +1" in the band between the header and the cards, covering neither.
        shop.eventbuy = UiKit.PurchasePopUp("PurchasePopUp", t, 460, new Vector2(0, 223), 40, height: 66f);
        BackButton(t, sm.clik_Back_Boosters);
        return p;
    }

    /// <summary>A booster's round badge: a cross for health, a fist-like star for damage, a skull-like X for kill all.</summary>
    internal static void BoosterIcon(Transform parent, int kind, Vector2 at, float s)
    {
        // Reading the colour first means a kind outside the table throws here, before the switch's
        // default could give it a mark. The scale s applies to the badge, its outline and its text
        // but not to the position, which the caller gives in the parent's own units.
        var color = ShopBoosters[kind].color;
        var icon = UiKit.Panel("Icon", parent, new Vector2(110, 110) * s, Top, at, color, ShapeKind.Circle, outline: UiKit.Ink, outlineWidth: 5f * s);
        // The marks are plain text: "+" for 0, "x2" for 1 and "✖" for 2. The two-character mark
        // uses size 48 instead of 64 in the same 100-wide box.
        string mark = kind switch { 0 => "+", 1 => "x2", _ => "✖" };
        UiKit.Text("Mark", icon.Transform, mark, (kind == 1 ? 48 : 64) * s, Centre, Vector2.Zero, new Vector2(100, 100) * s, Color.White, outline: UiKit.Ink);
    }

    // ---- two players ----

    private static void BuildTwoPlayerPanels(Transform canvas, TwoPlayerMenu mp, Built built)
    {
        var multi = Panel("GUIMultiplayer", canvas, mp.back_multiplayer);
        var t = multi.Transform;
        Header(t, "TWO PLAYERS", out _);
        var card = Card(t, "Card", new Vector2(760, 420), new Vector2(0, -20));
        var c = card.Transform;
        UiKit.Text("txtHow", c, "Two fighters on one screen.", 34, Top, new Vector2(0, -60), new Vector2(700, 50), UiKit.Ink);
        UiKit.Text("txtP1", c, "Player 1: WASD or gamepad 1", 28, Top, new Vector2(0, -130), new Vector2(700, 40), Color.FromHex("#2F6FD8"));
        UiKit.Text("txtP2", c, "Player 2: IJKL, the arrows or gamepad 2", 28, Top, new Vector2(0, -180), new Vector2(700, 40), UiKit.Bad);
        // Both choice buttons start with an empty caption. Their labels are stored on mp before
        // ShowChoices is called, so keep that call after the two assignments.
        var rounds = UiKit.MakeButton("btnRounds", c, "", Top, new Vector2(-180, -250), new Vector2(330, 64), Slate, mp.click_Rounds, fontSize: 28);
        mp.txtRounds = rounds.GetComponentInChildren<Label>(true);
        var bot = UiKit.MakeButton("btnVsBot", c, "", Top, new Vector2(180, -250), new Vector2(330, 64), Slate, mp.click_VsBot, fontSize: 24);
        mp.txtVsBot = bot.GetComponentInChildren<Label>(true);
        mp.ShowChoices();
        UiKit.MakeButton("btnVersus", c, "VERSUS", Bottom, new Vector2(0, 80), new Vector2(320, 90), UiKit.Accent, mp.clickVersus, fontSize: 42);
        BackButton(t, mp.back_multiplayer);

        var versus = Panel("GUIVersus", canvas, mp.back_versus);
        var v = versus.Transform;
        Header(v, "VERSUS", out _);
        VersusCard(v, "btnClassic", "CLASSIC", "Bare fists and feet", "Classic", new Vector2(-210, -10), mp.click_classic);
        VersusCard(v, "btnBoxer", "BOXER", "Gloves on, in the ring", "Boxer", new Vector2(210, -10), mp.click_Boxer);
        BackButton(v, mp.back_versus);

        // The same two panels are stored twice, on the controller and in built, so a panel that is
        // replaced later must be replaced in both.
        mp.GUIMultiplayer = multi;
        mp.GUIVersus = versus;
        built.GUIMultiplayer = multi;
        built.GUIVersus = versus;
    }

    /// <summary>
    /// Makes one large button that acts as a picture card. The picture argument is the name handed
    /// to ModePictures.Paint, apart from the visible title.
    /// </summary>
    private static void VersusCard(Transform parent, string name, string title, string what, string picture, Vector2 at, Action onClick)
    {
        var b = UiKit.MakeButton(name, parent, "", Centre, at, new Vector2(360, 400), UiKit.Paper, onClick);
        // The button's own caption is hidden because the title and description below take its
        // place. This lookup must come before those texts are added: at this point the only label
        // under the button is the one MakeButton made.
        b.GameObject.GetComponentInChildren<Label>(includeInactive: true)!.GameObject.SetActive(false);
        var frame = UiKit.Panel("Picture", b.Transform, new Vector2(320, 210), Top, new Vector2(0, -125), Color.White, ShapeKind.Box, outline: UiKit.Ink, outlineWidth: 4f);
        ModePictures.Paint(frame, picture);
        UiKit.Text("Text", b.Transform, title, 44, Top, new Vector2(0, -272), new Vector2(320, 56), UiKit.Ink);
        UiKit.Text("txtWhat", b.Transform, what, 24, Top, new Vector2(0, -330), new Vector2(320, 36), UiKit.Ink.WithAlpha(0.65f));
    }
}
