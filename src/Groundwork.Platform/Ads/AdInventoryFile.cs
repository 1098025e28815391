/*
 * Gives the ad inventory's JSON a typed shape for System.Text.Json: nested property bags plus one
 * converter. The properties are nullable, so a key left out arrives as null and can be told from a
 * written 0 or empty text. Ranges, allowed words and references between entries are not checked
 * here; only the fill pattern is, by FillConverter, which throws a JsonException on a bad one.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Groundwork.Platform.Ads;

// The inventory file as written; AdInventoryReader checks it and builds the AdInventory.

internal sealed class AdInventoryFile
{
    public double? DefaultLatency { get; set; }
    public Dictionary<string, CreativeEntry>? Creatives { get; set; }
    public Dictionary<string, UnitEntry>? Units { get; set; }
    public VideoEntry? Video { get; set; }

    internal sealed class CreativeEntry
    {
        public string? Kind { get; set; }
        public string? Title { get; set; }
        public string? Subtitle { get; set; }
        public string? Background { get; set; }
        public string? Accent { get; set; }
        public string? Picture { get; set; }
        public string? Click { get; set; }
    }

    internal sealed class UnitEntry
    {
        public string? Format { get; set; }

        /// <summary>
        /// Needed because the serializer's own bool[] handling does not accept a bare true or
        /// false. A JSON null does not reach the converter and leaves Fill null.
        /// </summary>
        [JsonConverter(typeof(FillConverter))]
        public bool[]? Fill { get; set; }

        public string? Error { get; set; }
        public double? Latency { get; set; }
        public double? Refresh { get; set; }
        public string[]? Creatives { get; set; }
        public double? Duration { get; set; }
        public RewardEntry? Reward { get; set; }
    }

    internal sealed class RewardEntry
    {
        public double? Amount { get; set; }
        public string? Type { get; set; }
    }

    internal sealed class VideoEntry
    {
        public string[]? GameIds { get; set; }
        public Dictionary<string, PlacementEntry>? Placements { get; set; }
    }

    internal sealed class PlacementEntry
    {
        [JsonConverter(typeof(FillConverter))]
        public bool[]? Fill { get; set; }

        public double? Latency { get; set; }
        public double? Duration { get; set; }
        public double? SkipAfter { get; set; }
        public string[]? Creatives { get; set; }
    }

    /// <summary>"fill": true | false | [true, false, …] (a pattern cycled load after load).</summary>
    internal sealed class FillConverter : JsonConverter<bool[]>
    {
        public override bool[] Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            // A lone value becomes a one-entry pattern, so true reads as [true] and users of Fill
            // only deal with arrays.
            if (reader.TokenType is JsonTokenType.True or JsonTokenType.False) return [reader.GetBoolean()];
            if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("expected true, false or an array of them");
            var list = new List<bool>();
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                if (reader.TokenType is not (JsonTokenType.True or JsonTokenType.False)) throw new JsonException("expected true or false in the fill pattern");
                list.Add(reader.GetBoolean());
            }
            // With empty arrays refused, a Fill that was read is either null or has an entry to
            // cycle through.
            if (list.Count == 0) throw new JsonException("a fill pattern needs at least one entry");
            return [.. list];
        }

        /// <summary>
        /// Writes the array form even for one entry: a fill read from true goes out as [true],
        /// which Read accepts too.
        /// </summary>
        public override void Write(Utf8JsonWriter writer, bool[] value, JsonSerializerOptions options) => JsonSerializer.Serialize(writer, value);
    }
}
