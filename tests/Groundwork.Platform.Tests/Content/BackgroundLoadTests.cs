/*
 * Drives LoadSceneAsync frame by frame on a headless host and watches progress, activation and
 * failure. Each test first makes Menu the active scene with LoadSceneNow, so it can tell when, or
 * whether, the background load replaces it. BackgroundStepsPerFrame sets how much work a frame
 * does, and AllowSceneActivation holds a finished build back until the test releases it.
 */
using System.Text;
using Groundwork.Platform.Hosting;

namespace Groundwork.Platform.Tests.Content;

public class BackgroundLoadTests
{
    // Six level roots behind a long comment, so reading takes several chunks.
    private static ContentFolder BigScene()
    {
        var json = new StringBuilder("/* ").Append('x', 200_000).Append(" */\n{ \"nodes\": [\n");
        // Targets run crosswise, i to 7 - i: Level1 points at Level6, which comes last in the
        // file, so its reference can be resolved only once the later roots exist.
        for (var i = 1; i <= 6; i++)
            json.Append($$"""{ "name": "Level{{i}}", "active": false, "components": [ { "type": "LdCrane", "target": "/Level{{7 - i}}" } ] },""").Append('\n');
        json.Append("] }");
        return new ContentFolder().Scene("Big", json.ToString()).Scene("Menu", """{ "nodes": [ { "name": "Menu" } ] }""");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(1000)] // the whole build fits in one frame: the first check already reads 0.9
    public void Progress_rises_then_waits_at_point_nine_until_activation_is_allowed(int stepsPerFrame)
    {
        using var content = BigScene();
        var host = new HeadlessHost(content.Source());
        host.Engine.Scenes.LoadSceneNow("Menu");
        host.Engine.Scenes.BackgroundStepsPerFrame = stepsPerFrame;

        var load = host.Engine.Scenes.LoadSceneAsync("Big")!;
        load.AllowSceneActivation = false;
        var seen = new List<float>();
        // LastOrDefault gives 0 for the empty list, so the first frame runs; the limit of 100 ends
        // the loop if progress stalls.
        for (var frame = 0; frame < 100 && seen.LastOrDefault() < 0.9f; frame++)
        {
            host.Frame();
            seen.Add(load.Progress);
        }

        Assert.Equal(0.9f, seen[^1], 5);
        // A sorted copy equal to the list means progress never falls; repeated values are allowed.
        Assert.Equal(seen.Order(), seen);
        if (stepsPerFrame == 1) Assert.True(seen.Count(p => p < 0.9f) >= 10, "reading chunks, parsing, six roots and resolving each report progress: " + string.Join(", ", seen));
        else Assert.Single(seen);

        // More frames must not move a load that is waiting for permission.
        host.Frames(5);
        Assert.Equal(0.9f, load.Progress, 5);
        Assert.False(load.IsDone);
        Assert.Equal("Menu", host.Engine.Scenes.ActiveScene.Name);

        load.AllowSceneActivation = true;
        // Permission takes two frames to act: after the first Menu is still active, after the
        // second Big is.
        host.Frame();
        Assert.Equal("Menu", host.Engine.Scenes.ActiveScene.Name);
        host.Frame();
        Assert.True(load.IsDone);
        Assert.Null(load.Error);
        Assert.Equal(1f, load.Progress);
        Assert.Equal("Big", host.Engine.Scenes.ActiveScene.Name);
        var level1 = host.Engine.Scenes.FindNode("/Level1")!;
        Assert.Same(host.Engine.Scenes.FindNode("/Level6"), level1.GetComponent<LdCrane>()!.target);
    }

    [Fact]
    public void A_scene_with_mistakes_fails_its_load_and_the_current_scene_keeps_running()
    {
        using var content = new ContentFolder()
            .Scene("Menu", """{ "nodes": [ { "name": "Menu" } ] }""")
            .Scene("Broken", """{ "nodes": [ { "name": "A", "components": [ { "type": "LdCrane", "speed": "fast" } ] } ] }""");
        var host = new HeadlessHost(content.Source());
        host.Engine.Scenes.LoadSceneNow("Menu");

        var load = host.Engine.Scenes.LoadSceneAsync("Broken")!;
        // The load reports failure through IsDone and Error, so the test polls instead of
        // expecting an exception.
        Assert.True(host.RunUntil(() => load.IsDone, 5));

        Assert.Contains("scenes/Broken.scene.json:1: $.nodes[0].components[0].speed: expected a number", load.Error);
        Assert.Equal("Menu", host.Engine.Scenes.ActiveScene.Name);
        Assert.Contains(host.LogLines, l => l.Contains("scene 'Broken' failed to load") && l.Contains("$.nodes[0].components[0].speed"));
    }
}
