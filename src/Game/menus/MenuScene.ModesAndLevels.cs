/*
 * Builds the mode selection row and the paged grid of levels. BuildModePanel places a ModeCard for
 * each entry of modes.modeINFO in a SnapRow, and BuildLevelPanel places a LevelButton for each
 * slot of levels.btnLevels in a PagedView. Both fill arrays that ModeSelect and LevelList hold,
 * with positions matching the mode table and the level order, and both record their scrolling view
 * in built. Locked cards and levels share the Padlock drawing.
 */
using System.Globalization;
using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

// The mode row and the chosen mode's level grid.
public static partial class MenuScene
{
    // ---- mode selection ----

    private static GameObject BuildModePanel(Transform canvas, MainMenuController sm, ModeSelect modes, Built built)
    {
        var p = Panel("GUISelectMode", canvas, sm.modeMan_back);
        var t = p.Transform;
        Header(t, "SELECT MODE", out _);
        var coins = p.AddComponent<ModeSelectCoins>();
        p.AddComponent<TotalStarsLabel>(); // the total again from the cards, each time the screen first shows
        coins.txtCoin = null; // set with the top bar, which shows the same balance

        var view = UiKit.Node("ModeRow", t, new Vector2(1280, 440), Centre, new Vector2(0, -10));
        var row = view.AddComponent<SnapRow>();
        var content = UiKit.Node("Content", view.Transform, new Vector2(ModeSpacing * modes.modeINFO.Length, 440), Centre, Vector2.Zero);
        row.Content = content.Transform;
        built.ModeRow = row;
        // The row opens on the mode now in play. FindIndex gives -1 when that key is not in the
        // table, and Math.Max turns this into the first card.
        row.StartIndex = Math.Max(0, Array.FindIndex(modes.modeINFO, m => m.keyMode == GameSession.Current.ModeRegistry.nameMode));
        var mark = UiKit.Panel("CentreMark", t, new Vector2(120, 10), Centre, new Vector2(0, -250), UiKit.Gold, outline: UiKit.Ink, outlineWidth: 2f);
        row.CentreMark = mark;

        // Has the same length and order as modeINFO, so an index means the same mode in the table,
        // in this array and in row.Items. StartIndex relies on that too.
        var buttons = new ModeButton?[modes.modeINFO.Length];
        for (int i = 0; i < modes.modeINFO.Length; i++)
        {
            var info = modes.modeINFO[i];
            // Centres the cards around zero for any count. With five modes the factors run from -2
            // to 2; with four they are -1.5, -0.5, 0.5 and 1.5.
            float x = (i - (modes.modeINFO.Length - 1) * 0.5f) * ModeSpacing;
            var item = UiKit.Node("Mode_" + info.keyMode, content.Transform, new Vector2(310, 420), Centre, new Vector2(x, 0));
            row.Items.Add(item.GetComponent<UIElement>()!);
            buttons[i] = ModeCard(item.Transform, info);
        }
        modes.bttnMode = buttons;

        UiKit.MakeButton("btnModePrevious", t, "<", Centre, new Vector2(-130, -250), new Vector2(80, 56), Slate, row.Previous, fontSize: 36);
        UiKit.MakeButton("btnModeNext", t, ">", Centre, new Vector2(130, -250), new Vector2(80, 56), Slate, row.Next, fontSize: 36);
        UiKit.Text("txtHint", t, "Drag, scroll or use the arrow keys", 22, Bottom, new Vector2(0, 30), new Vector2(600, 30), UiKit.Paper.WithAlpha(0.75f), outline: UiKit.Ink);
        BackButton(t, sm.modeMan_back);
        return p;
    }

