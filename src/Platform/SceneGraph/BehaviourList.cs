namespace Platform.SceneGraph;

/// <summary>
/// The behaviours that receive one per-frame hook. Removal leaves a hole (O(1), safe during a walk);
/// holes are closed after each walk. Behaviours added during a walk wait for the next one.
/// </summary>
internal sealed class BehaviourList
{
    private readonly BehaviourHooks m_Hook;
    private Behaviour?[] m_Items = new Behaviour?[64];
    private int m_Count;
    private int m_Holes;

    public BehaviourList(BehaviourHooks hook) => m_Hook = hook;

    public int Count => m_Count;

    public Behaviour? this[int index] => m_Items[index];

    public void Add(Behaviour b)
    {
        ref int slot = ref SlotOf(b);
        if (slot >= 0) return;
        if (m_Count == m_Items.Length)
            Array.Resize(ref m_Items, m_Items.Length * 2);
        slot = m_Count;
        m_Items[m_Count++] = b;
    }

    public void Remove(Behaviour b)
    {
        ref int slot = ref SlotOf(b);
        if (slot < 0) return;
        m_Items[slot] = null;
        slot = -1;
        m_Holes++;
    }

    public void Compact()
    {
        if (m_Holes == 0) return;
        int write = 0;
        for (int read = 0; read < m_Count; read++)
        {
            var b = m_Items[read];
            if (b is null) continue;
            SlotOf(b) = write;
            m_Items[write++] = b;
        }
        Array.Clear(m_Items, write, m_Count - write);
        m_Count = write;
        m_Holes = 0;
    }

    private ref int SlotOf(Behaviour b)
    {
        if (m_Hook == BehaviourHooks.Update) return ref b.m_UpdateSlot;
        if (m_Hook == BehaviourHooks.LateUpdate) return ref b.m_LateUpdateSlot;
        return ref b.m_FixedUpdateSlot;
    }
}
