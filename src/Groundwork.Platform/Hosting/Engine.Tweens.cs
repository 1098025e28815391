using Groundwork.Platform.Tweening;

namespace Groundwork.Platform.Hosting;

public sealed partial class Engine
{
    private TweenRunner? _tweens;

    /// <summary>The engine's tweens, made on first use.</summary>
    public TweenRunner Tweens => _tweens ??= new TweenRunner(Clock, Log);

    partial void TickTweens() => _tweens?.Tick();
}
