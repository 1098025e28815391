using System.Runtime.InteropServices;

namespace Groundwork.Platform.Hosting;

/// <summary>
/// The OpenGL renderer behind the open window (GL_RENDERER), and whether it is a software
/// rasteriser: there every pixel is shaded on the CPU, and MSAA alone takes about half a frame.
/// </summary>
public static class GlRenderer
{
    private const uint GlRendererName = 0x1F01;

    // Mesa's two software drivers and Google's: "llvmpipe (LLVM 19.1.7, 256 bits)", "softpipe", "Google SwiftShader".
    private static readonly string[] SoftwareNames = ["llvmpipe", "softpipe", "SwiftShader"];

    public static bool IsSoftware(string? renderer)
    {
        if (string.IsNullOrEmpty(renderer)) return false;
        foreach (var name in SoftwareNames)
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>The current context's renderer string; null where there is none or it cannot be asked.</summary>
    public static unsafe string? Current()
    {
        var library = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (!NativeLibrary.TryLoad(library, out var gl) || !NativeLibrary.TryGetExport(gl, "glGetString", out var getString)) return null;
        var text = ((delegate* unmanaged<uint, byte*>)getString)(GlRendererName);
        return text is null ? null : Marshal.PtrToStringUTF8((IntPtr)text);
    }
}
