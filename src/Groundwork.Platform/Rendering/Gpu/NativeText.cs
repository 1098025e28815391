using System.Runtime.InteropServices;
using System.Text;

namespace Groundwork.Platform.Rendering.Gpu;

/// <summary>
/// Zero-terminated UTF-8 copies of strings for Raylib's text calls, kept across frames so
/// drawing the same text again allocates nothing.
/// </summary>
internal sealed unsafe class NativeText : IDisposable
{
    private const int Limit = 512;
    private readonly Dictionary<string, IntPtr> _buffers = new(StringComparer.Ordinal);

    public sbyte* Get(string text)
    {
        if (_buffers.TryGetValue(text, out var p)) return (sbyte*)p;
        if (_buffers.Count >= Limit) Clear();
        var bytes = Encoding.UTF8.GetByteCount(text);
        var mem = (byte*)NativeMemory.Alloc((nuint)bytes + 1);
        fixed (char* c = text) Encoding.UTF8.GetBytes(c, text.Length, mem, bytes);
        mem[bytes] = 0;
        _buffers[text] = (IntPtr)mem;
        return (sbyte*)mem;
    }

    private void Clear()
    {
        foreach (var p in _buffers.Values) NativeMemory.Free((void*)p);
        _buffers.Clear();
    }

    public void Dispose() => Clear();
}
