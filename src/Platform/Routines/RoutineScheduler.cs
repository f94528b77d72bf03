/*
 * Start runs a routine to its first yield and lists it only if unfinished; the engine then calls
 * StepAll once a frame, between Update and LateUpdate. Stopped routines stay listed until StepAll
 * ends by dropping whatever is done.
 */
using System.Collections;

namespace Platform.Routines;

/// <summary>Steps every running routine once per frame, in the order they were started.</summary>
internal sealed class RoutineScheduler
{
    private readonly List<Routine> m_Running = new();

    public int Count => m_Running.Count;

    public Routine Start(Behaviour owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        routine.Step();
        if (!routine.IsDone)
            m_Running.Add(routine);
        return routine;
    }

    public void StepAll()
    {
        // Routines started during this pass land past count, so their next step comes in the next
        // frame.
        int count = m_Running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = m_Running[i];
            if (r.IsDone) continue;
            // Enabled is not checked: disabling a behaviour leaves its routines running, while
            // deactivating its object ends them.
            if (!r.Owner.IsAlive || !r.Owner.SceneObject.ActiveInHierarchy) { r.Stop(); continue; }
            try
            {
                r.Step();
            }
            catch (Exception e)
            {
                // A wait's own condition threw: the routine cannot go on, the frame can.
                ConsoleLog.LogException(e);
                r.Stop();
            }
        }
        m_Running.RemoveAll(static r => r.IsDone);
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var r in m_Running)
            if (r.Owner == owner) r.Stop();
    }

    public void StopAllOn(SceneObject obj)
    {
        if (m_Running.Count == 0) return;
        // AttachedTo gives null where SceneObject would throw.
        foreach (var r in m_Running)
            if (!r.IsDone && r.Owner.AttachedTo == obj) r.Stop();
    }
}
