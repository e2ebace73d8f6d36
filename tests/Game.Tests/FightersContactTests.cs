/*
 * Feeds chosen contacts straight into a body part's HandleContact and reads the outcome from the
 * fighters' health, movement, locks and hit texts. A test boots a rig with a player and a dummy,
 * runs a few frames so the parts are set up, picks a receiving part and what touches it, and then
 * advances real time where a lock or flag must expire. The table test covers the rules one by one;
 * the others cover boxer levels, timing, bumps within a side, the size of a push, and a rule that
 * fails.
 */
using System.Numerics;
using JointBrawl.Engine;
using JointBrawl.Game;

namespace JointBrawl.Game.Tests;

/// <summary>The body-part contact rules on two real fighters: damage, pushes, locks and hit texts.</summary>
public sealed class FightersContactTests : FightersTestBase
{
    /// <summary>
    /// Keeps the surroundings still, with no gravity, no slow motion and a dummy that does not act,
    /// so a change in health or movement comes from the contact under test. The before callback
    /// places additional objects while the rig is being built.
    /// </summary>
    private static FightRig BootQuiet(Action? before = null)
        => FightRig.Boot(new FightArenaOptions { Dummy = DummyMode.Still, Effects = true, SlowMotion = false }, gravity: false, before);

    /// <summary>What touches the receiving part: "P:part" / "D:part" (a part of the player / dummy),
    /// "spike:KIND", "bullet", "weapon:enemy", "weapon:own", "weapon:loose".</summary>
    private static GameObject Other(FightRig rig, string toucher, out GameObject? fighter)
    {
        // Turns a table word into an object. The text is split at the first colon, so
        // "P:Fist_Left" becomes kind "P" with part "Fist_Left", and "bullet" has an empty
        // argument. The fighter is set only for body parts; for spikes, bullets and weapons it
        // stays null and the caller skips the push check.
        fighter = null;
        var colon = toucher.IndexOf(':');
        string kind = colon < 0 ? toucher : toucher[..colon];
        string arg = colon < 0 ? "" : toucher[(colon + 1)..];
        switch (kind)
        {
            case "P": fighter = rig.Player; return FightRig.Part(rig.Player, arg).GameObject;
            case "D": fighter = rig.Dummy; return FightRig.Part(rig.Dummy, arg).GameObject;
            case "spike":
            {
                var go = new GameObject("AxeHead", new Vector2(0f, 10f)) { Tag = "SPIKES" };
                // The tag makes it a spike, and the mark supplies the kind named in the hit text.
                // A kind that the enum does not know throws here.
                go.AddComponent(new StrikeKindMark { typeAttack = Enum.Parse<StrikeKind>(arg) });
                return go;
            }
            case "bullet":
            {
                var go = new GameObject("Bullet", new Vector2(0f, 10f)) { Tag = "SPIKES" };
                go.AddComponent(new StrikeKindMark { typeAttack = StrikeKind.BULLET });
                return go;
            }
            case "weapon":
            {
                var go = new GameObject("Stick", new Vector2(0f, 10f)) { Tag = "Weapon_Stick" };
                // The weapon's creation makes it loose; the case then puts it in the state it describes.
                var sw = go.AddComponent(new MeleeWeapon());
                // Three flags describe the weapon: "enemy" is used and not the player's, "own" is
                // used and the player's, "loose" is not used. "locked" is an enemy weapon that is
                // still in its own hit lock.
                sw.used = arg != "loose";
                sw.ofPlayer = arg == "own";
                sw.blockdame = arg == "locked";
                go.AddComponent(new StrikeKindMark { typeAttack = StrikeKind.STICK });
                return go;
            }
        }
        // A misspelt row stops with an error here and cannot pass as a contact that did nothing.
        throw new ArgumentException(toucher);
    }

