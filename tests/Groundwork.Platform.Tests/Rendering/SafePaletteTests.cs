using Groundwork.Platform.Rendering;

namespace Groundwork.Platform.Tests.Rendering;

/// <summary>The colour-blind-safe palette moves the "go here" greens and the reds apart, keeps the safe colours, alpha and brightness.</summary>
public sealed class SafePaletteTests
{
    public enum Becomes { SkyBlue, Vermillion, Unchanged }

    [Theory]
    [InlineData("#3FD16A", Becomes.SkyBlue)]     // marker green
    [InlineData("#3FD16A60", Becomes.SkyBlue)]   // target surface green, see-through
    [InlineData("#1E7A35", Becomes.SkyBlue)]     // a dim emissive green
    [InlineData("#26D959", Becomes.SkyBlue)]
    [InlineData("#D64541", Becomes.Vermillion)]  // red
    [InlineData("#F2B705", Becomes.Unchanged)]   // yellow is already safe
    [InlineData("#FF8A1A", Becomes.Unchanged)]   // orange too
    [InlineData("#9C9A94", Becomes.Unchanged)]   // greys carry no hue
    public void Greens_and_reds_move_apart_and_the_rest_stays(string level, Becomes becomes)
    {
        var c = Color.Parse(level);
        var m = SafePalette.Map(c);
        Assert.Equal(c.A, m.A);
        if (becomes == Becomes.Unchanged)
        {
            Assert.Equal(c, m);
            return;
        }
        // As bright as the level made it (a dim emissive stays dim), in the new hue.
        Assert.Equal(MathF.Max(c.R, MathF.Max(c.G, c.B)), MathF.Max(m.R, MathF.Max(m.G, m.B)), 3);
        if (becomes == Becomes.SkyBlue) Assert.True(m.B > m.G && m.G > m.R, $"{level} became {m}");
        else Assert.True(m.R > 2 * m.G && m.B < 0.01f, $"{level} became {m}");
    }

    [Theory]
    [InlineData("target green", true)]
    [InlineData("target paint", true)]
    [InlineData("dirt", false)]
    public void Targets_are_the_materials_level_data_names_so(string name, bool target) =>
        Assert.Equal(target, SafePalette.IsTarget(new Material { name = name }));
}
