/*
 * Runs the content checker over the repository's content with the component registry that the
 * game's start-up builds, and gives the first error as the failure message.
 */
using RoninCity.Host;
using RoninCity.Engine;

namespace RoninCity.Game.Tests.Levels;

public class ContentCheckTests
{
    [Fact]
    public void Every_repository_content_file_loads_with_the_games_components()
    {
        var dir = GameRig.RepositoryContent();
        var rt = new Runtime();
        var loader = new ContentLoader(dir, GameBootstrap.CreateRegistry(), rt.Audio);
        var result = ContentChecker.CreateDefault().Check(loader);
        Assert.True(result.Ok, result.FirstError);
        // A wrong or nearly empty folder cannot pass by having nothing to check.
        Assert.True(result.FilesChecked >= 13);
    }
}
