using System.Text.Json;
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>A timed-routine wait for a task (the result is read on the main thread once it is done).</summary>
public sealed class WaitForTask : CustomYieldInstruction
{
    private readonly Task task;
    public WaitForTask(Task task) { this.task = task; }
    public override bool KeepWaiting => !task.IsCompleted;
}
