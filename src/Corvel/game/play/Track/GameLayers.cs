namespace Corvel.Play;

/// <summary>The layers the game's objects live on, with their fixed numbers.</summary>
public static class GameLayers
{
    public const string FoodCubeName = "FoodCube";
    public const string WallCubeName = "WallCube";
    public const string GroundName = "Ground";
    public const string BridgeName = "Bridge";
    public const string PuddleName = "Puddle";
    public const string SpeedUpName = "SpeedUp";
    public const string CrystalName = "Crystal";
    public const string StackCubeName = "StackCube";

    public const int FoodCube = 8;
    public const int WallCube = 9;
    public const int Ground = 10;
    public const int Bridge = 11;
    public const int Puddle = 12;
    public const int SpeedUp = 13;
    public const int Crystal = 14;
    /// <summary>Cubes on the runner's stack: carried by the stack's column, left out of the physics step.</summary>
    public const int StackCube = 15;

    /// <summary>Names the game's layers on the engine; safe to call again.</summary>
    public static void Register(LayerNames names)
    {
        ArgumentNullException.ThrowIfNull(names);
        names.SetName(FoodCube, FoodCubeName);
        names.SetName(WallCube, WallCubeName);
        names.SetName(Ground, GroundName);
        names.SetName(Bridge, BridgeName);
        names.SetName(Puddle, PuddleName);
        names.SetName(SpeedUp, SpeedUpName);
        names.SetName(Crystal, CrystalName);
        names.SetName(StackCube, StackCubeName);
    }
}
