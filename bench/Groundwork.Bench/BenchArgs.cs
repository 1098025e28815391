/*
 * Splits a benchmark's command line into name and text pairs in the constructor; the getters then
 * look names up, apply fallbacks and check values, so a bad value throws only when its getter
 * runs.
 */
namespace Groundwork.Bench;

/// <summary>A bad command-line option of a benchmark.</summary>
public sealed class BenchArgumentException(string message) : Exception(message);

/// <summary>"--name value" options of one benchmark; unknown names are errors.</summary>
public sealed class BenchArgs
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    public BenchArgs(string[] args, params string[] known)
    {
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            if (!a.StartsWith("--", StringComparison.Ordinal) || Array.IndexOf(known, a[2..]) < 0)
                throw new BenchArgumentException($"unknown option '{a}'");
            if (i + 1 >= args.Length) throw new BenchArgumentException($"option '{a}' needs a value");
            // Steps past the value, so "--level 3" uses two arguments; a repeated option keeps its
            // last value.
            _values[a[2..]] = args[++i];
        }
    }

    public string Choice(string name, string fallback, params string[] allowed)
    {
        var v = _values.GetValueOrDefault(name, fallback);
        // The fallback is checked as well, so it must be among the allowed values.
        if (Array.IndexOf(allowed, v) < 0)
            throw new BenchArgumentException($"--{name} is '{v}', expected one of {string.Join(", ", allowed)}");
        return v;
    }

    /// <summary>The value given, or null.</summary>
    public string? Text(string name) => _values.GetValueOrDefault(name);

    public int Int(string name, int fallback, int min)
    {
        if (!_values.TryGetValue(name, out var s)) return fallback;
        // NumberStyles.None takes digits alone, so "-5", "+5" and "1.5" throw, as does a number
        // too large for int; the fallback skips the minimum check.
        if (!int.TryParse(s, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var v) || v < min)
            throw new BenchArgumentException($"--{name} is '{s}', expected a whole number of at least {min}");
        return v;
    }
}
