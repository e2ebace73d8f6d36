using System.Collections;
using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

// The ordered contact rules and the hit feedback of a body part.
public sealed partial class BodyPartContact
{
    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        var other = collision.GameObject;
        var p = collision.ContactCount > 0 ? collision.GetContact(0).Point : collision.Transform.Position;
        HandleContact(other, p);
    }

    /// <summary>The contact rules, tried in order, for a contact that begins with <paramref name="other"/> at <paramref name="p"/>.</summary>
    public void HandleContact(GameObject other, Vector2 p)
    {
        tempSwap = null;
        if (blockdame) return;
        var me = Transform.Position;
        var touch = new Touch(other, other.Tag, p, me - p, p - me);
        if (SpikesRule(touch)) return;
        if (HeldWeaponRule(touch)) return;
        if (AttackClashRule(touch)) return;
        if (StrikeOnHitPartRule(touch)) return;
        if (HeadMeetsHeadRule(touch)) return;
        if (BodyAgainstBodyRule(touch)) return;
        SameSideBumpRule(touch);
    }

    /// <summary>One contact as the rules see it: the other object, its tag, the point, and the directions away from it and towards it.</summary>
    private readonly record struct Touch(GameObject Other, string OtherTag, Vector2 At, Vector2 Away, Vector2 Towards);

    /// <summary>Rule 1: spikes (axe heads, bullets). True when it settled the contact (no later rule is tried).</summary>
    private bool SpikesRule(Touch touch)
    {
        var (other, otherTag, p, away, _) = touch;
        if (otherTag == "SPIKES")
        {
            PushFighter(away);
            add_force(away, ratioAddForceDame);
            if (!shield)
            {
                changeColorOnHit();
                int d = GameObject.Tag == "HEAD" ? HeadDamage : PartDamage;
                if (isPlayer) changeHealth(d);
                else if (fighterHealth != null) fighterHealth.changeHealth(d, GameObject.Tag);
                PlayHitEffects(p);
                string kind = KindOf(other);
                if (kind == "BULLET") other.SetActive(false);
                StartRoutine(waitEndFrame(p, HitLabel, kind));
                ShieldThisFrame();
                BlockDame_();
                return true;
            }
        }
        return false;
    }

    /// <summary>Rule 2: a weapon held by the other side. True when it settled the contact (no later rule is tried).</summary>
    private bool HeldWeaponRule(Touch touch)
    {
        var (other, otherTag, p, away, towards) = touch;
        if (otherTag == "Weapon_Stick")
        {
            stickWeapon = other.GetComponentInParent<MeleeWeapon>();
            var sw = stickWeapon;
            if (sw == null) return true;
            if (sw.used && !sw.blockdame && sw.ofPlayer != isPlayer)
            {
                if (!isHit)
                {
                    if (GameSession.Current.HitSmokeEffects != null) GameSession.Current.HitSmokeEffects.playEffect(p);
                }
                else if (!shield)
                {
                    changeColorOnHit();
                    changeHealth(PartDamage);
                    ShieldThisFrame();
                    StartRoutine(waitEndFrame(p, HitLabel, KindOf(other)));
                    PlayHitEffects(p);
                }
                PushFighter(away);
                add_force(away, ratioAddForceDame);
                sw.addFoce_(towards);
                BlockDame_();
                sw.resetBlockDame();
                return true;
            }
        }
        return false;
    }

    /// <summary>Rule 3: two attack parts clash. True when it settled the contact (no later rule is tried).</summary>
    private bool AttackClashRule(Touch touch)
    {
        var (other, otherTag, p, away, _) = touch;
        if (isPlayer && !isHit && !modeBoxer && !modeBoxer_Fix && otherTag == "EnemyAttack")
        {
            tempSwap = other.GetComponent<BodyPartContact>();
            var o = tempSwap;
            if (o != null && o.Enabled && !o.modeBoxer_Fix && !o.blockdame)
            {
                var oAway = o.Transform.Position - p;
                o.add_force(oAway, ratioAddForceHit);
                o.PushFighter(oAway);
                if (GameSession.Current.HitSmokeEffects != null) GameSession.Current.HitSmokeEffects.playEffect(p);
                PushFighter(away);
                add_force(away, ratioAddForceHit);
                ShieldThisFrame();
                BlockDame_();
                o.BlockDame_();
                return true;
            }
        }
        return false;
    }

    /// <summary>Rule 4: an attack part of the other side strikes this hit part. True when it settled the contact (no later rule is tried).</summary>
    private bool StrikeOnHitPartRule(Touch touch)
    {
        var (other, otherTag, p, away, towards) = touch;
        if (otherTag == tagHit)
        {
            tempSwap = other.GetComponent<BodyPartContact>();
            var o = tempSwap;
            if (isHit && o != null && o.Enabled && !o.modeBoxer_Fix && !o.blockdame && GameObject.Tag != "LEG")
            {
                PushFighter(away);
                add_force(away, ratioAddForceDame);
                o.PushFighter(towards);
                o.add_force(towards, ratioAddForceDame);
                if (!shield)
                {
                    changeColorOnHit();
                    changeHealth(GameObject.Tag == "HEAD" ? HeadDamage : PartDamage);
                    PlayHitEffects(p);
                    StartRoutine(waitEndFrame(p, HitLabel, KindOf(other)));
                    ShieldThisFrame();
                    BlockDame_();
                    o.BlockDame_();
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>Rule 5: the player's head meets a head. True when it settled the contact (no later rule is tried).</summary>
    private bool HeadMeetsHeadRule(Touch touch)
    {
        var (other, otherTag, p, away, towards) = touch;
        if (isHead && isPlayer && !modeBoxer_Fix && otherTag == "HEAD")
        {
            tempSwap = other.GetComponent<BodyPartContact>();
            var o = tempSwap;
            if (o != null && o.Enabled && !o.blockdame)
            {
                o.add_force(towards, ratioAddForceDame);
                if (!o.shield)
                {
                    o.changeColorOnHit();
                    o.changeHealth(HeadDamage);
                    o.ShieldThisFrame();
                }
                PushFighter(away);
                add_force(away, ratioAddForceDame);
                if (!shield)
                {
                    changeColorOnHit();
                    changeHealth(HeadDamage);
                    StartRoutine(waitEndFrame(p, HitLabel, "BOUNCE"));
                    PlayHitEffects(p);
                    ShieldThisFrame();
                }
                BlockDame_();
                o.BlockDame_();
                return true;
            }
        }
        return false;
    }

    /// <summary>Rule 6: body against body of the other side; a head butts. True when it settled the contact (no later rule is tried).</summary>
    private bool BodyAgainstBodyRule(Touch touch)
    {
        var (other, _, p, _, _) = touch;
        try
        {
            if (isHit && !modeBoxer_Fix && !isHead && other.Layer != GameObject.Layer)
            {
                tempSwap = other.GetComponent<BodyPartContact>();
                var o = tempSwap;
                if (o != null && o.tagName != tagName && o.isHit && !o.modeBoxer_Fix && o.Enabled && !o.blockdame)
                {
                    if (o.isHead && !shield)
                    {
                        changeColorOnHit();
                        changeHealth(PartDamage);
                        PlayHitEffects(p);
                        StartRoutine(waitEndFrame(p, HitLabel, "BUTT"));
                        ShieldThisFrame();
                    }
                    if (movement != null) movement.add_force(movement.Transform.Position - p);
                    if (o.movement != null) o.movement.add_force(o.movement.Transform.Position - p);
                    BlockDame_();
                    o.BlockDame_();
                    return true;
                }
            }
        }
        catch (Exception e)
        {
            // A touching object without the expected parts goes on to the bump rule.
            ReportSwallowed("body against body", other, e);
        }
        return false;
    }

    /// <summary>Rule 7: a bump between two fighters of the same side.</summary>
    private void SameSideBumpRule(Touch touch)
    {
        var (other, _, _, _, towards) = touch;
        if (death) return;
        try
        {
            var o = other.GetComponent<BodyPartContact>();
            if (o == null || o.movement == null) return;
            if (o.movement.addForceFixAI) return;
            if (o.Transform.Parent == Transform.Parent) return;
            if (o.isPlayer != isPlayer) return;
            o.movement.add_force_FixAI(towards);
        }
        catch (Exception e)
        {
            // The contact ends here; the fight goes on.
            ReportSwallowed("same-side bump", other, e);
        }
    }

    /// <summary>
    /// A contact rule lets a failure go so that the fight goes on; it is still written to the log,
    /// once per rule and kind of failure, so a real fault shows without a line on every contact.
    /// </summary>
    private void ReportSwallowed(string rule, GameObject other, Exception e)
    {
        if (!GameSession.Current.ReportedContactFailures.Add((rule, e.GetType()))) return;
        Log.Warning($"Contact rule '{rule}' of '{GameObject.Name}' with '{other.Name}' failed and was skipped: {e.GetType().Name}: {e.Message}");
    }

    private void PushFighter(Vector2 direction)
    {
        if (movement != null) movement.add_force(direction);
    }

    private static string KindOf(GameObject other)
    {
        var t = other.GetComponentInParent<StrikeKindMark>();
        return t == null ? "" : KindName(t.typeAttack);
    }

    /// <summary>Names of the attack kinds, made once (an enum's name is a new string on every ToString).</summary>
    private static readonly FrozenDictionary<StrikeKind, string> kindNames = Enum.GetValues<StrikeKind>().Distinct().ToFrozenDictionary(k => k, k => k.ToString());

    private static string KindName(StrikeKind kind) => kindNames.TryGetValue(kind, out var name) ? name : kind.ToString();

    private static void PlayHitEffects(Vector2 p)
    {
        // The impact flash is a flash too: a hit-flash setting of 0 % shows none.
        if (GameSession.Current.HitFlashEffects != null && ComfortSettings.Flash01 > 0f) GameSession.Current.HitFlashEffects.play(p);
        if (GameSession.Current.HitRingEffects != null) GameSession.Current.HitRingEffects.playHit(p);
    }

    // ---------------------------------------------------------------- damage and feedback

    /// <summary>Deals damage to this part's fighter with slow motion, the strength booster, sound and vibration.</summary>
    public void changeHealth(int value)
    {
        var slow = GameSession.Current.SlowMotionZoom;
        if (slow != null) slow._SlowOnHit();
        int m = !isPlayer && GameSession.Current.MatchFlags.boosterStengh ? BoosterDamageFactor : 1;
        if (fighterHealth != null) fighterHealth.changeHealth(m * value, GameObject.Tag);
        var sound = GameSession.Current.GameSounds;
        if (sound != null) sound.playClipDame(this);
        if (isPlayer && isVibration) Platform.Vibrate();
    }

    /// <summary>Adds damage without slow motion, multiplier, sound or vibration.</summary>
    public void changeHealthNotSlow(int value)
    {
        if (fighterHealth != null) fighterHealth.changeHealth(value, GameObject.Tag);
    }

    public void changeColorOnHit()
    {
        Paint(Flashed(colorHit));
        StartRoutine(Flash());
    }

    /// <summary>A flash colour toned down by the hit-flash setting (0 % keeps the part's own colour: no flash at all).</summary>
    private Color Flashed(Color flash)
    {
        float f = ComfortSettings.Flash01;
        return f >= 1f ? flash : Color.Lerp(colorNormal, flash, f);
    }

    private IEnumerator Flash()
    {
        var slow = GameSession.Current.SlowMotionZoom;
        if (slow != null) slow.slowing = true;
        // Both waits are made with the hit (a wait's clock starts when it is first run), so the
        // flash's later frames allocate nothing.
        var second = CoroutineUtil.WaitForRealSeconds(timedelay);
        yield return CoroutineUtil.WaitForRealSeconds(timedelay / FlashFirstDivisor);
        Paint(Flashed(colorHitA));
        yield return second;
        Paint(colorNormal);
    }

    /// <summary>Keeps <see cref="shield"/> set until the end of the frame, as a timed routine.</summary>
    public IEnumerator delayShield()
    {
        shield = true;
        yield return WaitForEndOfFrame.Instance;
        shield = false;
    }

    /// <summary>What <see cref="delayShield"/> does, on the cool-down clock (the contact rules use this).</summary>
    public void ShieldThisFrame()
    {
        shield = true;
        CooldownClock.EndOfFrame(this, this, ShieldWait);
    }

    /// <summary>Locks the part against contacts for 0.25 s of real time; an existing lock is not extended.</summary>
    public void BlockDame_()
    {
        if (blockdame) return;
        blockdame = true;
        CooldownClock.RealSeconds(this, this, HitLockWait, HitLockSeconds);
    }

    /// <summary>Shows the hit text (for example "HEAD KICK") once the frame has been drawn.</summary>
    public IEnumerator waitEndFrame(Vector2 pos, string nameHit, string useSkill)
    {
        yield return WaitForEndOfFrame.Instance;
        string text = HitText(nameHit, useSkill);
        var texts = GameSession.Current.HitTextPool;
        if (texts != null) texts.playEffect(pos, text, isPlayer);
        GameSession.Current.GameEvents.RaiseHitLanded(text, isPlayer);
    }

    /// <summary>The hit text "PART SKILL" (for example "HEAD KICK").</summary>
    public static string HitText(string nameHit, string useSkill)
    {
        var hitTexts = GameSession.Current.HitTexts;
        if (hitTexts.TryGetValue((nameHit, useSkill), out var text)) return text;
        text = nameHit + " " + useSkill;
        hitTexts[(nameHit, useSkill)] = text;
        return text;
    }
}
