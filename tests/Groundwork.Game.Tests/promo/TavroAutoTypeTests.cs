/*
 * Steps the typing component frame by frame with a fixed frame length, so that the moment each
 * letter appears, and the way two overlapping calls mix, can be compared exactly.
 */
using Groundwork.Game.Promo;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Ui;
using Groundwork.TestSupport;

namespace Groundwork.Game.Tests.Promo;

public class TavroAutoTypeTests
{
    [Fact]
    public void Typing_abc_adds_a_letter_every_frame_plus_letterPause()
    {
        // 0.05 s frames: one frame, then 0.2 s (four frames), per letter.
        var host = GameHosts.Wired(frameDelta: 0.05f);
        var node = host.Add(new Node("Typist"));
        var typist = node.AddComponent<TavroAutoType>();
        var text = node.AddComponent<Text>();
        text.text = "old";

        typist.typeText(text, "abc");
        // Read before any frame has run: the first letter is already there and the old text is
        // gone.
        var seen = new List<string> { text.text };
        for (var frame = 1; frame <= 12; frame++)
        {
            host.Frame();
            seen.Add(text.text);
        }

        // A letter lasts five frames of 0.05 s, so "ab" first shows at index 5 and "abc" at index
        // 10.
        Assert.Equal(["a", "a", "a", "a", "a", "ab", "ab", "ab", "ab", "ab", "abc", "abc", "abc"], seen);
        Assert.Equal("abc", typist.message);
    }

    [Fact]
    public void A_second_call_types_alongside_the_first_into_the_same_text()
    {
        var host = GameHosts.Wired(frameDelta: 0.05f);
        var node = host.Add(new Node("Typist"));
        var typist = node.AddComponent<TavroAutoType>();
        typist.letterPause = 0f;
        var text = node.AddComponent<Text>();

        typist.typeText(text, "ab");
        typist.typeText(text, "xy");
        // With no pause the routines take turns: "x" is left after both calls, the first adds "b",
        // then the second adds "y". Ten frames are more than enough for both to end.
        host.Frames(10);

        // The second call cleared the first's "a"; from then on both append, the first one first.
        Assert.Equal("xby", text.text);
        // The message field holds the text of the latest call, even while an earlier one is still
        // typing.
        Assert.Equal("xy", typist.message);
    }
}
