using Groundwork.Platform.Logging;
using Groundwork.Platform.Services;

namespace Groundwork.Platform.Tests.Services;

public class UrlOpenerTests
{
    private static (Log log, CapturingLogSink sink) NewLog()
    {
        var log = new Log();
        var sink = new CapturingLogSink();
        log.AddSink(sink);
        return (log, sink);
    }

    [Theory]
    [InlineData("file:///etc/passwd", "scheme file: is not http or https")]
    [InlineData("/etc/passwd", "scheme file: is not http or https")]
    [InlineData("javascript:alert(1)", "scheme javascript: is not http or https")]
    [InlineData("ftp://files.example/app.apk", "scheme ftp: is not http or https")]
    [InlineData("market://details?id=com.example", "scheme market: is not http or https")]
    [InlineData("-https://store.example/", "address starts with '-'")]
    [InlineData("--help", "address starts with '-'")]
    [InlineData("https://store.example/\nrm -rf ~", "address contains whitespace or control characters")]
    [InlineData("https://store.example/a\u0007b", "address contains whitespace or control characters")]
    [InlineData("https://store.example/a b", "address contains whitespace or control characters")]
    [InlineData(" https://store.example/", "address contains whitespace or control characters")]
    [InlineData("https://user:secret@store.example/", "address carries user info")]
    [InlineData("store.example/app", "not an absolute address")]
    [InlineData("", "empty address")]
    public void Refuses_anything_but_clean_web_addresses(string address, string reason)
    {
        var (log, sink) = NewLog();
        IUrlOpener[] openers = [new RecordingUrlOpener(log), new SystemUrlOpener(log)];

        foreach (var opener in openers)
            Assert.False(opener.Open(address), opener.GetType().Name);

        Assert.Empty(((RecordingUrlOpener)openers[0]).Opened);
        Assert.Equal(2, sink.Lines.Count);
        Assert.All(sink.Lines, line =>
        {
            Assert.StartsWith("url opener refused '", line);
            Assert.EndsWith(": " + reason, line);
            Assert.DoesNotContain('\n', line);
            Assert.DoesNotContain("secret", line);
        });
    }

    [Theory]
    [InlineData("https://store.example/app?id=com.example.crane", "https://store.example/app?id=com.example.crane")]
    [InlineData("http://Store.Example", "http://store.example/")]
    [InlineData("https://store.example/a%20b#top", "https://store.example/a%20b#top")]
    public void Records_accepted_addresses_in_absolute_form(string address, string opened)
    {
        var (log, sink) = NewLog();
        var opener = new RecordingUrlOpener(log);

        Assert.True(opener.Open(address));

        Assert.Equal([opened], opener.Opened);
        Assert.Empty(sink.Lines);
    }

    [Fact]
    public void System_opener_starts_the_desktop_opener_without_a_shell()
    {
        var uri = new Uri("https://store.example/app?id=1&x=$(id)");

        var start = SystemUrlOpener.CreateStartInfo(uri);

        Assert.False(start.UseShellExecute);
        Assert.Equal(OperatingSystem.IsWindows() ? "rundll32" : OperatingSystem.IsMacOS() ? "open" : "xdg-open", start.FileName);
        Assert.Equal(uri.AbsoluteUri, start.ArgumentList[^1]);
        Assert.Equal("", start.Arguments);
    }
}
