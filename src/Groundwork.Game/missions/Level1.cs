using System.Numerics;
using Groundwork.Game.Loads;
using Groundwork.Game.Machines;
using Groundwork.Platform.Events;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Tweening;

namespace Groundwork.Game.Missions;

/// <summary>
/// The stone-clearing level: every chunk broken off the rock is one objective step; stones
/// (tag <see cref="othertag"/>) entering this node's trigger are scooped onto the blade, one per
/// slot of <see cref="positions"/>; <see cref="OnBullDozerArrive"/> takes the dozer from the
/// player, turns it to <see cref="bulldozerpos"/>, tips the blade and throws each slot, with the
/// stone in it, onto its pose in the truck, then reports one step 3 s later.
/// </summary>
public sealed class Level1 : Component, ITriggerEnterHandler
{
    public const float PickSeconds = 1f;
    public const float TurnSeconds = 3f;
    public const float TipSeconds = 1f;
    public const float ThrowSeconds = 1f;
    public const float ThrowDelayIncrement = 0.01f;
    public const float ReportDelay = 3f;
    public static readonly Vector3 TipAngles = new(120f, 0f, 0f);

    public BreakableChunk[] chunks = [];
    public Breakable? fracturedobject;
    public Node[] positions = [];
    public Node[] positionsintruck = [];
    public string othertag = "Stones";
    public Node? parent;
    public Node? bulldozerpos;
    public Node? bulldozerhand;
    public EventList onpick = new();
    public int count;

    // The stone scooped into each slot, in pick order.
    private readonly List<Node> _stones = [];
    private bool _arriving;
    private MissingReferences _missing;

    protected override void Start()
    {
        if (MissionAI.instance is not { } mission)
        {
            if (chunks.Length > 0) _missing.Report(this, "MissionAI.instance", "broken chunks count no steps");
            return;
        }
        foreach (var chunk in chunks)
            chunk?.onDetach.AddListener(mission.MissionDone);
    }

    public void HideAll()
    {
        if (!_missing.Has(this, fracturedobject, nameof(fracturedobject), "nothing is hidden")) return;
        fracturedobject.Node.SetActive(false);
        fracturedobject.DeleteAllChunks();
    }

    public void OnTriggerEnter(Collider other)
    {
        var body = other.attachedRigidbody;
        var stone = body?.Node ?? other.Node;
        if (!stone.CompareTag(othertag) || _stones.Contains(stone)) return;
        if (count >= positions.Length)
        {
            _missing.Report(this, $"positions[{count}]", $"the blade has {positions.Length} slots; further stones stay where they are");
            return;
        }
        var slot = positions[count];
        if (!_missing.Has(this, slot, $"positions[{count}]", "that stone stays where it is")) return;

        if (body is not null) body.isKinematic = true;
        other.Enabled = false;
        if (stone.GetComponent<Collider>() is { } own) own.Enabled = false;
        if (_missing.Has(this, parent, nameof(parent), "stones keep their own parent"))
            stone.SetParent(parent, worldPositionStays: true);
        Tween.MoveLocal(stone, slot.LocalPosition, PickSeconds);
        Tween.Scale(stone, slot.LocalScale, PickSeconds);
        // Its heads-up marker has done its job once the stone rides on the blade.
        LoadHandling.HideMarker(stone);
        _stones.Add(stone);
        count++;
        onpick.Invoke();
    }

    public void OnBullDozerArrive(Node bulldozer)
    {
        if (_arriving)
        {
            Logger?.Warn($"Level1 on {Node.Path}: the bulldozer has already arrived; ignored");
            return;
        }
        var vehicle = bulldozer?.GetComponent<VehicleController>();
        if (vehicle is null || bulldozerpos is null)
        {
            // Nothing moves, but the step still counts so the level carries on.
            var what = vehicle is null ? $"'{bulldozer?.Path ?? "null"}' has no VehicleController" : "'bulldozerpos' is not set";
            Logger?.Warn($"Level1 on {Node.Path}: OnBullDozerArrive: {what}; nothing moves, the step is reported in {ReportDelay} s");
            MissionAI.instance?.LateMissionDone(ReportDelay);
            return;
        }
        _arriving = true;
        vehicle.playerControl = false;
        var dozer = bulldozer!;
        var pose = bulldozerpos.Position;
        Tween.MoveX(dozer, pose.X, TurnSeconds);
        Tween.MoveZ(dozer, pose.Z, TurnSeconds);
        Tween.Rotate(dozer, bulldozerpos.EulerAngles, TurnSeconds).OnComplete(TipBlade);
    }

    private void TipBlade()
    {
        if (_missing.Has(this, bulldozerhand, nameof(bulldozerhand), "the blade does not tip"))
            Tween.RotateLocal(bulldozerhand, TipAngles, TipSeconds).OnComplete(Unload);
        else
            Invoke(nameof(Unload), TipSeconds);
    }

    private void Unload()
    {
        if (bulldozerhand is not null)
            foreach (var c in bulldozerhand.GetComponents<Collider>()) c.Enabled = false;
        var delay = 0f;
        for (var i = 0; i < positions.Length; i++)
        {
            var slot = positions[i];
            var target = i < positionsintruck.Length ? positionsintruck[i] : null;
            if (slot is null) continue;
            if (target is null)
            {
                _missing.Report(this, $"positionsintruck[{i}]", "that slot and its stone stay on the blade");
                continue;
            }
            if (i < _stones.Count && !_stones[i].IsDestroyed)
            {
                // The stone rides in its slot: finish its scoop, then hang it on the slot.
                Tween.KillAll(_stones[i], complete: true);
                _stones[i].SetParent(slot, worldPositionStays: true);
            }
            slot.SetParent(target.Parent, worldPositionStays: true);
            Tween.MoveLocal(slot, target.LocalPosition, ThrowSeconds).SetDelay(delay);
            Tween.RotateLocal(slot, target.LocalEulerAngles, ThrowSeconds).SetDelay(delay);
            Tween.Scale(slot, target.LocalScale, ThrowSeconds).SetDelay(delay);
            delay += ThrowDelayIncrement;
        }
        MissionAI.instance?.LateMissionDone(ReportDelay);
    }
}
