using Groundwork.Platform.Audio;

namespace Groundwork.Platform.Hosting;

public sealed partial class Engine
{
    private AudioSystem? _audio;

    /// <summary>Global audio pause, master volume and the sound device (silent when there is none).</summary>
    public AudioSystem Audio => _audio ??= new AudioSystem(Log, Rendering);
}
