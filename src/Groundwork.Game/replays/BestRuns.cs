using System.Globalization;
using Groundwork.Game.Shell;
using Groundwork.Platform.Input;
using Groundwork.Platform.Logging;

namespace Groundwork.Game.Replays;

/// <summary>
/// The best run of each level, one replay file per level beside the saved progress in the data
/// folder ("best-SoilDig.replay"). A file that cannot be played (damaged, cut short, altered, of
/// another version, of other content or another level) is moved aside with a log line and counts
/// as none; the next finished run takes its place. Nothing here throws into the game.
/// </summary>
public sealed class BestRuns(string folder, string contentRoot, Log log)
{
    public const string Prefix = "best-";

    public string Folder { get; } = folder;

    /// <summary>The identity of the content the game runs (worked out at the first use).</summary>
    public string ContentIdentity => Replays.ContentIdentity.Of(contentRoot);

    /// <summary>The best runs of the running game (null when it keeps no data folder: tests, tools).</summary>
    public static BestRuns? Current { get => ClassWideState.Current.BestRuns; set => ClassWideState.Current.BestRuns = value; }

    /// <summary>The file of level <paramref name="level"/>'s best run (characters other than letters, digits, '-' and '_' become '_').</summary>
    public string PathOf(string level)
    {
        var name = string.Create(level.Length, level, static (span, text) =>
        {
            for (var i = 0; i < text.Length; i++) span[i] = char.IsAsciiLetterOrDigit(text[i]) || text[i] is '-' or '_' ? text[i] : '_';
        });
        return Path.Combine(Folder, Prefix + name + ReplayFile.Extension);
    }

    public bool Exists(string level) => File.Exists(PathOf(level));

    /// <summary>Level <paramref name="level"/>'s best run, or null when there is none or it was set aside (logged).</summary>
    public (ReplayHeader Header, InputTrack Track)? Load(string level)
    {
        var path = PathOf(level);
        if (!File.Exists(path)) return null;
        try
        {
            var replay = ReplayFile.Read(path);
            var problem = Check(replay.Header, level, ContentIdentity);
            if (problem is null) return replay;
            throw new ReplayFileException(path, problem);
        }
        catch (ReplayFileException ex)
        {
            SetAside(path, ex.Message);
            return null;
        }
    }

    /// <summary>Why a replay does not belong to level <paramref name="level"/> of this content; null when it does.</summary>
    public static string? Check(ReplayHeader header, string? level, string contentIdentity)
    {
        if (level is not null && header.Level != level) return $"is a run of level '{header.Level}', not of '{level}'";
        if (header.ContentIdentity != contentIdentity)
            return $"was recorded on other level data (content {Short(header.ContentIdentity)}, this game's is {Short(contentIdentity)}): it would not play the same";
        return null;
    }

    private static string Short(string identity) => identity.Length > 12 ? identity[..12] : identity;

    /// <summary>
    /// Keeps <paramref name="track"/> as level <paramref name="header"/>.Level's best run when there
    /// is none or it beats the saved one; true when written. A failed write is logged, the old file kept.
    /// </summary>
    public bool Offer(ReplayHeader header, InputTrack track)
    {
        var saved = Load(header.Level);
        if (saved is { } old && !old.Header.IsBeatenBy(header.Result)) return false;
        var path = PathOf(header.Level);
        try
        {
            Directory.CreateDirectory(Folder);
            ReplayFile.Write(path, header, track);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warn($"replay: the best run of level {header.Level} could not be saved to '{path}': {ex.Message}");
            return false;
        }
        log.Info($"replay: saved the best run of level {header.Level} ({header.FrameCount} frames, state {Platform.Hosting.SceneStateHash.Text(header.FinalStateHash)}) to '{path}'");
        return true;
    }

    private void SetAside(string path, string why)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = $"{path}.unplayable-{stamp}";
        for (var n = 2; File.Exists(aside); n++) aside = $"{path}.unplayable-{stamp}-{n}";
        try
        {
            File.Move(path, aside);
            log.Warn($"{why}; moved it aside to '{aside}'");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warn($"{why}; it could not be moved aside ({ex.Message}) and is left unused");
        }
    }
}
