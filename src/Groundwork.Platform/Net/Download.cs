using System.Text;
using Groundwork.Platform.Timing;

namespace Groundwork.Platform.Net;

/// <summary>
/// One download in flight. Written once by a background task and read on the main loop:
/// every result field is set before <see cref="IsDone"/> turns true (volatile write), so a
/// reader that has seen IsDone sees the results too.
/// </summary>
public sealed class Download : IAwaitable
{
    // Progress stays below 1 until the download has succeeded, so "progress is 1" means "usable".
    private static readonly float BelowOne = MathF.BitDecrement(1f);

    private readonly TaskCompletionSource _completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int _finishing;
    private int _done;
    private int _progressBits;
    private byte[] _bytes = [];
    private string? _error;
    private PictureInfo? _picture;
    private string? _text;

    internal Download(string url)
    {
        Url = url;
    }

    public string Url { get; }

    public bool IsDone => Volatile.Read(ref _done) != 0;

    /// <summary>0..1: bytes read over Content-Length when known; exactly 1 only after success.</summary>
    public float Progress => BitConverter.Int32BitsToSingle(Volatile.Read(ref _progressBits));

    /// <summary>Null while running and after success; a readable reason after a failure.</summary>
    public string? Error => IsDone ? _error : null;

    /// <summary>The body after success; empty while running and after a failure.</summary>
    public byte[] Bytes => IsDone ? _bytes : [];

    /// <summary>The body decoded as UTF-8 (a leading byte-order mark dropped); empty until done.</summary>
    public string Text => IsDone ? _text ??= DecodeUtf8(_bytes) : "";

    /// <summary>The checked header of a picture download after success; null otherwise.</summary>
    public PictureInfo? PictureInfo => IsDone ? _picture : null;

    /// <summary>Completes when the download is done; for tests and tools, never for the frame loop.</summary>
    public Task WhenDone => _completion.Task;

    /// <summary>A download that has already failed (refused addresses; scripted downloads in tests).</summary>
    public static Download Failed(string url, string error)
    {
        var download = new Download(url);
        download.Fail(error);
        return download;
    }

    /// <summary>A finished text download (scripted downloads in tests and stand-ins).</summary>
    public static Download Succeeded(string url, byte[] bytes)
    {
        var download = new Download(url);
        download.Succeed(bytes, null);
        return download;
    }

    /// <summary>A finished picture download, checked like a real one: it fails when the header does.</summary>
    public static Download SucceededPicture(string url, byte[] bytes)
    {
        var download = new Download(url);
        if (PictureHeader.TryRead(bytes, out var info, out var error)) download.Succeed(bytes, info);
        else download.Fail(error);
        return download;
    }

    internal void ReportProgress(long read, long total)
    {
        if (total <= 0) return;
        var fraction = Math.Min((float)((double)read / total), BelowOne);
        Volatile.Write(ref _progressBits, BitConverter.SingleToInt32Bits(fraction));
    }

    internal void Succeed(byte[] bytes, PictureInfo? picture)
    {
        if (!BeginFinish()) return;
        _bytes = bytes;
        _picture = picture;
        Volatile.Write(ref _progressBits, BitConverter.SingleToInt32Bits(1f));
        EndFinish();
    }

    internal void Fail(string error)
    {
        if (!BeginFinish()) return;
        _error = error;
        EndFinish();
    }

    private bool BeginFinish() => Interlocked.Exchange(ref _finishing, 1) == 0;

    private void EndFinish()
    {
        Volatile.Write(ref _done, 1);
        _completion.TrySetResult();
    }

    private static string DecodeUtf8(byte[] bytes)
    {
        var body = bytes.AsSpan();
        if (body.StartsWith(Encoding.UTF8.Preamble)) body = body[Encoding.UTF8.Preamble.Length..];
        return Encoding.UTF8.GetString(body);
    }
}
