using System.Numerics;
using System.Text.Json;

namespace JointBrawl.Engine;

/// <summary>
/// Plays an input script: axes over time, button clicks by object name or visible text,
/// the back button and pointer presses. File format (JSON; comments and trailing commas allowed):
/// <code>
/// { "events": [
///     { "t": 0.5, "axis": "Horizontal", "value": 1 },      // holds until the next event of that axis
///     { "t": 2.0, "click": "Start" },                      // object name or label text; "timeout" (s, default 5)
///     { "t": 3.0, "back": true },                          // the back button (Esc) for one frame
///     { "t": 4.0, "pointer": "down", "x": 200, "y": 300 },   // canvas units, y up
///     { "t": 4.2, "pointer": "move", "x": 260, "y": 300 },
///     { "t": 4.5, "pointer": "up" } ] }
/// </code>
/// Times are real seconds since the script began, never going backwards. An event fires on
/// the first frame whose real time has reached it. A click waits (up to its timeout) for an
/// active, interactable button to appear; a click that never finds one is logged and counted
/// in <see cref="MissedClicks"/>.
/// </summary>
public sealed class ScriptedInput
{
    /// <summary>How long a click waits for its button by default (real seconds).</summary>
    public const float DefaultClickTimeoutSeconds = 5f;

    // Real times are sums of frame lengths; this much early still counts as on time.
    private const float TimeEpsilon = 1e-4f;

    private static readonly string[] AxisNames = { Input.Horizontal, Input.Vertical, Input.Horizontal2, Input.Vertical2 };

    private readonly List<ScriptEvent> events;
    private readonly List<(int index, float giveUpAt)> pendingClicks = new();
    private int next;
    private float startedAt;

    public string Source { get; }
    public IReadOnlyList<ScriptEvent> Events => events;

    /// <summary>Clicks that found no button within their timeout.</summary>
    public int MissedClicks { get; private set; }

    /// <summary>Clicks delivered to a button.</summary>
    public int Clicks { get; private set; }

    /// <summary>The script has placed the pointer at least once.</summary>
    public bool HasPointer { get; private set; }
    public Vector2 PointerPosition { get; private set; }
    public bool PointerDown { get; private set; }

    // A "down" and an "up" due in the same frame: a click shorter than a frame, kept for Input.
    private bool tapPending, downThisFrame;
    private Vector2 tapDownAt, tapUpAt;

    /// <summary>Every event has fired and no click is waiting.</summary>
    public bool Finished => next >= events.Count && pendingClicks.Count == 0;

    private ScriptedInput(string source, List<ScriptEvent> events)
    {
        Source = source;
        this.events = events;
    }

    /// <summary>
    /// What is wrong with <paramref name="path"/> as an input script before it is read ("does not
    /// exist", "is a folder, not a file"), or null when it names a file.
    /// </summary>
    public static string? PathProblem(string path)
    {
        var kind = SafeFile.KindOf(path);
        return kind switch
        {
            SafeFile.Kind.Missing => "does not exist",
            SafeFile.Kind.Regular => null,
            _ => $"is {SafeFile.Describe(kind)}, not a file of events",
        };
    }

    /// <summary>Largest script file read (a script of ten thousand events is under 1 MB).</summary>
    public const int MaxFileBytes = 4 << 20;