    /// <summary>
    /// The leading digit groups rows by rule. A kick on the dummy's head does 2 and on its chest 1;
    /// the booster doubles the player's own blows to 4 and 2, but not a spike, a bullet or a blow
    /// the player takes. An enemy weapon does 1 even on the head. When two heads meet, both
    /// fighters take 2, but only the player's side handles it.
    /// </summary>
    [Theory]
    // case, receiver side, receiver part, other, booster, player damage, dummy damage, receiver fighter pushed, other fighter pushed, receiver part locked, text
    [InlineData("1 spikes on the dummy's head", "D", "HeadPlayer", "spike:AXE", false, 0, 2, true, false, true, "HEAD AXE")]
    [InlineData("1 spikes on the player's belly", "P", "1Quad_Nect (1)_2_bot", "spike:AXE", false, 1, 0, true, false, true, "BODY AXE")]
    [InlineData("1 spikes on the player's head, booster", "P", "HeadPlayer", "spike:AXE", true, 2, 0, true, false, true, "HEAD AXE")]
    [InlineData("1 bullet on the dummy's chest, booster", "D", "2Quad_NECT (2)_1_top", "bullet", true, 0, 1, true, false, true, "BODY BULLET")]
    [InlineData("1 spikes on the player's shin (an attack part)", "P", "3Quad_Leg_Left (1)", "spike:AXE", false, 1, 0, true, false, true, "SHIN AXE")] // the shin has no nameTag: the text names it by its label
    [InlineData("2 enemy weapon on the player's chest", "P", "2Quad_NECT (2)_1_top", "weapon:enemy", false, 1, 0, true, false, true, "BODY STICK")]
    [InlineData("2 enemy weapon on the player's head", "P", "HeadPlayer", "weapon:enemy", false, 1, 0, true, false, true, "HEAD STICK")]
    [InlineData("2 enemy weapon on the player's fist: smoke only", "P", "Fist_Left", "weapon:enemy", false, 0, 0, true, false, true, "")]
    [InlineData("2 own weapon on the player's chest", "P", "2Quad_NECT (2)_1_top", "weapon:own", false, 0, 0, false, false, false, "")]
    [InlineData("2 loose weapon on the player's chest", "P", "2Quad_NECT (2)_1_top", "weapon:loose", false, 0, 0, false, false, false, "")]
    [InlineData("2 enemy weapon in its own hit lock", "P", "2Quad_NECT (2)_1_top", "weapon:locked", false, 0, 0, false, false, false, "")]
    [InlineData("3 fists clash", "P", "Fist_Left", "D:Fist_Right", false, 0, 0, true, true, true, "")]
    [InlineData("4 player kick on the dummy's head", "D", "HeadPlayer", "P:3Quad_Leg_Right (1)", false, 0, 2, true, true, true, "HEAD KICK")]
    [InlineData("4 player kick on the dummy's head, booster", "D", "HeadPlayer", "P:3Quad_Leg_Right (1)", true, 0, 4, true, true, true, "HEAD KICK")]
    [InlineData("4 player kick on the dummy's chest, booster", "D", "2Quad_NECT (2)_1_top", "P:3Quad_Leg_Left (1)", true, 0, 2, true, true, true, "BODY KICK")]
    [InlineData("4 player punch on the dummy's belly", "D", "1Quad_Nect (1)_2_bot", "P:Fist_Right", false, 0, 1, true, true, true, "BODY PUNCH")]
    [InlineData("4 dummy kick on the player's head, booster", "P", "HeadPlayer", "D:3Quad_Leg_Left (1)", true, 2, 0, true, true, true, "HEAD KICK")]
    [InlineData("4 dummy punch on the player's forearm", "P", "2Quad_Hand_Left (1)", "D:Fist_Left", false, 1, 0, true, true, true, "HAND PUNCH")]
    [InlineData("4 dummy kick on the player's thigh: legs take no kicks", "P", "3Quad_Leg_Left", "D:3Quad_Leg_Right (1)", false, 0, 0, false, false, false, "")]
    [InlineData("5 the player's head meets the dummy's head", "P", "HeadPlayer", "D:HeadPlayer", false, 2, 2, true, false, true, "HEAD BOUNCE")]
    [InlineData("5 seen from the dummy's head nothing happens", "D", "HeadPlayer", "P:HeadPlayer", false, 0, 0, false, false, false, "")]
    [InlineData("6 the dummy's head butts the player's chest", "P", "2Quad_NECT (2)_1_top", "D:HeadPlayer", false, 1, 0, true, true, true, "BODY BUTT")]
    [InlineData("6 bodies of both sides touch", "P", "2Quad_NECT (2)_1_top", "D:1Quad_Nect (1)_2_bot", false, 0, 0, true, true, true, "")]
    public void Contact_rule_outcomes(string name, string side, string part, string other, bool booster,
        int playerDamage, int dummyDamage, bool receiverPushed, bool otherPushed, bool receiverLocked, string text)
    {
        var rig = BootQuiet();
        rig.Frames(3);
        // Set after the boot and read when the contact is handled, so it has to be in place before
        // HandleContact.
        GameSession.Current.MatchFlags.boosterStengh = booster;
        var receiverFighter = side == "P" ? rig.Player : rig.Dummy;
        var receiver = FightRig.Part(receiverFighter, part);
        var otherGo = Other(rig, other, out var otherFighter);
        // The contact point is halfway between the two parts, as a stand-off between separated
        // objects has no real touching point.
        var p = (receiver.Transform.Position + otherGo.Transform.Position) * 0.5f;

        // Calling the handler directly leaves the physics out, so exactly one contact is reported,
        // and from the receiver's side only.
        receiver.HandleContact(otherGo, p);

        Assert.True(FightRig.Health(rig.Player).dame == playerDamage, $"{name}: player damage {FightRig.Health(rig.Player).dame}");
        Assert.True(FightRig.Health(rig.Dummy).dame == dummyDamage, $"{name}: dummy damage {FightRig.Health(rig.Dummy).dame}");
        Assert.True(FightRig.Movement(receiverFighter).isAdded == receiverPushed, $"{name}: receiver pushed");
        // Only a fighter has a movement to push; spikes, bullets and weapons have none to check.
        if (otherFighter is not null)
            Assert.True(FightRig.Movement(otherFighter).isAdded == otherPushed, $"{name}: other pushed");
        Assert.True(receiver.blockdame == receiverLocked, $"{name}: receiver locked");
        if (other == "bullet") Assert.False(otherGo.ActiveSelf, "a bullet is spent on impact");
        // The texts are read a frame after the contact. An empty expected text means that none may
        // be showing.
        rig.Frames(1);
        Assert.True(FightRig.ShownTexts() == text, $"{name}: text '{FightRig.ShownTexts()}'");
    }

