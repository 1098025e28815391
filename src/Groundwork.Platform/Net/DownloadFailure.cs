namespace Groundwork.Platform.Net;

/// <summary>Ends a download with its message as the error text the game shows or logs.</summary>
internal sealed class DownloadFailure(string message) : Exception(message);
