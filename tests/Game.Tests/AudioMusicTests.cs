/*
 * Boots a real level, lets its music play, then pauses and unpauses through the level's
 * controller, comparing playback positions to show that the track holds its place.
 */
using JointBrawl.Engine;
using JointBrawl.Game;
using JointBrawl.Scenarios;

namespace JointBrawl.Game.Tests;

/// <summary>The level's background music through pause and resume.</summary>
public class AudioMusicTests
{
    [Fact]
    public void Music_PausedWithTheGame_ResumesWhereItStopped()
    {
        using var w = LevelWorld.Boot("Classic_1");
        w.StartPlay();
        var bg = GameSession.Current.MenuMusic!.admusicBG!;
        w.Run(2f);
        Assert.True(bg.IsPlaying);
        float before = bg.Time;
        Assert.True(before > 1f, $"the music should have played a while ({before:0.00} s)");

        w.Level.Controller.click_Pause();
        w.Run(1f);
        Assert.True(bg.IsPaused);
        // Equality is exact, so a paused source must not advance at all during the second that was
        // run.
        Assert.Equal(before, bg.Time);

        w.Level.Controller.click_UnPause();
        w.Run(0.5f);
        Assert.True(bg.IsPlaying);
        Assert.InRange(bg.Time, before + 0.45f, before + 0.55f); // on from the pause, not from the start
    }
}
