using System.Globalization;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>The level selection screen of one mode: a grid of level buttons with locks and stars.</summary>
public sealed class LevelList : Behaviour
{

    public string key = "";
    public LevelButton?[] btnLevels = new LevelButton?[15];
    public Label? Title;
    public string nameUI = "";
    public int maxLevel;
    /// <summary>The pages of the grid (level buttons in pages of <see cref="levelsPerPage"/>); may be none.</summary>
    public PagedView? pages;
    public int levelsPerPage = 10;

    protected override void Awake() { GameSession.Current.LevelList = this; }

    public void _setInfo(ModeInfo record)
    {
        key = record.keyMode;
        maxLevel = record.maxLevel;
        nameUI = record.nameUI;
        for (int i = 0; i < btnLevels.Length; i++)
        {
            var b = btnLevels[i];
            if (b == null) continue;
            b._LoadInfo(i + 1, key);
            b.GameObject.SetActive(i < maxLevel);
        }
        if (Title != null) Title.Text = nameUI;
        if (pages != null)
        {
            int shown = Math.Min(maxLevel, btnLevels.Length);
            pages.PageCount = Math.Max(1, (shown + levelsPerPage - 1) / Math.Max(1, levelsPerPage));
            pages.GoToPage(0, instant: true);
        }
    }
}