    /// <summary>
    /// In boxer mode two fists meeting must leave no lock and no push, while a fist on the body
    /// still scores.
    /// </summary>
    [Fact]
    public void In_boxer_levels_the_players_fists_do_not_clash()
    {
        GameObject? player = null, enemy = null;
        var rig = BootQuiet(() =>
        {
            // The level component is added before the fighters are created, and the fist is
            // checked for modeBoxer below so the rest cannot pass in the wrong mode.
            new GameObject("Level").AddComponent(new LevelController { modeBoxer = true });
            player = Templates.Instantiate(FighterTemplates.PlayerBoxer, new Vector2(-3f, 6f));
            enemy = Templates.Instantiate(FighterTemplates.EnemyBoxer, new Vector2(3f, 6f));
        });
        rig.Frames(3);
        var fist = FightRig.Part(player!, "Fist_Left");
        var theirs = FightRig.Part(enemy!, "Fist_Right");
        Assert.True(fist.modeBoxer);
        fist.HandleContact(theirs.GameObject, (fist.Transform.Position + theirs.Transform.Position) * 0.5f);
        Assert.False(fist.blockdame);
        Assert.False(theirs.blockdame);
        Assert.False(FightRig.Movement(player!).isAdded);
        Assert.False(FightRig.Movement(enemy!).isAdded);

        // a gloved punch on the body still lands, for 1
        var chest = FightRig.Part(enemy!, "2Quad_NECT (2)_1_top");
        // Here the enemy's chest is the receiver. The fist may strike at once because the ignored
        // clash left it unlocked.
        chest.HandleContact(fist.GameObject, chest.Transform.Position);
        Assert.Equal(1, FightRig.Health(enemy!).dame);
    }

    /// <summary>
    /// Separates two guards on the struck part: shield, which lasts for the rest of the frame, and
    /// blockdame, which lasts 0.25 real seconds. Both turn away further contacts.
    /// </summary>
    [Fact]
    public void A_hit_locks_the_part_for_a_quarter_second_and_shields_it_for_the_rest_of_the_frame()
    {
        var rig = BootQuiet();
        rig.Frames(3);
        var head = FightRig.Part(rig.Dummy, "HeadPlayer");
        var shin = FightRig.Part(rig.Player, "3Quad_Leg_Right (1)");
        var p = head.Transform.Position;

        head.HandleContact(shin.GameObject, p);
        Assert.Equal(2, FightRig.Health(rig.Dummy).dame);
        Assert.True(head.shield);
        Assert.True(head.blockdame);
        Assert.True(shin.blockdame);

        // a second contact in the same frame is ignored entirely
        var fist = FightRig.Part(rig.Player, "Fist_Left");
        head.HandleContact(fist.GameObject, p);
        Assert.Equal(2, FightRig.Health(rig.Dummy).dame);

        rig.Frames(1);
        Assert.False(head.shield);
        Assert.True(head.blockdame);

        // still locked just before 0.25 s of real time
        rig.Host.RunSeconds(0.2f);
        head.HandleContact(fist.GameObject, p);
        Assert.Equal(2, FightRig.Health(rig.Dummy).dame);

        rig.Host.RunSeconds(0.1f);
        Assert.False(head.blockdame);
        head.HandleContact(fist.GameObject, p);
        // The first kick's 2 and this punch's 2 on the head; the two refused contacts added
        // nothing.
        Assert.Equal(4, FightRig.Health(rig.Dummy).dame);
    }

