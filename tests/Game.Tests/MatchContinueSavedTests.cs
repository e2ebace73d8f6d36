using JointBrawl.Engine;
using JointBrawl.Game;
using JointBrawl.Scenarios;

namespace JointBrawl.Game.Tests;

/// <summary>
/// The menu's continue point as the save file holds it: written to disk when a level starts,
/// still there after the level is left and the program starts again, and what CONTINUE plays.
/// </summary>
public class MatchContinueSavedTests
{
    private static (string Mode, int Level) OnDisk(string dir)
    {
        var disk = SavedStore.Open(dir);
        return (disk.GetString("MODE_CONTINUE"), disk.GetInt("LEVEL_CONTINUE"));
    }

    [Theory]
    // the level played -> the continue point on disk, and the menu's line for it
    [InlineData("Classic_3", "Classic", 3, "< Classic 3 >")]
    [InlineData("Classic_10", "Classic", 10, "< Classic 10 >")]
    [InlineData("Viking_2", "Viking", 2, "< Viking 2 >")]
    public void A_level_left_for_the_menu_is_the_continue_point_on_disk_and_continue_plays_it(string scene, string mode, int level, string line)
    {
        using var dir = new TempDataDir("jb-continue-");
        using (var w = LevelWorld.Boot(scene, dataDir: dir.Path, beforeLoad: () => Store.SetInt(mode + "unlocked", 1)))
        {
            w.Run(1f);
            Assert.Equal((mode, level), OnDisk(dir.Path)); // saved as the level opens
            w.StartPlay();
            w.Click("btnPause");
            w.Click("MENU");
            Assert.True(w.RunUntil(() => w.SceneName == LevelWorld.MenuScene, 3f));
            Assert.Equal((mode, level), OnDisk(dir.Path));
        }

        // The program starts again with what the save file holds: the menu offers that level.
        var saved = OnDisk(dir.Path);
        using (var m = MenuWorld.Boot(() =>
        {
            FirstRun.WriteDefaultsIfFirstRun();
            Store.SetInt("DAY 1", 1); // today's reward taken: no daily panel over the menu
            Store.SetString("MODE_CONTINUE", saved.Mode);
            Store.SetInt("LEVEL_CONTINUE", saved.Level);
        }))
        {
            m.Click("PLAY");
            Assert.Equal(line, UiQuery.FindLabel("txtInfo")!.Text);
            m.Click("CONTINUE");
            Assert.True(m.Host.RunUntil(() => SceneManager.ActiveScene.Name == scene, 3f));
            Assert.Equal(level.ToString(), GameSession.Current.ModeRegistry.nameLevel);
        }
    }

    [Fact]
    public void The_next_level_becomes_the_continue_point_on_disk()
    {
        using var dir = new TempDataDir("jb-continue-");
        using var w = LevelWorld.Boot("Classic_3", dataDir: dir.Path);
        w.StartPlay();
        w.KillAllEnemies();
        Assert.True(w.RunUntil(() => w.Level.Ui.EndPanel.GameObject.ActiveSelf, 6f));
        Assert.Equal(("Classic", 3), OnDisk(dir.Path));
        w.Click("NEXT");
        Assert.True(w.RunUntil(() => w.SceneName == "Classic_4", 2f));
        w.Run(0.5f);
        Assert.Equal(("Classic", 4), OnDisk(dir.Path));
    }
}
