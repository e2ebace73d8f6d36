namespace JointBrawl.Engine;

/// <summary>A bad input script: which file, which event (when one is to blame) and why.</summary>
public sealed class InputScriptException : Exception
{
    public string File { get; }
    /// <summary>Index of the event in "events" (from 0), or -1 when the file as a whole is wrong.</summary>
    public int EventIndex { get; }
    public string Reason { get; }

    public InputScriptException(string file, int eventIndex, string reason)
        : base(eventIndex >= 0 ? $"{file}: event {eventIndex}: {reason}" : $"{file}: {reason}")
    {
        File = file;
        EventIndex = eventIndex;
        Reason = reason;
    }
}
