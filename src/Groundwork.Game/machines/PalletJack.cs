using System.Globalization;
using Groundwork.Platform.Scene;
using Vector3 = System.Numerics.Vector3;

namespace Groundwork.Game.Machines;

/// <summary>
/// Hand pallet jack's lifter, every physics step: the two hold buttons (their pointer operations
/// bound in level data) move it at <see cref="moveSpeed"/> up to a local height of 2.2 or down to
/// -0.2, logging the world height while held; the "PalletHand" axis at full deflection moves it
/// between <see cref="minHand"/> and <see cref="maxHand"/>. A held button that stands at its limit
/// ends the step, so it blocks the axis until released. Limits are tested before the move, so
/// the lifter can pass one by up to a step's travel.
/// </summary>
public sealed class PalletJack : MachineControl
{
    public const string HandAxis = "PalletHand";
    public const float UpButtonLimit = 2.2f;
    public const float DownButtonLimit = -0.2f;

    public Node? lifter;
    public float moveSpeed = 2f;
    public bool moveUp;
    public bool moveDown;
    public int StateHand;
    public float minHand;
    public float maxHand;

    public void UpPointerDown() => moveUp = true;
    public void UpPointerUp() => moveUp = false;
    public void DownPointerDown() => moveDown = true;
    public void DownPointerUp() => moveDown = false;

    protected override void FixedUpdate()
    {
        StateHand = JointDrive.DigitalState(Axes.GetAxis(HandAxis));
        if (!Has(lifter, nameof(lifter))) return;
        var travel = moveSpeed * StepLength;

        if (moveUp)
        {
            LogHeight(lifter);
            if (lifter.LocalPosition.Y >= UpButtonLimit) return;
            lifter.Translate(Vector3.UnitY * travel);
        }
        if (moveDown)
        {
            LogHeight(lifter);
            if (lifter.LocalPosition.Y <= DownButtonLimit) return;
            lifter.Translate(-Vector3.UnitY * travel);
        }

        var height = lifter.LocalPosition.Y;
        if (StateHand == -1 && height > minHand) lifter.Translate(-Vector3.UnitY * travel);
        else if (StateHand == 1 && height < maxHand) lifter.Translate(Vector3.UnitY * travel);
    }

    private void LogHeight(Node node) => Print("Lifter y: " + node.Position.Y.ToString(CultureInfo.InvariantCulture));
}
