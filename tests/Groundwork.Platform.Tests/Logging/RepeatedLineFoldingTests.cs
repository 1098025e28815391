using Groundwork.Platform.Logging;
using Groundwork.Platform.Tests.Storage;

namespace Groundwork.Platform.Tests.Logging;

// Both sinks a player or maintainer reads fold runs of identical lines the same way.
public sealed class RepeatedLineFoldingTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    public enum Sink { Console, File }

    // "w:" marks a warning; the expected lines are what the sink shows once it is closed.
    private static readonly (string[] Written, string[] Shown)[] Cases =
    [
        (["a", "a", "a", "b"], ["a", "(repeated 2 times)", "b"]),
        (["a", "a"], ["a", "(repeated 1 time)"]),
        (["a", "b", "a", "b"], ["a", "b", "a", "b"]),
        (["a", "a", "b", "b", "b", "a"], ["a", "(repeated 1 time)", "b", "(repeated 2 times)", "a"]),
        (["a", "w:a", "w:a", "a"], ["a", "w:a", "w:(repeated 1 time)", "a"]),
        (["a", "a "], ["a", "a "]),
    ];

    public static TheoryData<Sink, string[], string[]> Runs()
    {
        var data = new TheoryData<Sink, string[], string[]>();
        foreach (var sink in Enum.GetValues<Sink>())
            foreach (var (written, shown) in Cases) data.Add(sink, written, shown);
        return data;
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_run_of_identical_lines_is_written_once_then_counted_when_the_line_changes(Sink kind, string[] written, string[] shown)
    {
        // One writer for both console streams keeps their order.
        var console = new StringWriter();
        var path = _folder.File("groundwork.log");
        ILogSink sink = kind == Sink.Console ? new ConsoleLogSink(console, console) : new FileLogSink(path);
        var log = new Log();
        log.AddSink(sink);

        foreach (var line in written)
        {
            if (line.StartsWith("w:", StringComparison.Ordinal)) log.Warn(line[2..]);
            else log.Info(line);
        }
        ((IDisposable)sink).Dispose();

        Assert.Equal(shown, kind == Sink.Console ? ConsoleLines(console) : FileLines(path));
    }

    private static string[] ConsoleLines(StringWriter console) =>
        console.ToString().Split(Environment.NewLine).SkipLast(1)
            .Select(l => l.StartsWith("warning: ", StringComparison.Ordinal) ? "w:" + l["warning: ".Length..] : l).ToArray();

    // "2026-12-25T12:00:00.000Z Warning text": the stamp, the level padded to 7, the line.
    internal static string[] FileLines(string path) =>
        File.ReadAllLines(path).Select(l => l.Substring(25, 7).Trim() == "Warning" ? "w:" + l[33..] : l[33..]).ToArray();
}
