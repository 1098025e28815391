using Groundwork.Game;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Storage;

namespace Groundwork.TestSupport;

/// <summary>Headless hosts for tests that build game components in code.</summary>
public static class GameHosts
{
    /// <summary>
    /// A host with its own engine (log captured), wired as a game with no content: the game's
    /// class-wide values start afresh for this test, and no other test sees them.
    /// </summary>
    public static HeadlessHost Wired(ISceneSource? scenes = null, float frameDelta = HeadlessHost.DefaultFrameDelta, IPreferencesStore? preferences = null)
    {
        var host = new HeadlessHost(scenes) { FrameDelta = frameDelta };
        GameWiring.Attach(host.Engine, new GameWiringOptions { Preferences = preferences });
        return host;
    }
}
