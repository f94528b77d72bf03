using Corvel.Core;

namespace Corvel.UI;

/// <summary>Closed forms, oldest first, kept hidden until reopened, expired or pushed out by the pool limit.</summary>
public sealed class UIPool
{
    private readonly UIManager m_Manager;
    private readonly LinkedList<UIFormBase> m_UIFormList = new();

    public UIPool(UIManager manager) => m_Manager = manager;

    public int Count => m_UIFormList.Count;

    public bool Contains(UIFormBase form) => m_UIFormList.Contains(form);

    internal void Remove(UIFormBase form) => m_UIFormList.Remove(form);

    /// <summary>Removes and returns the oldest pooled form with that id, or null.</summary>
    public UIFormBase? Dequeue(int uiFormId)
    {
        for (var node = m_UIFormList.First; node is not null; node = node.Next)
        {
            if (node.Value.CurrUIFormId != uiFormId) continue;
            m_UIFormList.Remove(node);
            // A form destroyed with its scene cannot be reopened.
            if (node.Value.IsAlive) return node.Value;
        }
        return null;
    }

    public void EnQueue(UIFormBase form)
    {
        m_Manager.HideUI(form);
        m_UIFormList.AddLast(form);
    }

    /// <summary>Over the limit: destroys unlocked forms from the oldest until the pool fits or the list ends.</summary>
    public void CheckByOpenUI()
    {
        var max = m_Manager.UIPoolMaxCount;
        var node = m_UIFormList.First;
        while (node is not null && m_UIFormList.Count > max)
        {
            var next = node.Next;
            if (!node.Value.IsLock) DestroyForm(node);
            node = next;
        }
    }

    /// <summary>Destroys every unlocked form closed more than the expiry ago.</summary>
    public void CheckClear()
    {
        var now = Platform.Timing.Time.TimeSinceStart;
        var node = m_UIFormList.First;
        while (node is not null)
        {
            var next = node.Next;
            var form = node.Value;
            if (!form.IsLock && now - form.CloseTime > m_Manager.UIExpire) DestroyForm(node);
            node = next;
        }
    }

    private void DestroyForm(LinkedListNode<UIFormBase> node)
    {
        m_UIFormList.Remove(node);
        var obj = node.Value.SceneObject;
        if (!obj.IsAlive) return;
        GameEntry.Pool?.ReleaseInstanceResource(obj.InstanceId);
        SceneObject.Destroy(obj);
    }
}
