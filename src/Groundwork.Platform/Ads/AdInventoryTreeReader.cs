/*
 * Walks the parsed JSON tree of the ad inventory and turns it into an AdInventory, recording
 * problems through the shared JsonChecks instead of stopping at the first one. Read makes a fresh
 * instance for one document and Build drives it: default latency, then creatives, then units and
 * video placements, which look the first two up in fields, so that order matters. A bad value is
 * reported and replaced by a fallback, or its entry is dropped, and the walk goes on. The result
 * is therefore meaningful only when no error was recorded.
 */
using Groundwork.Platform.Content;

namespace Groundwork.Platform.Ads;

/// <summary>Builds an <see cref="AdInventory"/> from the tree of content/ads/inventory.json.</summary>
internal sealed class AdInventoryTreeReader
{
    private const double MaxSeconds = 3600;
    private const double MaxRewardAmount = 1e9;
    private const int MaxCappedAds = 100;
    /// <summary>
    /// These lists are handed to _c.Object as the permitted keys, so a new setting has to be added
    /// here as well as read below, or files using it are refused for an unknown key.
    /// </summary>
    private static readonly string[] RootKeys = ["defaultLatency", "frequencyCap", "creatives", "units", "video"];
    private static readonly string[] CapKeys = ["ads", "playSeconds"];
    private static readonly string[] CreativeKeys = ["kind", "title", "subtitle", "background", "accent", "picture", "click"];
    private static readonly string[] UnitKeys = ["format", "fill", "error", "latency", "refresh", "creatives", "duration", "reward"];
    private static readonly string[] RewardKeys = ["amount", "type"];
    private static readonly string[] VideoKeys = ["gameIds", "placements"];
    private static readonly string[] PlacementKeys = ["fill", "latency", "duration", "skipAfter", "creatives"];
    /// <summary>
    /// Must stay matched with the switch in Creative, and Formats with the one in Unit: a word
    /// allowed here without its own arm passes the check, maps to null and drops the entry with no
    /// error at that entry.
    /// </summary>
    private static readonly string[] CreativeKinds = ["procedural", "picture"];
    private static readonly string[] Formats = ["banner", "native", "interstitial", "rewarded"];

    private readonly JsonChecks _c;
    /// <summary>
    /// Ordinal comparison makes ids case-sensitive: a unit asking for "Promo" does not find a
    /// creative named "promo".
    /// </summary>
    private readonly Dictionary<string, AdCreative> _creatives = new(StringComparer.Ordinal);
    private double _defaultLatency = AdInventory.StandardLatency;

    private AdInventoryTreeReader(JsonChecks checks) => _c = checks;

    public static AdInventory Read(JsonItem root, JsonChecks checks) => new AdInventoryTreeReader(checks).Build(root);

    private AdInventory Build(JsonItem root)
    {
        if (!_c.Object(root, "an inventory object { \"creatives\": ..., \"units\": ..., \"video\": ... }", RootKeys)) return AdInventory.Empty;
        // Has to run before units and placements are read, because they take _defaultLatency when
        // they have no latency of their own.
        if (root.TryGet("defaultLatency", out var latency)) _defaultLatency = Seconds(latency, AdInventory.StandardLatency);
        // A creative whose kind is missing or unknown is not stored, so a unit naming it gets a
        // further error from CreativeList.
        foreach (var (id, json) in Entries(root, "creatives", "an object of creatives by id"))
            if (Creative(id, json) is { } creative) _creatives[id] = creative;

        var units = new Dictionary<string, AdUnitEntry>(StringComparer.Ordinal);
        foreach (var (id, json) in Entries(root, "units", "an object of ad units by id"))
            if (Unit(id, json) is { } unit) units[id] = unit;

        var gameIds = new List<string>();
        var placements = new Dictionary<string, VideoPlacementEntry>(StringComparer.Ordinal);
        if (root.TryGet("video", out var video) && _c.Object(video, "the video-ads service { \"gameIds\": [...], \"placements\": {...} }", VideoKeys))
        {
            if (video.TryGet("gameIds", out var ids))
                foreach (var item in _c.Array(ids, "an array of game ids"))
                    if (_c.Text(item, "a non-empty game id") is { } id) gameIds.Add(id);
            foreach (var (id, json) in Entries(video, "placements", "an object of placements by id"))
                if (Placement(id, json) is { } placement) placements[id] = placement;
        }
        var cap = root.TryGet("frequencyCap", out var capJson) ? Cap(capJson) : FrequencyCap.Default;
        return new AdInventory(_defaultLatency, _creatives, units, gameIds, placements, cap);
    }

