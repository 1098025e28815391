namespace Groundwork.Platform.Ui;

/// <summary>The tints a selectable multiplies into its target graphic in each state.</summary>
public struct ColorBlock
{
    public UiColor normalColor;
    public UiColor highlightedColor;
    public UiColor pressedColor;
    public UiColor selectedColor;
    public UiColor disabledColor;
    public float colorMultiplier;

    /// <summary>Seconds a tint change takes (unscaled time); 0 switches at once.</summary>
    public float fadeDuration;

    public static ColorBlock Default => new()
    {
        normalColor = UiColor.White,
        highlightedColor = new UiColor(0.96f, 0.96f, 0.96f, 1f),
        pressedColor = new UiColor(0.78f, 0.78f, 0.78f, 1f),
        selectedColor = new UiColor(0.96f, 0.96f, 0.96f, 1f),
        disabledColor = new UiColor(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };
}
