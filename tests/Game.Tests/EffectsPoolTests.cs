/*
 * Boots small fight scenes and drives their pooled effects, floating texts and sounds through
 * GameSession.Current, then checks what the pools show. The first class covers the rules for a
 * request: a free member is shown, a full pool drops the request, and smoke or text requests close
 * together are skipped, merged or moved apart. The second class covers the look: something is
 * drawn, it ends by itself, and the member can be used again. The pools exist only once the scene
 * has run a frame, so a test boots, advances, and then plays. Expected times are game time, which
 * slow motion stretches.
 */
using System.Numerics;
using JointBrawl.Engine;
using JointBrawl.Game;

namespace JointBrawl.Game.Tests;

/// <summary>
/// Every test here boots its own scene, so pool slots and hit counts start fresh and a test can
/// name slot 0 as the first one used.
/// </summary>
public class EffectsPoolTests
{
    /// <summary>
    /// Counts the members that are really showing. It uses ActiveInHierarchy, so a member under an
    /// inactive parent does not count, and a null slot is passed over.
    /// </summary>
    private static int Shown(EffectPoolBuilder pool)
    {
        int n = 0;
        foreach (var g in pool.objectsPool) if (g != null && g.ActiveInHierarchy) n++;
        return n;
    }

    [Fact]
    public void Pools_are_filled_when_the_scene_starts_with_numbered_hidden_members()
    {
        // One frame is enough for the scene's start to fill the pools; before it, ob and its array
        // cannot be relied on.
        FightScene.Boot(new FightSetup { WithCamera = false }).Frames(1);
        var pool = GameSession.Current.HitRingEffects!.ob!;
        Assert.Equal(pool.maxnumOb, pool.objectsPool.Length);
        for (int i = 0; i < pool.objectsPool.Length; i++)
        {
            var g = pool.objectsPool[i]!;
            // The name is the template name followed by the slot index, so slot 0 ends in 0 and
            // the last slot in maxnumOb - 1.
            Assert.Equal(FightEffects.HitCircle + i, g.Name);
            Assert.False(g.ActiveSelf);
            // A waiting member hangs under the pool object. It loses that parent when shown, which
            // the full-pool test checks.
            Assert.Same(pool.Transform, g.Transform.Parent);
        }
        // Filling the pools plays nothing: no particle is alive anywhere before a hit.
        foreach (var burst in GameSession.Current.DeathBurstEffects!.ob!.objectsPool)
            foreach (var e in burst!.GetComponentsInChildren<ParticleEmitter>(includeInactive: true))
                Assert.Equal(0, e.ParticleCount);
    }

    /// <summary>
    /// Fills one pool and asks once more. The five kinds expose differently named play methods, so
    /// the switch reduces each to a pool and a delegate, and the same checks serve them all.
    /// </summary>
    [Theory]
    [InlineData("smoke")]
    [InlineData("circle")]
    [InlineData("flash")]
    [InlineData("burst")]
    [InlineData("ring")]
    public void A_full_pool_drops_the_request(string kind)
    {
        var f = FightScene.Boot(new FightSetup { WithCamera = false });
        f.Frames(1);
        EffectPoolBuilder pool;
        Action<Vector2> play;
        switch (kind)
        {
            case "smoke": pool = GameSession.Current.HitSmokeEffects!.ob!; play = GameSession.Current.HitSmokeEffects.playEffect; break;
            case "circle": pool = GameSession.Current.HitRingEffects!.ob!; play = GameSession.Current.HitRingEffects.playHit; break;
            case "flash": pool = GameSession.Current.HitFlashEffects!.ob!; play = GameSession.Current.HitFlashEffects.play; break;
            case "burst": pool = GameSession.Current.DeathBurstEffects!.ob!; play = GameSession.Current.DeathBurstEffects.play; break;
            // Also takes "ring", the one kind without a case of its own.
            default: pool = GameSession.Current.DeathRingEffects!.ob!; play = GameSession.Current.DeathRingEffects.play; break;
        }
        int size = pool.objectsPool.Length;
        // The loop runs to size inclusive, so it makes size + 1 requests. The spots are 2 units
        // apart and begin at (5, 3), far enough from the origin and from each other that smoke's
        // one-unit rule rejects none of them; only the full pool can.
        for (int i = 0; i <= size; i++) play(new Vector2(5 + 2 * i, 3));
        Assert.Equal(size, Shown(pool));
        var first = pool.objectsPool[0]!;
        // Slot 0 still standing at the first spot shows that the extra request did not take over
        // the oldest member.
        Assert.Equal(new Vector2(5, 3), first.Transform.Position);
        Assert.Null(first.Transform.Parent); // a shown member leaves the pool object
    }

