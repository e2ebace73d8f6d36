/*
 * Boots a real level with chosen comfort settings already stored, plays it frame by frame and
 * measures what comes out: shake amplitude, sprite colours, active impact objects or the time
 * scale. Fight prepares the world and Brawl drives the player, calling a probe after each frame;
 * the probes write to locals that the test checks once the fight stops. Each world is disposed at
 * the end of its test, and settings must be stored before the level loads or, in the last test,
 * before they are read back.
 */
using System.Numerics;
using JointBrawl.Engine;
using JointBrawl.Game;
using JointBrawl.Scenarios;

namespace JointBrawl.Game.Tests;

/// <summary>Each comfort setting reaches what it controls in a real fight; the defaults leave the fight as it was.</summary>
public class ComfortSettingsTests
{
    /// <summary>Classic_1 in play with the given saved settings; the player is then steered into the enemy every frame.</summary>
    private static LevelWorld Fight(params (string key, int value)[] settings)
    {
        var w = LevelWorld.Boot("Classic_1", beforeLoad: () =>
        {
            Store.SetInt(SavedKeys.VIBRATION, 1);
            // as after the menu, whose sound switches set it before any fighter is made
            GameSession.Current.MatchFlags.isVibration = true;
            // Stored after the vibration key, so a caller's value for the same key would win.
            foreach (var (k, v) in settings) Store.SetInt(k, v);
        });
        w.StartPlay();
        return w;
    }

    /// <summary>Runs <paramref name="seconds"/> of real time, steering the player at the nearest live enemy, calling <paramref name="eachFrame"/> after every frame.</summary>
    private static void Brawl(LevelWorld w, float seconds, Action eachFrame)
    {
        var player = w.Level.Player.Transform.Find("FollowPoint")!;
        // Counts 60 frames to a second, so 3 s is 180 frames; a won or lost fight ends the loop
        // sooner.
        int frames = (int)(seconds * 60f);
        for (int i = 0; i < frames && !GameSession.Current.MatchFlags.win && !GameSession.Current.MatchFlags.lose; i++)
        {
            // Takes the first live enemy in list order without comparing distances, so the target
            // changes only when that enemy dies or is gone.
            var enemy = w.Level.EnemyObjects.FirstOrDefault(e => e != null && !e.GetComponent<FighterHealth>()!.deathed);
            if (enemy == null) break;
            var d = enemy.Transform.Find("CenterPoint")!.Position - player.Position;
            // Normalizing a zero vector gives NaN, so an offset this short is passed to the axes
            // as it is.
            if (d.LengthSquared() > 1e-6f) d = Vector2.Normalize(d);
            Input.SetVirtualAxis(Input.Horizontal, d.X);
            Input.SetVirtualAxis(Input.Vertical, d.Y);
            w.Frames(1);
            eachFrame();
        }
    }

    private static BodyPartContact PlayerPart(LevelWorld w) =>
        w.Level.Player.GetComponentsInChildren<BodyPartContact>().First(p => p.nameTag == "BODY");

    [Theory]
    [InlineData(100, true)]
    [InlineData(40, true)]
    [InlineData(0, false)]
    public void Shake_ZeroNeverMovesThePictureOffTheCamera(int shake, bool shakes)
    {
        using var w = Fight((ComfortSettings.SHAKE, shake));
        float most = 0f;
        int vibrations = Platform.VibrateCount;
        // Hurts the body directly, after the count was read, so the vibration check does not
        // depend on an enemy landing a blow.
        PlayerPart(w).changeHealth(1);
        Brawl(w, 3f, () => most = MathF.Max(most, Platform.ShakeAmplitude));
        Assert.True(Platform.VibrateCount > vibrations, "the hit did not vibrate");
        Assert.Equal(shakes, most > 0f);
        // The setting scales the limit linearly: 40 allows 0.4 of the full amplitude, and 0 allows
        // only the rounding margin.
        Assert.True(most <= Platform.VibrateShakeWorldUnits * shake / 100f + 1e-6f, $"shake {most} over the setting's {shake} %");
        // Holds at 100 as well as at 0: the shake is read from the platform's amplitude, while the
        // camera's own offset is zero after the fight.
        Assert.Equal(Vector2.Zero, Camera.Main!.ShakeOffset);
    }

