/*
 * Checks that a picture download scripted from bytes passes through the same header checks as a
 * real one.
 */
using Groundwork.Platform.Net;

namespace Groundwork.Platform.Tests.Net;

public class ScriptedDownloadTests
{
    [Fact]
    public void Scripted_picture_is_checked_like_a_downloaded_one()
    {
        var good = Download.SucceededPicture("content://promo/a.png", TestPictures.SmallPng());
        // Only the declared size differs from the good picture. The refused download still counts
        // as done, but with no bytes and zero progress.
        var crafted = Download.SucceededPicture("content://promo/b.png", TestPictures.PngDeclaring(16000, 16000));

        Assert.Equal((true, null, 1f), (good.IsDone, good.Error, good.Progress));
        Assert.Equal(new PictureInfo(PictureFormat.Png, 1, 1), good.PictureInfo);
        Assert.Equal((true, "picture 16000x16000 is larger than the 2048x2048 limit", 0f), (crafted.IsDone, crafted.Error, crafted.Progress));
        Assert.Null(crafted.PictureInfo);
        Assert.Empty(crafted.Bytes);
    }
}
