/*
 * Runs weapons, guns, pooled bullets, a saw blade and a steering bot against fighters in a
 * headless-style sandbox and checks the state they leave behind. A test boots a rig first, lets a
 * few frames pass, places a weapon from a template and usually hands it over with TryTake, so that
 * the pick-up does not hang on a physics contact. It then steps frames or seconds and reads the
 * fields of the hand, weapon, gun or pool. The helpers of the melee class also serve the gun and
 * bot classes. Time, input, the stored settings and the table of ignored layer pairs are static,
 * so a step that changes one of them affects all that follows it in the test.
 */
using System.Numerics;
using JointBrawl.Engine;
using JointBrawl.Game;

namespace JointBrawl.Game.Tests;

/// <summary>Melee weapons and the hand that holds them, on real fighters in the fight sandbox.</summary>
public sealed class WeaponsMeleeTests : FightersTestBase
{
    /// <summary>
    /// The two names must match the fighter's children to the letter: the left one has a space
    /// before its bracket, the right one has none. Hand looks them up by this text, so a tidied
    /// spelling finds nothing.
    /// </summary>
    internal const string RightHand = "2Quad_Hand_Right(1)";
    internal const string LeftHand = "2Quad_Hand_Left (1)";

    /// <summary>
    /// Without gravity a placed weapon stays near its spot until something pushes it, and with slow
    /// motion off a hit leaves the clock alone, so waits given in seconds keep their length.
    /// </summary>
    internal static FightRig Boot() => FightRig.Boot(new FightArenaOptions { Dummy = DummyMode.Still, Effects = true, SlowMotion = false }, gravity: false);

    /// <summary>
    /// The lookup goes by child name and is not checked: a wrong name, or a child without the
    /// pick-up component, gives a null that breaks the test at its first use and not with a clear
    /// message.
    /// </summary>
    internal static PickUpWeapon Hand(GameObject fighter, string name = RightHand)
        => fighter.Transform.Find(name)!.GameObject.GetComponent<PickUpWeapon>()!;

    /// <summary>
    /// Returns the component on the placed object itself. For a weapon of two parts that is the
    /// handle, and the second part is reached through stickChil.
    /// </summary>
    internal static MeleeWeapon Weapon(string template, Vector2 at)
        => WeaponTemplates.Place(template, at)!.GetComponent<MeleeWeapon>()!;

    private static int L(string name) => Layers.NameToLayer(name);

    /// <summary>
    /// The one pick-up here that goes through a real contact: TryTake is not called, so a failure
    /// may lie in the collision set-up as well as in the hand.
    /// </summary>
    [Fact]
    public void A_hand_that_touches_a_loose_weapon_takes_it()
    {
        var rig = Boot();
        rig.Frames(3);
        var hand = Hand(rig.Player);
        // Laid across the forearm: the physics contact itself makes the hand take it.
        var sword = Weapon(WeaponTemplates.Sword, hand.Transform.Position + new Vector2(0f, -0.6f));
        Assert.True(rig.Host.RunUntil(() => sword.used, 1f), "the touch takes the sword");

        Assert.True(hand.picked);
        Assert.Same(sword, hand.stickWeapon);
        Assert.Same(hand.Transform, sword.Transform.Parent);
        Assert.Equal(L(GameLayers.WeaponPlayer), sword.GameObject.Layer);
        Assert.True(sword.ofPlayer);
        // Collisions are switched off between whole layers, not between two objects. That is why
        // the weapon has to change its layer when it is taken: the pair then covers it and the
        // holder's body.
        Assert.True(Physics2D.GetIgnoreLayerCollision(L(GameLayers.Player1), L(GameLayers.WeaponPlayer)), "the holder's body and the weapon pass through each other");
        Assert.True(Physics2D.GetIgnoreLayerCollision(L(GameLayers.WeaponPlayer), L(GameLayers.LIMIT)));
        // Thirty frames are half a second at 60 a second. They let the joint pull the weapon to
        // the grip and let the grip trigger's time run out before both are checked.
        rig.Frames(30);
        var joint = sword.fixedJoint2D!;
        Assert.True(joint.IsActive, "the hand joint is on");
        Assert.Same(hand.rg2d, joint.ConnectedBody);
        Assert.True(Vector2.Distance(sword.Transform.Position, hand.pointWeapon!.Position) < 0.3f, "held at the grip");
        // the grip trigger is on for half a second after the pick-up, then off
        Assert.False(hand.triggerFixWeapon!.ActiveSelf);
    }

    /// <summary>
    /// A refusal still writes stickWeapon, so a filled stickWeapon does not prove that a hand holds
    /// something. Only picked tells that, and the weapon's parent and side stay those of the first
    /// holder.
    /// </summary>
    [Fact]
    public void A_weapon_held_by_someone_else_is_refused_but_recorded()
    {
        var rig = Boot();
        rig.Frames(3);
        var playerHand = Hand(rig.Player);
        var sword = Weapon(WeaponTemplates.Sword, playerHand.Transform.Position + new Vector2(0f, -3f));
        playerHand.TryTake(sword.GameObject);
        Assert.True(sword.used);

        var dummyHand = Hand(rig.Dummy);
        dummyHand.TryTake(sword.GameObject);
        Assert.False(dummyHand.picked);
        Assert.Same(sword, dummyHand.stickWeapon);
        Assert.Same(playerHand.Transform, sword.Transform.Parent);
        Assert.True(sword.ofPlayer);

        // a dead fighter takes nothing, a hand already holding takes nothing more
        var stick = Weapon(WeaponTemplates.Stick, new Vector2(0f, 8f));
        // The player's hand still has the sword from above, so its picked flag is set and the
        // stick must stay loose.
        playerHand.TryTake(stick.GameObject);
        Assert.False(stick.used);
    }

