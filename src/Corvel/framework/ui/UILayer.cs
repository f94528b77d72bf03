namespace Corvel.UI;

/// <summary>
/// Canvas orders inside the UI groups: each form opened in a group lies 10 above the one opened before it;
/// closing the topmost form gives its step back, closing one below it does not.
/// </summary>
public sealed class UILayer
{
    private const int Step = 10;
    private readonly Dictionary<byte, ushort> m_UILayerDic = new();

    public void Init(UIGroup[] groups)
    {
        ArgumentNullException.ThrowIfNull(groups);
        m_UILayerDic.Clear();
        foreach (var group in groups) m_UILayerDic[group.Id] = group.BaseOrder;
    }

    /// <summary>The current counter of a group, or null when the group has none.</summary>
    public ushort? GetCounter(byte groupId) => m_UILayerDic.TryGetValue(groupId, out var value) ? value : null;

    public void SetSortingOrder(UIFormBase formBase, bool isAdd)
    {
        ArgumentNullException.ThrowIfNull(formBase);
        if (!m_UILayerDic.TryGetValue(formBase.GroupId, out var counter)) return;
        if (isAdd) counter += Step;
        else if (formBase.CurrCanvas.SortingOrder == counter) counter -= Step;
        m_UILayerDic[formBase.GroupId] = counter;
        formBase.CurrCanvas.SortingOrder = counter;
    }
}
