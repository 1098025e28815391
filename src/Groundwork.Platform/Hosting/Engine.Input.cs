using Groundwork.Platform.Input;

namespace Groundwork.Platform.Hosting;

public sealed partial class Engine
{
    private InputRig? _input;

    /// <summary>Named axes, keys, mouse and gamepad state, headless pointers and bot input.</summary>
    public InputRig Input => _input ??= new InputRig(Log);

    partial void PollInput(float realDelta) => _input?.Poll(realDelta);
}