    /// <summary>
    /// Follows one axe through being held, dropped and left lying. The weapon's used flag falls at
    /// the moment of the drop, while the hand's picked flag outlives it by two seconds, so the two
    /// must not be treated as one state.
    /// </summary>
    [Fact]
    public void Dropping_on_death_turns_the_collisions_back_on_and_the_hand_is_free_two_seconds_later()
    {
        var rig = Boot();
        rig.Frames(3);
        var hand = Hand(rig.Dummy);
        var axe = Weapon(WeaponTemplates.Axe, hand.Transform.Position);
        hand.TryTake(axe.GameObject);
        int enemy = L(GameLayers.Enemy), held = L(GameLayers.WeaponEnemy);
        Assert.True(Physics2D.GetIgnoreLayerCollision(enemy, held));
        // The axe head is a child with its own tag and layer, apart from the weapon's root. Both
        // are set on pick-up and put back on the drop; if only the root were restored, a loose axe
        // would still cut as a held one does.
        Assert.Equal("SPIKES", axe.transAxe!.GameObject.Tag);
        Assert.Equal(L(GameLayers.AXEofE), axe.transAxe.GameObject.Layer);

        // The damage goes in through the health component, so the drop has to come out of the
        // fighter's death and not from a direct call to resetStick.
        FightRig.Health(rig.Dummy).changeHealth(1000);
        Assert.True(rig.Host.RunUntil(() => !axe.used, 2f), "the death drops the axe");
        Assert.False(Physics2D.GetIgnoreLayerCollision(enemy, held), "the enemies' body layer meets enemy weapons again");
        Assert.False(Physics2D.GetIgnoreLayerCollision(held, L(GameLayers.LIMIT)));
        Assert.Null(axe.Transform.Parent);
        Assert.Equal(0, axe.GameObject.Layer);
        Assert.False(axe.fixedJoint2D!.Enabled);
        Assert.Equal("Untagged", axe.transAxe.GameObject.Tag);
        Assert.Equal(L(GameLayers.Axe), axe.transAxe.GameObject.Layer);
        Assert.True(hand.picked, "the hand stays closed for 2 s");
        // The 0.2 s on top of the two seconds is slack for the frame in which the hand opens.
        rig.Seconds(2.2f);
        Assert.False(hand.picked);
        Assert.Null(hand.stickWeapon);
        // its swing area keeps the enemies' side: a loose axe still swings at the player's areas
        Assert.Equal(held, axe.GetComponentInChildren<WeaponSwingTrigger>()!.GameObject.Layer);
        Assert.False(axe.ofPlayer);
        // the dropped axe survives its holder's body being cleared away
        rig.Seconds(4.5f);
        // By now about 6.7 s have passed since the drop. An axe still parented to the hand would
        // have gone with the body, which is why the null parent checked above matters.
        Assert.False(axe == null);
    }

    /// <summary>
    /// The ignored pair is shared by every enemy's weapon. If the first drop switched it back on,
    /// the second enemy's stick would begin to collide with its own holder, so the pair may return
    /// only when the last held weapon of that side is let go.
    /// </summary>
    [Fact]
    public void One_enemy_dropping_its_weapon_leaves_the_others_held_weapons_passing_through_their_holders()
    {
        GameObject? second = null;
        // The callback places the second enemy during Boot and fills the captured variable, so
        // second may be read only after Boot has returned.
        var rig = FightRig.Boot(new FightArenaOptions { Dummy = DummyMode.Still, Effects = false, SlowMotion = false }, gravity: false,
            () => second = Templates.Instantiate(FighterTemplates.EnemyDummy, new Vector2(6f, 6f)));
        rig.Frames(3);
        var a = Weapon(WeaponTemplates.Sword, Vector2.Zero);
        var b = Weapon(WeaponTemplates.Stick, new Vector2(0f, 5f));
        Hand(rig.Dummy).TryTake(a.GameObject);
        Hand(second!).TryTake(b.GameObject);
        int enemy = L(GameLayers.Enemy), held = L(GameLayers.WeaponEnemy);

        a.resetStick();
        Assert.True(Physics2D.GetIgnoreLayerCollision(enemy, held), "the stick is still held: its pair stays off");
        b.resetStick();
        Assert.False(Physics2D.GetIgnoreLayerCollision(enemy, held));
        // taking one again switches the pair off again
        Hand(second!, LeftHand).TryTake(a.GameObject);
        // The left hand is used because it has held nothing yet: a hand that has just lost a
        // weapon can stay closed for two seconds and would refuse this one.
        Assert.True(Physics2D.GetIgnoreLayerCollision(enemy, held));
    }

