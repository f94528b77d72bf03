using Corvel.Core;
using Corvel.Resource;

namespace Corvel.Play;

/// <summary>
/// A character that wears a skin spawned from the object pools by its <c>Sys_Prefab</c> id: the skin is
/// loaded when the role opens and goes back to the pool when it closes or changes. A skin that arrives
/// after the role was closed, or after it asked for another skin, goes straight back to the pool.
/// </summary>
public sealed class RoleCtrl : BaseSprite
{
    private int m_SkinId;
    private Transform? m_CurrSkinTransform;
    private RoleSkinComponent? m_CurrRoleSkinComponent;
    private SkinnedMeshRenderer? m_CurrSkinnedMeshRenderer;
    private bool m_IsOpen;
    // Bumped by every load and unload, so a late skin can tell it is no longer wanted.
    private int m_LoadVersion;

    public int SkinId => m_SkinId;
    public Transform? CurrSkin => m_CurrSkinTransform;
    public RoleSkinComponent? CurrRoleSkinComponent => m_CurrRoleSkinComponent;
    public SkinnedMeshRenderer? CurrSkinnedMeshRenderer => m_CurrSkinnedMeshRenderer;

    /// <summary>The skin to wear when the role opens.</summary>
    public void Init(int skinId) => m_SkinId = skinId;

    /// <summary>Wears another skin; the same id does nothing.</summary>
    public void ChangeSkin(int skinId)
    {
        if (skinId == m_SkinId) return;
        m_SkinId = skinId;
        LoadSkin();
    }

    public override void OnOpen()
    {
        base.OnOpen();
        m_IsOpen = true;
        LoadSkin();
    }

    public override void OnClose()
    {
        base.OnClose();
        m_IsOpen = false;
        UnloadSkin();
    }

    private void LoadSkin()
    {
        UnloadSkin();
        int version = m_LoadVersion;
        GameEntry.Pool.GameObjectSpawn(m_SkinId, (instance, _) => OnSkinArrived(instance, version));
    }

    internal void OnSkinArrived(SceneObject instance, int version)
    {
        if (!IsAlive || !m_IsOpen || version != m_LoadVersion || m_CurrSkinTransform is not null)
        {
            GameEntry.Pool.GameObjectDespawn(instance);
            return;
        }
        m_CurrSkinTransform = instance.Transform;
        instance.Transform.SetParent(Transform, worldPositionStays: true);
        instance.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        m_CurrRoleSkinComponent = instance.GetComponent<RoleSkinComponent>();
        if (m_CurrRoleSkinComponent is null)
            m_CurrSkinnedMeshRenderer = instance.GetComponentInChildren<SkinnedMeshRenderer>();
    }

    /// <summary>The version the next arriving skin must carry to be worn.</summary>
    internal int LoadVersion => m_LoadVersion;

    private void UnloadSkin()
    {
        m_LoadVersion++;
        if (m_CurrSkinTransform is { } skin)
        {
            if (skin.IsAlive) GameEntry.Pool.GameObjectDespawn(skin.SceneObject);
            m_CurrSkinTransform = null;
        }
        m_CurrRoleSkinComponent = null;
        m_CurrSkinnedMeshRenderer = null;
    }

    /// <summary>Puts the material <paramref name="materialName"/> (of the role sources) on the skin's renderer, if it has one.</summary>
    public void LoadSkinMaterial(string materialName)
    {
        if (m_CurrSkinnedMeshRenderer is null) return;
        GameEntry.Resource.ResourceLoaderManager.LoadMainAsset(AssetCategory.RoleSources, materialName, entity =>
        {
            if (m_CurrSkinnedMeshRenderer is { } renderer) renderer.SharedMaterial = entity.Target as Material;
        });
    }
}
