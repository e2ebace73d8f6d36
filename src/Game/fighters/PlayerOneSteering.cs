/*
 * Registers itself with the current GameSession and looks up its FighterHealth in Start; while no
 * health component is present, perHealthLeft answers 0 and the reset and revive calls do nothing.
 * Each Update goes through PlayerDriver.Steer, which PlayerTwoSteering shares with its own axis
 * names.
 */
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>Player one's driver: copies the "Horizontal"/"Vertical" axes into the fighter's movement every frame.</summary>
public sealed class PlayerOneSteering : Behaviour
{
    public FighterMovement? movement;
    public FighterHealth? healthPlayer;

    protected override void Start()
    {
        GameSession.Current.PlayerOneSteering = this;
        healthPlayer = GetComponent<FighterHealth>();
    }

    protected override void Update() => PlayerDriver.Steer(movement, "Horizontal", "Vertical");

    /// <summary>Remaining health in per cent, truncated toward zero.</summary>
    public int perHealthLeft() => healthPlayer == null ? 0 : healthPlayer.perHealthLeft();

    public void resetDameHealth()
    {
        if (healthPlayer != null) healthPlayer.resetDame();
    }

    public void revivePlayer()
    {
        if (healthPlayer != null) healthPlayer.RevivePlayer();
    }
}

internal static class PlayerDriver
{
    public static void Steer(FighterMovement? movement, string horizontal, string vertical)
    {
        // Start doesn't look movement up, so it has to be assigned from elsewhere; until then no
        // axis is read.
        if (movement == null) return;
        float x = Input.GetAxis(horizontal);
        float y = Input.GetAxis(vertical);
        movement.h = x;
        movement.v = y;
    }
}
