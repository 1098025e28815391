namespace Groundwork.Platform.Ui;

/// <summary>A picture from image bytes (a download, a file) stretched over the rect, tinted by its colour.</summary>
public sealed class RawImage : Graphic
{
    public UiTexture? texture;

    /// <summary>The part of the texture shown, in texture fractions (0,0 at the bottom-left).</summary>
    public UiRect uvRect = new(0f, 0f, 1f, 1f);
}
