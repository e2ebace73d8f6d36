/*
 * Tests the life cycle of game objects and components, the lookups by name, tag and type, the
 * templates and the transform tree. A test boots an empty engine, builds a small tree of objects
 * and checks it, stepping the host where a change takes effect at the end of a frame. Destruction
 * waits for that point, while activation, reparenting and Awake take effect within the call. The
 * engine's objects and tags are shared static state, so each test boots afresh to start with none.
 */
using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Engine.Tests;

public class ObjectTests
{
    /// <summary>
    /// Static, so it outlives a test; the test that uses it assigns it before reading.
    /// </summary>
    private static Marker? lastInstance; // like a manager's class-wide Instance field

    [Fact]
    public void DestroyedComponent_ReadsAsNone_FromTheEndOfTheFrame()
    {
        var host = TestEngine.BootEmpty();
        var go = new GameObject("m");
        var m = go.AddComponent<Marker>();
        lastInstance = m;
        EngineObject.Destroy(m);
        Assert.True(lastInstance != null); // still there until the frame ends
        host.Step();
        // The field still holds the reference; it is the engine's own comparison that reports a
        // destroyed object as null. That is why these checks use == inside Assert.True:
        // Assert.Null looks at the bare reference.
        Assert.True(lastInstance == null);
        Assert.False(lastInstance);
        Assert.True(lastInstance!.Equals(null));
        // Here the lookup returns a true null, so Assert.Null fits.
        Assert.Null(go.GetComponent<Marker>());
        Assert.True(go != null);
    }

    [Fact]
    public void DestroyedObject_ReadsAsNone_WithItsChildrenAndComponents()
    {
        var host = TestEngine.BootEmpty();
        var root = new GameObject("root");
        var child = new GameObject("child", root.Transform);
        var c = child.AddComponent<Marker>();
        EngineObject.Destroy(root);
        host.Step();
        Assert.True(root == null);
        Assert.True(child == null);
        Assert.True(c == null);
        Assert.Null(GameObject.Find("child"));
        // The count covers the whole tree, so a child left behind would show up here.
        Assert.Equal(0, host.Engine.ObjectCount);
    }

    /// <summary>
    /// The delay of 1 s is counted in game time. At a scale of 0.5 it takes 2 s of real time, and
    /// the rows look 0.1 s before and after that moment.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.9f, 1.1f)]
    [InlineData(0.5f, 1.9f, 2.1f)]
    public void Destroy_WithADelay_CountsGameSeconds(float scale, float aliveAtReal, float goneAtReal)
    {
        var host = TestEngine.BootEmpty();
        Time.TimeScale = scale;
        var go = new GameObject("later");
        EngineObject.Destroy(go, 1f);
        host.RunSeconds(aliveAtReal);
        Assert.True(go != null);
        // Runs just the remainder, such as 1.1 - 0.9 = 0.2 s, because the first run has already
        // used up the rest.
        host.RunSeconds(goneAtReal - aliveAtReal);
        Assert.True(go == null);
    }

    [Fact]
    public void Destroy_WithADelay_NeverHappensWhileTimeStands_AndTheSoonerRequestWins()
    {
        var host = TestEngine.BootEmpty();
        Time.TimeScale = 0f;
        var a = new GameObject("a");
        EngineObject.Destroy(a, 0.5f);
        // Five real seconds at scale 0 add no game time, so the 0.5 s delay has not begun to run
        // down.
        host.RunSeconds(5f);
        Assert.True(a != null);
        Time.TimeScale = 1f;
        var b = new GameObject("b");
        EngineObject.Destroy(b, 5f);
        // Of the delays 5, 0.2 and 3 the shortest counts; the later request for 3 s does not push
        // it back. The 0.6 s run below is enough for b's 0.2 s and for the 0.5 s still owed to a.
        EngineObject.Destroy(b, 0.2f);
        EngineObject.Destroy(b, 3f);
        host.RunSeconds(0.6f);
        Assert.True(a == null);
        Assert.True(b == null);
    }