    /// <summary>
    /// The rows lie on both sides of the limit of 3,000: a pull of 3,500 tears the sword loose and
    /// 2,000 does not. The greatsword's limit is 1e31, so even a pull of 1e9 leaves it in the hand.
    /// </summary>
    [Theory]
    [InlineData(false, 3500f, true)]
    [InlineData(false, 2000f, false)]
    [InlineData(true, 1e9f, false)]
    public void The_hand_joint_breaks_above_3000_unless_the_weapon_never_leaves_the_hand(bool vey, float pull, bool drops)
    {
        var rig = Boot();
        rig.Frames(3);
        var hand = Hand(rig.Player);
        var weapon = Weapon(vey ? WeaponTemplates.Greatsword : WeaponTemplates.Sword, hand.Transform.Position);
        Assert.Equal(vey, weapon.thisIsVey);
        Assert.Equal(vey ? 1e31f : 3000f, weapon.breakForce);
        hand.TryTake(weapon.GameObject);
        rig.Frames(5);
        Assert.True(weapon.used);

        // A steady pull on the weapon: the joint's reaction force follows it.
        for (int i = 0; i < 6 && weapon.used; i++)
        {
            // The force is added anew before each physics step, so the joint feels a steady pull
            // and not a single jerk. The loop ends early once the weapon is out, since a loose
            // weapon would only be pushed away.
            weapon.rg2d!.AddForce(new Vector2(pull, 0f));
            rig.UntilNextStep();
            rig.Frames(1);
        }
        // One check serves both outcomes: a weapon that should hold must still be used after all
        // six steps, and one that should break must have been let go by then.
        Assert.Equal(drops, !weapon.used);
        if (drops)
        {
            Assert.Null(weapon.Transform.Parent);
            // A break must leave the weapon with a usable joint. Without one, the next hand to
            // take it would have nothing to be tied to.
            Assert.NotNull(weapon.fixedJoint2D);
            Assert.False(weapon.fixedJoint2D!.Enabled, "a fresh joint waits, switched off, for the next hand");
            Assert.Equal(3000f, weapon.fixedJoint2D.BreakForce);
        }
    }

    /// <summary>
    /// The same change of speed is a far greater force in a shorter step: 9 units a second within
    /// 0.02 s is 450 units a second squared, within 0.001 s it is 9,000. With a fixed limit on the
    /// joint, a knock that is harmless at full speed could tear the weapon out in slow motion.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_knock_that_the_hand_holds_at_full_speed_does_not_knock_the_weapon_out_in_slow_motion(bool slow)
    {
        var rig = Boot();
        rig.Frames(3);
        var hand = Hand(rig.Player);
        var sword = Weapon(WeaponTemplates.Sword, hand.Transform.Position);
        hand.TryTake(sword.GameObject);
        rig.Frames(5);
        if (slow)
        {
            // what the slow-motion controller does on a hit
            Time.TimeScale = 0.05f;
            // The step shrinks with the time scale, so a 20 ms step becomes 0.05 * 20 = 1 ms. Both
            // values have to change together, or the knock would not be read as stronger.
            Time.FixedDeltaTime = Time.TimeScale * Time.BaseStepSeconds;
        }
        for (int i = 0; i < 20; i++)
        {
            // a blow: the weapon's speed changes at once by 9 units a second
            sword.rg2d!.Velocity += new Vector2(9f, 0f);
            rig.UntilNextStep();
            rig.Frames(1);
            Assert.True(sword.used, $"knock {i + 1}");
        }
        // This is the weapon's own setting, which stays at the full-speed value. The limit in
        // force during slow motion is the BreakForce of the joint.
        Assert.Equal(3000f, sword.breakForce);
    }

    /// <summary>
    /// Checks that sweeping is tied to speed. At 1.8 units a step the sword could stand before the
    /// 0.24-wide bar in one step and behind it in the next without ever touching it.
    /// </summary>
    [Fact]
    public void A_fast_weapon_does_not_pass_through_a_thin_limb_and_a_slow_one_is_not_swept()
    {
        var rig = Boot();
        // a limb-thin bar the weapon is thrown at, thinner than one step of the throw (heavy, so it stands)
        var bar = new GameObject("Bar", new Vector2(4f, 8.8f));
        bar.AddComponent(new Rigidbody2D { Mass = 1000f, GravityScale = 0f, FreezeRotation = true });
        bar.AddComponent(new BoxCollider2D { Size = new Vector2(0.24f, 4f) });
        var sword = Weapon(WeaponTemplates.Sword, new Vector2(0f, 8f));
        rig.Frames(2);
        Assert.False(sword.rg2d!.ContinuousCollision, "a weapon at rest is not swept");
        sword.rg2d.AngularVelocity = 0f;
        sword.rg2d.Velocity = new Vector2(90f, 0f); // 1.8 units a step
        rig.Frames(1);
        Assert.True(sword.rg2d.ContinuousCollision || sword.Transform.Position.X < 3f, "a fast weapon is swept");
        // Twenty frames are a third of a second, in which an unhindered sword would cover some 30
        // units. The bar stands at 4, so a sword that got through would be well past it.
        rig.Frames(20);
        // Compared with the bar's present position, not with 4, because even a body this heavy
        // gives way a little when struck.
        Assert.True(sword.Transform.Position.X < bar.Transform.Position.X, $"the sword passed the bar: {sword.Transform.Position.X:0.00}");
    }

    [Theory]
    // weapon, left hand, local rotation, local scale
    [InlineData("Dagger", true, 0f, 1f, 1f)]
    [InlineData("Dagger", false, 180f, 1f, 1f)]
    [InlineData("Baton", true, 180f, -1f, -1f)]
    [InlineData("Baton", false, 180f, -1f, 1f)]
    [InlineData("Sword", true, -90f, 1f, 1f)]
    [InlineData("Stick", false, -90f, 1f, 1f)]
    public void The_hand_and_the_kind_turn_the_weapon(string template, bool left, float rotation, float sx, float sy)
    {
        var rig = Boot();
        rig.Frames(3);
        var hand = Hand(rig.Player, left ? LeftHand : RightHand);
        Assert.Equal(left, hand.isLeft);
        var w = Weapon(template, hand.Transform.Position + new Vector2(0f, -4f));
        hand.TryTake(w.GameObject);
        // Read straight after TryTake with no frame in between, so the pose has to be set by the
        // pick-up itself. The difference is wrapped because one pose can be written as 270 or as
        // -90 degrees.
        Assert.Equal(0f, Wrap(w.Transform.LocalRotation - rotation), 3);
        Assert.Equal(new Vector2(sx, sy), w.Transform.LocalScale);
    }