    /// <summary>
    /// Each of these hits does 2 to the head, so the total must read 2 after the first, still 2
    /// inside the lock, and 4 after it.
    /// </summary>
    [Theory]
    // what hits the dummy's head first, then what comes inside its lock and again after it
    [InlineData("spike:AXE", "spike:AXE")]
    [InlineData("P:3Quad_Leg_Right (1)", "spike:AXE")]
    [InlineData("spike:AXE", "bullet")]
    [InlineData("bullet", "P:Fist_Left")]
    public void Spikes_and_bullets_keep_to_the_quarter_second_hit_lock_like_every_other_hit(string first, string then)
    {
        var rig = BootQuiet();
        rig.Frames(3);
        var head = FightRig.Part(rig.Dummy, "HeadPlayer");
        var p = head.Transform.Position;
        var hp = FightRig.Health(rig.Dummy);

        head.HandleContact(Other(rig, first, out _), p);
        Assert.Equal(2, hp.dame);
        Assert.True(head.blockdame);
        rig.Frames(1); // the shield is over; only the lock is left
        Assert.False(head.shield);

        rig.Host.RunSeconds(0.2f);
        // The second toucher is made only now and carries no lock of its own. The same object is
        // offered again later, so a refused contact must leave it able to hit.
        var second = Other(rig, then, out _);
        head.HandleContact(second, p);
        Assert.Equal(2, hp.dame);

        rig.Host.RunSeconds(0.1f);
        Assert.False(head.blockdame);
        head.HandleContact(second, p);
        Assert.Equal(4, hp.dame);
    }

    /// <summary>
    /// 0.3 real seconds at a time scale of 0.05 are only 0.015 game seconds. A lock counted in game
    /// time would last 0.25 / 0.05 = 5 real seconds and would still be on.
    /// </summary>
    [Fact]
    public void The_hit_lock_runs_on_real_time_through_slow_motion()
    {
        var rig = BootQuiet();
        rig.Frames(3);
        var chest = FightRig.Part(rig.Dummy, "2Quad_NECT (2)_1_top");
        var fist = FightRig.Part(rig.Player, "Fist_Left");
        Time.TimeScale = 0.05f;
        chest.HandleContact(fist.GameObject, chest.Transform.Position);
        Assert.True(chest.blockdame);
        rig.Host.RunSeconds(0.3f);
        Assert.False(chest.blockdame);
    }

    /// <summary>
    /// A bump between two enemies does no damage and gives no push: isAdded stays false. It sets
    /// switchDirec on the touched one and raises addForceFixAI, which holds for about half a real
    /// second.
    /// </summary>
    [Fact]
    public void Two_fighters_of_one_side_bump_and_the_touched_one_turns_round_once_per_half_second()
    {
        GameObject? second = null;
        // The second enemy is created in the boot callback, so it goes through the same first
        // frames as the rig's own fighters.
        var rig = BootQuiet(() => second = Templates.Instantiate(FighterTemplates.EnemyRed, new Vector2(12f, -6f)));
        rig.Frames(3);
        var mine = FightRig.Part(rig.Dummy, "2Quad_NECT (2)_1_top");
        var theirs = FightRig.Part(second!, "1Quad_Nect (1)_2_bot");
        var brain = second!.GetComponent<EnemyMovement>()!;

        mine.HandleContact(theirs.GameObject, (mine.Transform.Position + theirs.Transform.Position) * 0.5f);
        var them = FightRig.Movement(second);
        Assert.True(them.addForceFixAI);
        Assert.False(them.isAdded);
        Assert.True(brain.switchDirec);
        Assert.Equal(0, FightRig.Health(rig.Dummy).dame);
        Assert.Equal(0, FightRig.Health(second).dame);

        // Still set after 0.4 seconds and cleared by 0.6, which brackets the half second from both
        // sides.
        rig.Host.RunSeconds(0.4f);
        Assert.True(them.addForceFixAI);
        rig.Host.RunSeconds(0.2f);
        Assert.False(them.addForceFixAI);
    }

