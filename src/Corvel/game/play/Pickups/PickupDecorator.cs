namespace Corvel.Play;

/// <summary>Gives a built map's cubes and pickups their behaviour (the cases of <see cref="LevelBuilder.Decorate"/> below the root).</summary>
public static class PickupDecorator
{
    /// <summary>True when the part was one of the cube or pickup cases.</summary>
    public static bool Decorate(MapPart part, SceneObject obj, LevelMap map)
    {
        ArgumentNullException.ThrowIfNull(obj);
        switch (part)
        {
            case MapPart.Cube:
                obj.AddComponent<CubeCtrl>()._eCubeType = CubeType.Food;
                return true;
            case MapPart.Crystal:
                obj.AddComponent<CrystalCtrl>();
                return true;
            case MapPart.Magnet:
                obj.AddComponent<MagnetCtrl>();
                return true;
            case MapPart.SpeedPad:
                obj.AddComponent<SpeedUpCtrl>();
                return true;
            case MapPart.Checkpoint:
                obj.AddComponent<CheckPointCtrl>()._ParticleSystem = obj.GetComponentInChildren<ParticleSystem>();
                return true;
            default:
                return false;
        }
    }
}
