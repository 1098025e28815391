using System.Globalization;
using Microsoft.Data.Sqlite;
using Groundwork.Platform.Logging;

namespace Groundwork.Platform.Services;

/// <summary>
/// Analytics kept in <c>analytics.db</c> in the data folder (and written to the log): every
/// custom event with its time, name and properties, and the user's gender and birth year. A
/// damaged file is moved aside and a fresh one started; a failed write is logged and the game
/// goes on. The newest <see cref="DefaultMaxEvents"/> events are kept.
/// </summary>
public sealed class SqliteAnalytics : IAnalytics, IDisposable
{
    public const string FileName = "analytics.db";
    public const int DefaultMaxEvents = 10_000;

    private static readonly IReadOnlyDictionary<string, string> NoProperties = new Dictionary<string, string>();

    private readonly AnalyticsDatabase _database;
    private readonly Log _log;
    private readonly TimeProvider _time;
    private readonly int _maxEvents;

    private SqliteAnalytics(string path, AnalyticsDatabase database, Log log, TimeProvider time, int maxEvents)
    {
        Path = path;
        _database = database;
        _log = log;
        _time = time;
        _maxEvents = maxEvents;
        var user = ReadUser(database.ReadUserProperties(), line => log.Warn($"Analytics file '{path}': {line}."));
        UserGender = user.Gender;
        UserBirthYear = user.BirthYear;
    }

    /// <summary>The analytics file.</summary>
    public string Path { get; }

    public UserGender UserGender { get; private set; }
    public int? UserBirthYear { get; private set; }

    /// <summary>Opens or creates the file in <paramref name="dataFolder"/>.</summary>
    /// <exception cref="IOException">The file cannot be opened, created or (when damaged) moved aside; the message names it.</exception>
    public static SqliteAnalytics Open(string dataFolder, Log log, TimeProvider? time = null, int maxEvents = DefaultMaxEvents)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxEvents);
        var clock = time ?? TimeProvider.System;
        var path = System.IO.Path.Combine(dataFolder, FileName);
        var database = OpenSound(path, log, clock) ?? OpenSound(path, log, clock)
            ?? throw new IOException($"Analytics file '{path}' is still damaged after moving the old one aside.");
        return new SqliteAnalytics(path, database, log, clock, maxEvents);
    }

    /// <summary>Reads the newest events and the user properties of an analytics file without changing it.</summary>
    /// <exception cref="IOException">The file is missing, damaged or unreadable; the message names it and says why.</exception>
    public static AnalyticsFileContents ReadFile(string path, int count)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"Analytics file '{path}' does not exist.", path);
        try
        {
            using var database = AnalyticsDatabase.Open(path, readOnly: true);
            if (database.FindDamage(allowEmpty: true) is { } damage) throw new IOException($"Analytics file '{path}' is damaged: {damage}.");
            if (database.FindDamage(allowEmpty: false) is not null) return new AnalyticsFileContents([], UserGender.Unknown, null, []);
            var problems = new List<string>();
            var events = database.ReadRecent(count, problems.Add);
            var user = ReadUser(database.ReadUserProperties(), problems.Add);
            return new AnalyticsFileContents(events, user.Gender, user.BirthYear, problems);
        }
        catch (SqliteException e)
        {
            throw new IOException($"Analytics file '{path}' cannot be read: {e.Message}", e);
        }
    }

    public void CustomEvent(string name, IReadOnlyDictionary<string, string>? properties = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        var copy = properties is null || properties.Count == 0 ? NoProperties : new Dictionary<string, string>(properties);
        _log.Info(AnalyticsLogLines.Event(name, copy));
        Store(() => _database.Insert(new AnalyticsEvent(_time.GetUtcNow(), name, copy), _maxEvents), $"event \"{name}\"");
    }

    public void SetUserGender(UserGender gender)
    {
        UserGender = gender;
        _log.Info(AnalyticsLogLines.Gender(gender));
        Store(() => _database.SetUserProperty(AnalyticsDatabase.GenderProperty, gender.ToString()), "user gender");
    }

    public void SetUserBirthYear(int birthYear)
    {
        UserBirthYear = birthYear;
        _log.Info(AnalyticsLogLines.BirthYear(birthYear));
        Store(() => _database.SetUserProperty(AnalyticsDatabase.BirthYearProperty, birthYear.ToString(CultureInfo.InvariantCulture)), "user birth year");
    }

    public IReadOnlyList<AnalyticsEvent> Recent(int count)
    {
        try
        {
            return _database.ReadRecent(count, problem => _log.Warn($"Analytics file '{Path}': {problem}."));
        }
        catch (SqliteException e)
        {
            _log.Warn($"Analytics file '{Path}' could not be read: {e.Message}");
            return [];
        }
    }

    public void Dispose() => _database.Dispose();

    // Analytics never stops the game: a write that fails (disk full, locked too long) is logged and dropped.
    private void Store(Action write, string what)
    {
        try
        {
            write();
        }
        catch (SqliteException e)
        {
            _log.Warn($"Analytics file '{Path}': {what} not stored: {e.Message}");
        }
    }

    private static (UserGender Gender, int? BirthYear) ReadUser(Dictionary<string, string> values, Action<string> report)
    {
        var gender = UserGender.Unknown;
        int? birthYear = null;
        if (values.TryGetValue(AnalyticsDatabase.GenderProperty, out var g))
        {
            if (Enum.TryParse<UserGender>(g, ignoreCase: false, out var parsed) && Enum.IsDefined(parsed)) gender = parsed;
            else report($"user gender '{g}' is not one of {string.Join(", ", Enum.GetNames<UserGender>())}; it is ignored");
        }
        if (values.TryGetValue(AnalyticsDatabase.BirthYearProperty, out var y))
        {
            if (int.TryParse(y, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var year)) birthYear = year;
            else report($"user birth year '{y}' is not a whole number; it is ignored");
        }
        return (gender, birthYear);
    }

    // Null when the file was damaged and has been moved aside (the caller opens a fresh one).
    private static AnalyticsDatabase? OpenSound(string path, Log log, TimeProvider clock)
    {
        AnalyticsDatabase? database = null;
        string damage;
        try
        {
            database = AnalyticsDatabase.Open(path, readOnly: false);
            damage = database.FindDamage(allowEmpty: true) ?? "";
            if (damage.Length == 0)
            {
                database.CreateTables();
                return database;
            }
        }
        catch (SqliteException e) when ((e.SqliteErrorCode & 0xFF) is 11 or 26)
        {
            // 11: corrupt, 26: not a database.
            damage = e.Message.TrimEnd('.');
        }
        catch (SqliteException e)
        {
            database?.Dispose();
            throw new IOException($"Analytics file '{path}' could not be opened: {e.Message}", e);
        }
        database?.Dispose();
        MoveAside(path, damage, log, clock);
        return null;
    }

    private static void MoveAside(string path, string reason, Log log, TimeProvider clock)
    {
        var stamp = clock.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = $"{path}.damaged-{stamp}";
        for (var n = 2; File.Exists(aside); n++) aside = $"{path}.damaged-{stamp}-{n}";
        try
        {
            File.Move(path, aside);
            if (File.Exists(path + "-journal")) File.Move(path + "-journal", aside + "-journal");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"Analytics file '{path}' is damaged ({reason}) and could not be moved aside: {e.Message}", e);
        }
        log.Error($"Analytics file '{path}' is damaged ({reason}); moved it aside to '{aside}' and started a new one.");
    }
}