    /// <summary>Reads and checks a script file; throws <see cref="InputScriptException"/> on any fault.</summary>
    public static ScriptedInput Load(string path)
    {
        string text;
        var kind = SafeFile.KindOf(path);
        if (kind == SafeFile.Kind.Missing) throw new InputScriptException(path, -1, "cannot be read: it does not exist");
        if (kind != SafeFile.Kind.Regular) throw new InputScriptException(path, -1, $"is {SafeFile.Describe(kind)}, not a file of events");
        try { text = SafeFile.ReadText(path, MaxFileBytes); }
        catch (UnsafeFileException) { throw new InputScriptException(path, -1, $"is larger than {SafeFile.Size(MaxFileBytes)}; a script is at most that"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new InputScriptException(path, -1, $"cannot be read ({e.Message})");
        }
        return Parse(text, path);
    }

    /// <summary>Checks a script's text; <paramref name="source"/> names it in errors.</summary>
    public static ScriptedInput Parse(string json, string source)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new InputScriptException(source, -1, $"not valid JSON (line {(e.LineNumber ?? 0) + 1}, position {(e.BytePositionInLine ?? 0) + 1})");
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InputScriptException(source, -1, "the top level must be an object with an \"events\" list");
            bool hadEvents = false;
            foreach (var p in root.EnumerateObject())
            {
                if (p.Name != "events") throw new InputScriptException(source, -1, $"unknown field \"{p.Name}\" (only \"events\")");
                if (hadEvents) throw new InputScriptException(source, -1, "\"events\" is given twice");
                hadEvents = true;
            }
            if (!root.TryGetProperty("events", out var list)) throw new InputScriptException(source, -1, "missing \"events\" list");
            if (list.ValueKind != JsonValueKind.Array) throw new InputScriptException(source, -1, "\"events\" must be a list");
            var events = new List<ScriptEvent>();
            float lastT = 0f;
            int i = 0;
            foreach (var e in list.EnumerateArray())
            {
                var ev = ParseEvent(e, source, i);
                if (ev.Time < lastT) throw new InputScriptException(source, i, $"time {ev.Time} is earlier than the event before ({lastT}); times must not go backwards");
                lastT = ev.Time;
                events.Add(ev);
                i++;
            }
            return new ScriptedInput(source, events);
        }
    }

    private static ScriptEvent ParseEvent(JsonElement e, string source, int i)
    {
        InputScriptException Bad(string reason) => new(source, i, reason);
        if (e.ValueKind != JsonValueKind.Object) throw Bad("an event must be an object");

        string? kindField = null;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in e.EnumerateObject())
        {
            // A JSON reader keeps the last of two equal keys without a word: the author meant one of them.
            if (!seen.Add(p.Name)) throw Bad($"\"{p.Name}\" is given twice");
            switch (p.Name)
            {
                case "t": case "value": case "x": case "y": case "timeout": break;
                case "axis": case "click": case "back": case "pointer":
                    if (kindField is not null) throw Bad($"has both \"{kindField}\" and \"{p.Name}\"; one action per event");
                    kindField = p.Name;
                    break;
                default: throw Bad($"unknown field \"{p.Name}\"");
            }
        }
        if (kindField is null) throw Bad("needs one of \"axis\", \"click\", \"back\" or \"pointer\"");

        if (!e.TryGetProperty("t", out var tEl)) throw Bad("missing time \"t\"");
        float t = Number(tEl, "t", Bad);
        if (t < 0) throw Bad($"time \"t\" must not be negative (got {t})");

        void Forbid(params string[] names)
        {
            foreach (var n in names)
                if (e.TryGetProperty(n, out _)) throw Bad($"\"{n}\" does not belong to a \"{kindField}\" event");
        }

        switch (kindField)
        {
            case "axis":
            {
                var a = e.GetProperty("axis");
                string? name = a.ValueKind == JsonValueKind.String ? a.GetString() : null;
                if (name is null || Array.IndexOf(AxisNames, name) < 0)
                    throw Bad($"unknown axis {a.GetRawText()} (use \"Horizontal\", \"Vertical\", \"Horizontal2\" or \"Vertical2\")");
                if (!e.TryGetProperty("value", out var vEl)) throw Bad("an axis event needs a \"value\"");
                float v = Number(vEl, "value", Bad);
                if (v < -1f || v > 1f) throw Bad($"axis value {v} is outside -1..1");
                Forbid("x", "y", "timeout");
                return new ScriptEvent(t, ScriptEventKind.Axis, name, v, Vector2.Zero, 0f);
            }
            case "click":
            {
                var c = e.GetProperty("click");
                string? target = c.ValueKind == JsonValueKind.String ? c.GetString() : null;
                if (string.IsNullOrWhiteSpace(target)) throw Bad("\"click\" must name a button (object name or visible text)");
                float timeout = DefaultClickTimeoutSeconds;
                if (e.TryGetProperty("timeout", out var toEl))
                {
                    timeout = Number(toEl, "timeout", Bad);
                    if (timeout < 0) throw Bad($"\"timeout\" must not be negative (got {timeout})");
                }
                Forbid("value", "x", "y");
                return new ScriptEvent(t, ScriptEventKind.Click, target, 0f, Vector2.Zero, timeout);
            }
            case "back":
            {
                if (e.GetProperty("back").ValueKind != JsonValueKind.True) throw Bad("\"back\" must be true");
                Forbid("value", "x", "y", "timeout");
                return new ScriptEvent(t, ScriptEventKind.Back, "", 0f, Vector2.Zero, 0f);
            }
            default:
            {
                var k = e.GetProperty("pointer");
                string? kind = k.ValueKind == JsonValueKind.String ? k.GetString() : null;
                var ek = kind switch
                {
                    "down" => ScriptEventKind.PointerDown,
                    "move" => ScriptEventKind.PointerMove,
                    "up" => ScriptEventKind.PointerUp,
                    _ => throw Bad($"\"pointer\" must be \"down\", \"move\" or \"up\" (got {k.GetRawText()})"),
                };
                Forbid("value", "timeout");
                var pos = Vector2.Zero;
                bool hasX = e.TryGetProperty("x", out var xEl), hasY = e.TryGetProperty("y", out var yEl);
                if (ek != ScriptEventKind.PointerUp || hasX || hasY)
                {
                    if (!hasX || !hasY) throw Bad($"pointer \"{kind}\" needs \"x\" and \"y\" (canvas units)");
                    pos = new Vector2(Number(xEl, "x", Bad), Number(yEl, "y", Bad));
                }
                return new ScriptEvent(t, ek, "", 0f, pos, 0f);
            }
        }
    }

    private static float Number(JsonElement el, string field, Func<string, InputScriptException> bad)
    {
        if (el.ValueKind != JsonValueKind.Number || !el.TryGetDouble(out double d))
            throw bad($"\"{field}\" must be a number (got {el.GetRawText()})");
        float f = (float)d;
        if (!float.IsFinite(f)) throw bad($"\"{field}\" is out of range");
        return f;
    }

    /// <summary>A press and its release were both due this frame: where they were (once per frame).</summary>
    internal bool TakeTap(out Vector2 downAt, out Vector2 upAt)
    {
        downAt = tapDownAt;
        upAt = tapUpAt;
        bool had = tapPending;
        tapPending = false;
        return had;
    }

    internal void Begin(float realNow)
    {
        startedAt = realNow;
        next = 0;
        pendingClicks.Clear();
        MissedClicks = Clicks = 0;
        HasPointer = PointerDown = tapPending = downThisFrame = false;
    }

    /// <summary>Fires the events that are due by real time <paramref name="realNow"/> (engine clock).</summary>
    internal void Advance(float realNow)
    {
        float t = realNow - startedAt;
        tapPending = downThisFrame = false;
        while (next < events.Count && events[next].Time <= t + TimeEpsilon)
        {
            var e = events[next];
            switch (e.Kind)
            {
                case ScriptEventKind.Axis: Input.SetVirtualAxis(e.Target, e.Value); break;
                case ScriptEventKind.Back: Input.PressVirtualBack(); break;
                case ScriptEventKind.PointerDown:
                    HasPointer = true;
                    if (!PointerDown) { downThisFrame = true; tapDownAt = e.Position; }
                    PointerDown = true;
                    PointerPosition = e.Position;
                    break;
                case ScriptEventKind.PointerMove: HasPointer = true; PointerPosition = e.Position; break;
                case ScriptEventKind.PointerUp:
                    HasPointer = true;
                    if (e.Position != Vector2.Zero) PointerPosition = e.Position;
                    if (PointerDown && downThisFrame) { tapPending = true; tapUpAt = PointerPosition; }
                    PointerDown = false;
                    break;
                case ScriptEventKind.Click: pendingClicks.Add((next, e.Time + e.TimeoutSeconds)); break;
            }
            next++;
        }
        for (int i = 0; i < pendingClicks.Count; i++)
        {
            var (index, giveUpAt) = pendingClicks[i];
            var ev = events[index];
            var button = ButtonFinder.Find(ev.Target);
            if (button is not null)
            {
                pendingClicks.RemoveAt(i--);
                Clicks++;
                button.Click();
            }
            else if (t + TimeEpsilon >= giveUpAt)
            {
                pendingClicks.RemoveAt(i--);
                MissedClicks++;
                Log.Warning($"{Source}: event {index}: no active button named or showing \"{ev.Target}\" within {ev.TimeoutSeconds} s; click skipped.");
            }
        }
    }
}
