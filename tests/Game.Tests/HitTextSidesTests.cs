using JointBrawl.Engine;
using JointBrawl.Game;
using JointBrawl.Scenarios;

namespace JointBrawl.Game.Tests;

/// <summary>Hit texts say who was struck, and leave the picture while a pause panel is over the fight.</summary>
public class HitTextSidesTests
{
    private static List<FloatingText> Showing() =>
        GameSession.Current.HitTextPool!.Gos.Where(g => g != null && g.ActiveInHierarchy)
            .Select(g => g!.GetComponent<FloatingText>()!).ToList();

    [Theory]
    // scene, the struck side is the player's -> the colour the text is written in
    [InlineData("Classic_10", true)]
    [InlineData("Classic_10", false)]
    [InlineData(LevelNames.TwoPlayer, true)]
    [InlineData(LevelNames.TwoPlayer, false)]
    public void ARealPunch_IsWrittenInTheColourOfTheSideThatTookIt(string scene, bool onPlayer)
    {
        using var w = LevelWorld.Boot(scene);
        bool versus = scene == LevelNames.TwoPlayer;
        // A versus match counts down by itself; a level waits for START.
        if (versus) Assert.True(w.RunUntil(() => !GameSession.Current.MatchFlags.pause, 6f), "the versus countdown did not start");
        else w.StartPlay();
        w.Frames(2);
        // In versus player 2 is the one other fighter.
        var other = w.Level.EnemyObjects[0];
        var struck = onPlayer ? w.Level.Player : other;
        var striker = onPlayer ? other : w.Level.Player;
        var head = struck.Transform.Find("HeadPlayer")!;
        head.GameObject.GetComponent<BodyPartContact>()!.HandleContact(striker.Transform.Find("Fist_Left")!.GameObject, head.Position);
        w.Frames(2);
        var texts = Showing();
        Assert.NotEmpty(texts);
        var want = onPlayer ? HitTextPool.TakenColour : versus ? HitTextPool.PlayerTwoTakenColour : HitTextPool.LandedColour;
        Assert.All(texts, t => Assert.Equal(want, t.txtTitle!.Color));
        // The colours themselves: apart from each other, and the player's never an enemy's gold.
        Assert.True(ReadableSidesTests.DeltaE(HitTextPool.TakenColour, HitTextPool.LandedColour) >= 40f);
        Assert.True(ReadableSidesTests.DeltaE(HitTextPool.TakenColour, HitTextPool.PlayerTwoTakenColour) >= 40f);
    }

    [Fact]
    public void TheSameTextOnBothSides_AtOneSpot_StaysTwoTexts()
    {
        using var w = LevelWorld.Boot("Classic_1");
        w.StartPlay();
        var spot = w.Level.Player.Transform.Position;
        GameSession.Current.HitTextPool!.playEffect(spot, "HEAD PUNCH", true);
        GameSession.Current.HitTextPool.playEffect(spot, "HEAD PUNCH", false);
        GameSession.Current.HitTextPool.playEffect(spot, "HEAD PUNCH", true);
        w.Frames(1);
        var texts = Showing();
        Assert.Equal(2, texts.Count);
        Assert.Contains(texts, t => t.txtTitle!.Text == "HEAD PUNCH x2" && t.Tint == HitTextPool.TakenColour);
        Assert.Contains(texts, t => t.txtTitle!.Text == "HEAD PUNCH" && t.Tint == HitTextPool.LandedColour);
    }

    [Fact]
    public void WhileThePausePanelIsUp_NoHitTextShows()
    {
        using var w = LevelWorld.Boot("Classic_1");
        w.StartPlay();
        var spot = w.Level.Player.Transform.Position;
        GameSession.Current.HitTextPool!.playEffect(spot, "BODY KICK", false);
        w.Frames(1);
        Assert.Single(Showing());
        w.Level.Controller.click_Pause();
        w.Frames(1);
        Assert.Empty(Showing());
        w.Click("RESUME");
        w.Frames(2);
        GameSession.Current.HitTextPool.playEffect(spot, "BODY KICK", false);
        w.Frames(1);
        Assert.Single(Showing());
    }
}
