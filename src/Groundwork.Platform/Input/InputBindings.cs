using Groundwork.Platform.Content;

namespace Groundwork.Platform.Input;

/// <summary>
/// The axis bindings of content/input/axes.json. The reader is strict: an unknown field, key
/// name, pad axis or button, a duplicate axis or a dead zone out of range is an error naming the
/// file, the JSON path and what was expected.
/// </summary>
public sealed class InputBindings
{
    /// <summary>Where the bindings live under the content folder.</summary>
    public const string ContentFile = "input/axes.json";
    public const float DefaultDeadZone = 0.2f;
    public const float DefaultOuterDeadZone = 0.05f;

    /// <summary>An axes file is a few kilobytes; this refuses a wrong file long before memory matters.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    public InputBindings(IReadOnlyList<AxisBinding> axes, float deadZone = DefaultDeadZone, float outerDeadZone = DefaultOuterDeadZone,
        IReadOnlyDictionary<string, IReadOnlyList<AxisBinding>>? presets = null)
    {
        Axes = axes;
        DeadZone = deadZone;
        OuterDeadZone = outerDeadZone;
        Presets = presets ?? new Dictionary<string, IReadOnlyList<AxisBinding>>();
    }

    public IReadOnlyList<AxisBinding> Axes { get; }

    /// <summary>
    /// Named sets of axes that replace the axes of the same names while chosen (a machine's control
    /// pattern, an assist mode); every axis a preset names is one of <see cref="Axes"/>.
    /// </summary>
    public IReadOnlyDictionary<string, IReadOnlyList<AxisBinding>> Presets { get; }

    /// <summary>
    /// These bindings with the axes of preset <paramref name="name"/> in place of their own (the
    /// presets stay, so presets can be laid over each other).
    /// </summary>
    /// <exception cref="ArgumentException">There is no preset of that name (the message lists those there are).</exception>
    public InputBindings WithPreset(string name)
    {
        if (!Presets.TryGetValue(name, out var preset))
            throw new ArgumentException($"no input preset '{name}' (the bindings have: {(Presets.Count == 0 ? "none" : string.Join(", ", Presets.Keys))})", nameof(name));
        var axes = new List<AxisBinding>(Axes.Count);
        foreach (var axis in Axes)
        {
            var replacement = axis;
            foreach (var p in preset)
                if (p.Name == axis.Name) replacement = p;
            axes.Add(replacement);
        }
        return new InputBindings(axes, DeadZone, OuterDeadZone, Presets);
    }
    public float DeadZone { get; }
    public float OuterDeadZone { get; }

    public static InputBindings Empty { get; } = new([]);

    /// <summary>The binding named <paramref name="name"/>, or null.</summary>
    public AxisBinding? Find(string name)
    {
        foreach (var a in Axes)
            if (a.Name == name) return a;
        return null;
    }

    /// <summary>These bindings with the player's overrides laid over them (by axis name; names not shipped are ignored). The shipped bindings are not changed.</summary>
    public InputBindings With(IReadOnlyDictionary<string, AxisOverride> overrides)
    {
        if (overrides.Count == 0) return this;
        var axes = new AxisBinding[Axes.Count];
        for (var i = 0; i < axes.Length; i++)
            axes[i] = overrides.TryGetValue(Axes[i].Name, out var o) ? o.ApplyTo(Axes[i]) : Axes[i];
        // The presets stay: a player who rebound a key still chooses among the control patterns.
        return new InputBindings(axes, DeadZone, OuterDeadZone, Presets);
    }

    /// <param name="display">How the file is named in errors; the path when null.</param>
    /// <exception cref="InputBindingsException">The file is unreadable or wrong; each error says where and what.</exception>
    public static InputBindings Load(string path, string? display = null) =>
        ContentFileReader.Load(path, display, MaxFileBytes, InputBindingsReader.Read, errors => new InputBindingsException(errors));

    /// <summary>Parses bindings; <paramref name="source"/> names the file in errors.</summary>
    public static InputBindings Parse(string json, string source) =>
        ContentFileReader.Parse(json, source, InputBindingsReader.Read, errors => new InputBindingsException(errors));
}

/// <summary>The bindings file is unreadable or wrong: <see cref="ContentFileException.Errors"/> says where and what.</summary>
public sealed class InputBindingsException : ContentFileException
{
    public InputBindingsException(IReadOnlyList<LevelDataError> errors) : base(errors) { }
    public InputBindingsException(string message) : base(message) { }
    public InputBindingsException(string message, Exception inner) : base(message, inner) { }
}
