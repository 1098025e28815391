namespace Groundwork.Platform.Content;

/// <summary>Collects the errors of one load so they can all be reported together.</summary>
internal sealed class LevelErrors
{
    private readonly List<LevelDataError> _errors = [];
    private readonly HashSet<LevelDataError> _seen = [];

    public int Count => _errors.Count;
    public IReadOnlyList<LevelDataError> All => _errors;

    public void Add(string file, JsonItem at, string message) => Add(new LevelDataError(file, at.Path, at.Line, message));

    public void Add(LevelDataError error)
    {
        // A prefab used twice reports its own mistakes once.
        if (_seen.Add(error)) _errors.Add(error);
    }

    public void AddRange(IEnumerable<LevelDataError> errors)
    {
        foreach (var e in errors) Add(e);
    }

    public void ThrowIfAny()
    {
        if (_errors.Count > 0) throw new LevelDataException([.. _errors]);
    }
}
