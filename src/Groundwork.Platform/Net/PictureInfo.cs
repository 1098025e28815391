namespace Groundwork.Platform.Net;

public enum PictureFormat { Png, Jpeg }

/// <summary>What a picture's header declares, read before any decoder sees the bytes.</summary>
public readonly record struct PictureInfo(PictureFormat Format, int Width, int Height)
{
    /// <summary>The file extension decoders use to pick their format (".png" or ".jpg").</summary>
    public string FileExtension => Format == PictureFormat.Png ? ".png" : ".jpg";
}
