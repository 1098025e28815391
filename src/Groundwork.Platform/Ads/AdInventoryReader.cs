using System.Text.Json;
using System.Text.Json.Serialization;

namespace Groundwork.Platform.Ads;

/// <summary>
/// Reads content/ads/inventory.json strictly: unknown fields, duplicate keys, numbers that are
/// not finite, unknown creatives and unsafe addresses are errors naming the file and the path.
/// </summary>
public static class AdInventoryReader
{
    public const string DefaultFailureMessage = "No fill";
    public const double DefaultVideoSeconds = 15;
    public const double DefaultRewardAmount = 10;
    public const string DefaultRewardType = "coins";
    private const double MaxSeconds = 3600;

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        AllowDuplicateProperties = false,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        MaxDepth = 16,
    };

    public static AdInventory Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new AdInventoryException($"{path}: cannot be read: {ex.Message}", ex);
        }
        return Parse(text, path);
    }

    /// <param name="source">Named in every error (the file path).</param>
    public static AdInventory Parse(string json, string source)
    {
        AdInventoryFile? file;
        try
        {
            file = JsonSerializer.Deserialize<AdInventoryFile>(json, Options);
        }
        catch (JsonException ex)
        {
            var line = ex.LineNumber is { } l ? $"line {l + 1}: " : "";
            throw new AdInventoryException($"{source}: {line}{ex.Path ?? "$"}: {FirstSentence(ex.Message)}", ex);
        }
        if (file is null) throw new AdInventoryException($"{source}: $: expected an object, found null");
        return new Builder(source).Build(file);
    }

    private static string FirstSentence(string message)
    {
        var cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }

    private sealed class Builder(string source)
    {
        private readonly Dictionary<string, AdCreative> _creatives = new(StringComparer.Ordinal);

        public AdInventory Build(AdInventoryFile file)
        {
            var defaultLatency = Seconds(file.DefaultLatency, "$.defaultLatency", AdInventory.StandardLatency);
            if (file.Creatives is not null)
                foreach (var (id, entry) in file.Creatives)
                    _creatives.Add(id, Creative(id, entry, $"$.creatives['{id}']"));

            var units = new Dictionary<string, AdUnitEntry>(StringComparer.Ordinal);
            if (file.Units is not null)
                foreach (var (id, entry) in file.Units)
                    units.Add(id, Unit(id, entry, defaultLatency, $"$.units['{id}']"));

            var gameIds = new List<string>();
            var placements = new Dictionary<string, VideoPlacementEntry>(StringComparer.Ordinal);
            if (file.Video is { } video)
            {
                if (video.GameIds is not null)
                    for (var i = 0; i < video.GameIds.Length; i++)
                    {
                        var id = video.GameIds[i];
                        if (string.IsNullOrEmpty(id)) throw Error($"$.video.gameIds[{i}]", "expected a non-empty game id");
                        gameIds.Add(id);
                    }
                if (video.Placements is not null)
                    foreach (var (id, entry) in video.Placements)
                        placements.Add(id, Placement(id, entry, defaultLatency, $"$.video.placements['{id}']"));
            }
            return new AdInventory(defaultLatency, _creatives, units, gameIds, placements);
        }

        private AdCreative Creative(string id, AdInventoryFile.CreativeEntry e, string path)
        {
            if (id.Length == 0) throw Error(path, "a creative needs a non-empty id");
            var kind = e.Kind switch
            {
                "procedural" => AdCreativeKind.Procedural,
                "picture" => AdCreativeKind.Picture,
                null => throw Error(path + ".kind", "missing; expected \"procedural\" or \"picture\""),
                _ => throw Error(path + ".kind", $"expected \"procedural\" or \"picture\", found \"{e.Kind}\""),
            };
            var background = Colour(e.Background, path + ".background", new AdColour(40, 44, 52), required: kind == AdCreativeKind.Procedural);
            var accent = Colour(e.Accent, path + ".accent", new AdColour(255, 255, 255), required: false);
            string? picture = null;
            if (kind == AdCreativeKind.Picture)
            {
                if (string.IsNullOrEmpty(e.Picture)) throw Error(path + ".picture", "missing; a picture creative needs a picture path under content/");
                if (!IsSafeContentPath(e.Picture)) throw Error(path + ".picture", $"expected a relative path inside content/ (no '..', no leading '/'), found \"{e.Picture}\"");
                picture = e.Picture;
            }
            else if (e.Picture is not null)
            {
                throw Error(path + ".picture", "only a picture creative has a picture");
            }
            if (kind == AdCreativeKind.Procedural && string.IsNullOrEmpty(e.Title)) throw Error(path + ".title", "missing; a procedural creative needs a title");
            if (e.Click is not null && !IsWebAddress(e.Click)) throw Error(path + ".click", $"expected an absolute http or https address with a host, found \"{e.Click}\"");
            return new AdCreative(id, kind, e.Title ?? "", e.Subtitle ?? "", background, accent, picture, e.Click);
        }

        private AdUnitEntry Unit(string id, AdInventoryFile.UnitEntry e, double defaultLatency, string path)
        {
            if (id.Length == 0) throw Error(path, "a unit needs a non-empty id");
            var format = e.Format switch
            {
                "banner" => AdFormat.Banner,
                "native" => AdFormat.Native,
                "interstitial" => AdFormat.Interstitial,
                "rewarded" => AdFormat.Rewarded,
                null => throw Error(path + ".format", "missing; expected banner, native, interstitial or rewarded"),
                _ => throw Error(path + ".format", $"expected banner, native, interstitial or rewarded, found \"{e.Format}\""),
            };
            var fill = e.Fill ?? [true];
            var latency = Seconds(e.Latency, path + ".latency", defaultLatency);
            var refresh = Seconds(e.Refresh, path + ".refresh", 0);
            if (refresh > 0 && format is not (AdFormat.Banner or AdFormat.Native)) throw Error(path + ".refresh", "only banner and native units refresh");
            var creatives = CreativeList(e.Creatives, path + ".creatives");
            if (creatives.Count == 0 && Array.IndexOf(fill, true) >= 0) throw Error(path + ".creatives", "a unit that fills needs at least one creative");
            if (e.Error is { Length: 0 }) throw Error(path + ".error", "expected a non-empty failure message");

            var video = 0.0;
            double amount = 0;
            var type = "";
            if (format == AdFormat.Rewarded)
            {
                video = Seconds(e.Duration, path + ".duration", DefaultVideoSeconds);
                if (video <= 0) throw Error(path + ".duration", "expected a video length above 0 seconds");
                amount = e.Reward?.Amount ?? DefaultRewardAmount;
                if (!double.IsFinite(amount) || amount < 0) throw Error(path + ".reward.amount", "expected a finite number of at least 0");
                type = e.Reward?.Type ?? DefaultRewardType;
            }
            else if (e.Duration is not null || e.Reward is not null)
            {
                throw Error(path + (e.Duration is not null ? ".duration" : ".reward"), "only a rewarded unit has a video length and a reward");
            }
            return new AdUnitEntry(id, format, fill, e.Error ?? DefaultFailureMessage, latency, refresh, creatives, video, amount, type);
        }

        private VideoPlacementEntry Placement(string id, AdInventoryFile.PlacementEntry e, double defaultLatency, string path)
        {
            if (id.Length == 0) throw Error(path, "a placement needs a non-empty id");
            var fill = e.Fill ?? [true];
            var latency = Seconds(e.Latency, path + ".latency", defaultLatency);
            var duration = Seconds(e.Duration, path + ".duration", DefaultVideoSeconds);
            if (duration <= 0) throw Error(path + ".duration", "expected a video length above 0 seconds");
            double? skip = null;
            if (e.SkipAfter is { } s)
            {
                skip = Seconds(s, path + ".skipAfter", 0);
                if (skip >= duration) throw Error(path + ".skipAfter", $"expected less than the video length ({duration} s)");
            }
            var creatives = CreativeList(e.Creatives, path + ".creatives");
            if (creatives.Count == 0 && Array.IndexOf(fill, true) >= 0) throw Error(path + ".creatives", "a placement that fills needs at least one creative");
            return new VideoPlacementEntry(id, fill, latency, duration, skip, creatives);
        }

        private List<AdCreative> CreativeList(string[]? ids, string path)
        {
            var list = new List<AdCreative>();
            if (ids is null) return list;
            for (var i = 0; i < ids.Length; i++)
            {
                if (!_creatives.TryGetValue(ids[i] ?? "", out var c)) throw Error($"{path}[{i}]", $"no creative named \"{ids[i]}\" in $.creatives");
                list.Add(c);
            }
            return list;
        }

        private double Seconds(double? value, string path, double fallback)
        {
            if (value is not { } v) return fallback;
            if (!double.IsFinite(v) || v < 0 || v > MaxSeconds) throw Error(path, $"expected seconds from 0 to {MaxSeconds}, found {v}");
            return v;
        }

        private AdColour Colour(string? text, string path, AdColour fallback, bool required)
        {
            if (text is null)
            {
                if (required) throw Error(path, "missing; expected a colour \"#RRGGBB\"");
                return fallback;
            }
            if (!AdColour.TryParse(text, out var c)) throw Error(path, $"expected a colour \"#RRGGBB\", found \"{text}\"");
            return c;
        }

        private AdInventoryException Error(string path, string what) => new($"{source}: {path}: {what}");
    }

    internal static bool IsWebAddress(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp)
        && uri.Host.Length > 0
        && uri.UserInfo.Length == 0;

    internal static bool IsSafeContentPath(string path)
    {
        if (path.Length == 0 || path[0] == '/' || path.Contains('\\') || path.Contains(':')) return false;
        foreach (var part in path.Split('/'))
            if (part is "" or "." or "..") return false;
        return true;
    }
}
