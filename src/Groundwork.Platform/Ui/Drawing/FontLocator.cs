/*
 * Resolves a font path separately for regular and bold text. Each public method walks its own
 * fixed list and starts an fc-match process only when no listed file exists. The process's answer
 * is checked on disk before it is returned. No result is cached, so a repeated call repeats the
 * whole search.
 */
using System.Diagnostics;

namespace Groundwork.Platform.Ui.Drawing;

/// <summary>
/// Finds a TTF for the UI on this system: common font paths first, then fontconfig's fc-match
/// (run once, without a shell). Null when neither gives an existing file: the renderer then
/// uses Raylib's built-in font.
/// </summary>
public static class FontLocator
{
    /// <summary>
    /// Order is priority: with both DejaVu and Liberation installed, DejaVu is returned.
    /// </summary>
    private static readonly string[] RegularPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/noto/NotoSans-Regular.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "C:\\Windows\\Fonts\\arial.ttf",
    ];

    /// <summary>
    /// Keeps the family order of RegularPaths, yet is searched independently, so regular and bold
    /// can come from different families.
    /// </summary>
    private static readonly string[] BoldPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/noto/NotoSans-Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "C:\\Windows\\Fonts\\arialbd.ttf",
    ];

    public static string? FindRegular() => FirstExisting(RegularPaths) ?? FontConfigMatch("sans-serif");

    public static string? FindBold() => FirstExisting(BoldPaths) ?? FontConfigMatch("sans-serif:bold");

    private static string? FirstExisting(string[] paths)
    {
        // File.Exists gives false instead of throwing, so paths meant for another platform are
        // simply passed over.
        foreach (var p in paths)
            if (File.Exists(p)) return p;
        return null;
    }

    /// <summary>Asks fc-match for a TrueType file matching the pattern; null when fontconfig is absent or slow.</summary>
    private static string? FontConfigMatch(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            start.ArgumentList.Add("--format=%{file}");
            // For bold this yields "sans-serif:bold:fontformat=TrueType", passed as one argument
            // without quoting.
            start.ArgumentList.Add(pattern + ":fontformat=TrueType");
            using var p = Process.Start(start);
            if (p is null) return null;
            var output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(2000))
            {
                p.Kill();
                return null;
            }
            var path = output.Trim();
            // fc-match answers with its closest font even when the pattern is not met, so a .otf
            // or .ttc result is rejected here, as is empty output.
            return path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) && File.Exists(path) ? path : null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // A missing fc-match executable surfaces as Win32Exception and counts as no match;
            // exception types outside the filter reach the caller.
            return null;
        }
    }
}