    /// <summary>
    /// Steps along the x axis past the one-unit limit. The sound is checked beside the picture
    /// because a skipped puff must stay silent too.
    /// </summary>
    [Fact]
    public void Smoke_closer_than_one_unit_to_the_last_puff_is_skipped_with_its_sound()
    {
        var f = FightScene.Boot(new FightSetup { WithCamera = false });
        f.Frames(1);
        var smoke = GameSession.Current.HitSmokeEffects!;
        var sound = GameSession.Current.GameSounds!;

        smoke.playEffect(new Vector2(0.5f, 0)); // within 1 unit of the origin, where the last puff starts
        Assert.Equal(0, Shown(smoke.ob!));
        Assert.False(sound.Audio_Hit!.IsPlaying);

        smoke.playEffect(new Vector2(3, 0));
        Assert.Equal(1, Shown(smoke.ob!));
        Assert.True(sound.Audio_Hit.IsPlaying);
        // Stopping the sound by hand makes the next IsPlaying check speak for the next request and
        // not for this one still ringing.
        sound.Audio_Hit.Stop();

        smoke.playEffect(new Vector2(3.5f, 0));
        Assert.Equal(1, Shown(smoke.ob!));
        Assert.False(sound.Audio_Hit.IsPlaying);
        // A skipped request leaves posLate alone. Distance is measured from the last puff shown,
        // at x = 3, and not from the last one asked for, at x = 3.5.
        Assert.Equal(new Vector2(3, 0), smoke.posLate);

        // 4.5 - 3 = 1.5 units from the last puff, so this one is shown.
        smoke.playEffect(new Vector2(4.5f, 0));
        Assert.Equal(2, Shown(smoke.ob!));
    }

    /// <summary>
    /// The offset depends on the slot: slot 0 stays at y = 4, slot 1 goes to 4 - 0.5 = 3.5,
    /// although both requests named the same spot.
    /// </summary>
    [Fact]
    public void Texts_stack_half_a_unit_per_slot_and_a_full_pool_drops_them()
    {
        var f = FightScene.Boot(new FightSetup { WithCamera = false });
        f.Frames(1);
        var coins = GameSession.Current.CoinTextPool!;
        coins.playEffect(new Vector2(2, 4), "10");
        coins.playEffect(new Vector2(2, 4), "20");
        Assert.Equal(new Vector2(2, 4), coins.Gos[0]!.Transform.Position);
        Assert.Equal(new Vector2(2, 3.5f), coins.Gos[1]!.Transform.Position);
        // Two slots are already taken, so the last two of these requests find no room. The first
        // two texts must survive that unchanged.
        for (int i = 0; i < coins.Gos.Length; i++) coins.playEffect(new Vector2(0, 0), "x" + i);
        var shown = PoolTexts.Shown(coins);
        Assert.Equal(coins.Gos.Length, shown.Count);
        Assert.Equal("10", shown[0]);
        Assert.Equal("20", shown[1]);
    }

