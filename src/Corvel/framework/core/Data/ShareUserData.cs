using Corvel.Lua;

namespace Corvel.Core;

/// <summary>
/// User values the script side reads without marshalling: each property is a slot of the Lua array pinned to
/// <see cref="m_CurrArrAccess"/> (Lua indexes from 1). Without an accessor, or before a script pinned its
/// table, reads give 0 and writes do nothing.
/// </summary>
public sealed class ShareUserData : IDisposable
{
    public const int AccountIdIndex = 1;
    public const int CurrRoleIdIndex = 2;
    public const int TestDIndex = 3;

    public LuaArrAccess? m_CurrArrAccess;

    public long AccountId
    {
        get => m_CurrArrAccess?.GetLong(AccountIdIndex) ?? 0;
        set => m_CurrArrAccess?.SetLong(AccountIdIndex, value);
    }

    public int CurrRoleId
    {
        get => m_CurrArrAccess?.GetInt(CurrRoleIdIndex) ?? 0;
        set => m_CurrArrAccess?.SetInt(CurrRoleIdIndex, value);
    }

    public double TestD
    {
        get => m_CurrArrAccess?.GetDouble(TestDIndex) ?? 0;
        set => m_CurrArrAccess?.SetDouble(TestDIndex, value);
    }

    public void Dispose()
    {
        // Only a pinned table has the slots; an accessor the script already let go is left alone.
        if (m_CurrArrAccess is not { } access || !access.IsValid() || access.GetArrayCapacity() < TestDIndex) return;
        AccountId = 0;
        CurrRoleId = 0;
        TestD = 0;
    }
}
