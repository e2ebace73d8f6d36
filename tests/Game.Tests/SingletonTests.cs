/*
 * Exercises how `Singleton<T>.Instance` finds, makes or withholds its one object, using a small
 * component type as the subject. Each test boots a headless host on its own temporary data folder,
 * arranges zero, one or two instances, then reads `Instance`. The outcome is checked by object
 * identity and by the log line written on the way. Since the log is shared, a test has to boot or
 * clear it before trusting what it finds there.
 */
using JointBrawl.Engine;

namespace JointBrawl.Game.Tests;

public sealed class TestManager : Singleton<TestManager>
{
    public int Value;
}

public class SingletonTests
{
    /// <summary>
    /// Both scenes have empty builders, so a manager found in a test was put there by that test or
    /// by `Instance` itself.
    /// </summary>
    private static HeadlessHost Boot(TempDataDir dir)
    {
        var host = TestGame.Boot(dir, new SceneEntry("T_One", _ => { }), new SceneEntry("T_Two", _ => { }));
        return host;
    }

    [Fact]
    public void Instance_WithNoneInTheScene_MakesOneThatSurvivesLoads_AndHandsOutTheSameOne()
    {
        using var dir = new TempDataDir();
        var host = Boot(dir);
        var made = TestManager.Instance;
        Assert.NotNull(made);
        Assert.Equal("(singleton) TestManager", made!.GameObject.Name);
        Assert.True(Log.Contains("[Singleton] An instance of TestManager is needed"));
        Assert.Same(made, TestManager.Instance);
        Assert.Single(EngineObject.FindObjectsOfType<TestManager>());

        SceneManager.LoadScene("T_Two");
        // The step lets the requested load happen before the old reference is compared again.
        host.Step();
        Assert.True(made != null);
        Assert.Same(made, TestManager.Instance);
    }

    [Fact]
    public void Instance_UsesTheOneInTheScene()
    {
        using var dir = new TempDataDir();
        Boot(dir);
        var placed = new GameObject("Managers").AddComponent<TestManager>();
        Assert.Same(placed, TestManager.Instance);
        Assert.True(Log.Contains("[Singleton] Using instance already created: Managers"));
    }

    [Fact]
    public void Instance_WithTwoInTheScene_ReturnsTheFirstWithTheError()
    {
        using var dir = new TempDataDir();
        Boot(dir);
        var first = new GameObject("A").AddComponent(new TestManager { Value = 1 });
        new GameObject("B").AddComponent(new TestManager { Value = 2 });
        Assert.Same(first, TestManager.Instance);
        Assert.Contains(Log.Recent, l => l.Level == Log.Level.Error
            && l.Text == "[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopenning the scene might fix it.");
    }

    [Fact]
    public void Instance_AfterTheInstanceWasDestroyed_ReturnsNoneWithTheWarning_AndMakesNoOther()
    {
        using var dir = new TempDataDir();
        var host = Boot(dir);
        var made = TestManager.Instance;
        EngineObject.Destroy(made!.GameObject);
        host.Step();
        // Clearing here means the warning found below must come from the next read of `Instance`,
        // not from the creation or the destruction.
        Log.Clear();
        Assert.Null(TestManager.Instance);
        Assert.Contains(Log.Recent, l => l.Level == Log.Level.Warning
            && l.Text == "[Singleton] Instance 'TestManager' already destroyed on application quit. Won't create again - returning null.");
        Assert.Empty(EngineObject.FindObjectsOfType<TestManager>());
    }
}