    /// <summary>
    /// Covers the three outcomes for a hit text near others: the same text merges into a counted
    /// one, a different text is moved to a free spot, and the same text far away stays separate.
    /// </summary>
    [Fact]
    public void Hit_texts_never_cover_each_other_repeats_merge_and_others_make_room()
    {
        var f = FightScene.Boot(new FightSetup { WithCamera = false }).StartPlay();
        GameSession.Current.SimulationStats.Reset();
        var skill = GameSession.Current.HitTextPool!;
        // Three head punches on one spot read as one text with its count, shown afresh each time.
        skill.playEffect(new Vector2(1, 1), "HEAD PUNCH");
        f.Run(0.6f);
        skill.playEffect(new Vector2(1.4f, 1.2f), "HEAD PUNCH");
        skill.playEffect(new Vector2(0.8f, 0.9f), "HEAD PUNCH");
        Assert.Equal(new[] { "HEAD PUNCH x3" }, PoolTexts.Shown(skill));
        // Merged repeats still count as hits: one text on screen, three in the statistics.
        Assert.Equal(3, GameSession.Current.SimulationStats.Hits["HEAD PUNCH"]);
        // 0.6 + 0.6 = 1.2 seconds after the first showing, past a text's one-second life. It is
        // still there because the repeats at 0.6 restarted that life.
        f.Run(0.6f);
        Assert.Single(PoolTexts.Shown(skill)); // the repeat restarted its second

        // A different text on the same spot goes above it, a third above both.
        skill.playEffect(new Vector2(1, 1), "BODY KICK");
        skill.playEffect(new Vector2(1.2f, 1), "ARM PUNCH");
        var spots = new List<Vector2>();
        foreach (var g in skill.Gos) if (g != null && g.ActiveInHierarchy) spots.Add(g.Transform.Position);
        Assert.Equal(3, spots.Count);
        // Compares each pair once. Two texts overlap only when they are too close on both axes;
        // the 1e-4 lets texts stacked exactly one TextRoom apart pass despite float rounding.
        for (int i = 0; i < spots.Count; i++)
            for (int j = i + 1; j < spots.Count; j++)
                Assert.False(MathF.Abs(spots[i].X - spots[j].X) < FloatingTextPool.TextRoom.X && MathF.Abs(spots[i].Y - spots[j].Y) < FloatingTextPool.TextRoom.Y - 1e-4f,
                    $"texts at {spots[i]} and {spots[j]} overlap");

        // Far apart, the same text is two texts.
        skill.playEffect(new Vector2(20, 1), "BODY KICK");
        Assert.Equal(2, PoolTexts.Shown(skill).Count(t => t == "BODY KICK"));
    }

    /// <summary>
    /// The text lives on game time, so the same one-second life is measured twice, at normal speed
    /// and at a time scale of 0.05, where it takes 1 / 0.05 = 20 real seconds.
    /// </summary>
    [Fact]
    public void A_floating_text_hides_after_one_game_second_so_20_real_seconds_at_a_twentieth()
    {
        var f = FightScene.Boot(new FightSetup { WithCamera = false }).StartPlay();
        var skill = GameSession.Current.HitTextPool!;
        skill.playEffect(new Vector2(1, 1), "HEAD KICK");
        var member = skill.Gos[0]!;
        Assert.True(member.ActiveSelf);
        f.Run(0.9f);
        Assert.True(member.ActiveSelf);
        f.Run(0.2f);
        Assert.False(member.ActiveSelf);

        // In slow motion (the hit keeps coming) the same text stays 20 real seconds.
        f.Slow.realtimeCDOnHit = 100f;
        // The 100 seconds set above keep the slow-down running through the whole 20.5 seconds
        // measured below; if it ended sooner, the text would hide early.
        f.Slow._SlowOnHit();
        f.Frames(1);
        Assert.Equal(0.05f, Time.TimeScale);
        skill.playEffect(new Vector2(1, 1), "BODY PUNCH");
        // 19.5 real seconds are 0.975 game seconds, just short of the limit. One more real second
        // makes 1.025 and the text hides.
        f.Run(19.5f);
        Assert.True(member.ActiveSelf);
        f.Run(1f);
        Assert.False(member.ActiveSelf);
    }

