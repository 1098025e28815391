using System.Globalization;

namespace Groundwork.Game.Soil;

/// <summary>The read-out for a dozer grading a pad: the blade's cutting edge against the pad's grade, the wedge, and the shares of the high and the low side on grade.</summary>
public sealed partial class GradeIndicator
{
    public BladeSoil? blade;
    public PadJob? pad;

    private int _shownWedge = -1, _shownCut = -1, _shownFill = -1;
    private readonly Dictionary<int, string> _bladeGradeTexts = [];

    private void ShowBlade()
    {
        if (pad is null) return;
        var edge = blade!.EdgeMiddle;
        var centimetres = (int)MathF.Round((edge.Y - pad.GradeY) * 100f);
        if (grade is not null && centimetres != _shownCentimetres)
        {
            _shownCentimetres = centimetres;
            var metres = MathF.Abs(centimetres) / 100f;
            if (MathF.Abs(centimetres) <= pad.tolerance * 100f)
            {
                grade.text = "BLADE ON GRADE";
                grade.color = OnGrade;
            }
            else
            {
                if (!_bladeGradeTexts.TryGetValue(centimetres, out var text))
                    _bladeGradeTexts[centimetres] = text = string.Create(CultureInfo.InvariantCulture, $"BLADE {metres:0.00} m {(centimetres > 0 ? "ABOVE" : "BELOW")} GRADE");
                grade.text = text;
                grade.color = centimetres > 0 ? Above : Below;
            }
        }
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