    [Fact]
    public void SetActive_CallsOnDisableAndOnEnable_DownTheTree()
    {
        var trace = new List<string>();
        var host = TestEngine.BootEmpty();
        var root = new GameObject("root");
        // Trace and Id are set before the component is added, because Awake and OnEnable are
        // logged during AddComponent on an active object.
        root.AddComponent(new Probe { Trace = trace, Id = "root" });
        var child = new GameObject("child", root.Transform);
        child.AddComponent(new Probe { Trace = trace, Id = "child" });
        var off = new GameObject("off", root.Transform, active: false);
        off.AddComponent(new Probe { Trace = trace, Id = "off" });
        host.Step();
        // Drops the start-up entries, so the comparisons below see the effect of SetActive alone.
        trace.Clear();
        root.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        // The parent is told before its child. The object named off is missing, since it was not
        // active to begin with.
        Assert.Equal(new[] { "root.OnDisable", "child.OnDisable" }, trace);
        host.Step();
        Assert.Equal(2, trace.Count); // no Update while switched off
        trace.Clear();
        root.SetActive(true);
        Assert.Equal(new[] { "root.OnEnable", "child.OnEnable" }, trace);
        Assert.False(off.ActiveInHierarchy);
        trace.Clear();
        off.SetActive(true);
        // Awake waits for the first time the object becomes active, so it appears here and not
        // when the component was added.
        Assert.Equal(new[] { "off.Awake", "off.OnEnable" }, trace);
    }

    [Fact]
    public void Templates_BuildFreshCopiesByName_WithEveryComponentPresentBeforeAwake()
    {
        var host = TestEngine.BootEmpty();
        int built = 0;
        // A template is a builder function that runs once for each copy. It must hang its root
        // under the parent it is given, and that parent keeps Awake from running until the tree is
        // complete.
        Templates.Register("TestBullet", parent =>
        {
            built++;
            var root = new GameObject("Bullet", parent);
            root.Tag = "Bullet";
            // Added before Tip exists on purpose: if Awake ran at once, it would find no Marker
            // and FoundValue would stay at -1.
            root.AddComponent(new FindsChildOnAwake());
            var tip = new GameObject("Tip", new Vector2(1, 0), root.Transform);
            tip.AddComponent(new Marker { Value = 7 });
            return root;
        });
        Assert.True(Templates.Exists("TestBullet"));
        var a = Templates.Instantiate("TestBullet", new Vector2(3, 4), 90f);
        var b = Templates.Instantiate("TestBullet", new Vector2(-1, 0));
        Assert.NotNull(a);
        Assert.NotNull(b);
        Assert.Equal(2, built);
        Assert.NotSame(a, b);
        Assert.Equal(new Vector2(3, 4), a!.Transform.Position);
        Assert.Equal(7, a.GetComponent<FindsChildOnAwake>()!.FoundValue);
        var tip = a.Transform.Find("Tip")!;
        // The tip's local (1, 0) turned by 90 degrees is (0, 1), and adding the root's (3, 4)
        // gives (3, 5).
        Assert.Equal(3f, tip.Position.X, 4);
        Assert.Equal(5f, tip.Position.Y, 4); // (1,0) turned by 90 degrees
        Assert.Null(a.Transform.Parent);
        Assert.Equal(2, GameObject.FindGameObjectsWithTag("Bullet").Length);
        // The holder used during building must not be left where a lookup can find it.
        Assert.Null(GameObject.Find("(building TestBullet)"));

        // An unknown template name gives null and a log entry with that name, not an exception.
        Assert.Null(Templates.Instantiate("NoSuchThing", Vector2.Zero));
        Assert.True(Log.Contains("NoSuchThing"));
    }

    [Fact]
    public void Template_UnderAParent_KeepsItsLocalPoseWhenNoneIsGiven()
    {
        TestEngine.BootEmpty();
        var t = Templates.Register("TestLocal", p => new GameObject("L", new Vector2(2, 0), p));
        var parent = new GameObject("P", new Vector2(10, 10));
        var made = EngineObject.Instantiate(t, parent.Transform);
        Assert.Same(parent.Transform, made.Transform.Parent);
        // The template's own offset (2, 0) is kept as a local position and added to the parent's
        // (10, 10).
        Assert.Equal(new Vector2(12, 10), made.Transform.Position);
    }

