using System.Text;

namespace Groundwork.Platform.Logging;

/// <summary>
/// Appends timestamped lines to a file, each written through at once so a crash keeps the tail.
/// Runs of identical lines are folded. The file is kept under <see cref="MaxBytes"/>: when the
/// next line would pass it, the file becomes <c>NAME.1</c> (replacing the older one) and a new
/// file starts. A write that fails (disk full, file gone read-only) is reported once on the error
/// writer, never through the log, and the file stops being written; the other sinks go on.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 4L * 1024 * 1024;

    private readonly TextWriter? _errors;
    private readonly RepeatedLineFolder _folder = new();
    private readonly object _gate = new();
    private FileStream? _stream;
    private long _length;

    public FileLogSink(string path, long maxBytes = DefaultMaxBytes, TextWriter? errors = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 256L);
        Path = System.IO.Path.GetFullPath(path);
        MaxBytes = maxBytes;
        _errors = errors;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        _stream = OpenForAppend();
        _length = _stream.Length;
        if (_length >= maxBytes) Rotate();
    }

    public string Path { get; }
    public long MaxBytes { get; }
    public string RotatedPath => Path + ".1";

    /// <summary>True once a write failed and the file is no longer written.</summary>
    public bool Stopped
    {
        get { lock (_gate) return _stream is null; }
    }

    public void Write(LogLevel level, string line)
    {
        lock (_gate)
        {
            if (_stream is null || !_folder.Take(level, line, out var fold, out var foldLevel)) return;
            if (fold is not null) Append(foldLevel, fold);
            Append(level, line);
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_stream is null) return;
            if (_folder.Close(out var level) is { } fold) Append(level, fold);
            _stream?.Dispose();
            _stream = null;
        }
    }

    private void Append(LogLevel level, string line)
    {
        var bytes = Encoding.UTF8.GetBytes($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {level,-7} {line}\n");
        try
        {
            if (_length > 0 && _length + bytes.Length > MaxBytes) Rotate();
            _stream!.Write(bytes);
            _length += bytes.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Stop(e);
        }
    }

    /// <summary>Keeps one older file: the current one becomes NAME.1 and a fresh one starts.</summary>
    private void Rotate()
    {
        _stream!.Dispose();
        _stream = null;
        File.Move(Path, RotatedPath, overwrite: true);
        _stream = new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
        _length = 0;
    }

    private FileStream OpenForAppend() =>
        // Unbuffered: every line goes to the file as it is written.
        new(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);

    private void Stop(Exception e)
    {
        try
        {
            _stream?.Dispose();
        }
        catch (Exception closing) when (closing is IOException or UnauthorizedAccessException)
        {
            // The file is given up either way.
        }
        _stream = null;
        try
        {
            (_errors ?? Console.Error).WriteLine($"groundwork: the log file '{Path}' could not be written ({e.Message}); logging to the console only from here on");
        }
        catch (IOException)
        {
            // No console either: nothing more can be said.
        }
    }
}
