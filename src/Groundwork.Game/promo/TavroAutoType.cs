using System.Collections;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Timing;
using Groundwork.Platform.Ui;

namespace Groundwork.Game.Promo;

/// <summary>Types a message into a text widget one character at a time.</summary>
public sealed class TavroAutoType : Component
{
    public float letterPause = 0.2f;
    public string message = "";

    /// <summary>Clears <paramref name="txt"/> and types <paramref name="messg"/> into it; a second call types alongside the first.</summary>
    public void typeText(Text txt, string messg)
    {
        message = messg ?? "";
        txt.text = "";
        StartRoutine(TypeText(txt));
    }

    /// <summary>Appends each character, then waits a frame and <see cref="letterPause"/> seconds.</summary>
    public IEnumerator TypeText(Text txt)
    {
        var text = message;
        foreach (var letter in text)
        {
            txt.text += letter;
            yield return null;
            yield return new WaitForSeconds(letterPause);
        }
    }
}
