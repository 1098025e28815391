/*
 * Builds scenes whose AudioSource names its clip by text, and checks what the loader makes of that
 * name: a known one becomes a clip object, an unknown one a located error.
 */
using Groundwork.Platform.Audio;
using Groundwork.Platform.Tests.Content;

namespace Groundwork.Platform.Tests.Audio;

public class AudioClipLevelDataTests
{
    [Fact]
    public void Level_data_names_a_synthesised_clip_and_gets_the_shared_one()
    {
        using var folder = new ContentFolder().Scene("S", """{ "nodes": [ { "name": "Speaker", "components": [ { "type": "AudioSource", "clip": "click", "playOnAwake": false } ] } ] }""");

        var source = folder.Load("S")[0].GetComponent<AudioSource>()!;

        // Compares references, so a second clip with equal contents would fail.
        Assert.Same(AudioClip.Synth("click"), source.clip);
    }

    [Fact]
    public void An_unknown_clip_name_is_an_error_that_lists_the_known_ones()
    {
        using var folder = new ContentFolder().Scene("S", """{ "nodes": [ { "name": "Speaker", "components": [ { "type": "AudioSource", "clip": "klick" } ] } ] }""");

        // Single rules out follow-on errors from the same bad name.
        var error = Assert.Single(folder.Errors("S"));

        Assert.Contains("$.nodes[0].components[0].clip", error.ToString());
        Assert.Contains("no synthesised clip named 'klick'; known: click, diesel", error.ToString());
    }
}
