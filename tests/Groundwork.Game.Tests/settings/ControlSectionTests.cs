using Groundwork.Game.Settings;
using Groundwork.Platform.Input;
using Groundwork.TestSupport;

namespace Groundwork.Game.Tests.Settings;

/// <summary>The controls page lists every shipped axis once, so a new axis fails here until it has a group and words.</summary>
public sealed class ControlSectionTests
{
    [Fact]
    public void Every_shipped_axis_is_in_exactly_one_group_and_every_listed_axis_is_shipped()
    {
        var shipped = InputBindings.Load(RepositoryPaths.ContentFile(InputBindings.ContentFile)).Axes.Select(a => a.Name).ToList();
        var listed = ControlSection.All.SelectMany(s => s.Rows).Select(r => r.Axis).ToList();
        Assert.Empty(shipped.Except(listed));
        Assert.Empty(listed.Except(shipped));
        Assert.Equal(listed.Count, listed.Distinct().Count());
        foreach (var s in ControlSection.All)
            foreach (var live in s.LiveWith)
                Assert.True(live == "*" || ControlSection.All.Any(o => o.Title == live), $"{s.Title} is read with '{live}', which is no group");
    }
}
