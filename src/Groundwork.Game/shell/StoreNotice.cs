using Groundwork.Platform.Scene;
using Groundwork.Platform.Ui;

namespace Groundwork.Game.Shell;

/// <summary>
/// The line that answers a press of a store link (more games, rate now, a promoted game): the
/// browser takes a moment to come up, so the player is told it is on its way. Shown for
/// <see cref="seconds"/> of real time, then hidden; a scene without one simply shows nothing.
/// </summary>
public sealed class StoreNotice : Component
{
    public const string Message = "Opening the store page…";

    public static StoreNotice? instance { get => ClassWideState.Current.StoreNotice; set => ClassWideState.Current.StoreNotice = value; }

    public Text? label;
    public float seconds = 2.5f;

    private double _hideAt = double.NegativeInfinity;

    protected override void Awake()
    {
        instance = this;
        Node.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Shows the notice when the address was handed to the browser.</summary>
    public static void AfterOpening(bool opened)
    {
        if (opened) instance?.Show();
    }

    public void Show()
    {
        label ??= Node.GetComponentInChildren<Text>(includeInactive: true);
        if (label is not null) label.text = Message;
        Node.SetActive(true);
        _hideAt = Engine!.Clock.UnscaledTime + seconds;
    }

    protected override void Update()
    {
        if (Engine!.Clock.UnscaledTime >= _hideAt) Node.SetActive(false);
    }
}
