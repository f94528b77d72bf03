using Platform.Core;

namespace Corvel.Play;

/// <summary>Gives the runner what its stack instantiates: the starting cube and the three effect templates.</summary>
public static class StackComposer
{
    public static void Compose(PlayerCtrl player, LevelBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(builder);
        player.FoodCubeBase = BuildStartingCube(builder);
        player.tx_player_cube = RunEffects.BuildCubeEffect();
        player.tx_player_hit = RunEffects.BuildHitEffect();
        player.tx_player_diamonds = RunEffects.BuildDiamondsEffect();
    }

    /// <summary>The map's cube with its control; it becomes a stacked cube when the runner adds it.</summary>
    public static ObjectTemplate BuildStartingCube(LevelBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        var template = builder.BuildCubeTemplate();
        template.Root.AddComponent<CubeCtrl>();
        return template;
    }

    /// <summary>The map-building hook: the map root's case first, then the cube and pickup cases.</summary>
    public static Action<MapPart, SceneObject, LevelMap> WithPickups(Action<MapPart, SceneObject, LevelMap> root) =>
        (part, obj, map) =>
        {
            root(part, obj, map);
            PickupDecorator.Decorate(part, obj, map);
        };
}
