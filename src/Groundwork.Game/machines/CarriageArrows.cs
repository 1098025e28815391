using System.Numerics;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Ui;

namespace Groundwork.Game.Machines;

/// <summary>
/// Shows on the HUD which way one of the gantry crane's controls moves its carriage right now, as
/// seen from the crane's camera: the pads of the control get the arrow nearest that way (the
/// minus pad the opposite one), and a dial's pointer shows the exact way and how fast. When the
/// camera looks across the carriage's track the control moves nothing: the pads show a bar and
/// the pointer sits in the middle. So the player is never lost after turning the camera.
/// </summary>
public sealed class CarriageArrows : Component
{
    public ShipBuildingCrane? crane;
    /// <summary>1: the first carriage (travel), 2: the second (trolley).</summary>
    public int carriage = 1;
    public Image? plusIcon;
    public Image? minusIcon;
    public RectTransform? pointer;
    /// <summary>Pointer offset at full speed, reference pixels.</summary>
    public float radius = 40f;
    /// <summary>Below this share of full speed the control counts as moving nothing.</summary>
    public float stillBelow = 0.2f;

    private MissingReferences _missing;

    /// <summary>
    /// Where full deflection of carriage <paramref name="which"/>'s control moves it in the world,
    /// per unit of speed and second, as the crane works it out from its camera: axes that the
    /// carriage's bounds pin count for nothing. Zero when a node is missing.
    /// </summary>
    public static Vector3 WorldDirection(ShipBuildingCrane crane, int which)
    {
        var body = which == 1 ? crane.body1 : crane.body2;
        var cam = crane.cam;
        if (body is null || cam is null) return Vector3.Zero;
        var (min, max) = which == 1 ? (crane.body1_min, crane.body1_max) : (crane.body2_min, crane.body2_max);
        var local = body.TransformVector(which == 1 ? cam.Forward : cam.Right);
        local = new Vector3(min.X < max.X ? local.X : 0f, min.Y < max.Y ? local.Y : 0f, min.Z < max.Z ? local.Z : 0f);
        return body.Parent?.TransformVector(local) ?? local;
    }

    /// <summary>
    /// <see cref="WorldDirection"/> on the screen of the crane's camera: x to the right, y away
    /// from the camera (as on a map seen from behind the camera).
    /// </summary>
    public static Vector2 ScreenDirection(ShipBuildingCrane crane, int which)
    {
        var cam = crane.cam;
        if (cam is null) return Vector2.Zero;
        var world = WorldDirection(crane, which);
        var ahead = cam.Forward with { Y = 0f };
        ahead = ahead.LengthSquared() > 1e-6f ? Vector3.Normalize(ahead) : cam.Up with { Y = 0f };
        var right = cam.Right with { Y = 0f };
        return new Vector2(Vector3.Dot(world, right), Vector3.Dot(world, ahead));
    }

    /// <summary>The arrow nearest <paramref name="direction"/>, or a bar when it is shorter than <paramref name="still"/>.</summary>
    public static SpriteKind ArrowFor(Vector2 direction, float still)
    {
        if (direction.Length() < still) return SpriteKind.Minus;
        if (MathF.Abs(direction.X) > MathF.Abs(direction.Y)) return direction.X > 0f ? SpriteKind.ArrowRight : SpriteKind.ArrowLeft;
        return direction.Y > 0f ? SpriteKind.ArrowUp : SpriteKind.ArrowDown;
    }

    protected override void LateUpdate()
    {
        if (!_missing.Has(this, crane, nameof(crane), "no arrows are shown")) return;
        var d = ScreenDirection(crane, carriage);
        var plus = ArrowFor(d, stillBelow);
        if (plusIcon is not null) plusIcon.sprite = Sprite.Builtin(plus);
        if (minusIcon is not null) minusIcon.sprite = Sprite.Builtin(ArrowFor(-d, stillBelow));
        if (pointer is not null) pointer.anchoredPosition = plus == SpriteKind.Minus ? Vector2.Zero : ClampLength(d, 1f) * radius;
    }

    private static Vector2 ClampLength(Vector2 v, float max) => v.Length() > max ? Vector2.Normalize(v) * max : v;
}