    private sealed class FindsChildOnAwake : Behaviour
    {
        /// <summary>
        /// -1 stands for no marker found, which keeps it apart from a real value such as the 7 used
        /// above.
        /// </summary>
        public int FoundValue = -1;
        protected override void Awake() => FoundValue = GetComponentInChildren<Marker>()?.Value ?? -1;
    }

    [Fact]
    public void LookUps_ByTagTypeParentChildrenAndChildName()
    {
        TestEngine.BootEmpty();
        var player = new GameObject("Fighter") { Tag = "Player" };
        var health = player.AddComponent(new Marker { Value = 100 });
        var head = new GameObject("HeadPlayer", player.Transform) { Tag = "HEAD" };
        // The trailing space is part of the name. Lookups below must repeat it exactly.
        var neck = new GameObject("1Quad_Nect ", player.Transform) { Tag = "BODY" };
        var fist = new GameObject("Fist", neck.Transform);
        var fistMarker = fist.AddComponent(new Marker { Value = 3 });
        var hidden = new GameObject("Hidden", player.Transform, active: false);
        var hiddenMarker = hidden.AddComponent(new Marker { Value = 9 });
        new GameObject("Enemy1") { Tag = "Enemy" };
        new GameObject("Enemy2") { Tag = "Enemy" };
        new GameObject("Enemy3", active: false) { Tag = "Enemy" };

        Assert.Same(player, GameObject.FindWithTag("Player"));
        Assert.Null(GameObject.FindWithTag("Nobody"));
        Assert.Equal(2, GameObject.FindGameObjectsWithTag("Enemy").Length); // inactive ones are not found
        Assert.Same(head, GameObject.Find("HeadPlayer"));
        // Three markers exist; the one on player was made first and is returned. The one on the
        // inactive object is left out of the count of 2 below.
        Assert.Same(health, EngineObject.FindObjectOfType<Marker>());
        Assert.Equal(2, EngineObject.FindObjectsOfType<Marker>().Count);

        // The upward search begins at the object itself, so fist yields its own marker and not the
        // player's. The conditional passes health when that holds and null when it does not, which
        // makes Assert.Same fail.
        Assert.Same(health, fist.GetComponentInParent<Marker>() == fistMarker ? health : null);
        Assert.Same(health, head.GetComponentInParent<Marker>());
        Assert.Same(health, player.GetComponentInChildren<Marker>());
        Assert.Same(fistMarker, neck.GetComponentInChildren<Marker>());
        Assert.Equal(2, player.GetComponentsInChildren<Marker>().Length);
        Assert.Equal(3, player.GetComponentsInChildren<Marker>(includeInactive: true).Length);
        // The marker sits on hidden itself, but an inactive object is skipped even as the start of
        // the search.
        Assert.Null(hidden.GetComponentInChildren<Marker>());
        Assert.Same(hiddenMarker, hidden.GetComponentInChildren<Marker>(includeInactive: true));

        Assert.Same(neck.Transform, player.Transform.Find("1Quad_Nect "));
        // A slash walks down one level at a time, so each part has to name a direct child of the
        // one before.
        Assert.Same(fist.Transform, player.Transform.Find("1Quad_Nect /Fist"));
        Assert.Null(player.Transform.Find("Fist")); // only direct children
        Assert.Same(fist.Transform, player.Transform.FindDeep("Fist"));
        Assert.Same(player.Transform, fist.Transform.Root);
        Assert.True(fist.Transform.IsChildOf(player.Transform));
        // Counts head, neck and the inactive hidden; fist belongs to neck.
        Assert.Equal(3, player.Transform.ChildCount);
        Assert.True(player.CompareTag("Player"));
    }