    /// <summary>
    /// Brings an angle into the range from -180 up to, but not including, 180. C#'s remainder keeps
    /// the sign of its left side, so 540 is added to make it positive: 360 gives 0 + 540, then 180,
    /// then 0; -190 gives 350, then 170.
    /// </summary>
    private static float Wrap(float deg) => ((deg % 360f) + 540f) % 360f - 180f;

    /// <summary>
    /// Each hit starts the quarter second afresh. The hits fall at 0, 0.2, 0.4, 0.6 and 0.8 s, so
    /// the gaps are shorter than the window and blockdame has to stay set from the first hit until
    /// 1.05 s.
    /// </summary>
    [Fact]
    public void Five_hits_a_fifth_of_a_second_apart_keep_the_damage_window_closed_until_a_quarter_second_after_the_fifth()
    {
        var rig = Boot();
        rig.Frames(3);
        var w = Weapon(WeaponTemplates.Stick, new Vector2(0f, 8f));
        float first = Time.RealtimeSinceStartup;
        for (int hit = 0; hit < 5; hit++)
        {
            w.resetBlockDame();
            // Reckoned from the first hit and not from the one before, so the rounding of each
            // wait to whole frames does not add up over the five hits.
            float until = first + 0.2f * (hit + 1);
            // The small slack keeps float rounding from adding a frame. The fifth hit gets no
            // wait, because the closing of its window is measured separately below.
            while (Time.RealtimeSinceStartup < until - 1e-4f && hit < 4)
            {
                rig.Frames(1);
                Assert.True(w.blockdame, $"closed between hit {hit + 1} and the next");
            }
        }
        Assert.Equal(5, w.countBlockDame);
        float fifth = Time.RealtimeSinceStartup;
        // The two waits bracket the limit: 0.23 s is just short of 0.25 s, and 0.28 s is just
        // beyond it.
        rig.Seconds(0.23f);
        Assert.True(w.blockdame, "still closed just before a quarter second has passed");
        rig.Seconds(0.05f);
        Assert.False(w.blockdame, "open 0.25 s after the last hit");
        // The counter goes back to zero as the window opens, so a later series of hits starts
        // counting from nothing.
        Assert.Equal(0, w.countBlockDame);
    }

    /// <summary>
    /// Two body parts of one fighter are touched within a single frame. The first contact deals the
    /// damage and sets blockdame on the weapon, and the second finds it set, so the fighter's total
    /// is 1 and not 2.
    /// </summary>
    [Fact]
    public void A_weapon_in_its_damage_window_strikes_a_body_part_of_the_other_side_once()
    {
        var rig = Boot();
        rig.Frames(3);
        var w = Weapon(WeaponTemplates.Sword, new Vector2(0f, 8f));
        Hand(rig.Dummy).TryTake(w.GameObject);
        var chest = FightRig.Part(rig.Player, "2Quad_NECT (2)_1_top");
        var belly = FightRig.Part(rig.Player, "1Quad_Nect (1)_2_bot");
        chest.HandleContact(w.GameObject, chest.Transform.Position);
        belly.HandleContact(w.GameObject, belly.Transform.Position);
        Assert.Equal(1, FightRig.Health(rig.Player).dame);
        Assert.True(w.blockdame);
        // The hit text is looked for only after a frame has run.
        rig.Frames(1);
        Assert.Contains("BODY SWORD", FightRig.ShownTexts());
    }

    /// <summary>
    /// Each row checks both sources, so the right sound must play and the other must stay silent.
    /// WeaponSounds has to exist before the hit, because the test reaches it through the current
    /// session.
    /// </summary>
    [Theory]
    [InlineData("Sword", "metal")]
    [InlineData("Axe", "metal")]
    [InlineData("Stick", "blunt")]
    [InlineData("Nunchaku", "blunt")]
    public void A_weapon_hit_sounds_of_its_kind(string template, string sound)
    {
        var rig = Boot();
        WeaponSounds.Create();
        rig.Frames(3);
        var w = Weapon(template, new Vector2(0f, 8f));
        Hand(rig.Dummy).TryTake(w.GameObject);
        var ws = GameSession.Current.WeaponSounds!;
        // Both sources must be silent beforehand, or the checks after the hit would not prove that
        // the hit started the sound.
        Assert.False(ws.metal!.IsPlaying || ws.blunt!.IsPlaying);
        var chest = FightRig.Part(rig.Player, "2Quad_NECT (2)_1_top");
        chest.HandleContact(w.GameObject, chest.Transform.Position);
        Assert.Equal(sound == "metal", ws.metal.IsPlaying);
        Assert.Equal(sound == "blunt", ws.blunt!.IsPlaying);
        Assert.True(ws.metal.Clip!.Length > 0.3f && ws.blunt.Clip!.Length > 0.1f);
        // The loudest sample must be at least 0.3, so that the clip is not near silence, and at
        // most 0.9, which keeps it below full scale at 1.
        Assert.InRange(ws.metal.Clip.Samples.Max(MathF.Abs), 0.3f, 0.9f);
        Assert.InRange(ws.blunt.Clip.Samples.Max(MathF.Abs), 0.3f, 0.9f);
    }

