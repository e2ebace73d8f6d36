/*
 * Boots real level worlds through `Level`, steps them frame by frame and compares what the display
 * objects show with the fighters' own state. Settings go into `Store` before the scene loads, and
 * the tests then read the result from scene objects, `GameSession.Current` and the level's UI.
 * `SteerAtEnemy` drives the player through virtual input axes in the one test that needs a real
 * fight. `Store`, `Input` and `GameSession.Current` are reached statically, so each world is held
 * in a `using` and disposed before the next one boots in the same test.
 */
using System.Numerics;
using JointBrawl.Engine;
using JointBrawl.Game;
using JointBrawl.Scenarios;

namespace JointBrawl.Game.Tests;

/// <summary>Health bars, side marks, the in-fight display's scale and the end panel's stats, in real level scenes.</summary>
public class ReadableDamageTests
{
    /// <summary>
    /// The settings are stored from the `beforeLoad` callback, so they are in place when the scene
    /// loads. Play has already started when the world is returned, and the caller must dispose it.
    /// </summary>
    private static LevelWorld Level(params (string key, int value)[] settings)
    {
        var w = LevelWorld.Boot("Classic_1", beforeLoad: () => { foreach (var (k, v) in settings) Store.SetInt(k, v); });
        w.StartPlay();
        return w;
    }

    /// <summary>
    /// Pushes the axes along the unit vector from the player's `FollowPoint` to the `CenterPoint`
    /// of the first enemy not yet dead. With no such enemy it returns and leaves the axes as they
    /// were. The length check avoids normalizing a zero vector, which would give NaN.
    /// </summary>
    private static void SteerAtEnemy(LevelWorld w)
    {
        var enemy = w.Level.EnemyObjects.FirstOrDefault(e => e != null && !e.GetComponent<FighterHealth>()!.deathed);
        if (enemy == null) return;
        var d = enemy.Transform.Find("CenterPoint")!.Position - w.Level.Player.Transform.Find("FollowPoint")!.Position;
        if (d.LengthSquared() > 1e-6f) d = Vector2.Normalize(d);
        Input.SetVirtualAxis(Input.Horizontal, d.X);
        Input.SetVirtualAxis(Input.Vertical, d.Y);
    }

