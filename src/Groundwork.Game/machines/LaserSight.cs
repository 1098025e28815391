using System.Numerics;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Rendering;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Machines;

/// <summary>
/// An aiming beam along the node's forward axis up to the first surface in <see cref="layerMask"/>
/// (or <see cref="maxDistance"/>), with <see cref="aimSprite"/> at its end facing out of the hit
/// surface. The beam is the node's line renderer, point 1 in the node's local space. Beam and
/// marker show only while the beam meets a surface: pointed at the sky, neither is drawn (no
/// beam across the site, no marker floating in the air).
/// </summary>
public sealed class LaserSight : Component
{
    public int layerMask;
    public Node? aimSprite;
    public float aimSpriteOffset;
    public float maxDistance;
    public Ray ray;
    public RaycastHit hit;
    public LineRenderer? line;
    public Vector3 laserLenght;
    public Vector3 zero;

    private MissingReferences _missing;

    // The beam needs a line of two points in local space: one is added when level data gave none.
    protected override void Awake()
    {
        if (GetComponent<LineRenderer>() is not null) return;
        var added = Node.AddComponent<LineRenderer>();
        added.useWorldSpace = false;
        added.positions = [Vector3.Zero, Vector3.Zero];
    }

    protected override void Start()
    {
        line = GetComponent<LineRenderer>();
        zero = Vector3.Zero;
    }

    protected override void LateUpdate()
    {
        ray = new Ray(Node.Position, Node.Forward);
        laserLenght = zero;
        var sprite = _missing.Has(this, aimSprite, nameof(aimSprite), "no aim marker is placed") ? aimSprite : null;
        var onSurface = Engine!.Physics.Raycast(ray, out hit, maxDistance, layerMask);
        Show(sprite, onSurface);
        if (onSurface)
        {
            Print(hit.Node.Name);
            laserLenght.Z = hit.Distance - aimSpriteOffset;
            SetBeamEnd();
            if (sprite is not null) sprite.Rotation = Node.LookRotation(hit.Normal, Vector3.UnitY);
        }
        else
        {
            laserLenght.Z = MathF.Abs(maxDistance - aimSpriteOffset);
            SetBeamEnd();
            if (sprite is not null) sprite.LocalEulerAngles = zero;
        }
        if (sprite is not null) sprite.LocalPosition = laserLenght;
    }

    private void Show(Node? sprite, bool shown)
    {
        if (line is not null && line.Enabled != shown) line.Enabled = shown;
        if (sprite is not null && sprite.ActiveSelf != shown) sprite.SetActive(shown);
    }

    private void SetBeamEnd()
    {
        if (line is null || line.positionCount < 2)
        {
            _missing.Report(this, "line", "the beam is not drawn (the line renderer needs two points)");
            return;
        }
        line.SetPosition(1, laserLenght);
    }
}
