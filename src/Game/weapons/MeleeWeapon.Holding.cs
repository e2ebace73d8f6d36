using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Game;

// Taking a weapon in hand and letting it go: its bodies, sprites and layers.
public sealed partial class MeleeWeapon
{
    // ---------------------------------------------------------------- creation

    protected override void Awake()
    {
        GameSession.Current.Weapons.Add(this);
        frequencyFj = HandJointFrequency;
        breakForce = thisIsVey ? UnbreakableForce : HandJointBreakForce;
        power = GameSession.Current.MatchFlags.powerOfStick;
        rg2d = GetComponent<Rigidbody2D>();
        fixedJoint2D = GetComponent<FixedJoint2D>();
        if (!isNunchakeChil && fixedJoint2D != null)
        {
            fixedJoint2D.Frequency = frequencyFj;
            fixedJoint2D.BreakForce = breakForce;
            fixedJoint2D.Enabled = false;
        }
        used = false;
        sprs = CollectSprites();
        for (int i = 0; i < sprs.Length; i++)
            sprs[i].Color = sprs[i].GameObject.Tag == "BLOCKCOLOR" ? colorBlock.ToColor() : colorNormal.ToColor();
        ofPlayer = false;
        blockdame = false;
        unIgnore = false;
        wp_maskOfEnemy = FighterTemplates.EnsureLayer(GameLayers.WeaponEnemy);
        wp_maskOfPlayer = FighterTemplates.EnsureLayer(GameLayers.WeaponPlayer);
        MaskLimit = FighterTemplates.EnsureLayer(GameLayers.LIMIT);
        if (rg2d != null) rg2d.Inertia = WeaponInertia;
        transAxe = Transform.Find("AxeCollider");
        if (transAxe is not null) transAxe.GameObject.Tag = "Untagged";
        if (rg2d != null) rg2d.ContinuousCollision = ContinuousDetection; // until the first frame tells its speed
        kind = GetComponent<StrikeKindMark>();
    }

    protected override void Start()
    {
        // A nunchaku's two sticks hang on one chain: they swing past each other, never into each other.
        if (!isNunchake || stickChil == null) return;
        var mine = GameObject.GetComponents<Collider2D>();
        var theirs = stickChil.GameObject.GetComponents<Collider2D>();
        for (int i = 0; i < mine.Length; i++)
            for (int j = 0; j < theirs.Length; j++) Physics2D.IgnoreCollision(mine[i], theirs[j], true);
    }

    /// <summary>The active sprites of this weapon and its children (a hidden muzzle flash is not one), a nunchaku's second stick left to itself.</summary>
    private SpriteRenderer[] CollectSprites()
    {
        var found = GetComponentsInChildren<SpriteRenderer>();
        var mine = new List<SpriteRenderer>(found.Length);
        for (int i = 0; i < found.Length; i++)
            if (found[i].Enabled && ReferenceEquals(found[i].GetComponentInParent<MeleeWeapon>(), this)) mine.Add(found[i]);
        return mine.ToArray();
    }

    // ---------------------------------------------------------------- taking and dropping