    /// <summary>
    /// Fills one slot of the row and returns the component that runs the card. The slot holds the
    /// card, the unlock button and the price side by side as siblings, while the picture, title and
    /// stars are children of the card.
    /// </summary>
    private static ModeButton ModeCard(Transform item, ModeInfo info)
    {
        var go = new GameObject("btnMode_" + info.keyMode, item);
        var img = go.AddComponent<Image>();
        img.Size = new Vector2(300, 400);
        img.Color = UiKit.Paper;
        img.OutlineColor = UiKit.Ink;
        img.OutlineWidth = 6f;
        var button = go.AddComponent<Button>();
        var bm = go.AddComponent<ModeButton>();
        button.AddListener(bm.OnClickButton);
        bm.bttnMode = button;
        bm.colors = new[] { UiKit.Ink, UiKit.Ink.WithAlpha(0.45f) };
        // The picture is chosen by imageMode, or by keyMode when imageMode is empty.
        var frame = UiKit.Panel("imageMap", go.Transform, new Vector2(264, 190), Top, new Vector2(0, -115), Color.White, ShapeKind.Box, outline: UiKit.Ink, outlineWidth: 4f);
        bm.imageMap = frame;
        // Painted now, under the lock cover made next (the card's set-up finds it painted).
        ModePictures.Paint(frame, info.imageMode.Length > 0 ? info.imageMode : info.keyMode);
        bm.txtTitle = UiKit.Text("txtTitle", go.Transform, info.nameUI, 40, Top, new Vector2(0, -246), new Vector2(270, 50), UiKit.Ink);
        var starRow = UiKit.Node("Stars", go.Transform, new Vector2(200, 40), Top, new Vector2(0, -296));
        UiKit.Text("Star", starRow.Transform, "★", 32, Left, new Vector2(40, 0), new Vector2(40, 40), UiKit.Gold, outline: UiKit.Ink);
        bm.info = UiKit.Text("info", starRow.Transform, "0/0", 30, Centre, new Vector2(20, 0), new Vector2(140, 40), UiKit.Ink);

        // The lock: a dark cover over the picture with a padlock drawn in shapes.
        var lockCover = UiKit.Panel("imgUnlock", frame.Transform, new Vector2(264, 190), Centre, Vector2.Zero, UiKit.Ink.WithAlpha(0.62f), ShapeKind.Box);
        var padlock = UiKit.Node("Padlock", lockCover.Transform, new Vector2(80, 80), Centre, new Vector2(0, 22));
        Padlock(padlock.Transform, 1.1f);
        // The padlock is a child of the cover, so switching this one object shows or hides the
        // whole lock.
        bm.imgUnlock = lockCover.GameObject;

        // The price and the unlock button sit beside the card, not inside it, so that pressing
        // one can never press the other.
        var unlock = UiKit.MakeButton("btnUnlock_" + info.keyMode, item, "UNLOCK", Bottom, new Vector2(0, 42), new Vector2(230, 62), UiKit.Good, () => { }, fontSize: 28);
        // Clears the empty action that MakeButton needed. The real handler is added further down
        // and has to stay after this line, or it would be removed as well.
        unlock.RemoveAllListeners();
        bm.bttnUnlock = unlock;
        var price = UiKit.Text("txtPriceUnlock", item, info.price.ToString(CultureInfo.InvariantCulture), 32, Top, new Vector2(16, -182), new Vector2(150, 40), UiKit.Gold, outline: UiKit.Ink);
        // Hangs under the price text, so hiding the price hides the coin with it.
        UiKit.Panel("CoinIcon", price.Transform, new Vector2(30, 30), Left, new Vector2(-16, 0), UiKit.Gold, ShapeKind.Circle, outline: UiKit.AccentDark, outlineWidth: 3f);
        bm.txtPriceUnlock = price;
        unlock.AddListener(bm.onClick_bttnUnlock);
        SetSubscribed(bm);
        return bm;
    }

    // The card's unlock press is wired here, so its own creation step must not wire it again.
    private static void SetSubscribed(ModeButton bm) => bm.MarkUnlockSubscribed();

    /// <summary>A padlock: a ring for the shackle over a rounded body.</summary>
    private static void Padlock(Transform parent, float s)
    {
        // The order of the shapes matters, since later ones are drawn over earlier ones. At scale
        // 1 the ring spans -9 to 41 and the body -33 to 13, so the body hides the ring's lower
        // part and leaves a shackle. Sizes and offsets grow with s, but the outline stays 3 wide.
        UiKit.Panel("Shackle", parent, new Vector2(44 * s, 50 * s), Centre, new Vector2(0, 16 * s), UiKit.Paper, ShapeKind.Ring);
        UiKit.Panel("Body", parent, new Vector2(60 * s, 46 * s), Centre, new Vector2(0, -10 * s), UiKit.Paper, outline: UiKit.Ink, outlineWidth: 3f);
        UiKit.Panel("Hole", parent, new Vector2(10 * s, 14 * s), Centre, new Vector2(0, -10 * s), UiKit.Ink, ShapeKind.Capsule);
    }

    // ---- level grid ----

