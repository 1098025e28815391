namespace Groundwork.Platform.Ui;

/// <summary>A sprite (or a plain rectangle when none) in the image's colour, optionally partly filled.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? sprite;
    // Not "type": level data names a component's class with that key.
    public ImageType imageType = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;

    /// <summary>See <see cref="FillOrigin"/> for the values of each method.</summary>
    public int fillOrigin;

    /// <summary>Radial fills run clockwise from their origin when set.</summary>
    public bool fillClockwise = true;

    /// <summary>Keeps a picture's aspect ratio inside the rect.</summary>
    public bool preserveAspect;

    /// <summary>Share of the image drawn when <see cref="imageType"/> is Filled, 0..1.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}
