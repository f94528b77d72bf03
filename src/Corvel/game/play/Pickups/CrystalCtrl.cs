using System.Numerics;
using Corvel.Ads;

namespace Corvel.Play;

/// <summary>A crystal on the track: taken once by the first stacked cube that enters it, credited when its icon lands.</summary>
public sealed class CrystalCtrl : Behaviour
{
    /// <summary>Degrees per second about the crystal's forward axis.</summary>
    public float Speet = 20f;
    public BoxCollider? m_BoxCollider;
    public bool IsEat;

    /// <summary>
    /// Flies the crystal icon from a world point to the crystal counter and calls back when it lands; the HUD
    /// sets it. Without a HUD the crystal is credited at once.
    /// </summary>
    public static Action<Vector3, Action>? FlyToCounter { get; set; }

    protected override void Awake()
    {
        m_BoxCollider = SceneObject.GetComponent<BoxCollider>();
        if (m_BoxCollider is not null) m_BoxCollider.IsTrigger = true;
    }

    protected override void Update() => Transform.Rotate(0f, 0f, Speet * Time.DeltaTime);

    public void OnEat(Vector3 collisionPos)
    {
        if (IsEat) return;
        IsEat = true;
        SceneObject.SetActive(false);
        SceneCtrl.Instance._PlayerCtrl.OnEatCrystal(collisionPos);
        RunSounds.Play(RunSounds.Crystal);
        if (FlyToCounter is { } fly) fly(collisionPos, OnFlyAniComplete);
        else OnFlyAniComplete();
    }

    public void OnFlyAniComplete()
    {
        if (UserInfo.Instance is { } user) user.CrystalCount += 1;
        GameLogic.Instance.CurrCrystalCount += 1;
    }
}