    /// <summary>
    /// Asks for two texts more than the pool holds and compares the statistics with what is on
    /// screen, so a dropped request must leave no trace in the counts.
    /// </summary>
    [Fact]
    public void Hit_texts_shown_are_counted_by_text_and_dropped_ones_are_not()
    {
        var f = FightScene.Boot(new FightSetup { WithCamera = false }).StartPlay();
        GameSession.Current.SimulationStats.Reset();
        var skill = GameSession.Current.HitTextPool!;
        int size = skill.Gos.Length;
        // Far enough apart that no two texts merge or make room for each other.
        for (int i = 0; i < size + 2; i++) skill.playEffect(new Vector2(i * 5f, 0), i % 2 == 0 ? "HEAD KICK" : "BODY PUNCH");
        int shown = PoolTexts.Shown(skill).Count;
        Assert.Equal(size, shown);
        Assert.Equal(shown, GameSession.Current.SimulationStats.Hits["HEAD KICK"] + GameSession.Current.SimulationStats.Hits["BODY PUNCH"]);
        // Even indexes ask for HEAD KICK, so of the slots filled it gets half, rounded up: a pool
        // of 5 takes it at 0, 2 and 4, which is (5 + 1) / 2 = 3.
        Assert.Equal((size + 1) / 2, GameSession.Current.SimulationStats.Hits["HEAD KICK"]);
    }

    /// <summary>
    /// Checks which clip each source holds as well as whether it plays, because the clip left on
    /// the source tells a replaced sound from one laid over it.
    /// </summary>
    [Fact]
    public void The_fight_sounds_play_the_synthesised_clips()
    {
        var f = FightScene.Boot(new FightSetup { WithCamera = false });
        f.Frames(1);
        var sound = GameSession.Current.GameSounds!;
        Assert.Same(SoundBank.Damage, sound.clipDame);
        Assert.Same(SoundBank.Death, sound.clipDead_Player);
        Assert.Equal(SoundBank.HitVariants, sound.clipHitVariants.Length);

        sound.playClipDame();
        Assert.True(sound.Audio_Dame!.IsPlaying);
        Assert.Same(SoundBank.Damage, sound.Audio_Dame.Clip);

        sound.playClipHit();
        var first = sound.Audio_Hit!.Clip;
        Assert.True(sound.Audio_Hit.IsPlaying);
        Assert.Contains(first, sound.clipHitVariants);
        // Each call could choose another variant, so an unchanged clip after 20 calls shows that a
        // running hit sound is left to finish.
        for (int i = 0; i < 20; i++) sound.playClipHit(); // a hit still sounding is not cut
        Assert.Same(first, sound.Audio_Hit.Clip);

        sound.playClip_Dead();
        Assert.Same(SoundBank.Damage, sound.Audio_Dame.Clip); // the death sound plays over the damage sound
        Assert.True(sound.Audio_Dame.IsPlaying);
    }
}

