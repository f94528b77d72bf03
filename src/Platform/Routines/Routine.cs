using System.Collections;

namespace Platform.Routines;

/// <summary>
/// Multi-frame work started on a behaviour: an iterator that yields null (next frame), a
/// <see cref="RoutineWait"/>, another <see cref="Routine"/> (wait for it to end) or an iterator (run it
/// inside this one). It ends when the iterator ends, when stopped, or when its object is deactivated or
/// destroyed; disabling the behaviour alone does not stop it.
/// </summary>
public sealed class Routine : RoutineWait
{
    private readonly Stack<IEnumerator> m_Stack = new(2);
    private RoutineWait? m_Wait;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        m_Stack.Push(body);
    }

    public Behaviour Owner { get; }

    public bool IsDone { get; private set; }

    public override bool KeepWaiting => !IsDone;

    public void Stop()
    {
        IsDone = true;
        m_Stack.Clear();
        m_Wait = null;
    }

    /// <summary>Runs the routine until it next suspends.</summary>
    internal void Step()
    {
        if (IsDone) return;
        if (m_Wait is not null)
        {
            if (m_Wait.KeepWaiting) return;
            m_Wait = null;
        }
        while (!IsDone)
        {
            var top = m_Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                ConsoleLog.LogException(e);
                Stop();
                return;
            }
            if (IsDone) return;        // stopped from inside its own body
            if (!moved)
            {
                m_Stack.Pop();
                if (m_Stack.Count == 0) { IsDone = true; return; }
                continue;              // the enclosing iterator resumes in the same frame
            }
            switch (top.Current)
            {
                case null:
                    return;
                case IEnumerator nested:
                    m_Stack.Push(nested);
                    continue;
                case RoutineWait wait:
                    wait.OnYielded();
                    m_Wait = wait;
                    return;
                default:
                    return;            // any other value waits one frame
            }
        }
    }
}
