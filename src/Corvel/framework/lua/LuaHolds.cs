namespace Corvel.Lua;

/// <summary>
/// What one form's script holds on the .NET side: the functions it handed over (click handlers, item
/// callbacks) and the tables it pinned. The form lets go of all of them when it is destroyed, so a form
/// opened and destroyed again and again leaves nothing behind in the interpreter's registry.
/// </summary>
public sealed class LuaHolds
{
    // Keyed by the held object, so holding one twice (a table pinned again on every open) is one entry.
    private readonly Dictionary<object, Action> m_Releases = new(ReferenceEqualityComparer.Instance);

    public int Count => m_Releases.Count;

    public void Add(object held, Action release)
    {
        ArgumentNullException.ThrowIfNull(held);
        ArgumentNullException.ThrowIfNull(release);
        m_Releases[held] = release;
    }

    /// <summary>Forgets <paramref name="held"/> without releasing it (it was released another way).</summary>
    public void Remove(object held) => m_Releases.Remove(held);

    /// <summary>Releases everything held; a release may forget itself (or others) while this runs.</summary>
    public void ReleaseAll()
    {
        while (m_Releases.Count > 0)
        {
            var (held, release) = m_Releases.First();
            m_Releases.Remove(held);
            release();
        }
    }
}