    /// <summary>"frequencyCap": { "ads": n, "playSeconds": s }; 0 ads: no cap.</summary>
    private FrequencyCap Cap(JsonItem json)
    {
        if (!_c.Object(json, "a frequency cap { \"ads\": ..., \"playSeconds\": ... }", CapKeys)) return FrequencyCap.Default;
        var adsJson = _c.Required(json, "ads", "how many full-screen ads the cap lets through (0: no cap)");
        var secondsJson = _c.Required(json, "playSeconds", "the seconds of play the cap counts over");
        var ads = adsJson is null ? null : _c.Integer(adsJson, 0, MaxCappedAds);
        var seconds = secondsJson is null ? null : _c.Number(secondsJson, 0, MaxSeconds, "seconds");
        // Zero seconds passes the range check above, but FrequencyCap.Limits is false for it, so 1
        // ad per 0 seconds would quietly mean no cap. With 0 ads that is the intended meaning, and
        // 0 seconds is accepted.
        if (ads is > 0 && seconds is 0) _c.Error(secondsJson!, "a cap that lets ads through counts over more than 0 seconds of play");
        return ads is { } a && seconds is { } s ? new FrequencyCap(a, s) : FrequencyCap.Default;
    }

    private IEnumerable<JsonMember> Entries(JsonItem parent, string key, string what)
    {
        // A missing section counts as empty and is no error; one that is not an object is reported
        // and also gives no entries.
        if (!parent.TryGet(key, out var json) || !_c.Kind(json, JsonItemKind.Object, what)) return [];
        // Reported in a loop of its own, not inside the filter below: the Where runs only as the
        // caller enumerates, and would report again on a second pass.
        foreach (var m in json.Members)
            if (m.Name.Length == 0) _c.Error(m.Value, "an id cannot be empty");
        return json.Members.Where(m => m.Name.Length > 0);
    }

    private AdCreative? Creative(string id, JsonItem e)
    {
        if (!_c.Object(e, "a creative object", CreativeKeys)) return null;
        var kindJson = _c.Required(e, "kind", "\"procedural\" or \"picture\"");
        // Null means a missing or unknown kind, already reported; the checks below test kind so
        // that they add no follow-on errors about a missing title, picture or background.
        var kind = (kindJson is null ? null : _c.OneOf(kindJson, CreativeKinds, "a creative kind")) switch
        {
            "procedural" => AdCreativeKind.Procedural,
            "picture" => AdCreativeKind.Picture,
            _ => (AdCreativeKind?)null,
        };
        var title = OptionalString(e, "title");
        var subtitle = OptionalString(e, "subtitle");
        var background = Colour(e, "background", new AdColour(40, 44, 52), required: kind == AdCreativeKind.Procedural);
        var accent = Colour(e, "accent", new AdColour(255, 255, 255), required: false);
        string? picture = null;
        if (kind == AdCreativeKind.Picture)
        {
            var pictureJson = _c.Required(e, "picture", "a picture creative needs a picture path under content/");
            picture = pictureJson is null ? null : _c.String(pictureJson, "a picture path under content/");
            // "ads/a.png" passes; "/a.png", "ads/../a.png" and "ads//a.png" do not, the last
            // because splitting on '/' leaves an empty part.
            if (picture is not null && !AdInventoryReader.IsSafeContentPath(picture))
                _c.Error(pictureJson!, $"expected a relative path inside content/ (no '..', no leading '/'), got \"{picture}\"");
        }
        else if (kind is not null && e.TryGet("picture", out var stray))
        {
            _c.Error(stray, "only a picture creative has a picture");
        }
        if (kind == AdCreativeKind.Procedural && string.IsNullOrEmpty(title)) _c.Error(e.Get("title") ?? e, "a procedural creative needs a title");
        var click = OptionalString(e, "click");
        if (click is not null && !AdInventoryReader.IsWebAddress(click))
            _c.Error(e.Get("click")!, $"expected an absolute http or https address with a host, got \"{click}\"");
        return kind is { } k ? new AdCreative(id, k, title ?? "", subtitle ?? "", background, accent, picture, click) : null;
    }

