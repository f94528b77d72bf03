/*
 * Composes the game on a harness built with neither entry nor start, once over the default
 * resources and once over an empty folder. The first run must give an entry and a set of maps; the
 * second must end in an exception and not in a game without levels.
 */
using Corvel.Core;
using Corvel.Play;
using Corvel.Scenes;
using Corvel.Tests.Harness;
using TestSupport;

namespace Corvel.Tests.Scenes;

public sealed class GameCompositionTests
{
    private static GameComposition Compose(GameHarness harness)
    {
        var composition = new GameComposition { Settings = ParamsSettingsLoader.LoadDefault() };
        composition.Compose(harness.Engine);
        return composition;
    }

    [Fact]
    public void The_level_content_read_beside_the_entry_reaches_the_scenes_or_stops_the_start_with_its_fault()
    {
        using (var harness = new GameHarness(entry: false, start: false))
        {
            var composition = Compose(harness);
            Assert.NotNull(composition.Entry);
            // Equal counts mean that the built-in maps make up the whole set, and the next
            // assertion rules out the case where both are 0.
            Assert.Equal(composition.Content!.BuiltInMapCount, composition.Content.Maps.Count);
            Assert.NotEmpty(composition.Content.Maps);
        }

        using var empty = new TempDirectory();
        using (var harness = new GameHarness(entry: false, start: false, resourcesRoot: empty.Path))
        {
            var e = Assert.Throws<LevelMapException>(() => Compose(harness));
            Assert.Contains("is not in the built-in resources", e.Message);
        }
    }
}
