using System.Globalization;

namespace Groundwork.Game.Soil;

/// <summary>The read-out for a dozer grading a pad: the blade's cutting edge against the pad's grade, the wedge, and the shares of the high and the low side on grade.</summary>
public sealed partial class GradeIndicator
{
    public BladeSoil? blade;
    public PadJob? pad;

    private int _shownWedge = -1, _shownCut = -1, _shownFill = -1;

    private void ShowBlade()
    {
        if (pad is null) return;
        var edge = blade!.EdgeMiddle;
        var centimetres = (int)MathF.Round((edge.Y - pad.GradeY) * 100f);
        ShowGrade("BLADE", centimetres, pad.tolerance);
        var wedge = (int)MathF.Round(blade.Carried * 10f);
        var cut = (int)(pad.CutShare * 100f);
        var fill = (int)(pad.FillShare * 100f);
        if (loads is not null && (wedge != _shownWedge || cut != _shownCut || fill != _shownFill))
        {
            (_shownWedge, _shownCut, _shownFill) = (wedge, cut, fill);
            loads.text = string.Create(CultureInfo.InvariantCulture, $"BLADE {wedge / 10f:0.0} / {blade.capacity:0.0} m³   ON GRADE: CUT {cut} %  FILL {fill} %");
        }
    }
}
