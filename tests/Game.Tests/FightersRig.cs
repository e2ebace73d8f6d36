using System.Numerics;
using JointBrawl.Engine;
using JointBrawl.Game;

namespace JointBrawl.Game.Tests;

/// <summary>Fighter tests put the engine's input axes and the log back when they end (the game's own state is the session's, new at each boot).</summary>
public abstract class FightersTestBase : IDisposable
{
    public void Dispose()
    {
        Input.SetVirtualAxis(Input.Horizontal, 0f);
        Input.SetVirtualAxis(Input.Vertical, 0f);
        Input.SetVirtualAxis(Input.Horizontal2, 0f);
        Input.SetVirtualAxis(Input.Vertical2, 0f);
        Log.Sink = Console.Error;
    }
}

/// <summary>A booted FightSandbox with its two fighters, run headless with the real physics.</summary>
internal sealed class FightRig
{
    public HeadlessHost Host { get; }
    public GameObject Player { get; }
    public GameObject Dummy { get; }

    private FightRig(HeadlessHost host, GameObject player, GameObject dummy)
    {
        Host = host;
        Player = player;
        Dummy = dummy;
    }

    /// <summary>Boots the sandbox. Without <paramref name="gravity"/> the world has none (pushes can be measured).</summary>
    public static FightRig Boot(FightArenaOptions? options = null, bool gravity = true, Action? beforeFirstFrame = null)
    {
        Log.Sink = null;
        GameBoot.InitializeWith(SavedStore.InMemory(), seed: 7);
        // As a level started from the level list: the fighters move at the normal game speed.
        GameSession.Current.MatchFlags.speedVelocity = 1f;

        GameSession.Current.SandboxOptions = options ?? new FightArenaOptions { Dummy = DummyMode.Still, Effects = false };
        var engine = GameBoot.StartEngine(FightSandboxScene.Name, new PhysicsWorld(), saveBanner: false);
        if (!gravity) Physics2D.Gravity = Vector2.Zero;
        var player = GameObject.FindWithTag("Player") ?? throw new InvalidOperationException("no player");
        var dummy = GameObject.FindWithTag("Enemy") ?? throw new InvalidOperationException("no dummy");
        beforeFirstFrame?.Invoke();
        var host = new HeadlessHost(engine);
        return new FightRig(host, player, dummy);
    }

    public static FighterMovement Movement(GameObject fighter) => fighter.GetComponent<FighterMovement>()!;
    public static FighterHealth Health(GameObject fighter) => fighter.GetComponent<FighterHealth>()!;

    public static BodyPartContact Part(GameObject fighter, string name)
        => fighter.Transform.Find(name)?.GameObject.GetComponent<BodyPartContact>()
           ?? throw new InvalidOperationException($"no part '{name}' on {fighter.Name}");

    /// <summary>The hit texts on screen now ("HEAD KICK"), in pool order, joined by '|'.</summary>
    public static string ShownTexts() =>
        GameSession.Current.HitTextPool is { } mgr ? string.Join("|", PoolTexts.Shown(mgr)) : "";

    public void Frames(int n) => Host.RunFrames(n);

    /// <summary>Runs frames for about this many real seconds (60 frames a second).</summary>
    public void Seconds(float s) => Host.RunSeconds(s);

    /// <summary>Total momentum of every body of a fighter.</summary>
    public static Vector2 Momentum(GameObject fighter)
    {
        var sum = Vector2.Zero;
        foreach (var rb in fighter.GetComponentsInChildren<Rigidbody2D>(true)) sum += rb.Velocity * rb.Mass;
        return sum;
    }

    /// <summary>Runs frames until the physics has taken at least one more step.</summary>
    public void UntilNextStep()
    {
        var world = PhysicsWorld.Current!;
        int start = world.StepCount;
        for (int i = 0; i < 10 && world.StepCount == start; i++) Host.Step();
    }
}