    private static GameObject BuildLevelPanel(Transform canvas, MainMenuController sm, LevelList levels, Built built)
    {
        // Builds the grid from the length of levels.btnLevels, which must be set beforehand along
        // with levelsPerPage. The header's label is passed on as levels.Title so that the heading
        // can be changed later.
        var p = Panel("GUISelect", canvas, sm.levelMan_clickBack);
        var t = p.Transform;
        Header(t, "LEVELS", out var title);
        levels.Title = title;

        const float pageWidth = 1100f;
        // Division rounded up: with 10 to a page, 25 levels give 34 / 10 = 3 pages and 20 give 29
        // / 10 = 2. levelsPerPage must be above zero.
        int pageCount = (levels.btnLevels.Length + levels.levelsPerPage - 1) / levels.levelsPerPage;
        var view = UiKit.Node("LevelPages", t, new Vector2(pageWidth, 420), Centre, new Vector2(0, -10));
        var pages = view.AddComponent<PagedView>();
        pages.PageWidth = pageWidth;
        var content = UiKit.Node("Content", view.Transform, new Vector2(pageWidth * pageCount, 420), Left, Vector2.Zero);
        // Anchored and pivoted on the left, the content has its first page exactly over the view,
        // and later pages run off to the right.
        content.GetComponent<UIElement>()!.Pivot = Left;
        pages.Content = content.Transform;
        pages.ActiveIconColor = UiKit.Gold;
        pages.IdleIconColor = UiKit.Paper.WithAlpha(0.4f);
        // One dot for each page, 36 apart and centred: three pages put them at -36, 0 and 36.
        for (int i = 0; i < pageCount; i++)
            pages.PageIcons.Add(UiKit.Panel("PageIcon" + (i + 1), t, new Vector2(20, 20), Centre, new Vector2((i - (pageCount - 1) * 0.5f) * 36f, -250), UiKit.Paper, ShapeKind.Circle, outline: UiKit.Ink, outlineWidth: 2f));
        pages.PageCount = pageCount;
        levels.pages = pages;
        built.LevelPages = pages;

        for (int i = 0; i < levels.btnLevels.Length; i++)
        {
            // With 10 to a page, i = 13 is page 1, place 3, so column 3 of the upper line. Its x
            // is 1100 + 550 plus one LevelSlotX, measured from the content's left edge.
            int page = i / levels.levelsPerPage, inPage = i % levels.levelsPerPage;
            int col = inPage % 5, rowIndex = inPage / 5;
            float x = page * pageWidth + pageWidth * 0.5f + (col - 2) * LevelSlotX;
            // There are just two heights, one for the first line and one for any other. With five
            // columns, a page can therefore hold ten levels before buttons land on top of each
            // other.
            float y = rowIndex == 0 ? LevelSlotY * 0.5f : -LevelSlotY * 0.5f;
            // Slots count from 0 but level numbers from 1, so slot 0 holds level 1.
            levels.btnLevels[i] = LevelButton(content.Transform, i + 1, new Vector2(x, y));
        }
        BackButton(t, sm.levelMan_clickBack);
        return p;
    }

    private static LevelButton LevelButton(Transform content, int number, Vector2 at)
    {
        var go = new GameObject("btnLevel" + number.ToString(CultureInfo.InvariantCulture), content);
        go.Transform.LocalPosition = at;
        var img = go.AddComponent<Image>();
        img.Size = new Vector2(170, 170);
        // Makes the position count from the content's left edge, which is how BuildLevelPanel
        // works out x. Another anchor would shift the whole grid.
        img.Anchor = Left;
        img.Color = UiKit.Paper;
        img.OutlineColor = UiKit.Ink;
        img.OutlineWidth = 6f;
        var button = go.AddComponent<Button>();
        var bl = go.AddComponent<LevelButton>();
        button.AddListener(bl.OnClickButton);
        bl.btnLevel = button;
        bl.txtInfo = UiKit.Text("txtInfo", go.Transform, number.ToString(CultureInfo.InvariantCulture), 70, Centre, new Vector2(0, 18), new Vector2(150, 90), UiKit.Ink);
        // Each star is drawn twice at one spot: a faint slot that stays, and a gold star above it
        // that is kept in sprStar. Hiding a gold star leaves its empty slot visible. The middle
        // one sits 4 lower than its neighbours.
        for (int k = 0; k < 3; k++)
        {
            var at2 = new Vector2((k - 1) * 44f, k == 1 ? -44f : -40f);
            UiKit.Text("StarSlot" + (k + 1), go.Transform, "★", 40, Centre, at2, new Vector2(44, 44), UiKit.Ink.WithAlpha(0.16f));
            bl.sprStar[k] = UiKit.Text("Star" + (k + 1), go.Transform, "★", 40, Centre, at2, new Vector2(44, 44), UiKit.Gold, outline: UiKit.Ink);
        }
        // Added last and as large as the button, so while it is active it covers the number and
        // the stars.
        var block = UiKit.Panel("panelBlock", go.Transform, new Vector2(170, 170), Centre, Vector2.Zero, Color.FromHex("#2A2E45"), outline: UiKit.Ink, outlineWidth: 6f);
        Padlock(block.Transform, 1f);
        bl.panelBlock = block.GameObject;
        return bl;
    }
}
