using System.Numerics;
using Groundwork.Game.Missions;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Bots;

/// <summary>
/// Plays the road rolling: the strip's cells (their <see cref="CompactionCell"/>s) make its lanes,
/// one per column of cells. Lane by lane it drives the roller down the lane past its far end and
/// backs it up past the near end, steering onto the lane's centre line both ways, until every
/// cell of the lane has its passes; then it moves over to the next lane from well short of the
/// strip. Lanes, their ends and the passes come from the cells.
/// </summary>
public sealed class RoadRollingBot : LevelBot
{
    private const float Speed = 2.0f;
    private const float LookAhead = 3f;
    private const float Overrun = 4.5f;     // metres past a lane's end, so the whole machine has left it
    private const float RunUp = 9f;         // metres short of the strip to move across to a new lane
    private const float ReverseSteerSign = -1f;

    private readonly Driver _driver = new() { FullSteerAngle = 20f };
    private readonly List<Lane> _lanes = [];
    private Node? _roller;
    private bool _backing;
    private Lane? _lane;

    private sealed class Lane(float x)
    {
        public readonly float X = x;
        public readonly List<CompactionCell> Cells = [];
        public float Near, Far;
        public bool Done => Cells.TrueForAll(c => c.Finished);
    }

    public override float TimeLimit => 240f;

    public override void Step(BotContext c)
    {
        c.DismissObjectiveCard();
        if (_roller is null && !Setup(c)) return;
        var body = _roller!;
        // Keep to the lane being backed up even once its last cell is done.
        if (!_backing) _lane = _lanes.Find(l => !l.Done);
        if (_lane is not { } lane) { _driver.Stop(c); return; }

        var z = body.Position.Z;
        var laneStart = new Vector3(lane.X, 0f, lane.Near);
        if (_backing)
        {
            // Back up along the lane until the machine is clear of the near end (and has room to move over).
            var backTo = lane.Near - (lane.Done ? RunUp : Overrun);
            if (z > backTo) { ReverseAlong(c, body, laneStart); return; }
            _backing = false;
        }
        if (z > lane.Far + Overrun) { _backing = true; ReverseAlong(c, body, laneStart); return; }
        var along = MathF.Max(z, lane.Near - RunUp) + LookAhead;
        _driver.Toward(c, body, new Vector3(lane.X, 0f, along), Speed);
    }

    private bool Setup(BotContext c)
    {
        var roller = c.Machine<VehicleController>()?.Node;
        if (roller is null) return false;
        foreach (var cell in c.LevelRoot.GetComponentsInChildren<CompactionCell>())
        {
            var x = cell.Node.Position.X;
            var lane = _lanes.Find(l => MathF.Abs(l.X - x) < 0.1f);
            if (lane is null) _lanes.Add(lane = new Lane(x) { Near = float.MaxValue, Far = float.MinValue });
            lane.Cells.Add(cell);
            var half = (cell.GetComponent<BoxCollider>()?.size.Z ?? 0f) / 2f;
            lane.Near = MathF.Min(lane.Near, cell.Node.Position.Z - half);
            lane.Far = MathF.Max(lane.Far, cell.Node.Position.Z + half);
        }
        _lanes.Sort((a, b) => a.X.CompareTo(b.X));
        _roller = roller;
        return _lanes.Count > 0;
    }

    // Backs along the lane, steering so that the machine stays on its centre line.
    private static void ReverseAlong(BotContext c, Node body, Vector3 laneStart)
    {
        var target = new Vector3(laneStart.X, 0f, body.Position.Z - LookAhead);
        var behind = Euler.Signed(Driver.Bearing(body, target) - 180f);
        c.SetAxis("Brake", 0f);
        c.SetAxis("Horizontal", Math.Clamp(ReverseSteerSign * behind / 15f, -1f, 1f));
        c.SetAxis("Vertical", -0.6f);
    }
}
