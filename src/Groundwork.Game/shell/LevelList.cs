using Groundwork.Platform.Content;
using Groundwork.Platform.Hosting;

namespace Groundwork.Game.Shell;

/// <summary>
/// The game's levels, listed once in <c>content/levels.json</c>: the gameplay scene makes its
/// level roots from it, the level selection its tiles, and <c>--level</c>, the check, the tests
/// and the benchmarks read the count and the names from it. Level k is entry k - 1.
/// </summary>
public sealed class LevelList
{
    public const string FileName = "levels.json";

    public LevelList(string file, IReadOnlyList<LevelEntry> entries)
    {
        File = file;
        Entries = entries;
    }

    /// <summary>The list file as messages name it (relative to the content folder).</summary>
    public string File { get; }

    public IReadOnlyList<LevelEntry> Entries { get; }

    public int Count => Entries.Count;

    /// <summary>Level <paramref name="number"/> (from 1), or null outside 1..Count.</summary>
    public LevelEntry? Level(int number) => number >= 1 && number <= Entries.Count ? Entries[number - 1] : null;

    /// <summary>Reads the list of the content folder at <paramref name="contentRoot"/>.</summary>
    /// <exception cref="LevelDataException">The list is missing, unreadable or wrong (every error, located).</exception>
    public static LevelList Read(string contentRoot)
    {
        var errors = new List<LevelDataError>();
        var list = Read(contentRoot, errors);
        if (errors.Count > 0) throw new LevelDataException(errors);
        return list;
    }

    /// <summary>
    /// Reads the list, adding every error to <paramref name="errors"/>, and returns the entries
    /// that read well (for the check, which goes on to look at those).
    /// </summary>
    public static LevelList Read(string contentRoot, List<LevelDataError> errors)
    {
        var full = Path.Combine(contentRoot, FileName);
        try
        {
            return LevelListReader.Parse(System.IO.File.ReadAllBytes(full), FileName, errors);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            var why = ex is FileNotFoundException or DirectoryNotFoundException ? "the level list is missing" : "cannot read the file: " + ex.Message;
            errors.Add(new LevelDataError(FileName, "$", 0, why));
        }
        catch (LevelDataException ex)
        {
            errors.AddRange(ex.Errors);
        }
        return new LevelList(FileName, []);
    }

    /// <summary>The list of the content folder the engine's scenes come from; null (logged) when there is none or it is wrong.</summary>
    public static LevelList? Of(Engine engine)
    {
        if (engine.Scenes.Source is not ContentSceneSource content)
        {
            engine.Log.Error("level list: the scenes are not read from a content folder, so there is no " + FileName);
            return null;
        }
        try
        {
            return Read(content.Paths.Root);
        }
        catch (LevelDataException ex)
        {
            engine.Log.Error(ex.Message);
            return null;
        }
    }
}
