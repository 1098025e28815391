using System.Globalization;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Ui;

namespace Groundwork.Game.Soil;

/// <summary>
/// The machine-control read-out on the HUD: how far the bucket's teeth stand above or below the
/// trench's grade, green within the job's tolerance, and the bucket's and the truck's loads (or a
/// dozer's blade against a pad's grade: GradeIndicator.Blade.cs). The text is rewritten only when a
/// shown figure changes, and each text is made once per figure shown (a bucket working along the
/// grade shows the same few figures over and over).
/// </summary>
public sealed partial class GradeIndicator : Component
{
    public SoilBucket? bucket;
    public TrenchJob? job;
    public Text? grade;
    public Text? loads;
    /// <summary>What the read-out calls the vehicle loaded ("TRUCK", "DUMPER"); an S is added for more than one.</summary>
    public string vehicle = "TRUCK";

    private static readonly UiColor OnGrade = new(0.36f, 0.85f, 0.36f, 1f);
    private static readonly UiColor Above = new(0.95f, 0.72f, 0.02f, 1f);
    private static readonly UiColor Below = new(0.92f, 0.30f, 0.22f, 1f);

    private int _shownCentimetres = int.MinValue;
    private int _shownBucket = -1, _shownTruck = -1;
    private readonly Dictionary<int, string> _gradeTexts = [];
    private string? _onGradeText;
    private readonly Dictionary<(int Bucket, int Truck), string> _loadTexts = [];

    protected override void LateUpdate()
    {
        if (blade is not null)
        {
            ShowBlade();
            return;
        }
        if (bucket is null || job is null) return;
        var teeth = bucket.Node.TransformPoint((bucket.edgeStart + bucket.edgeEnd) * 0.5f);
        var centimetres = (int)MathF.Round((teeth.Y - job.GradeY) * 100f);
        ShowGrade("TEETH", centimetres, job.tolerance);
        // A bucket under a cubic metre is shown in hundredths: in tenths a compact's would read 0.0 or 0.1.
        var small = bucket.capacity < 1f;
        var inBucket = (int)MathF.Round(bucket.Fill * (small ? 100f : 10f));
        var inTruck = (int)MathF.Round(job.Loaded * 10f);
        if (loads is not null && (inBucket != _shownBucket || inTruck != _shownTruck))
        {
            (_shownBucket, _shownTruck) = (inBucket, inTruck);
            if (!_loadTexts.TryGetValue((inBucket, inTruck), out var text))
            {
                var plural = job.trucks is { trucks.Length: > 1 } ? "S" : "";
                text = small
                    ? string.Create(CultureInfo.InvariantCulture,
                        $"BUCKET {inBucket / 100f:0.00} / {bucket.capacity:0.00} m³   {vehicle}{plural} {inTruck / 10f:0.0} / {job.loadTarget:0.0} m³")
                    : string.Create(CultureInfo.InvariantCulture,
                        $"BUCKET {inBucket / 10f:0.0} / {bucket.capacity:0.0} m³   {vehicle}{plural} {inTruck / 10f:0.0} / {job.loadTarget:0.0} m³");
                _loadTexts[(inBucket, inTruck)] = text;
            }
            loads.text = text;
        }
    }

    // The tool's height against grade, green within the tolerance; each figure's text made once.
    private void ShowGrade(string tool, int centimetres, float tolerance)
    {
        if (grade is null || centimetres == _shownCentimetres) return;
        _shownCentimetres = centimetres;
        if (MathF.Abs(centimetres) <= tolerance * 100f)
        {
            grade.text = _onGradeText ??= tool + " ON GRADE";
            grade.color = OnGrade;
            return;
        }
        if (!_gradeTexts.TryGetValue(centimetres, out var text))
            _gradeTexts[centimetres] = text = string.Create(CultureInfo.InvariantCulture,
                $"{tool} {MathF.Abs(centimetres) / 100f:0.00} m {(centimetres > 0 ? "ABOVE" : "BELOW")} GRADE");
        grade.text = text;
        grade.color = centimetres > 0 ? Above : Below;
    }
}
