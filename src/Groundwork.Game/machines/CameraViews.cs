using Groundwork.Game.Shell;

namespace Groundwork.Game.Machines;

/// <summary>The machine camera views a level can start in (--view): the cab, the hook camera, the bucket close-up.</summary>
public enum CameraView { Cab, Hook, Bucket }

/// <summary>The view every level of this run starts in, where the level has it (--view); null: the level's own.</summary>
public static class CameraViews
{
    public static readonly string[] Names = [.. Enum.GetNames<CameraView>().Select(n => n.ToLowerInvariant())];

    public static CameraView? ForRun { get => ClassWideState.Current.CameraViewForRun; set => ClassWideState.Current.CameraViewForRun = value; }

    public static bool TryParse(string text, out CameraView view) =>
        Enum.TryParse(text, ignoreCase: true, out view) && Enum.IsDefined(view) && !int.TryParse(text, out _);

    /// <summary>Whether a view that starts off should start on in this run.</summary>
    internal static bool StartsIn(CameraView view) => ForRun == view;
}
