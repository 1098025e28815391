using System.Numerics;
using Groundwork.Platform.Rendering;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Tweening;
using Groundwork.Platform.Ui;

namespace Groundwork.Game.Machines;

/// <summary>
/// The concrete mixer, worked by three on-screen buttons bound in level data to
/// <see cref="On"/>, <see cref="off"/> and <see cref="Unload"/>: the drum turns while it is on,
/// the chute swings to its working pose and back with tweens, and the body tilts one step per
/// physics step toward <see cref="minBody"/> (unloading) or <see cref="maxBody"/> (at rest). The
/// outflow's budget (its maximum particle count) rises by one on each step the body tips, up
/// to 101, and falls by one on each step it returns, down to 0.
/// </summary>
public sealed class Mixture : Component
{
    /// <summary>The budget rises only while it is at most this, so it tops out one above.</summary>
    public const int OutflowCeiling = 100;

    /// <summary>Chute pose while working (local position, Euler angles), reached in <see cref="ChuteSeconds"/>.</summary>
    public static readonly Vector3 ChuteWorkPosition = new(0.05f, 1.52f, -0.37f);
    public static readonly Vector3 ChuteWorkEuler = new(0f, 90f, 7f);
    /// <summary>Chute pose at rest.</summary>
    public static readonly Vector3 ChuteRestPosition = new(0.05f, 0.8f, -1.2f);
    public static readonly Vector3 ChuteRestEuler = new(0f, 90f, 90f);
    public const float ChuteSeconds = 1f;

    public float speed = 10f;
    public Node? body;
    public Node? body2;
    public Node? body3;
    public Button? onbtn;
    public Button? offbtn;
    public Button? unloadbtn;
    public ParticleSystem? particle;
    public float minBody;
    public float maxBody;
    public float angle;
    public Vector3 vec;
    public bool on;
    public int StateBody;

    private Action? _onStarted;
    private MissingReferences _missing;

    protected override void Awake() => _onStarted = Started;

    protected override void Start()
    {
        vec = BodyTilt.DefaultStep;
        if (Has(particle, nameof(particle), "nothing pours out")) particle.maxParticles = 0;
    }

    /// <summary>Switches the mixer on: the chute swings to its working pose; once there, the drum turns and unloading is offered.</summary>
    public void On()
    {
        Show(offbtn, true, nameof(offbtn));
        Show(onbtn, false, nameof(onbtn));
        if (!Has(body3, nameof(body3), "the chute stays put and the mixer runs at once"))
        {
            Started();
            return;
        }
        Tween.KillAll(body3);
        Tween.MoveLocal(body3, ChuteWorkPosition, ChuteSeconds);
        Tween.RotateLocal(body3, ChuteWorkEuler, ChuteSeconds).SetEase(Ease.OutQuad).OnComplete(_onStarted!);
    }

    /// <summary>Switches the mixer off from any state: the chute swings back and the body tilts back to rest.</summary>
    public void off()
    {
        on = false;
        StateBody = 0;
        if (Has(body3, nameof(body3), "the chute stays put"))
        {
            // A swing still on its way out is stopped, so its end cannot switch the mixer back on.
            Tween.KillAll(body3);
            Tween.RotateLocal(body3, ChuteRestEuler, ChuteSeconds).SetEase(Ease.OutQuad);
            Tween.MoveLocal(body3, ChuteRestPosition, ChuteSeconds);
        }
        Show(onbtn, true, nameof(onbtn));
        Show(offbtn, false, nameof(offbtn));
        Show(unloadbtn, false, nameof(unloadbtn));
    }

    /// <summary>Toggles unloading: 0 becomes 1, anything else 0. It does not look at <see cref="on"/>.</summary>
    public void Unload() => StateBody = StateBody == 0 ? 1 : 0;

    private void Started()
    {
        on = true;
        Show(unloadbtn, true, nameof(unloadbtn));
    }

    protected override void Update()
    {
        if (!on || !Has(body2, nameof(body2), "the drum stays still")) return;
        body2.Rotate(new Vector3(Engine!.Clock.DeltaTime * speed, 0f, 0f));
    }

    protected override void FixedUpdate()
    {
        if (StateBody is not (0 or 1) || !Has(body, nameof(body), "the body does not tilt")) return;
        if (!BodyTilt.Step(body, StateBody, minBody, maxBody, vec, ref angle)) return;
        if (particle is null) return;
        if (StateBody == 1)
        {
            if (particle.maxParticles <= OutflowCeiling) particle.maxParticles += 1;
        }
        else if (particle.maxParticles > 0)
        {
            particle.maxParticles -= 1;
        }
    }

    private void Show(Button? button, bool shown, string field)
    {
        if (Has(button, field, "that button is never shown or hidden")) button.Node.SetActive(shown);
    }

    private bool Has<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] T? value, string field, string consequence) where T : class =>
        _missing.Has(this, value, field, consequence);
}
