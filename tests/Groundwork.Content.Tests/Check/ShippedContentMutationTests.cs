using Groundwork.Commands;
using Groundwork.Platform.Content;
using Groundwork.Settings;
using Groundwork.TestSupport;

namespace Groundwork.Content.Tests.Check;

/// <summary>
/// Seeded damage to every shipped scene, prefab and the level list (<see cref="JsonMutator"/>),
/// through <c>groundwork check</c> over a copy of the content folder: check never throws, and
/// every damaged file it passes loads as the game loads it (a scene by name, a prefab instanced
/// into a scene, the level list by the scenes that read it) and plays a few frames with nothing
/// thrown out of the frame loop. The run is bounded by its count of mutations. Every case works
/// on the one copy of the class (<see cref="ShippedContentCopy"/>), taken once, and puts its file
/// back whatever happens, so no case sees another's damage and no case depends on the repository's
/// content staying still while the suite runs.
/// </summary>
public sealed class ShippedContentMutationTests(ShippedContentCopy copy) : IClassFixture<ShippedContentCopy>
{
    private const int MutationsPerKind = 2;
    private const int FramesAfterLoad = 5;
    private static readonly string[] LevelListReaders = ["MainMenu", "Gameplay"];

    private readonly string _content = copy.Folder;

    public static TheoryData<string> Files()
    {
        var paths = new ContentPaths(RepositoryPaths.Content);
        var files = new TheoryData<string>();
        foreach (var full in Directory.EnumerateFiles(paths.ScenesFolder, "*" + ContentPaths.SceneSuffix)
                     .Concat(Directory.EnumerateFiles(paths.PrefabsFolder, "*" + ContentPaths.PrefabSuffix, SearchOption.AllDirectories))
                     .Order(StringComparer.Ordinal))
            files.Add(paths.Display(full));
        files.Add(Game.Shell.LevelList.FileName);
        return files;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Check_never_throws_and_every_damaged_file_it_passes_loads_and_plays(string file)
    {
        var full = Path.Combine(_content, file);
        var original = File.ReadAllBytes(full);
        var mutator = new JsonMutator(original);
        var random = new Random(StableSeed(file));
        var passed = 0;
        try
        {
            Mutations(file, full, mutator, random, ref passed);
        }
        finally
        {
            File.WriteAllBytes(full, original);
        }
        // The harness can tell a passed file from a refused one: the undamaged file passes and loads.
        Assert.Equal(0, CheckCommand.Run(new GameOptions { Command = GameCommand.Check, ContentDir = _content }, new StringWriter(), new StringWriter()));
        if (passed == 0) LoadsAndPlays(file, $"undamaged {file}");
    }

    private void Mutations(string file, string full, JsonMutator mutator, Random random, ref int passed)
    {
        foreach (var kind in JsonMutator.Kinds)
        {
            for (var n = 0; n < MutationsPerKind; n++)
            {
                var damaged = mutator.Mutate(kind, random);
                File.WriteAllBytes(full, damaged);
                var what = $"{kind} #{n} of {file}";
                int code;
                var errors = new StringWriter();
                try
                {
                    code = CheckCommand.Run(new GameOptions { Command = GameCommand.Check, ContentDir = _content }, new StringWriter(), errors);
                }
                catch (Exception ex)
                {
                    Assert.Fail($"{what}: check threw {ex}");
                    throw;
                }
                if (code == 0)
                {
                    passed++;
                    LoadsAndPlays(file, what);
                }
                else
                {
                    Assert.True(code == CheckCommand.ErrorsFound, $"{what}: check exit {code}");
                    // The damaged file is named, or a file that instances it (where an override or a
                    // reference into it no longer holds).
                    Assert.True(NamesOrUses(errors.ToString(), file), $"{what}: the refusal names neither the file nor a user of it:\n{errors}");
                }
            }
        }
    }

    private void LoadsAndPlays(string file, string what)
    {
        using var game = new HeadlessGame(_content);
        var scenes = game.Engine.Scenes;
        try
        {
            if (file.EndsWith(ContentPaths.SceneSuffix, StringComparison.Ordinal))
            {
                var name = Path.GetFileName(file)[..^ContentPaths.SceneSuffix.Length];
                Assert.True(scenes.LoadSceneNow(name), $"{what}: passed check but did not load: {Failure(game)}");
                game.Host.Frames(FramesAfterLoad);
            }
            else if (file.EndsWith(ContentPaths.PrefabSuffix, StringComparison.Ordinal))
            {
                var prefab = file["prefabs/".Length..^ContentPaths.PrefabSuffix.Length];
                game.Host.Add(((ContentSceneSource)scenes.Source).InstantiatePrefab(prefab));
                game.Host.Frames(FramesAfterLoad);
            }
            else
            {
                foreach (var scene in LevelListReaders)
                {
                    Assert.True(scenes.LoadSceneNow(scene), $"{what}: passed check but '{scene}' did not load: {Failure(game)}");
                    game.Host.Frames(FramesAfterLoad);
                }
            }
        }
        catch (Exception ex) when (ex is not Xunit.Sdk.XunitException)
        {
            Assert.Fail($"{what}: passed check but threw at load or play: {ex}");
        }
    }

    private static string Failure(HeadlessGame game) => string.Join(Environment.NewLine, game.Host.LogLines.Where(l => l.Contains("failed to load")));

    // string.GetHashCode differs per process; the run must be the same every time.
    private static int StableSeed(string file)
    {
        var seed = 17;
        foreach (var c in file) seed = unchecked(seed * 31 + c);
        return seed;
    }

    private bool NamesOrUses(string errors, string file)
    {
        if (errors.Contains(file, StringComparison.Ordinal)) return true;
        if (!file.StartsWith("prefabs/", StringComparison.Ordinal)) return false;
        var prefab = file["prefabs/".Length..].Replace(".prefab.json", "", StringComparison.Ordinal);
        foreach (var line in errors.Split('\n'))
        {
            var named = line.Split(':')[0].Trim();
            var path = Path.Combine(_content, named);
            if (named.Length > 0 && File.Exists(path) && File.ReadAllText(path).Contains('"' + prefab + '"', StringComparison.Ordinal)) return true;
        }
        return false;
    }
}

/// <summary>One copy of the shipped content for a test class that damages files in it and puts them back.</summary>
public sealed class ShippedContentCopy : IDisposable
{
    public ShippedContentCopy()
    {
        var from = RepositoryPaths.Content;
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(Folder, Path.GetRelativePath(from, dir)));
        foreach (var f in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(f, Path.Combine(Folder, Path.GetRelativePath(from, f)));
    }

    public string Folder { get; } = Directory.CreateTempSubdirectory("gw-mutate-content-").FullName;

    public void Dispose() => Directory.Delete(Folder, recursive: true);
}
