using System.Collections;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>
/// Runs the sandbox: play starts at once (the slow-motion controller starts with time stopped for
/// a level's countdown) and, with the whole arena always in view, the controller is told every
/// fighter is seen. When the fight goes on after a knock-out, a new dummy walks in 3 s after the
/// last one fell and a beaten player is brought back 2 s after its death.
/// </summary>
public sealed class SandboxReferee : Behaviour
{
    public FightArenaOptions options = new();
    public bool keepGoing;
    private FighterHealth? player;
    private FighterHealth? dummy;
    private bool waitingDummy, waitingPlayer;

    protected override void Start()
    {
        player = GameObject.FindWithTag("Player")?.GetComponent<FighterHealth>();
        dummy = GameObject.FindWithTag("Enemy")?.GetComponent<FighterHealth>();
        StartRoutine(Go());
    }

    private IEnumerator Go()
    {
        yield return null;
        var slow = GameSession.Current.SlowMotionZoom;
        if (slow != null) slow.camstart = false;
        LevelPhases.Current.Refresh();
    }

    protected override void LateUpdate()
    {
        var slow = GameSession.Current.SlowMotionZoom;
        if (slow != null) slow.lookedPlayer = true;
        // the whole arena stays in view: no zooming on hits here
        var cam = Camera.Main;
        if (cam != null) cam.OrthographicSize = options.HalfHeight + 1.5f;
        if (!keepGoing) return;
        if (!waitingDummy && (dummy == null || dummy.deathed))
        {
            waitingDummy = true;
            StartRoutine(NextDummy());
        }
        if (!waitingPlayer && player != null && player.deathed)
        {
            waitingPlayer = true;
            StartRoutine(BringBack());
        }
    }

    private IEnumerator NextDummy()
    {
        yield return CoroutineUtil.WaitForRealSeconds(3f);
        var fresh = FightSandboxScene.SpawnDummy(options);
        dummy = fresh == null ? null : fresh.GetComponent<FighterHealth>();
        var pilot = FindObjectOfType<FightDemoPilot>();
        if (pilot != null && fresh != null) pilot.target = fresh.Transform;
        waitingDummy = false;
    }

    private IEnumerator BringBack()
    {
        yield return CoroutineUtil.WaitForRealSeconds(2f);
        GameSession.Current.MatchFlags.lose = false;
        if (GameSession.Current.PlayerOneSteering != null) GameSession.Current.PlayerOneSteering.revivePlayer();
        // the revive holds the player for 6.75 s in all
        yield return CoroutineUtil.WaitForRealSeconds(7f);
        waitingPlayer = false;
    }
}
