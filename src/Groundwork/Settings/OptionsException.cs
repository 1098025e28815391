namespace Groundwork.Settings;

/// <summary>A bad command line, environment variable or settings value; the message says which and why.</summary>
public sealed class OptionsException(string message) : Exception(message)
{
    public const int ExitCode = 2;
}
