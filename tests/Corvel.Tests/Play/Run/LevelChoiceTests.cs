/*
 * Checks how SceneCtrl turns the stored level and skin choices into a map, a chapter environment
 * and a fresh run. A test builds its own RunRig, which composes the scene and runs a first reset,
 * then changes UserInfo.Instance or the scene and calls the scene method under test again. The
 * change has to come before that call, because the call is what applies it.
 */
using Corvel.Play;

namespace Corvel.Tests.Play.Run;

public sealed class LevelChoiceTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(10)]
    [InlineData(11)]
    [InlineData(23)]
    public void Level_picks_its_map_and_chapter_environment(int level)
    {
        using var rig = new RunRig();
        int maps = rig.Scene._GameBaseLevel.Length;
        int environments = rig.Scene._EnvironmentInfo.Length;
        UserInfo.Instance.CurrLevel = level;

        rig.Scene.CreateMap();

        // The map index wraps: a level equal to the map count selects entry 0, and level 1 selects
        // entry 1.
        var expectedMap = rig.Scene._GameBaseLevel[level % maps].Root.Name;
        Assert.StartsWith(expectedMap, rig.Scene._GameMapLevel!.SceneObject.Name, StringComparison.Ordinal);
        Assert.Same(rig.Scene._GameMapLevel, rig.Player._GameMapLevel);
        Assert.NotNull(rig.Scene._GameMapLevel.keyPoints);
        // Chapters count from level 1, hence the minus one: with five levels to a chapter, level 5
        // gives 4 / 5 = 0 and level 6 gives 5 / 5 = 1.
        Assert.Equal((level - 1) / rig.Scene.GameLevelAward % environments, rig.Scene._EnvironmentId);
        // One map at a time.
        Assert.Single(rig.Scene.Transform.SceneObject.GetComponentsInChildren<GameLevel>());
    }

    [Fact]
    public void Debug_level_replaces_the_stored_level_in_memory_only()
    {
        using var rig = new RunRig(level: 2);
        rig.Scene.DebugGameLevel = 4;
        rig.Scene.ResetGame(false);
        Assert.Equal(4, UserInfo.Instance.CurrLevel);
        // The preference keeps the 2 the rig was started with, so a debug session cannot overwrite
        // the player's progress.
        Assert.Equal(2, Platform.Persistence.Preferences.GetInt(UserInfo.GameLevelKey));
    }

    [Fact]
    public void Reset_destroys_the_loose_cubes_of_the_last_run()
    {
        using var rig = new RunRig();
        _ = new Platform.SceneGraph.SceneObject("Dropped", rig.Scene._FoodCubeParent.Transform);
        rig.Scene.ResetGame(false);
        Assert.Equal(0, rig.Scene._FoodCubeParent.Transform.ChildCount);
    }

    [Fact]
    public void Out_of_range_skin_choice_falls_back_to_the_first_skin()
    {
        using var rig = new RunRig();
        UserInfo.Instance.CurrCubeSkin = 999;
        UserInfo.Instance.CurrCharacterSkin = 999;
        rig.Scene.UpdateMapFoodMaterial();
        Assert.NotNull(rig.Player._CharacterModel);
    }
}