    [Fact]
    public void HealthBars_OffByDefault_OnTheyFollowEachFightersHealthAndGoWithItsDeath()
    {
        using (var off = Level())
        {
            off.Frames(5);
            Assert.Empty(EngineObject.FindObjectsOfType<HealthBars>());
        }

        using var w = Level((ComfortSettings.HEALTHBARS, 1));
        w.Frames(2);
        var bars = EngineObject.FindObjectsOfType<HealthBars>().Single();
        var enemy = w.Level.EnemyObjects[0].GetComponent<FighterHealth>()!;
        var head = enemy.Transform.Find("HeadPlayer")!;
        Assert.Equal(1 + w.Level.EnemyObjects.Count, bars.Count);
        Assert.True(bars.TryGetFill(enemy, out var fill));
        float full = fill.Size.X;

        // `changeHealth` takes an amount of damage, which adds up in `dame` while `health` stays
        // the maximum. With a health of 100 this deals 25, so the fill must shrink to 75/100 of
        // its full width. `Math.Max` keeps the damage at 1 or more for tiny health values.
        enemy.changeHealth(Math.Max(1, enemy.health / 4));
        w.Frames(1);
        Assert.True(bars.TryGetFill(enemy, out fill));
        Assert.Equal(full * (enemy.health - enemy.dame) / enemy.health, fill.Size.X, 3);
        Assert.True(fill.Size.X < full);
        var bar = fill.Transform.Parent!;
        Assert.Equal(head.Position + new Vector2(0f, HealthBars.AboveUnits), bar.Position);
        Assert.Equal(0f, bar.Rotation, 3); // level, however the head turns

        // A full health's worth on top of the earlier quarter is certain to kill. The untouched
        // player's bar must remain, at the same full width the enemy's bar began with.
        enemy.changeHealth(enemy.health);
        w.Frames(1);
        Assert.False(bars.TryGetFill(enemy, out _));
        Assert.True(bars.TryGetFill(w.PlayerHealth, out fill));
        Assert.Equal(full, fill.Size.X, 3);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void ColourSafeSides_DifferInOutlineAndPattern(int colorSafe)
    {
        using var w = Level((ComfortSettings.COLORSAFE, colorSafe));
        w.Frames(2);
        var chestOf = (GameObject f) => f.Transform.Find("2Quad_NECT (2)_1_top")!;
        var playerOutline = chestOf(w.Level.Player).GameObject.GetComponent<SpriteRenderer>()!;
        var enemyOutline = chestOf(w.Level.EnemyObjects[0]).GameObject.GetComponent<SpriteRenderer>()!;
        // With the setting off, both sides share one outline colour and carry no ring, so the
        // checks for marks below don't apply.
        if (colorSafe == 0)
        {
            Assert.Equal(playerOutline.OutlineColor, enemyOutline.OutlineColor);
            Assert.Null(chestOf(w.Level.Player).Find("SideMarkRing"));
            return;
        }
        Assert.Equal(Color.White, playerOutline.OutlineColor);
        Assert.NotEqual(playerOutline.OutlineColor, enemyOutline.OutlineColor);
        Assert.Equal(SideMarks.OutlineUnits, enemyOutline.OutlineWidth);
        Assert.NotNull(chestOf(w.Level.Player).Find("SideMarkRing"));
        Assert.NotNull(chestOf(w.Level.EnemyObjects[0]).Find("SideMarkCross"));
        // a hit flashes the part but never the marks
        var mark = chestOf(w.Level.Player).Find("SideMarkRing")!.GameObject.GetComponent<SpriteRenderer>()!;
        chestOf(w.Level.Player).GameObject.GetComponent<BodyPartContact>()!.changeColorOnHit();
        w.Frames(1);
        Assert.Equal(Color.White, mark.Color);
    }

    [Theory]
    [InlineData(100)]
    [InlineData(125)]
    [InlineData(150)]
    public void UiScale_GrowsTheFightDisplayInsideThePicture(int percent)
    {
        using var w = Level((ComfortSettings.UISCALE, percent));
        w.Frames(1);
        UiSystem.Layout();
        var clock = w.Level.Ui.Display.txtTime!.Transform.Parent!.GameObject.GetComponent<Image>()!;
        var pause = w.Level.Ui.Display.btnPause!.GetComponent<Image>()!;
        Assert.Equal(LevelUi.ClockBoxSize.X * percent / 100f, clock.CanvasRect.Size.X, 2);
        Assert.Equal(LevelUi.PauseButtonSize.X * percent / 100f, pause.CanvasRect.Size.X, 2);
        // The strip the fight is kept out of holds every box of the display.
        foreach (var r in new[] { clock.CanvasRect, pause.CanvasRect })
            Assert.True(r.Min.Y >= 720f - w.Level.Ui.Display.TopStripHeight - 0.01f, $"{r.Min}-{r.Max} reaches below the top strip at {percent} %");
        // Canvas Y grows upward from 0 to 720, so `Min` is the lower left corner and `Max` the
        // upper right.
        foreach (var r in new[] { clock.CanvasRect, pause.CanvasRect })
        {
            Assert.True(r.Min.X >= 0f && r.Min.Y >= 0f && r.Max.X <= 1280f && r.Max.Y <= 720f, $"{r.Min}-{r.Max} leaves the picture at {percent} %");
        }
    }

    [Fact]
    public void EndPanelStats_AddUpToTheFight()
    {
        using var w = Level();
        // The health components are collected before the fight, so the damage of enemies that fall
        // during it still counts in the sum below.
        var enemies = w.Level.EnemyObjects.Select(e => e.GetComponent<FighterHealth>()!).ToList();
        int landed = 0, taken = 0;
        // An independent tally from the hit event, hooked up before the first steered frame, to
        // compare with the totals in `FightStats`.
        GameSession.Current.GameEvents.HitLanded += (_, onPlayer) => { if (onPlayer) taken++; else landed++; };
        // At most 1500 frames, which is 25 s at 60 frames a second; a win or a loss ends the loop
        // sooner.
        for (int i = 0; i < 60 * 25 && !GameSession.Current.MatchFlags.win && !GameSession.Current.MatchFlags.lose; i++)
        {
            SteerAtEnemy(w);
            w.Frames(1);
        }
        // An undecided fight is forced to its end, because the end panel must open before its
        // stats can be read.
        if (!GameSession.Current.MatchFlags.win && !GameSession.Current.MatchFlags.lose) w.KillAllEnemies();
        Assert.True(w.RunUntil(() => w.Level.Ui.EndPanel.GameObject.ActiveInHierarchy, 8f));
        w.Frames(1);
        var s = GameSession.Current.FightStats!;

        Assert.True(landed > 0, "the player landed no hit in 25 s");
        Assert.Equal(landed, s.HitsLandedTotal);
        Assert.Equal(taken, s.HitsTakenTotal);
        Assert.Equal(s.HitsLandedTotal, s.HitsLanded.Values.Sum());
        Assert.Equal(s.HitsTakenTotal, s.HitsTaken.Values.Sum());
        // Keys are two capitalised words such as "FIST AXE", and only the second may hold
        // underscores.
        Assert.All(s.HitsLanded.Keys, k => Assert.Matches("^[A-Z]+ [A-Z_]+$", k));
        Assert.Equal(enemies.Sum(e => e.dame), s.DamageDealt);
        Assert.Equal(w.PlayerHealth.dame, s.DamageTaken);
        Assert.InRange(s.FightSeconds, 1f, 30f);

        var text = s.txtStats!.Text;
        Assert.True(s.txtStats.IsActiveAndEnabled);
        Assert.Contains("HITS " + s.HitsLandedTotal, text);
        Assert.Contains("DEALT " + s.DamageDealt, text);
        Assert.Contains("TAKEN " + s.DamageTaken, text);
        foreach (var kv in s.HitsLanded) Assert.Contains(kv.Key + " " + kv.Value, text);
    }
}