    private AdUnitEntry? Unit(string id, JsonItem e)
    {
        if (!_c.Object(e, "an ad unit object", UnitKeys)) return null;
        var formatJson = _c.Required(e, "format", "banner, native, interstitial or rewarded");
        AdFormat? format = (formatJson is null ? null : _c.OneOf(formatJson, Formats, "an ad format")) switch
        {
            "banner" => AdFormat.Banner,
            "native" => AdFormat.Native,
            "interstitial" => AdFormat.Interstitial,
            "rewarded" => AdFormat.Rewarded,
            _ => null,
        };
        var fill = Fill(e);
        var latency = e.TryGet("latency", out var l) ? Seconds(l, _defaultLatency) : _defaultLatency;
        var refresh = e.TryGet("refresh", out var r) ? Seconds(r, 0) : 0;
        if (refresh > 0 && format is AdFormat.Interstitial or AdFormat.Rewarded) _c.Error(r!, "only banner and native units refresh");
        var creatives = CreativeList(e, "a unit that fills needs at least one creative", fill);
        var error = DefaultFailureOr(e);

        double video = 0, amount = 0;
        var type = "";
        if (format == AdFormat.Rewarded)
        {
            // A length of 0 would make AdPresentation treat the ad as a still one, with no video
            // end and so no reward; hence above0 and a default of 15 s.
            video = e.TryGet("duration", out var d) ? Seconds(d, AdInventoryReader.DefaultVideoSeconds, above0: true) : AdInventoryReader.DefaultVideoSeconds;
            (amount, type) = Reward(e);
        }
        else if (format is not null && (e.Get("duration") ?? e.Get("reward")) is { } stray)
        {
            // Only the first of the two is reported: an interstitial with both a duration and a
            // reward gets one error, at the duration.
            _c.Error(stray, "only a rewarded unit has a video length and a reward");
        }
        return format is { } f ? new AdUnitEntry(id, f, fill, error, latency, refresh, creatives, video, amount, type) : null;
    }

    // A unit without a reward offers nothing for watching, and so never fills.
    private (double Amount, string Type) Reward(JsonItem unit)
    {
        if (!unit.TryGet("reward", out var json) || !_c.Object(json, "a reward { \"amount\": ..., \"type\": ... }", RewardKeys)) return (0, "");
        var a = _c.Required(json, "amount", "what watching to the end earns, above 0");
        var t = _c.Required(json, "type", "what the reward is, for example \"coins\"");
        var amount = a is null ? null : _c.Number(a, 0, MaxRewardAmount);
        // The range check lets 0 through, so it is refused here; 0 would make HasReward false, as
        // if the unit had no reward at all.
        if (amount is 0) _c.Error(a!, "a reward is worth more than 0 (leave \"reward\" out where nothing is rewarded)");
        var type = t is null ? "" : _c.Text(t, "a reward type") ?? "";
        return (amount ?? 0, type);
    }

    /// <summary>
    /// A missing key gives "No fill"; a key that is there but unusable is reported and gives empty
    /// text instead.
    /// </summary>
    private string DefaultFailureOr(JsonItem unit) =>
        unit.TryGet("error", out var json) ? _c.Text(json, "a non-empty failure message") ?? "" : AdInventoryReader.DefaultFailureMessage;

