using Groundwork.Game;
using Groundwork.Game.Settings;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Input;
using Groundwork.Platform.Storage;

namespace Groundwork.Game.Tests.Settings;

/// <summary>
/// A wired headless engine whose shipped bindings are a small axes file: driving and excavator
/// axes that share W / S by design (never read together), and within each group no shared key,
/// so any doubled key after a rebinding is the rebinding's.
/// </summary>
internal sealed class SettingsRig : IDisposable
{
    public const string Axes = """
        { "axes": [
          { "name": "Vertical", "positive": ["W", "Up"], "negative": ["S", "Down"], "positiveButtons": ["DPadUp"], "negativeButtons": ["DPadDown"], "gamepad": [{ "axis": "LeftY", "invert": true }] },
          { "name": "Horn", "positive": ["H"] },
          { "name": "ExcvatorBody", "positive": ["D"], "negative": ["A"], "gamepad": [{ "axis": "LeftX" }] },
          { "name": "ExcvatorArm", "positive": ["W"], "negative": ["S"], "gamepad": [{ "axis": "LeftY", "invert": true }] },
          { "name": "ExcvatorForeArm", "positive": ["I"], "negative": ["K"], "positiveButtons": ["DPadUp"], "negativeButtons": ["DPadDown"] },
          { "name": "ExcvatorHand", "positive": ["L"], "negative": ["J"], "positiveButtons": ["DPadRight"], "negativeButtons": ["DPadLeft"] },
          { "name": "CameraZoom", "positive": ["Z"], "negative": ["X"], "gamepad": [{ "axis": "RightTrigger" }] },
          { "name": "Drop", "positive": ["Space"], "positiveButtons": ["A"] },
          { "name": "UiNext", "positive": ["Tab"] },
          { "name": "Pause", "positive": ["Escape", "P"], "positiveButtons": ["Start"] }
        ] }
        """;

    private readonly string _folder = Directory.CreateTempSubdirectory("gw-settings-").FullName;

    /// <param name="axesFile">Bindings to load instead of the small file above (the shipped ones, with their presets).</param>
    public SettingsRig(IPreferencesStore? store = null, string? axesFile = null)
    {
        Host = new HeadlessHost(new Engine(new Platform.Logging.Log()), captureLog: true);
        Store = store ?? new MemoryPreferencesStore();
        GameWiring.Attach(Engine, new GameWiringOptions { Preferences = Store });
        var file = axesFile ?? Path.Combine(_folder, "axes.json");
        if (axesFile is null) File.WriteAllText(file, Axes);
        Engine.Input.LoadBindings(file);
        // What the wiring does at start once the bindings are read.
        GameSettings.Load(Engine);
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public IPreferencesStore Store { get; }

    public AxisBinding Binding(string axis) => Engine.Input.Bindings.Find(axis)!;

    public string[] Keys(string axis, int direction) =>
        [.. ControlBindings.Codes(Binding(axis), direction, BindingDevice.Keyboard).Select(k => ((Key)k).ToString())];

    public string[] Buttons(string axis, int direction) =>
        [.. ControlBindings.Codes(Binding(axis), direction, BindingDevice.Gamepad).Select(b => ((GamepadButtonId)b).ToString())];

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