    /// <summary>
    /// The attacked flag acts as the lock: it goes up with a push and comes down a second later. In
    /// 1.5 s that gives a push at about 0 s and one at about 1 s; a third would have to wait until
    /// 2 s.
    /// </summary>
    [Fact]
    public void Two_clashing_weapons_push_each_other_apart_at_most_once_a_second()
    {
        var rig = Boot();
        rig.Frames(3);
        var mine = Weapon(WeaponTemplates.Sword, new Vector2(-0.3f, 8f));
        var theirs = Weapon(WeaponTemplates.Sword, new Vector2(0.3f, 8f));
        Hand(rig.Player).TryTake(mine.GameObject);
        Hand(rig.Dummy).TryTake(theirs.GameObject);
        rig.Frames(2);
        Assert.False(mine.attacked);

        // Clash after clash for 1.5 s: the pushes come at the first contact and a second later.
        int pushes = 0;
        float start = Time.RealtimeSinceStartup;
        while (Time.RealtimeSinceStartup < start + 1.5f)
        {
            var p = (mine.Transform.Position + theirs.Transform.Position) * 0.5f;
            bool before = mine.attacked;
            // Only contacts before the first push are reported as beginning. The second push must
            // therefore come from a contact that merely goes on, as when two blades stay pressed
            // together.
            mine.HandleContact(theirs.GameObject, p, begins: pushes == 0);
            // Counts the change from unlocked to locked within this one call, so the many frames
            // in which the flag simply stays up add nothing.
            if (!before && mine.attacked) pushes++;
            rig.Frames(1);
        }
        Assert.True(mine.used && theirs.used, "a clash does not knock the weapons out of the hands");
        Assert.Equal(2, pushes);
        Assert.True(mine.contactWeapon);
    }

    /// <summary>
    /// The two parts know each other through stickChil and stickParent, and the handle is the one
    /// in charge: the hand takes it even when the second stick was touched, and the second stick
    /// takes over its layer and its used state.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(1f, -1f)]
    public void The_nunchakus_second_stick_follows_the_handle(float h, float v)
    {
        var rig = Boot();
        rig.Frames(3);
        var hand = Hand(rig.Player);
        var handle = Weapon(WeaponTemplates.Nunchaku, hand.Transform.Position + new Vector2(0f, -5f));
        var second = handle.stickChil!;
        Assert.True(second.isNunchakeChil);
        Assert.Same(handle, second.stickParent);

        // touching the second stick attaches the handle
        hand.TryTake(second.GameObject);
        Assert.True(handle.used);
        Assert.Same(hand.Transform, handle.Transform.Parent);
        Assert.Equal(L(GameLayers.WeaponPlayer), second.GameObject.Layer);

        // the player swings about; the second stick stays on its chain
        Input.SetVirtualAxis(Input.Horizontal, h);
        Input.SetVirtualAxis(Input.Vertical, v);
        for (int i = 0; i < 120; i++)
        {
            rig.Frames(1);
            Assert.True(second.used);
            Assert.True(Vector2.Distance(handle.Transform.Position, second.Transform.Position) < 2.6f, $"frame {i}: the chain holds");
        }
        Assert.True(Vector2.Distance(hand.Transform.Position, second.Transform.Position) < 3.5f);

        // Only the handle is let go. The second stick must be loose in the same call, and the
        // frame that follows makes sure that its copying from the handle does not mark it as held
        // again.
        handle.resetStick();
        Assert.False(handle.used);
        Assert.False(second.used);
        rig.Frames(1);
        Assert.False(second.used, "the second stick copies the handle every frame");
    }

    /// <summary>
    /// No method of the swing trigger is called here, so this also covers the layers and trigger
    /// shapes. The next test calls AreaEntered directly and would pass even if the two areas could
    /// not meet.
    /// </summary>
    [Fact]
    public void A_held_weapons_swing_area_meets_the_other_sides_attack_areas_through_the_physics()
    {
        var rig = Boot();
        rig.Frames(3);
        var w = Weapon(WeaponTemplates.Sword, new Vector2(0f, 8f));
        Hand(rig.Dummy).TryTake(w.GameObject);
        rig.Frames(2);
        var area = w.Transform.Find("AutoAttack")!;
        Assert.Equal(L(GameLayers.WeaponEnemy), area.GameObject.Layer);
        // the player drifts into the sword's reach
        rig.Player.Transform.Position = area.Position + new Vector2(-1.5f, 0f);
        Assert.True(rig.Host.RunUntil(() => w.attacked, 1f), "the sword swings at the player");
    }

    [Fact]
    public void An_enemys_weapon_swings_once_at_the_players_area_and_not_again_within_a_second()
    {
        var rig = Boot();
        rig.Frames(3);
        var w = Weapon(WeaponTemplates.Sword, new Vector2(0f, 8f));
        Hand(rig.Dummy).TryTake(w.GameObject);
        rig.Frames(2);
        var auto = w.GetComponentInChildren<WeaponSwingTrigger>()!;
        // The tag tells the sides apart: SLOW_PLAYER marks the player's area and SLOWTRIGGER the
        // enemy's. Limiting the search to triggers leaves out the solid body parts.
        var playerArea = rig.Player.GetComponentsInChildren<Collider2D>().First(c => c.IsTrigger && c.GameObject.Tag == "SLOW_PLAYER");
        var enemyArea = rig.Dummy.GetComponentsInChildren<Collider2D>().First(c => c.IsTrigger && c.GameObject.Tag == "SLOWTRIGGER");

        // The wrong side has to come first. Once a swing has set attacked, an area that is wrongly
        // accepted could no longer be told from one that is ignored.
        auto.AreaEntered(enemyArea);
        Assert.False(w.attacked, "an enemy's weapon ignores the enemies' areas");
        auto.AreaEntered(playerArea);
        Assert.True(w.attacked);
        Assert.Equal("SLOW_PLAYER", auto.tagg);
        rig.Seconds(0.5f);
        Assert.True(w.attacked, "no second swing within the second");
        // Half a second and 0.6 s more make 1.1 s since the swing, just beyond the one-second
        // lock.
        rig.Seconds(0.6f);
        Assert.False(w.attacked);
    }
}

