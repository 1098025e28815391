namespace Groundwork.Platform.Ui;

/// <summary>A text drawn in its rect with a system font: size in canvas units, colour, alignment, wrapping.</summary>
public sealed class Text : Graphic
{
    private string _text = "";

    public string text
    {
        get => _text;
        set
        {
            value ??= "";
            // New words on screen are the scene changing (a read-out's new figure may make its text).
            if (!string.Equals(_text, value, StringComparison.Ordinal) && Engine is { } engine) engine.SceneChanges++;
            _text = value;
        }
    }

    /// <summary>Glyph height in canvas units.</summary>
    public int fontSize = 32;

    public TextAnchor alignment = TextAnchor.UpperLeft;

    /// <summary>Breaks lines at spaces to fit the rect's width; otherwise lines only break at '\n'.</summary>
    public bool wrap = true;

    public bool bold;

    /// <summary>Line height as a multiple of the font size.</summary>
    public float lineSpacing = 1f;

    /// <summary>
    /// A rounded panel drawn just round the laid-out lines, fading with the text, so a hint line
    /// reads over any scene behind it. Clear (the default) draws none.
    /// </summary>
    public UiColor backing = UiColor.Clear;

    /// <summary>The backing as drawn: its alpha follows the text's own fade (tint, group alpha).</summary>
    internal UiColor BackingDrawColor => color.a > 0f ? backing.WithAlpha(backing.a * Math.Min(1f, DrawColor.a / color.a)) : UiColor.Clear;
}
