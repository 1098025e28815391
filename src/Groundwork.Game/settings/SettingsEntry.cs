namespace Groundwork.Game.Settings;

/// <summary>What one row of the settings screen shows and does; the screen turns each kind into the parts of a ui/SettingsRow.</summary>
public abstract record SettingsEntry(string Name);

/// <summary>A value stepped with the arrows (a click on the value steps it on, wrapping).</summary>
public sealed record ChoiceRow(string Name, Func<string> Value, Action<int> Step) : SettingsEntry(Name);

/// <summary>A button doing one thing (restore defaults).</summary>
public sealed record ActionRow(string Name, string Label, Action Act) : SettingsEntry(Name);

/// <summary>An axis direction: its keys (click: press the new key) and its pad buttons (click: press the new button).</summary>
public sealed record BindingRow(string Name, string Axis, int Direction) : SettingsEntry(Name);
