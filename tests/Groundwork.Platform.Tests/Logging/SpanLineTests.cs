/*
 * Tests logging from a character buffer: how Log hands one span to string sinks and to span sinks,
 * and that the span route does not allocate. CharacterSink keeps separate tallies for its two
 * overloads, which shows the route a line took.
 */
using Groundwork.Platform.Logging;
using Groundwork.TestSupport;

namespace Groundwork.Platform.Tests.Logging;

// A line written from a buffer: sinks that take characters get them as they are, the others get
// one string with the same text, and a character sink makes nothing.
public class SpanLineTests
{
    private sealed class CharacterSink : ISpanLogSink
    {
        public readonly List<string> Lines = [];
        public int Strings;
        public long Seen;

        public void Write(LogLevel level, string line)
        {
            Strings++;
            Lines.Add(line);
        }

        /// <summary>
        /// Adds up lengths without storing text, so the sink itself allocates nothing in the
        /// allocation test.
        /// </summary>
        public void Write(LogLevel level, ReadOnlySpan<char> line) => Seen += line.Length;
    }

    [Fact]
    public void A_buffered_line_reaches_string_sinks_as_one_text_and_character_sinks_without_a_string()
    {
        var log = new Log();
        var chars = new CharacterSink();
        var first = new CapturingLogSink();
        var second = new CapturingLogSink();
        log.AddSink(first);
        // Placed between the two string sinks, so the string made for the first must be kept for
        // the last.
        log.AddSink(chars);
        log.AddSink(second);
        var buffer = "Distance: 12.5 and the rest".ToCharArray();

        log.Info(buffer.AsSpan(0, 14));

        Assert.Equal(["Distance: 12.5"], first.Lines);
        Assert.Same(first.Lines[0], second.Lines[0]);
        Assert.Equal(14, chars.Seen);
        Assert.Equal(0, chars.Strings);
    }

    [Fact]
    public void Logging_a_buffered_line_to_character_sinks_allocates_nothing()
    {
        var log = new Log();
        log.AddSink(new CharacterSink());
        var buffer = new char[32];
        "Distance: 3".CopyTo(buffer);
        Assert.Equal(0, SteadyAllocation.LeastPerBatch(() =>
        {
            for (var i = 0; i < 100; i++) log.Info(buffer.AsSpan(0, 11));
        }));
    }
}