/// <summary>
/// Looks at the drawn result and the life cycle of effects and texts, where the tests above look at
/// how requests are granted.
/// </summary>
public class EffectsLookTests
{
    [Theory]
    [InlineData(FightEffects.Smoke)]
    [InlineData(FightEffects.HitCircle)]
    [InlineData(FightEffects.HitFlash)]
    [InlineData(FightEffects.DeathBurst)]
    [InlineData(FightEffects.DeathRing)]
    public void Every_effect_draws_something_and_goes_back_to_its_pool_when_it_is_over(string template)
    {
        var f = FightScene.Boot(new FightSetup { WithCamera = false }).StartPlay();
        EffectPoolBuilder pool = template switch
        {
            FightEffects.Smoke => GameSession.Current.HitSmokeEffects!.ob!,
            FightEffects.HitCircle => GameSession.Current.HitRingEffects!.ob!,
            FightEffects.HitFlash => GameSession.Current.HitFlashEffects!.ob!,
            FightEffects.DeathBurst => GameSession.Current.DeathBurstEffects!.ob!,
            _ => GameSession.Current.DeathRingEffects!.ob!,
        };
        // Goes straight to the pool and past the play methods in front of it, so one call fits all
        // five templates.
        pool._ChooseEffect(new Vector2(4, 2));
        var member = pool.objectsPool[0]!;
        Assert.True(member.ActiveSelf);
        f.Frames(2);
        // Gathers the emitters while the member is shown; the same array is read again after it
        // has hidden, to see that no particle outlived the effect.
        var particles = member.GetComponentsInChildren<ParticleEmitter>();
        Assert.True(VisibleShapes(member) > 0, "the effect shows nothing");
        // The limit of 3 seconds turns an effect that never ends into a failed assertion and not
        // an endless run.
        Assert.True(f.RunUntil(() => !member.ActiveSelf, 3f), "the effect never hides itself");
        foreach (var p in particles) Assert.Equal(0, p.ParticleCount);
        // Free again: the next request takes the same member.
        pool._ChooseEffect(new Vector2(-4, 2));
        Assert.True(member.ActiveSelf);
        Assert.Equal(new Vector2(-4, 2), member.Transform.Position);
    }

    /// <summary>Shapes of an effect that would show on screen: drawn this frame, not see-through and not of zero size.</summary>
    private static int VisibleShapes(GameObject effect)
    {
        var drawn = DrawList.Items;
        int visible = 0;
        // A gradient counts as visible if either of its two colours is; other shapes are judged by
        // Color alone.
        foreach (var s in effect.GetComponentsInChildren<SpriteRenderer>())
            if (drawn.Contains(s) && MathF.Max(s.Color.A, s.Shape == ShapeKind.Gradient ? s.Color2.A : 0f) > 0.02f && s.Size.X * s.Size.Y > 0f) visible++;
        foreach (var e in effect.GetComponentsInChildren<ParticleEmitter>())
        {
            if (!drawn.Contains(e)) continue;
            // An emitter has no single look, so its particles are judged one by one, by the colour
            // and size they have at their present age.
            foreach (var p in e.Particles)
                if (e.ColorAt(p.Life01).A > 0.02f && e.SizeAt(p) > 0f) visible++;
        }
        return visible;
    }

    /// <summary>
    /// Shows two texts in turn on one member. The second must start exactly where the first did,
    /// which fails if the rise or the animation clock carries over from the earlier showing.
    /// </summary>
    [Fact]
    public void Floating_texts_pop_up_and_rise_then_start_again_from_the_first_frame()
    {
        var f = FightScene.Boot(new FightSetup { WithCamera = false }).StartPlay();
        var skill = GameSession.Current.HitTextPool!;
        skill.playEffect(new Vector2(0, 3), "HEAD KICK");
        var member = skill.Gos[0]!;
        var label = member.GetComponent<Label>()!;
        Assert.Equal("HEAD KICK", label.Text);
        // Where it hangs over the struck spot on the picture (the camera may zoom meanwhile).
        Vector2 OverSpot() => f.Cam!.WorldToCanvasPoint(member.Transform.Position) - f.Cam.WorldToCanvasPoint(new Vector2(0, 3));
        var shownAt = OverSpot();
        Assert.True(shownAt.Y >= 0f);
        f.Run(0.5f);
        Assert.True(OverSpot().Y > shownAt.Y); // rising
        // 0.5 + 0.7 = 1.2 seconds in all, so the text's one second is over and slot 0 is free for
        // the next text.
        f.Run(0.7f);
        Assert.False(member.ActiveSelf);
        skill.playEffect(new Vector2(0, 3), "BODY PUNCH");
        // Compared to two decimals, since the camera may stand slightly differently at the second
        // showing.
        Assert.Equal(shownAt.X, OverSpot().X, 2);
        Assert.Equal(shownAt.Y, OverSpot().Y, 2);
        Assert.Equal(0f, member.GetComponent<AnimationPlayer>()!.CurrentTime);
    }
}
