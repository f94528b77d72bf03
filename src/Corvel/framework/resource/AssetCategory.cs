namespace Corvel.Resource;

/// <summary>The category every main-asset load names; the pool manager keeps one resource pool per category but None.</summary>
public enum AssetCategory
{
    None = 0,
    Reporter = 1,
    Audio = 2,
    CusShaders = 3,
    DataTable = 4,
    EffectSources = 5,
    RoleEffectPrefab = 6,
    UIEffectPrefab = 7,
    RolePrefab = 8,
    RoleSources = 9,
    Scenes = 10,
    UIFont = 11,
    UIPrefab = 12,
    UIRes = 13,
    xLuaLogic = 14,
}
