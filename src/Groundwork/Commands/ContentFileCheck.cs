using Groundwork.Platform.Ads;
using Groundwork.Platform.Content;
using Groundwork.Platform.Input;
using Groundwork.Platform.Net;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;

namespace Groundwork.Commands;

/// <summary>
/// The content files besides scenes and prefabs, checked by <c>check</c> with the very readers a
/// run uses, so a mistake shows before a run rather than at its start: the physics settings,
/// the input bindings, the ad inventory, and the promotion feeds served from content/promo.
/// </summary>
internal static class ContentFileCheck
{
    public const string PromoFolder = "promo";

    private static readonly (string File, Action<string, string> Load)[] StartupFiles =
    [
        (InputBindings.ContentFile, static (full, display) => InputBindings.Load(full, display)),
        (AdInventoryReader.ContentFile, static (full, display) => AdInventoryReader.Load(full, display)),
    ];

    /// <summary>
    /// The layer names of the physics settings, which scenes may name; null after adding the
    /// settings' errors (scenes are then not worth checking: every layer name would look wrong).
    /// No file: the engine's layers.
    /// </summary>
    public static LayerNames? Layers(string contentDir, List<LevelDataError> problems)
    {
        var layers = new LayerNames();
        var full = Path.Combine(contentDir, PhysicsSettings.ContentFile);
        if (!Path.Exists(full)) return layers;
        try
        {
            foreach (var (index, name) in PhysicsSettings.Load(full, PhysicsSettings.ContentFile).Layers) layers.SetName(index, name);
            return layers;
        }
        catch (PhysicsSettingsException ex)
        {
            problems.AddRange(ex.Errors);
            return null;
        }
    }

    /// <summary>Whether <paramref name="file"/> (as check names it) is read here by its own reader.</summary>
    public static bool HasOwnReader(string file) =>
        file == PhysicsSettings.ContentFile || file == Settings.SettingsFile.Name || Array.Exists(StartupFiles, s => s.File == file);

    /// <summary>Reads each startup file and promotion feed and lists their errors.</summary>
    public static IEnumerable<LevelDataError> Check(string contentDir)
    {
        foreach (var (file, load) in StartupFiles)
        {
            var full = Path.Combine(contentDir, file);
            if (!Path.Exists(full)) continue;
            IReadOnlyList<LevelDataError> errors = [];
            try
            {
                load(full, file);
            }
            catch (ContentFileException ex)
            {
                errors = ex.Errors;
            }
            foreach (var e in errors) yield return e;
        }
        foreach (var e in PromoFeeds(contentDir)) yield return e;
    }

    // The feeds are the promotion server's XML, read leniently by the game (a bad entry is logged
    // and skipped); what check can say for certain is whether each one is XML at all.
    private static IEnumerable<LevelDataError> PromoFeeds(string contentDir)
    {
        var folder = Path.Combine(contentDir, PromoFolder);
        if (!Directory.Exists(folder)) yield break;
        foreach (var full in Directory.EnumerateFiles(folder, "*.xml", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var display = Path.GetRelativePath(contentDir, full).Replace(Path.DirectorySeparatorChar, '/');
            var bytes = ContentBytes.Read(full, display, ContentPaths.MaxFileBytes, out var unreadable);
            if (unreadable is not null) yield return unreadable;
            else if (!SafeXml.TryParse(bytes!, out _, out var error, out var line)) yield return new LevelDataError(display, "", line, error);
        }
    }
}
