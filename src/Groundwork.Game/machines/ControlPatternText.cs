using Groundwork.Game.Shell;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Ui;

namespace Groundwork.Game.Machines;

/// <summary>
/// Shows the excavator controls as the player has set them: the Text on this node keeps its own
/// words for the keyboard pattern and takes <see cref="isoText"/> or <see cref="saeText"/> for
/// those patterns, or <see cref="assistText"/> while assist is on (where given: a machine assist
/// cannot drive leaves it empty). Read each time the text comes up.
/// </summary>
public sealed class ControlPatternText : Component
{
    public string isoText = "";
    public string saeText = "";
    public string assistText = "";

    private Text? _text;
    private string? _keyboardText;

    protected override void OnEnable()
    {
        _text ??= GetComponent<Text>();
        if (_text is null)
        {
            Engine?.Log.Warn($"{Node.Path}: ControlPatternText has no Text beside it; the controls shown stay as they are");
            return;
        }
        _keyboardText ??= _text.text;
        _text.text = TextFor(ExcavatorSettings.Pattern, ExcavatorSettings.Assist);
    }

    /// <summary>The words shown for a pattern and assist setting.</summary>
    public string TextFor(ControlPattern pattern, bool assistOn)
    {
        if (assistOn && assistText.Length > 0) return assistText;
        return pattern switch
        {
            ControlPattern.Iso when isoText.Length > 0 => isoText,
            ControlPattern.Sae when saeText.Length > 0 => saeText,
            _ => _keyboardText ?? _text?.text ?? "",
        };
    }
}
