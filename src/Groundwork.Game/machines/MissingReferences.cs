using System.Diagnostics.CodeAnalysis;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Machines;

/// <summary>
/// Reports references that level data left unset: one warning per field and component, naming
/// the component, its node and what is skipped, so the rest of the machine keeps working.
/// </summary>
internal struct MissingReferences
{
    private HashSet<string>? _reported;

    /// <summary>True when <paramref name="value"/> is set; otherwise logs once per field and returns false.</summary>
    public bool Has<T>(Component owner, [NotNullWhen(true)] T? value, string field, string consequence) where T : class
    {
        if (value is not null) return true;
        Report(owner, field, consequence);
        return false;
    }

    /// <summary>Logs the missing field once; later calls for the same field say nothing.</summary>
    public void Report(Component owner, string field, string consequence)
    {
        _reported ??= [];
        if (_reported.Add(field))
            owner.Engine?.Log.Warn($"{owner.GetType().Name} on {owner.Node?.Path}: '{field}' is not set; {consequence}.");
    }
}
