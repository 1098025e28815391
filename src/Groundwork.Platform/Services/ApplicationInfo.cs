namespace Groundwork.Platform.Services;

/// <summary>The kind of device the game runs on; feeds and ads choose addresses by it.</summary>
public enum PlatformKind
{
    Android,

    /// <summary>An Apple phone.</summary>
    IPhone,

    /// <summary>Anything else (the desktop).</summary>
    Other,
}

/// <summary>The running application: its identifier (reverse-domain) and the platform kind.</summary>
public sealed record ApplicationInfo(string Identifier, PlatformKind Platform)
{
    public const string DefaultIdentifier = "com.groundwork.constructionsim";

    public static readonly ApplicationInfo Default = new(DefaultIdentifier, PlatformKind.Other);
}