/// <summary>The guns, the bullet pool and the saw blade, on real fighters in the fight sandbox.</summary>
public sealed class WeaponsFirearmTests : FightersTestBase
{
    /// <summary>
    /// Slow motion can be switched on here for the bullet test, which has to show that a bullet's
    /// hit does not start it even when the arena allows it.
    /// </summary>
    private static FightRig Boot(bool slowMotion = false)
        => FightRig.Boot(new FightArenaOptions { Dummy = DummyMode.Still, Effects = true, SlowMotion = slowMotion }, gravity: false);

    /// <summary>
    /// Both components sit on the same object: stick carries the holding and dropping, gun the
    /// timer, the flash and the shots.
    /// </summary>
    private static (MeleeWeapon stick, GunFiring gun) Gun(string template, Vector2 at)
    {
        var go = WeaponTemplates.Place(template, at)!;
        return (go.GetComponent<MeleeWeapon>()!, go.GetComponent<GunFiring>()!);
    }

    [Fact]
    public void Two_guns_draw_their_own_interval_between_1_2_and_1_6_seconds()
    {
        var rig = Boot();
        var (_, a) = Gun(WeaponTemplates.Pistol, new Vector2(-2f, 8f));
        var (_, b) = Gun(WeaponTemplates.MAC10, new Vector2(2f, 8f));
        rig.Frames(1);
        Assert.InRange(a.timeShoot, 1.2f, 1.6f);
        Assert.InRange(b.timeShoot, 1.2f, 1.6f);
        // The interval is drawn for each gun by itself. Were it shared, two guns taken at the same
        // moment would fire in step.
        Assert.NotEqual(a.timeShoot, b.timeShoot);
        Assert.False(a.sprMuzz!.Enabled, "the muzzle flash is hidden until a shot");
    }

    [Fact]
    public void A_pistol_held_for_five_seconds_fires_three_times_and_a_loose_one_keeps_its_timer()
    {
        var rig = Boot();
        WeaponTemplates.CreateSceneParts();
        var hand = WeaponsMeleeTests.Hand(rig.Player);
        var (stick, gun) = Gun(WeaponTemplates.Pistol, hand.Transform.Position + new Vector2(0f, -4f));
        rig.Frames(1);
        // Set only after the first frame, when the gun has drawn its own interval; a value written
        // earlier could be replaced by that draw.
        gun.timeShoot = 1.5f;
        hand.TryTake(stick.GameObject);
        float taken = Time.GameTime;
        var starts = new List<float>();
        int flashes = 0;
        bool flashWasOn = false;
        while (Time.GameTime < taken + 5f)
        {
            int before = gun.sequencesStarted;
            rig.Frames(1);
            if (gun.sequencesStarted > before) starts.Add(Time.GameTime - taken);
            // The flash stays on for more than one frame, so only its switching on is counted.
            if (gun.sprMuzz!.Enabled && !flashWasOn) flashes++;
            flashWasOn = gun.sprMuzz.Enabled;
        }
        // With 1.5 s between them, shots begin at 1.5, 3.0 and 4.5 s. Their bullets leave 0.9 s
        // later, at 2.4, 3.9 and 5.4 s, so at 5 s three have begun but two have been fired.
        Assert.Equal(3, starts.Count);
        for (int i = 0; i < 3; i++) Assert.InRange(starts[i], 1.5f * (i + 1) - 0.05f, 1.5f * (i + 1) + 0.05f);
        // each shot's flash and bullet come 0.8 and 0.9 s after it began: the third's are still to come
        Assert.Equal(2, flashes);
        Assert.Equal(2, gun.bulletsFired);
        // Takes the clock to about 5.95 s: past the third bullet at 5.4 s, but short of the fourth
        // shot, which would begin at 6.0 s.
        rig.Seconds(0.95f);
        Assert.Equal(3, gun.bulletsFired);

        // Dropped where no hand can reach it: the recoil of three shots carries the player, who
        // steers nothing in this world without gravity, some ten units across the arena, and a gun
        // thrown from its hand there went straight into the dummy's.
        stick.resetStick();
        stick.Transform.Position = new Vector2(-15f, 8f);
        stick.rg2d!.Velocity = Vector2.Zero;
        // Noted after the drop and compared exactly a second later: a loose gun's timer must stand
        // still, neither running on nor going back to zero.
        float timer = gun.timer;
        rig.Seconds(1f);
        Assert.False(stick.used, "nobody picked the loose gun up");
        Assert.Equal(timer, gun.timer);
    }

