using System.Collections;
using System.Numerics;
using JointBrawl.Engine;

namespace JointBrawl.Engine.Tests;

/// <summary>A component that writes every lifecycle call it gets into a shared trace.</summary>
public sealed class Probe : Behaviour
{
    public List<string> Trace = new();
    public string Id = "probe";
    public Action<Probe>? OnStartDo, OnUpdateDo, OnLateUpdateDo, OnAwakeDo;

    private void Note(string what) => Trace.Add(Id + "." + what);

    protected override void Awake() { Note("Awake"); OnAwakeDo?.Invoke(this); }
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() { Note("Start"); OnStartDo?.Invoke(this); }
    protected override void Update() { Note("Update"); OnUpdateDo?.Invoke(this); }
    protected override void LateUpdate() { Note("LateUpdate"); OnLateUpdateDo?.Invoke(this); }
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}

/// <summary>A component with no per-frame calls (a plain data holder).</summary>
public sealed class Marker : Behaviour
{
    public int Value;
}

public sealed class FakePhysics : IPhysicsRunner
{
    private readonly List<string> trace;
    public float LastGameDelta;
    public int Resets;
    public FakePhysics(List<string> trace) { this.trace = trace; }
    public void Advance(float gameDelta) { LastGameDelta = gameDelta; trace.Add("physics"); }
    public void Reset() => Resets++;
}

public sealed class FakeRenderer : IFrameRenderer
{
    private readonly List<string> trace;
    public FakeRenderer(List<string> trace) { this.trace = trace; }
    public void DrawFrame() => trace.Add("draw");
}

public static class TestRoutines
{
    /// <summary>Writes <paramref name="text"/> after each wait produced by <paramref name="wait"/>, forever.</summary>
    public static IEnumerator Every(List<string> trace, string text, Func<object?> wait)
    {
        while (true)
        {
            yield return wait();
            trace.Add(text);
        }
    }

    /// <summary>Writes "begin", waits once, writes "end".</summary>
    public static IEnumerator Once(List<string> trace, object? wait, string name = "r")
    {
        trace.Add(name + ".begin");
        yield return wait;
        trace.Add(name + ".end");
    }
}

/// <summary>Boots a fresh engine on a tiny scene list for one test.</summary>
public static class TestEngine
{
    public static readonly List<Action<Scene>> Builders = new();

    /// <summary>Sets a scene list of the given names (each built by the matching action, or empty) and boots on the first.</summary>
    public static HeadlessHost Boot(params (string name, Action<Scene>? build)[] scenes)
    {
        Log.Sink = null;
        Log.Clear();
        var entries = new List<SceneEntry>();
        foreach (var (name, build) in scenes) entries.Add(new SceneEntry(name, build ?? (_ => { })));
        SceneManager.SetSceneList(entries);
        SceneManager.MissingScene = null;
        var engine = EngineLoop.Boot(scenes.Length > 0 ? scenes[0].name : null);
        return new HeadlessHost(engine);
    }

    public static HeadlessHost BootEmpty() => Boot(("Empty", null));
}

/// <summary>A temporary folder deleted at the end of a test.</summary>
public sealed class TempFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "jb-test-" + Guid.NewGuid().ToString("N"));
    public TempFolder() { Directory.CreateDirectory(Path); }
    public string File(string name) => System.IO.Path.Combine(Path, name);
    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}

/// <summary>UI tests on one empty canvas of a booted engine, with a fake input device for the pointer and keys.</summary>
public abstract class UiCanvasTestBase : IDisposable
{
    private protected readonly FakeInputDevice device = new();
    private protected readonly HeadlessHost host;
    private protected GameObject canvas = null!;

    protected UiCanvasTestBase()
    {
        host = TestEngine.Boot(("Ui", _ => { canvas = new GameObject("Canvas"); canvas.AddComponent<Canvas>(); }));
        Input.Device = device;
    }

    public virtual void Dispose() => Input.Device = null;

    private protected static T Element<T>(string name, Transform parent, Vector2 size, Vector2 anchor, Vector2 pivot, Vector2 position) where T : UIElement, new()
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = position;
        var e = go.AddComponent<T>();
        e.Size = size;
        e.Anchor = anchor;
        e.Pivot = pivot;
        return e;
    }
}
