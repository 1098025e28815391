using Groundwork.Game.Settings;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Storage;

namespace Groundwork.Game.Tests.Settings;

/// <summary>
/// On a software rasteriser a player who never chose a quality starts at MEDIUM (no MSAA), the
/// next start opens at it at once, and a choice of the player's always wins.
/// </summary>
public sealed class SoftwareRasteriserDefaultTests
{
    [Theory]
    [InlineData("llvmpipe (LLVM 19.1.7, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("ANGLE (Google, Vulkan 1.3.0 (SwiftShader Device (Subzero)), SwiftShader driver)", true)]
    [InlineData("LLVMPIPE", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Software_rasterisers_are_known_by_their_renderer_string(string? renderer, bool software) =>
        Assert.Equal(software, GlRenderer.IsSoftware(renderer));

    [Fact]
    public void Without_a_choice_a_software_rasteriser_starts_at_medium_and_the_next_start_opens_there()
    {
        var store = new MemoryPreferencesStore();
        using (var first = new SettingsRig(store))
        {
            // Before any window: nothing known, the full preset, but the window opens without MSAA
            // (it can gain MSAA once its renderer is known, never lose it).
            Assert.Equal(float.PositiveInfinity, first.Engine.Rendering.Quality.DrawDistance);
            Assert.False(GameSettings.MsaaToOpenWith());
            Assert.False(GameSettings.RendererKnown(first.Engine, "llvmpipe (LLVM 19.1.7, 256 bits)"));
            Assert.Equal(QualityPreset.All[QualityPreset.SoftwareDefault].DrawDistance, first.Engine.Rendering.Quality.DrawDistance);
            Assert.Contains(first.Host.LogLines, l => l.Contains("software rasteriser") && l.Contains("MEDIUM"));
            Assert.False(store.HasKey(GameSettings.Quality.Key));
        }
        using var next = new SettingsRig(store);
        Assert.Equal(QualityPreset.SoftwareDefault, GameSettings.QualityInForce());
        Assert.False(GameSettings.MsaaToOpenWith());
        Assert.Equal(QualityPreset.All[QualityPreset.SoftwareDefault].DrawDistance, next.Engine.Rendering.Quality.DrawDistance);
        // A renderer that cannot be asked changes nothing; a graphics card brings HIGH back.
        Assert.False(GameSettings.RendererKnown(next.Engine, null));
        Assert.True(GameSettings.RendererKnown(next.Engine, "NVIDIA GeForce RTX 3060/PCIe/SSE2"));
        Assert.Equal(float.PositiveInfinity, next.Engine.Rendering.Quality.DrawDistance);
        Assert.Equal(QualityPreset.All.Length - 1, GameSettings.QualityInForce());
        Assert.True(GameSettings.MsaaToOpenWith());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void The_players_saved_quality_wins_on_a_software_rasteriser(int saved)
    {
        var store = new MemoryPreferencesStore();
        store.SetInt(GameSettings.Quality.Key, saved);
        using var rig = new SettingsRig(store);
        Assert.Equal(QualityPreset.All[saved].Msaa, GameSettings.MsaaToOpenWith());
        Assert.Equal(QualityPreset.All[saved].Msaa, GameSettings.RendererKnown(rig.Engine, "llvmpipe (LLVM 19.1.7, 256 bits)"));
        Assert.Equal(QualityPreset.All[saved].DrawDistance, rig.Engine.Rendering.Quality.DrawDistance);
        Assert.DoesNotContain(rig.Host.LogLines, l => l.Contains("software rasteriser"));
    }
}