    /// <summary>
    /// The pool does not grow. One of the three bullets is already out, so a burst of three finds
    /// two: bulletsFired ends at 2, Flying at 3, and the shot without a bullet is dropped without
    /// an error.
    /// </summary>
    [Fact]
    public void A_pool_of_three_loses_the_third_bullet_of_a_burst_while_one_bullet_flies()
    {
        var rig = Boot();
        var pool = WeaponTemplates.CreateSceneParts(bullets: 3);
        rig.Frames(1);
        Assert.Equal(3, pool.go.Count);
        // Bullets that hang where they leave the barrel: none comes back to the pool by hitting something.
        foreach (var bp in pool.bulletPistol) bp!.moveSpeed = 0f;
        Assert.All(pool.go, b => Assert.False(b.ActiveSelf));
        // one bullet already on its way, far from anything it could hit
        var flying = pool._ChooseBullet(new Vector3(0f, 9f, 0f), new Vector3(0f, 1f, 0f));
        Assert.NotNull(flying);
        // The bullet is turned to face its flight: straight along positive y is 90 degrees.
        // Further down, a flight to the left is half a turn, which may read as 180 or -180, hence
        // the absolute value.
        Assert.Equal(90f, flying!.Transform.Rotation, 3);

        var hand = WeaponsMeleeTests.Hand(rig.Dummy);
        var (stick, mac) = Gun(WeaponTemplates.MAC10, hand.Transform.Position + new Vector2(0f, -4f));
        rig.Frames(1);
        hand.TryTake(stick.GameObject);
        // The long interval keeps the gun's own timer from starting another burst, so the count
        // belongs to the single call of _Shoot.
        mac.timeShoot = 100f;
        mac._Shoot();
        rig.Seconds(1.4f);
        Assert.Equal(2, mac.bulletsFired);
        Assert.Equal(3, pool.Flying);
        Assert.False(mac.sprMuzz!.Enabled, "the flash goes off after the burst");
        Assert.Null(pool._ChooseBullet(Vector3.Zero, new Vector3(-1f, 0f, 0f)));
        // one back in the pool: a bullet aimed to the left is turned half round
        flying.GameObject.SetActive(false);
        Assert.Same(flying, pool._ChooseBullet(new Vector3(0f, 9f, 0f), new Vector3(-1f, 0f, 0f)));
        Assert.Equal(180f, MathF.Abs(flying.Transform.Rotation), 3);
    }

    [Fact]
    public void A_bullet_that_strikes_an_enemy_is_spent_and_deals_its_damage_without_slow_motion()
    {
        var rig = Boot(slowMotion: true);
        var pool = WeaponTemplates.CreateSceneParts(bullets: 2);
        rig.Frames(3);
        var chest = FightRig.Part(rig.Dummy, "2Quad_NECT (2)_1_top");
        var from = chest.Transform.Position + new Vector2(-3f, 0f);
        var b = pool._ChooseBullet(new Vector3(from.X, from.Y, 0f), new Vector3(1f, 0f, 0f))!;
        // The pool is asked directly, without a gun to give the bullet a side, so the test sets
        // the layer itself. It does so before a frame runs, because the layer decides whom the
        // bullet can strike.
        b.GameObject.Layer = Layers.NameToLayer(GameLayers.SAWofPLAYER);
        Assert.True(rig.Host.RunUntil(() => !b.GameObject.ActiveSelf, 1f), "the bullet is switched off on impact");
        Assert.False(b.shooted);
        Assert.True(FightRig.Health(rig.Dummy).dame >= 1);
        // The rig was booted with slow motion allowed, so a time scale of 1 means that the
        // bullet's hit did not ask for it.
        Assert.Equal(1f, Time.TimeScale);
        rig.Frames(1);
        Assert.Contains("BULLET", FightRig.ShownTexts());
        // back in the pool: the next shot takes it again
        Assert.Same(b, pool._ChooseBullet(new Vector3(0f, 9f, 0f), new Vector3(0f, 1f, 0f)));
    }

    [Fact]
    public void A_players_bullet_passes_through_the_player()
    {
        var rig = Boot();
        var pool = WeaponTemplates.CreateSceneParts(bullets: 1);
        rig.Frames(3);
        var chest = FightRig.Part(rig.Player, "2Quad_NECT (2)_1_top");
        var from = chest.Transform.Position + new Vector2(-3f, 0f);
        var b = pool._ChooseBullet(new Vector3(from.X, from.Y, 0f), new Vector3(1f, 0f, 0f))!;
        b.GameObject.Layer = Layers.NameToLayer(GameLayers.SAWofPLAYER);
        rig.Seconds(0.2f);
        Assert.Equal(0, FightRig.Health(rig.Player).dame);
        // The damage check alone would also pass for a bullet that stopped short. From 3 units
        // before the chest to 1 unit behind it, the bullet must cover more than 4 units in 0.2 s.
        Assert.True(b.Transform.Position.X > chest.Transform.Position.X + 1f, "flew on past the chest");
    }

    /// <summary>
    /// The rows are the two layers a bullet can carry, the player's and the enemies'. Each layer
    /// needs its own collision with LIMIT; without it that side's bullets would leave the arena and
    /// not return to the pool.
    /// </summary>
    [Theory]
    [InlineData(GameLayers.SAWofPLAYER)]
    [InlineData(GameLayers.AXEofE)]
    public void A_bullet_of_either_side_stops_at_the_arenas_walls_and_goes_back_to_the_pool(string side)
    {
        var rig = Boot();
        var pool = WeaponTemplates.CreateSceneParts(bullets: 1);
        // a wall of a level arena: a platform on the limits' layer
        var wall = new GameObject("WallRight", new Vector2(10f, 8f)) { Tag = "platform", Layer = Layers.NameToLayer(GameLayers.LIMIT) };
        wall.AddComponent(new Rigidbody2D { BodyType = BodyType.Static });
        wall.AddComponent(new BoxCollider2D { Size = new Vector2(4f, 6f) });
        rig.Frames(3);
        var b = pool._ChooseBullet(new Vector3(0f, 8f, 0f), new Vector3(1f, 0f, 0f))!;
        b.GameObject.Layer = Layers.NameToLayer(side);
        Assert.True(rig.Host.RunUntil(() => !b.GameObject.ActiveSelf, 1f), "the wall stops the bullet");
        // The wall is 4 wide around x = 10, so its near face is at 8. The extra unit allows for
        // how far a fast bullet may sink in before the contact is handled.
        Assert.True(b.Transform.Position.X < 9f);
    }

