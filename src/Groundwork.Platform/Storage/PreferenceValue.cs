namespace Groundwork.Platform.Storage;

/// <summary>One stored entry: an int, or a string when <see cref="Text"/> is set.</summary>
internal readonly record struct PreferenceValue(int Int, string? Text)
{
    public bool IsInt => Text is null;

    public static PreferenceValue Of(int value) => new(value, null);
    public static PreferenceValue Of(string value) => new(0, value);
}