    /// <summary>Ties the weapon to the hand whose body is <paramref name="rg2d"/>, at world point <paramref name="pos"/>.</summary>
    public void SetupStick(ref Rigidbody2D? rg2d, Vector3 pos, string layerName, bool stateOfP, ref FighterMovement? movementTemp,
        ref PickUpWeapon? pickUpTemp, ref BodyPartContact? swapTemp, bool isLeft)
    {
        if (isNunchake)
        {
            if (stickChil == null) return;
            stickChil.SetupStick(ref rg2d, pos, layerName, stateOfP, ref movementTemp, ref pickUpTemp, ref swapTemp, isLeft);
        }
        swapColorOnHit = swapTemp;
        pickUp = pickUpTemp;
        ofPlayer = stateOfP;
        movement = movementTemp;
        if (!isNunchakeChil)
        {
            Transform.Position = new Vector2(pos.X, pos.Y);
            if (pickUp != null) Transform.SetParent(pickUp.Transform, worldPositionStays: true);
            if (isDagger) Transform.LocalRotation = isLeft ? 0f : 180f;
            else if (isBaton)
            {
                Transform.LocalRotation = 180f;
                Transform.LocalScale = isLeft ? new Vector2(-1f, -1f) : new Vector2(-1f, 1f);
            }
            else Transform.LocalRotation = -90f;
            if (fixedJoint2D != null)
            {
                fixedJoint2D.ConnectedBody = rg2d;
                fixedJoint2D.Enabled = true;
            }
        }
        used = true;
        layerOfBoss = layerName;
        heldLayer = ofPlayer ? wp_maskOfPlayer : wp_maskOfEnemy;
        SetLayer(heldLayer);
        holderLayer = Layers.NameToLayer(layerName);
        WeaponLayers.Hold(this, holderLayer, heldLayer);
        WeaponLayers.Hold(this, heldLayer, MaskLimit);
        unIgnore = true;
        if (transAxe is not null)
        {
            transAxe.GameObject.Tag = "SPIKES";
            transAxe.GameObject.Layer = Layers.NameToLayer(stateOfP ? GameLayers.SAWofPLAYER : GameLayers.AXEofE);
        }
    }

    /// <summary>Drops the weapon: thrown away from the hand, joint off, collisions with the holder's side back on.</summary>
    public void resetStick()
    {
        if (pickUp != null && rg2d != null)
        {
            var d = Transform.Position - pickUp.Transform.Position;
            addFoce_(d);
        }
        if (!isNunchakeChil)
        {
            used = false;
            if (fixedJoint2D != null)
            {
                fixedJoint2D.Enabled = false;
                fixedJoint2D.ConnectedBody = null;
                fixedJoint2D.Frequency = frequencyFj;
                fixedJoint2D.BreakForce = breakForce;
            }
            if (pickUp != null) pickUp.resetPickUp();
        }
        if (layerOfBoss.Length > 0)
        {
            int side = ofPlayer ? wp_maskOfPlayer : wp_maskOfEnemy;
            if (isNunchake && stickChil != null) WeaponLayers.Forget(stickChil);
            WeaponLayers.Release(this, Layers.NameToLayer(layerOfBoss), side);
            WeaponLayers.Release(this, side, MaskLimit);
        }
        if (!isNunchakeChil)
        {
            SetLayer(0);
            Transform.SetParent(null, worldPositionStays: true);
            swapColorOnHit = null;
        }
        if (isNunchake && stickChil != null) stickChil.used = false;
        pickUp = null;
        if (transAxe is not null)
        {
            transAxe.GameObject.Layer = Layers.NameToLayer(GameLayers.Axe);
            transAxe.GameObject.Tag = "Untagged";
        }
        layerOfBoss = "";
        holderLayer = -1;
    }

    /// <summary>Puts the weapon's own object and its collider children on <paramref name="layer"/> (an axe's edge keeps its own).</summary>
    /// <remarks>
    /// A swing area keeps the side of the last holder when the weapon is dropped: a loose weapon
    /// still swings at that side's opponents, as <see cref="WeaponSwingTrigger"/> reads
    /// <see cref="ofPlayer"/>, which a drop does not clear.
    /// </remarks>
    private void SetLayer(int layer)
    {
        if (layer < 0) return;
        GameObject.Layer = layer;
        var ch = Transform.Children;
        for (int i = 0; i < ch.Count; i++)
        {
            var c = ch[i];
            if (ReferenceEquals(c, transAxe)) continue;
            if (layer == 0 && c.GameObject.GetComponent<WeaponSwingTrigger>() != null) continue;
            if (c.GameObject.GetComponent<MeleeWeapon>() != null) continue; // a nunchaku's second stick sets its own
            if (c.GameObject.GetComponent<Collider2D>() != null && c.GameObject.GetComponent<Rigidbody2D>() == null) c.GameObject.Layer = layer;
        }
    }
}
