/*
 * Validates the content folder found from the test binary's directory, using the game's own
 * component registry.
 */
using Groundwork.Game;
using Groundwork.Platform.Content;
using Groundwork.Settings;

namespace Groundwork.Content.Tests;

public class ShippedContentTests
{
    [Fact]
    public void Every_level_data_file_of_the_content_folder_validates()
    {
        var content = ContentLocator.Find(AppContext.BaseDirectory);
        Assert.NotNull(content);

        var result = ContentChecker.Check(content, LevelTypes.CreateRegistry());

        Assert.True(result.Errors.Count == 0, string.Join(Environment.NewLine, result.Errors));
        // A folder with nothing to check would also report no errors, so at least one file must be
        // counted.
        Assert.True(result.FileCount > 0);
    }
}
