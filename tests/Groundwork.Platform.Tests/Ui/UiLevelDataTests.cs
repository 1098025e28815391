/*
 * Loads a menu scene from JSON and checks the whole route from level data to a working button. The
 * host reads the scene from a temporary content folder, one frame runs, and the parsed components
 * and screen rectangle are compared with the data. A tap on the button must then run the call
 * described in its onClick entry.
 */
using System.Numerics;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Tests.Content;
using Groundwork.Platform.Ui;

namespace Groundwork.Platform.Tests.Ui;

public class UiLevelDataTests
{
    /// <summary>
    /// Covers several notations at once: a colour as hex text and as an array of three numbers, and
    /// a click target given as an absolute node path with its argument. The image's kind is under
    /// "imageType" because "type" already names the component.
    /// </summary>
    private const string Menu = """
        { "nodes": [
          { "name": "Canvas", "components": [ { "type": "Canvas", "sortingOrder": 2, "matchWidthOrHeight": 1 } ],
            "children": [
              { "name": "Play", "components": [
                  { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0],
                    "anchoredPosition": [100, 50], "sizeDelta": [300, 120] },
                  { "type": "Image", "sprite": "RoundedPanel", "color": "#FF8000" },
                  { "type": "Button", "onClick": [ { "target": "/Canvas/Menu", "method": "SetActive", "arg": false } ] } ],
                "children": [
                  { "name": "Label", "components": [
                      { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
                      { "type": "Text", "text": "PLAY", "fontSize": 48, "alignment": "MiddleCenter", "color": [1, 1, 1] } ] } ] },
              { "name": "Menu", "components": [
                  { "type": "RectTransform", "sizeDelta": [400, 400] },
                  { "type": "Image", "imageType": "Filled", "fillMethod": "Radial360", "fillAmount": 0.5, "raycastTarget": false } ] }
            ] }
        ] }
        """;

    [Fact]
    public void Menu_from_level_data_lays_out_and_its_button_runs_the_level_data_call()
    {
        using var folder = new ContentFolder().Scene("Menu", Menu);
        var host = new HeadlessHost(folder.Source());
        Assert.True(host.Engine.Scenes.LoadSceneNow("Menu"));
        host.Frame();

        var play = host.Engine.Scenes.FindNode("/Canvas/Play")!;
        var image = play.GetComponent<Image>()!;
        Assert.Equal(SpriteKind.RoundedPanel, image.sprite!.kind);
        Assert.Equal(UiColor.Parse("#FF8000"), image.color);
        Assert.Equal("PLAY", play.Find("Label")!.GetComponent<Text>()!.text);
        // Matched on height at 1280x720 the canvas scale is 2/3: the button sits at (100, 50) reference pixels from the corner.
        var rect = play.GetComponent<RectTransform>()!.ScreenRect;
        // Anchor and pivot are both the bottom-left corner, so the offsets scale directly: x is
        // 66.667, y is 33.333, and 300×120 becomes 200×80.
        Assert.Equal(100 * 2f / 3f, rect.x, 3);
        Assert.Equal(50 * 2f / 3f, rect.y, 3);
        Assert.Equal(200f, rect.width, 3);
        Assert.Equal(80f, rect.height, 3);
        Assert.Equal(ImageType.Filled, host.Engine.Scenes.FindNode("/Canvas/Menu")!.GetComponent<Image>()!.imageType);

        host.Engine.Input.Pointer.Tap(play.GetComponent<RectTransform>()!.ScreenCenter);
        host.Frame();
        // The lookup must still find the node by its path after it has been switched off.
        Assert.False(host.Engine.Scenes.FindNode("/Canvas/Menu")!.ActiveSelf);
    }
}
