using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>Player two's driver in the versus scenes: reads "Horizontal2"/"Vertical2".</summary>
public sealed class PlayerTwoSteering : Behaviour
{
    public FighterMovement? movement;
    public FighterHealth? healthPlayer;

    protected override void Start()
    {
        GameSession.Current.PlayerTwoSteering = this;
        healthPlayer = GetComponent<FighterHealth>();
    }

    // While player two is in the scene the arrows and the second on-screen joystick are theirs.
    protected override void OnEnable() => Input.TwoPlayers = true;
    protected override void OnDisable() => Input.TwoPlayers = false;

    protected override void Update() => PlayerDriver.Steer(movement, "Horizontal2", "Vertical2");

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
