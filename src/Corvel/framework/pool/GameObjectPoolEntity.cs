using Platform.SpawnPool;

namespace Corvel.Pool;

/// <summary>
/// One spawn pool of the entry object's <c>GameObjectPoolGroups</c>: its id (which <c>Sys_Prefab.PoolId</c>
/// names) and name. The cull fields are kept for the authored data only: culling is set per template from
/// <c>Sys_Prefab</c>.
/// </summary>
public sealed class GameObjectPoolEntity
{
    public byte PoolId;
    public string PoolName = "";
    public bool CullDespawned = true;
    public int CullAbove = 5;
    public int CullDelay = 2;
    public int CullMaxPerPass = 2;

    /// <summary>The spawn pool created for this entry at initialisation.</summary>
    public SpawnPool? Pool;
}
