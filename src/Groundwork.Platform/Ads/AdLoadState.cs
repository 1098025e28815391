namespace Groundwork.Platform.Ads;

public enum AdLoadState
{
    NotLoaded,
    Loading,
    Loaded,
    Failed,

    /// <summary>A full-screen ad that has been shown: it cannot be shown again.</summary>
    Used,
}