    [Theory]
    [InlineData(100, true)]
    [InlineData(0, false)]
    public void Flash_ZeroDrawsNoPartFlashAndNoImpactFlash(int flash, bool flashes)
    {
        using var w = Fight((ComfortSettings.FLASH, flash));
        var parts = EngineObject.FindObjectsOfType<BodyPartContact>().Where(p => p.spr.Length > 0).ToList();
        var impacts = GameSession.Current.HitFlashEffects!.ob!.objectsPool;
        int hits = 0;
        bool partFlashed = false, impactShown = false;
        GameSession.Current.GameEvents.HitTextShown += _ => hits++;
        PlayerPart(w).changeColorOnHit();
        Brawl(w, 6f, () =>
        {
            // Flashes are brief, so every frame is sampled and the flags are never reset. Sprites
            // tagged BLOCKCOLOR are left out of the comparison with the part's normal colour.
            foreach (var p in parts)
                foreach (var s in p.spr)
                    if (s != null && s.GameObject.Tag != "BLOCKCOLOR" && s.Color != p.colorNormal) partFlashed = true;
            if (impacts.Any(o => o != null && o.ActiveInHierarchy)) impactShown = true;
        });
        Assert.True(hits > 0, "no hit landed in the fight");
        Assert.Equal(flashes, partFlashed);
        Assert.Equal(flashes, impactShown);
    }

    [Theory]
    [InlineData(2, 0.05f)]
    [InlineData(1, 0.525f)]
    [InlineData(0, 1f)]
    public void SlowMotion_SettingSetsTheSlowestTimeScaleAfterHits(int slowmo, float slowest)
    {
        using var w = Fight((ComfortSettings.SLOWMO, slowmo));
        // Starts at normal speed, so with slow motion off the minimum must still be 1 at the end.
        float least = 1f;
        int hits = 0;
        GameSession.Current.GameEvents.HitTextShown += _ => hits++;
        // Paused and finished frames are skipped, because a time scale set there would be mistaken
        // for a hit's slow motion.
        PlayerPart(w).changeHealth(1);
        // 10 s: the player kicks its way in, and the first hit text can take a while
        Brawl(w, 10f, () => { if (!GameSession.Current.MatchFlags.pause && !GameSession.Current.MatchFlags.win && !GameSession.Current.MatchFlags.lose) least = MathF.Min(least, Time.TimeScale); });
        Assert.True(hits > 0, $"no hit text: slow motion off must keep them (win {GameSession.Current.MatchFlags.win} lose {GameSession.Current.MatchFlags.lose} t {Time.GameTime} least {least})");
        // The middle setting lies halfway between none and full: (1 + 0.05) / 2 = 0.525.
        Assert.Equal(slowest, least, 3);
    }

    [Fact]
    public void Defaults_ReadAsThePlainGame()
    {
        using var w = LevelWorld.Boot("Classic_1");
        Assert.Equal((1f, 1f, ComfortSettings.SlowMotion.Full, false, false, false, 100),
            (ComfortSettings.Shake01, ComfortSettings.Flash01, ComfortSettings.SlowMotionStrength, ComfortSettings.HealthBarsOn,
             ComfortSettings.AutoReplay, ComfortSettings.ColorSafe, ComfortSettings.UiScalePercent));
        // out-of-range values read as the nearest sound value, never as a crash or a stronger effect
        Store.SetInt(ComfortSettings.SHAKE, 250);
        Store.SetInt(ComfortSettings.FLASH, -5);
        Store.SetInt(ComfortSettings.SLOWMO, 7);
        Store.SetInt(ComfortSettings.UISCALE, 90);
        Assert.Equal((1f, 0f, ComfortSettings.SlowMotion.Full, 100),
            (ComfortSettings.Shake01, ComfortSettings.Flash01, ComfortSettings.SlowMotionStrength, ComfortSettings.UiScalePercent));
    }
}