    private VideoPlacementEntry? Placement(string id, JsonItem e)
    {
        if (!_c.Object(e, "a placement object", PlacementKeys)) return null;
        var fill = Fill(e);
        var latency = e.TryGet("latency", out var l) ? Seconds(l, _defaultLatency) : _defaultLatency;
        var duration = e.TryGet("duration", out var d) ? Seconds(d, AdInventoryReader.DefaultVideoSeconds, above0: true) : AdInventoryReader.DefaultVideoSeconds;
        double? skip = null;
        if (e.TryGet("skipAfter", out var s))
        {
            skip = Seconds(s, 0);
            // Duration is above 0 by now, so a skipAfter that could not be read falls back to 0
            // and causes no second error here. With a 15 s video, 14.5 is accepted and 15 refused.
            // A key left out stays null, distinct from 0.
            if (skip >= duration) _c.Error(s, $"expected less than the video length ({duration} s), got {s.NumberText}");
        }
        var creatives = CreativeList(e, "a placement that fills needs at least one creative", fill);
        return new VideoPlacementEntry(id, fill, latency, duration, skip, creatives);
    }

    /// <summary>"fill": true | false | [true, false, …] (a pattern cycled load after load).</summary>
    private bool[] Fill(JsonItem entry)
    {
        if (!entry.TryGet("fill", out var json)) return [true];
        if (json.Kind == JsonItemKind.Bool) return [json.Bool];
        if (json.Kind != JsonItemKind.Array)
        {
            _c.Error(json, $"expected true, false or an array of them, got {json.Describe()}");
            return [true];
        }
        if (json.Items.Count == 0) _c.Error(json, "a fill pattern needs at least one entry");
        var pattern = json.Items.Select(i => _c.Bool(i) ?? false).ToArray();
        // Fill never returns an empty pattern, which the Fills methods would answer with false for
        // any load; [true, false] gives fill, no fill, fill for loads 0, 1 and 2.
        return pattern.Length == 0 ? [true] : pattern;
    }

    private List<AdCreative> CreativeList(JsonItem entry, string neededWhenFilling, bool[] fill)
    {
        var list = new List<AdCreative>();
        if (entry.TryGet("creatives", out var json))
            foreach (var item in _c.Array(json, "an array of creative ids"))
            {
                var id = _c.String(item, "a creative id");
                if (id is null) continue;
                if (_creatives.TryGetValue(id, out var c)) list.Add(c);
                else _c.Error(item, $"no creative named \"{id}\" in $.creatives{NearMiss.Hint(id, _creatives.Keys)}");
            }
        // Asks for a creative only when some load can fill: [false] without creatives is fine,
        // [true, false] is not. A list of unknown ids, or a value that is not an array, was
        // reported above and is not reported twice.
        if (list.Count == 0 && Array.IndexOf(fill, true) >= 0 && (json is null || json is { Kind: JsonItemKind.Array, Items.Count: 0 }))
            _c.Error(json ?? entry, neededWhenFilling);
        return list;
    }

    /// <summary>
    /// A value refused by the range check or by above0 is reported and the caller's fallback used,
    /// not the nearest limit: 4000 as a unit's latency yields the default latency, not 3600.
    /// </summary>
    private double Seconds(JsonItem json, double fallback, bool above0 = false)
    {
        var v = _c.Number(json, 0, MaxSeconds, "seconds");
        if (v is null) return fallback;
        if (above0 && v <= 0)
        {
            _c.Error(json, "expected a video length above 0 seconds");
            return fallback;
        }
        return v.Value;
    }

    private string? OptionalString(JsonItem e, string key) => e.TryGet(key, out var json) ? _c.String(json) : null;

    /// <summary>
    /// The fallback serves a missing, non-text or unparsable colour alike; a missing one is an
    /// error only when required.
    /// </summary>
    private AdColour Colour(JsonItem e, string key, AdColour fallback, bool required)
    {
        if (!e.TryGet(key, out var json))
        {
            if (required) _c.Error(e, $"missing \"{key}\": a colour \"#RRGGBB\"");
            return fallback;
        }
        var text = _c.String(json, "a colour \"#RRGGBB\"");
        if (text is null) return fallback;
        if (AdColour.TryParse(text, out var colour)) return colour;
        _c.Error(json, $"expected a colour \"#RRGGBB\", got \"{text}\"");
        return fallback;
    }
}