    [Fact]
    public void Transform_WorldPoseFollowsTheParentChain()
    {
        TestEngine.BootEmpty();
        var parent = new GameObject("P", new Vector2(10, 0));
        parent.Transform.LocalRotation = 90f;
        parent.Transform.LocalScale = new Vector2(2, 2);
        var child = new GameObject("C", new Vector2(1, 0), parent.Transform);
        // Scale comes first, then rotation, then the offset: (1, 0) becomes (2, 0), then (0, 2),
        // then (10, 2).
        Assert.Equal(10f, child.Transform.Position.X, 4);
        Assert.Equal(2f, child.Transform.Position.Y, 4);
        Assert.Equal(90f, child.Transform.Rotation, 4);
        Assert.Equal(new Vector2(2, 2), child.Transform.LossyScale);

        // Setting the world position works the same steps backwards: (10, 4) less (10, 0) is (0,
        // 4), turned back it is (4, 0), and halved it gives the local (2, 0).
        child.Transform.Position = new Vector2(10, 4);
        Assert.Equal(2f, child.Transform.LocalPosition.X, 4);
        Assert.Equal(0f, child.Transform.LocalPosition.Y, 4);

        // Moving the parent leaves the child's local (2, 0) alone, so the child follows to (0, 4).
        parent.Transform.Position = new Vector2(0, 0);
        Assert.Equal(0f, child.Transform.Position.X, 4);
        Assert.Equal(4f, child.Transform.Position.Y, 4);

        // Leaving the parent keeps the world pose, so the local values are recalculated.
        child.Transform.SetParent(null);
        Assert.Equal(4f, child.Transform.Position.Y, 4);
        Assert.Equal(90f, child.Transform.Rotation, 4);
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(parent.Transform));
        // Makes child a real child again, so that the next line would close a loop, which is
        // refused like an object being its own parent.
        child.Transform.SetParent(parent.Transform);
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(child.Transform));
    }

    [Fact]
    public void Reparenting_UnderAnInactiveObject_SwitchesTheChildOff()
    {
        var trace = new List<string>();
        TestEngine.BootEmpty();
        var off = new GameObject("off", active: false);
        var c = new GameObject("c");
        c.AddComponent(new Probe { Trace = trace, Id = "c" });
        c.Transform.SetParent(off.Transform);
        Assert.False(c.ActiveInHierarchy);
        // The first two entries come from adding the component while c was active, the last from
        // the move itself. No frame is run.
        Assert.Equal(new[] { "c.Awake", "c.OnEnable", "c.OnDisable" }, trace);
    }

    [Fact]
    public void FindWithTag_FindsTheFirstMadeOfTheTag_AfterRetagsDestroysAndSwitches()
    {
        var host = TestEngine.BootEmpty();
        var a = new GameObject("a") { Tag = "Enemy" };
        var b = new GameObject("b");
        var c = new GameObject("c") { Tag = "Enemy" };
        Assert.Same(a, GameObject.FindWithTag("Enemy"));

        // an older object tagged later still comes first, as it was made first
        b.Tag = "Enemy";
        a.Tag = "Player";
        Assert.Same(b, GameObject.FindWithTag("Enemy"));
        Assert.Same(a, GameObject.FindWithTag("Player"));
        Assert.Equal(new[] { b, c }, GameObject.FindGameObjectsWithTag("Enemy"));

        // switched off or destroyed objects are passed over; one tagged back takes its place again
        b.SetActive(false);
        Assert.Same(c, GameObject.FindWithTag("Enemy"));
        EngineObject.Destroy(c);
        // Destroy takes effect at the end of the frame, so c would still be found without this
        // step.
        host.Step();
        Assert.Null(GameObject.FindWithTag("Enemy"));
        b.SetActive(true);
        // a gets the tag last and is still found first, ahead of b, which has held it throughout.
        a.Tag = "Enemy";
        Assert.Same(a, GameObject.FindWithTag("Enemy"));
        Assert.Equal(new[] { a, b }, GameObject.FindGameObjectsWithTag("Enemy"));
        Assert.Null(GameObject.FindWithTag("Player"));

        // a new engine run starts with no tagged objects
        TestEngine.BootEmpty();
        Assert.Null(GameObject.FindWithTag("Enemy"));
    }
}
