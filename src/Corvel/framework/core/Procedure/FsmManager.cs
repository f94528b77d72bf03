namespace Corvel.Core;

/// <summary>Creates state machines with ids counting up from 0 and shuts them all down when the framework is disposed.</summary>
public sealed class FsmManager : ManagerBase
{
    private readonly Dictionary<int, FsmBase> m_FsmDic = new();
    private int m_TemFsmId;

    public int Count => m_FsmDic.Count;

    public override void Init() { }

    public Fsm<T> Create<T>(T owner, FsmState<T>[] states) where T : class
    {
        var fsm = new Fsm<T>(m_TemFsmId++, owner, states);
        m_FsmDic[fsm.FsmId] = fsm;
        return fsm;
    }

    public override void Dispose()
    {
        foreach (var fsm in m_FsmDic.Values) fsm.ShutDown();
        m_FsmDic.Clear();
    }
}