    [Fact]
    public void The_gun_sounds_and_the_saw_are_muted_unless_sound_is_switched_on()
    {
        var rig = Boot();
        var pool = WeaponTemplates.CreateSceneParts();
        var saw = WeaponTemplates.Place(WeaponTemplates.SawBlade, new Vector2(0f, 9f))!.GetComponent<SawBladeSound>()!;
        rig.Frames(1);
        Assert.True(pool.ad!.Mute);
        Assert.True(saw.ads!.Mute);
        // The setting is written before the second pool is made, and only that pool is checked.
        // With nothing stored, the parts above came up muted.
        Store.SetInt("SOUND", 1);
        var pool2 = WeaponTemplates.CreateSceneParts();
        rig.Frames(1);
        Assert.False(pool2.ad!.Mute);
    }

    [Fact]
    public void The_saw_cuts_what_touches_it_and_its_whine_never_overlaps_itself()
    {
        var rig = Boot();
        rig.Frames(3);
        var chest = FightRig.Part(rig.Dummy, "2Quad_NECT (2)_1_top");
        var saw = WeaponTemplates.Place(WeaponTemplates.SawBlade, chest.Transform.Position + new Vector2(1.4f, 0f))!.GetComponent<SawBladeSound>()!;
        Assert.True(rig.Host.RunUntil(() => FightRig.Health(rig.Dummy).dame > 0, 1f), "the blade cuts");
        Assert.True(saw.ads!.IsPlaying);
        Assert.Contains("SPIKES", FightRig.ShownTexts());

        // The number of voices is noted while the first whine is playing. It may fall in the loop
        // as other sounds end, but a rise would mean that a repeated call had laid a second whine
        // over the first.
        int voices = Audio.Mixer.VoiceCount;
        float t = saw.ads.Time;
        for (int i = 0; i < 10; i++)
        {
            saw.Whine();
            rig.Frames(1);
            // A restart would throw the playing position back towards zero, so a position that
            // grows after each call shows that the call left the running sound alone.
            Assert.True(saw.ads.Time > t, "the whine goes on, not started again");
            t = saw.ads.Time;
        }
        Assert.True(Audio.Mixer.VoiceCount <= voices, "no second whine on top");
    }
}

/// <summary>The bot of <c>--autopilot</c> with weapons about, in the fight arena.</summary>
public sealed class WeaponsAutopilotTests : FightersTestBase
{
    /// <summary>
    /// Reads the same axes a human player would steer with, so the tests judge the bot by its input
    /// and not by its inner state.
    /// </summary>
    private static Vector2 Axes() => new(Input.GetAxis(Input.Horizontal), Input.GetAxis(Input.Vertical));

    /// <summary>
    /// Gives the unsigned angle in degrees: (1, 0) and (0, 1) have a dot product of 0, hence 90.
    /// Rounding can push the product of unit vectors just past 1, where Acos gives NaN, so it is
    /// clamped. If the bot steers nowhere, the zero vector gives NaN, and the check for a small
    /// angle fails as it should.
    /// </summary>
    private static float Angle(Vector2 a, Vector2 b) => MathF.Acos(Math.Clamp(Vector2.Dot(Vector2.Normalize(a), Vector2.Normalize(b)), -1f, 1f)) * 180f / MathF.PI;

    /// <summary>
    /// Three stages that build on one another: no weapon, a weapon lying near, a weapon in hand. At
    /// each the bot should choose another target or another point to aim from.
    /// </summary>
    [Fact]
    public void In_the_fighter_arena_the_bot_steers_at_the_enemy_fetches_a_near_weapon_and_swings_it_into_the_enemy()
    {
        var rig = WeaponsMeleeTests.Boot();
        var bot = Autopilot.Create();
        // Leaves the bot only its steering, so pressed buttons cannot disturb the stages.
        bot.pressButtons = false;
        rig.Frames(3);
        var centre = rig.Dummy.Transform.Find("CenterPoint")!;
        var follow = rig.Player.Transform.Find("FollowPoint")!;
        Assert.True(Angle(Axes(), centre.Position - follow.Position) < 30f, $"steers at the dummy: {Axes()}");

        // a sword just behind the player is nearer than the enemy: fetch it first
        var sword = WeaponsMeleeTests.Weapon(WeaponTemplates.Sword, follow.Position + new Vector2(-3f, 0f));
        rig.Frames(2);
        Assert.True(Axes().X < 0f, $"goes for the sword: {Axes()}");

        // with the sword in hand the bot aims the blade, not the chest, at the enemy
        WeaponsMeleeTests.Hand(rig.Player).TryTake(sword.GameObject);
        rig.Frames(2);
        // Once armed, the direction is measured from the swing area and not from FollowPoint. The
        // limit of 12 degrees is tighter than the 30 above, so that steering the body at the enemy
        // is less likely to pass for aiming the blade.
        var blade = sword.Transform.Find("AutoAttack")!.Position;
        Assert.True(Angle(Axes(), centre.Position - blade) < 12f, $"aims the blade: {Axes()} vs {centre.Position - blade}");
    }
}
