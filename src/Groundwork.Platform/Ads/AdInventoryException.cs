namespace Groundwork.Platform.Ads;

/// <summary>The inventory file is unreadable or wrong; the message names the file, the JSON path and what was expected.</summary>
public sealed class AdInventoryException(string message, Exception? inner = null) : Exception(message, inner);
