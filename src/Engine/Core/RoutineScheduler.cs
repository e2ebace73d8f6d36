using System.Collections;

namespace JointBrawl.Engine;

/// <summary>Runs every routine of the running scenes in the frame's routine phases.</summary>
internal sealed class RoutineScheduler
{
    private readonly List<Routine> routines = new();

    public int Count => routines.Count;

    public Routine Start(Behaviour owner, IEnumerator e)
    {
        var r = new Routine { Owner = owner };
        r.stack.Push(e);
        if (r.Step()) routines.Add(r);
        return r;
    }

    public void StopAll(Behaviour owner)
    {
        for (int i = 0; i < routines.Count; i++)
            if (routines[i].Owner == (object)owner) routines[i].Stop();
    }

    /// <summary>Resumes the routines whose wait is over; endOfFrame selects the end-of-frame phase.</summary>
    public void Resume(bool endOfFrame)
    {
        int n = routines.Count; // routines started during this pass wait for the next one
        for (int i = 0; i < n; i++)
        {
            var r = routines[i];
            if (r.done) continue;
            var owner = r.Owner;
            if (owner is null || owner.destroyed || owner.gameObject is null || !owner.gameObject.ActiveInHierarchy)
            {
                r.Stop();
                continue;
            }
            if (!r.Ready(endOfFrame)) continue;
            r.Step();
        }
        // Drop finished routines without allocating.
        int w = 0;
        for (int i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (!r.done) routines[w++] = r;
        }
        if (w < routines.Count) routines.RemoveRange(w, routines.Count - w);
    }

    public void Clear()
    {
        for (int i = 0; i < routines.Count; i++) routines[i].Stop();
        routines.Clear();
    }
}