    /// <summary>
    /// The floor and the fighter's own upper arm are contacts that occur all the time, so they must
    /// cause no damage, no push and no turning.
    /// </summary>
    [Fact]
    public void The_player_bumping_the_ground_or_its_own_parts_does_nothing()
    {
        var rig = BootQuiet();
        rig.Frames(3);
        var chest = FightRig.Part(rig.Player, "2Quad_NECT (2)_1_top");
        var floor = GameObject.Find("Floor")!;
        chest.HandleContact(floor, chest.Transform.Position);
        chest.HandleContact(FightRig.Part(rig.Player, "2Quad_Hand_Left").GameObject, chest.Transform.Position);
        Assert.Equal(0, FightRig.Health(rig.Player).dame);
        Assert.False(FightRig.Movement(rig.Player).isAdded);
        Assert.False(FightRig.Movement(rig.Player).addForceFixAI);
    }

    /// <summary>
    /// The force is power 100 * ratio 7 * 0.8 = 560. The direction (3, 4) has length 5 and is
    /// brought to unit length (0.6, 0.8), so how long the given vector is does not matter.
    /// </summary>
    [Fact]
    public void A_part_knock_back_is_560_newtons_for_ranger_0_8_power_100_and_ratio_7()
    {
        var rig = FightRig.Boot(gravity: false);
        rig.Frames(5);
        var chest = FightRig.Part(rig.Dummy, "2Quad_NECT (2)_1_top");
        Assert.Equal(100f, chest.power);
        Assert.Equal(7f, chest.ratioAddForceDame);
        // Momentum is compared before and after, so movement the dummy already has does not count
        // as part of the push.
        var before = FightRig.Momentum(rig.Dummy);
        int steps = PhysicsWorld.Current!.StepCount;
        chest.add_force(new Vector2(3f, 4f), chest.ratioAddForceDame);
        // Stops after a single physics step, which the count below confirms; with more steps the
        // expected impulse would no longer fit.
        rig.UntilNextStep();
        Assert.Equal(steps + 1, PhysicsWorld.Current!.StepCount);
        var impulse = FightRig.Momentum(rig.Dummy) - before;
        // one step of 0.02 s: 560 N x 0.02 s along (0.6, 0.8), less a little damping
        var expected = new Vector2(0.6f, 0.8f) * 560f * 0.02f;
        // 560 * 0.02 = 11.2, so the allowed difference is 2 percent of that, about 0.22.
        Assert.InRange(Vector2.Distance(impulse, expected), 0f, 0.02f * expected.Length());

        // a second push within 0.1 s of real time does nothing
        before = FightRig.Momentum(rig.Dummy);
        chest.add_force(new Vector2(1f, 0f), 7f);
        rig.UntilNextStep();
        // A push that was let through would add about 11.2 again; the limit here is 5 percent,
        // about 0.56, which leaves room for damping.
        Assert.InRange((FightRig.Momentum(rig.Dummy) - before).Length(), 0f, 0.05f * expected.Length());
    }

    /// <summary>
    /// Two contacts fail in the same rule. Neither may throw out of HandleContact, and together
    /// they may leave just one warning.
    /// </summary>
    [Fact]
    public void A_failure_a_contact_rule_lets_go_is_written_to_the_log_once()
    {
        var rig = BootQuiet();
        rig.Frames(2);
        // Drops what the boot wrote, so the lines counted below come from the two contacts.
        Log.Clear();
        // A dummy whose movement component belongs to no object: pushing it fails inside the
        // body-against-body rule, which lets the failure go so the fight goes on.
        var broken = new FighterMovement();
        foreach (var part in FightRig.Health(rig.Dummy).swapColorOnHits) part.movement = broken;
        var chest = FightRig.Part(rig.Player, "2Quad_NECT (2)_1_top");
        var belly = FightRig.Part(rig.Player, "1Quad_Nect (1)_2_bot");
        // The second contact uses another pair of parts, so a lock left on the first pair cannot
        // be the reason for its silence.
        chest.HandleContact(FightRig.Part(rig.Dummy, "2Quad_NECT (2)_1_top").GameObject, chest.Transform.Position);
        belly.HandleContact(FightRig.Part(rig.Dummy, "1Quad_Nect (1)_2_bot").GameObject, belly.Transform.Position);

        var lines = Log.Recent.Where(l => l.Text.Contains("failed and was skipped", StringComparison.Ordinal)).ToList();
        // Fails for no line as well as for two, so the failure must be reported and must not be
        // repeated.
        var line = Assert.Single(lines);
        Assert.Equal(Log.Level.Warning, line.Level);
        Assert.Contains("body against body", line.Text);
        Assert.Contains("InvalidOperationException", line.Text);
        // Body against body deals no damage, failed or not.
        Assert.Equal(0, FightRig.Health(rig.Player).dame);
    }
}
