/*
 * Tests the file log sink on real files: how it rotates at its size cap, and how it gives up when
 * the disk is full. The first test reads back the current file and the rotated .1 file together to
 * show which lines survive. The second mounts a small file system, fills it, and compares what
 * reached the file, the error stream and a capturing console sink.
 */
using Groundwork.Platform.Logging;
using Groundwork.Platform.Tests.Storage;

namespace Groundwork.Platform.Tests.Logging;

public sealed class FileLogSinkTests : IDisposable
{
    private const long Cap = 1024;

    private readonly TempFolder _folder = new();
    private string LogFile => _folder.File("groundwork.log");

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// A stamped line here takes about 54 bytes, so 40 lines (some 2160 bytes) already pass the
    /// 1024 cap from an empty file; 5000 starts over the cap, where a single line is enough to
    /// rotate.
    /// </summary>
    [Theory]
    [InlineData(0, 40)]
    [InlineData(0, 200)]
    [InlineData(900, 40)]
    [InlineData(5000, 1)]
    public void The_file_stays_under_its_cap_and_is_rotated_once_keeping_the_newest_lines(int existingBytes, int lines)
    {
        if (existingBytes > 0) File.WriteAllText(LogFile, new string('x', existingBytes - 1) + "\n");

        using (var sink = new FileLogSink(LogFile, Cap))
            for (var i = 0; i < lines; i++) sink.Write(LogLevel.Info, $"line {i:D4} of the run");

        Assert.InRange(new FileInfo(LogFile).Length, 1, Cap);
        Assert.Equal($"line {lines - 1:D4} of the run", RepeatedLineFoldingTests.FileLines(LogFile)[^1]);
        // Older file first, so the lines come in the order written.
        var everything = (File.Exists(LogFile + ".1") ? File.ReadAllText(LogFile + ".1") : "") + File.ReadAllText(LogFile);
        // An oversized existing file is moved whole, so .1 may be as large as that file was.
        if (File.Exists(LogFile + ".1")) Assert.InRange(new FileInfo(LogFile + ".1").Length, 1, Math.Max(Cap, existingBytes));
        Assert.Equal(["groundwork.log", "groundwork.log.1"], _folder.Names("groundwork.log*").Intersect(["groundwork.log", "groundwork.log.1"]));
        Assert.Empty(_folder.Names("groundwork.log.2"));
        // Nothing between the two files is lost: the lines since the older file began are all there, in order.
        var kept = everything.Split('\n').Where(l => l.Contains("line ", StringComparison.Ordinal)).Select(l => int.Parse(l[^15..^11])).ToArray();
        // The kept numbers must be one unbroken run ending at the last line: if 22 of 40 survive,
        // 18 to 39.
        Assert.Equal(Enumerable.Range(lines - kept.Length, kept.Length), kept);
    }

    [SkippableFact]
    public void A_full_disk_is_reported_once_on_the_error_stream_and_the_console_goes_on()
    {
        using var disk = SmallFilesystem.TryMount(64, out var skip);
        Skip.If(disk is null, skip);
        var path = disk.File("groundwork.log");
        var errors = new StringWriter();
        var console = new CapturingLogSink();
        var log = new Log();
        log.AddSink(console);
        // Declared after the disk, so it is disposed first and the log file is closed before the
        // file system goes.
        using var file = new FileLogSink(path, FileLogSink.DefaultMaxBytes, errors);
        log.AddSink(file);
        log.Info("before the disk filled");
        disk.Fill();

        // More than the page the file already holds.
        for (var i = 0; i < 500; i++) log.Info($"line {i}");
        log.Error("an error after the disk filled");

        Assert.True(file.Stopped);
        var reports = errors.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        var report = Assert.Single(reports);
        Assert.Contains($"the log file '{path}' could not be written", report);
        Assert.Contains("No space left on device", report);
        Assert.Contains("logging to the console only", report);
        // One line before, 500 in the loop and one error: the console misses none.
        Assert.Equal(502, console.Lines.Count);
        Assert.DoesNotContain(console.Lines, l => l.Contains("could not be written", StringComparison.Ordinal));
        // What was written before stays (the last line may be cut where the disk ran out).
        Assert.EndsWith(" before the disk filled", File.ReadLines(path).First());

        // Room again: the file stays stopped (one clear gap, not a log with holes).
        disk.Free();
        log.Info("after the disk was freed");
        Assert.DoesNotContain("after the disk was freed", File.ReadAllText(path));
        Assert.Single(errors.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }
}
