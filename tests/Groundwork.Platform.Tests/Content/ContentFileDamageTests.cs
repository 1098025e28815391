/*
 * Puts damaged content files in a temporary folder and checks the error lines their readers give.
 * Kinds maps each kind of file to its path, a valid fixture and the JSON path of the string to
 * damage; most tests pick a kind, spoil or omit its file, and call Read. Read runs the matching
 * loader and turns its exception types into one list of text lines, so the same assertions serve
 * all kinds. The last test goes round Read and checks a build failure that carries no JSON path.
 */
using System.Text;
using Groundwork.Platform.Ads;
using Groundwork.Platform.Content;
using Groundwork.Platform.Input;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Scene;

namespace Groundwork.Platform.Tests.Content;

/// <summary>
/// Damage that every kind of content file can suffer (bytes that are not UTF-8, a directory or
/// nothing where the file should be, a file far too large), each read from disk by the real
/// reader of that kind and reported as <c>file:line: $.path: what</c>.
/// </summary>
public sealed class ContentFileDamageTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so files from one case cannot
    /// reach another.
    /// </summary>
    private readonly ContentFolder _content = new();

    public void Dispose() => _content.Dispose();

    // kind → its file under the content folder, a small valid fixture in which "@" marks the
    // string the damage goes into (line 2), and that string's JSON path.
    private static readonly Dictionary<string, (string File, string Fixture, string Path)> Kinds = new()
    {
        ["bindings"] = (InputBindings.ContentFile, "{ \"axes\": [\n  { \"name\": \"@\" } ] }", "$.axes[0].name"),
        ["physics"] = (PhysicsSettings.ContentFile, "{ \"layers\": {\n  \"8\": \"@\" } }", "$.layers['8']"),
        ["inventory"] = (AdInventoryReader.ContentFile, "{ \"video\": {\n  \"gameIds\": [\"@\"] } }", "$.video.gameIds[0]"),
        ["scene"] = ("scenes/T.scene.json", "{ \"nodes\": [\n  { \"name\": \"@\" } ] }", "$.nodes[0].name"),
        ["prefab"] = ("prefabs/P.prefab.json", "{ \"name\": \"P\",\n  \"tag\": \"@\" }", "$.tag"),
    };

    /// <summary>
    /// A kind added to Kinds joins the theories that use this list, but it also needs a case in
    /// Read.
    /// </summary>
    public static TheoryData<string> KindNames => [.. Kinds.Keys];

    // damage → bytes in place of "@", and the message at that place ("" when the file's valid).
    private static readonly (string Damage, byte[] Bytes, string Message)[] StringDamage =
    [
        ("a byte that starts nothing", [(byte)'A', 0xFF, (byte)'B'], "invalid UTF-8"),
        ("a cut-off sequence", [(byte)'A', 0xC3], "invalid UTF-8"),
        ("an over-long encoding", [0xC0, 0xAF], "invalid UTF-8"),
        ("an encoded surrogate", [0xED, 0xA0, 0x80], "invalid UTF-8"),
        ("half a surrogate pair escaped", "\\ud800"u8.ToArray(), "invalid \\u escape (half of a surrogate pair)"),
        ("Latin-1 'é'", [(byte)'R', 0xE9, (byte)'s'], "invalid UTF-8"),
    ];

    /// <summary>
    /// Pairs each kind with each index into StringDamage, 5 times 6 = 30 cases; the test looks the
    /// bytes up by index.
    /// </summary>
    public static TheoryData<string, int> StringCases()
    {
        var data = new TheoryData<string, int>();
        foreach (var kind in Kinds.Keys)
            for (var i = 0; i < StringDamage.Length; i++) data.Add(kind, i);
        return data;
    }

    [Theory]
    [MemberData(nameof(StringCases))]
    public void Text_that_is_not_utf8_is_an_error_at_its_line_and_path(string kind, int damage)
    {
        var (file, fixture, path) = Kinds[kind];
        var (_, bytes, message) = StringDamage[damage];
        // The damage is spliced in as raw bytes, since encoding a C# string as UTF-8 could not
        // produce an invalid sequence. Every fixture has one "@", after its first line break,
        // which is why the expected line is 2.
        var at = fixture.IndexOf('@');
        Write(file, [.. Encoding.UTF8.GetBytes(fixture[..at]), .. bytes, .. Encoding.UTF8.GetBytes(fixture[(at + 1)..])]);

        // Compares whole lines: one must equal this text exactly, while further errors may stand
        // beside it.
        Assert.Contains($"{file}:2: {path}: {message}", Read(kind));
    }

    [Theory]
    [MemberData(nameof(KindNames))]
    public void The_valid_fixture_reads_without_error(string kind)
    {
        var (file, fixture, _) = Kinds[kind];
        Write(file, Encoding.UTF8.GetBytes(fixture.Replace("@", "Grüße \\u00e9 ok")));

        Assert.Empty(Read(kind));
    }

    [Theory]
    [MemberData(nameof(KindNames))]
    public void A_directory_where_the_file_should_be_is_said_to_be_a_directory(string kind)
    {
        var file = Kinds[kind].File;
        Directory.CreateDirectory(Path.Combine(_content.Root, file));

        Assert.Equal([$"{file}: is a directory, not a file"], Read(kind));
    }

    [Theory]
    [InlineData("bindings", InputBindings.MaxFileBytes)]
    [InlineData("physics", PhysicsSettings.MaxFileBytes)]
    [InlineData("inventory", AdInventoryReader.MaxFileBytes)]
    [InlineData("scene", ContentPaths.MaxFileBytes)]
    [InlineData("prefab", ContentPaths.MaxFileBytes)]
    public void A_file_far_too_large_is_refused_before_it_is_read(string kind, long limit)
    {
        var file = Kinds[kind].File;
        var full = Path.Combine(_content.Root, file);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // Sparse where the file system allows: the size is all that matters.
        using (var stream = File.Create(full)) stream.SetLength(limit + 1);

        // One byte over the limit is enough. The file holds no JSON, so a reader that went on to
        // parse it would give another message than this one.
        Assert.Equal([$"{file}: the file is {limit + 1} bytes; content files of this kind are limited to {limit} bytes"], Read(kind));
    }

    [Theory]
    [InlineData("bindings")]
    [InlineData("physics")]
    [InlineData("inventory")]
    public void A_missing_file_is_named(string kind)
    {
        Assert.Equal([$"{Kinds[kind].File}: file not found"], Read(kind));
    }

    [SkippableFact]
    public void A_file_without_read_permission_is_named()
    {
        Skip.If(OperatingSystem.IsWindows(), "file modes are a Unix test");
        Skip.If(Environment.IsPrivilegedProcess, "running as root: a file without read permission is still readable (the directory case above covers the unreadable path)");
        var (file, fixture, _) = Kinds["bindings"];
        Write(file, Encoding.UTF8.GetBytes(fixture));
        // Skip.If has ended the test on Windows by now; SetUnixFileMode is not supported there.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(Path.Combine(_content.Root, file), UnixFileMode.None);

        Assert.Equal([$"{file}: cannot read the file: permission denied"], Read("bindings"));
    }

    [Fact]
    public void A_scene_that_fails_to_build_for_a_reason_no_check_sees_names_its_file()
    {
        // A game converter that throws something other than the FormatException it should.
        _content.Scene("T", """{ "nodes": [ { "name": "A", "components": [ { "type": "LdCrane", "tint": "#102030" } ] } ] }""");
        // Load builds its source from this same registry, so the converter must be added before
        // that call.
        _content.Registry.Converters.Add<LdTint>(_ => throw new InvalidOperationException("the palette is not loaded"));

        var ex = Assert.Throws<SceneLoadException>(() => _content.Load("T"));

        // The message names the file and the cause but no line or JSON path.
        Assert.Equal("scenes/T.scene.json: building the scene failed: the palette is not loaded", ex.Message);
    }

    private void Write(string file, byte[] bytes)
    {
        var full = Path.Combine(_content.Root, file);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    /// <summary>The error lines the real reader of <paramref name="kind"/> gives for its file.</summary>
    private List<string> Read(string kind)
    {
        var file = Kinds[kind].File;
        var full = Path.Combine(_content.Root, file);
        try
        {
            // Scenes and prefabs load by name and not by path, so T and P below must match the
            // file names given in Kinds.
            switch (kind)
            {
                case "bindings": InputBindings.Load(full, file); break;
                case "physics": PhysicsSettings.Load(full, file); break;
                case "inventory": AdInventoryReader.Load(full, file); break;
                case "scene": _content.Load("T"); break;
                case "prefab":
                    _content.Source().InstantiatePrefab("P");
                    break;
            }
            // Reached only when the loader threw nothing, so an empty list means the file was
            // accepted.
            return [];
        }
        catch (ContentFileException ex)
        {
            return [.. ex.Errors.Select(e => e.ToString())];
        }
        catch (SceneLoadException ex) when (ex.InnerException is LevelDataException data)
        {
            // The filter lets in only a scene failure caused by level data; one with another cause
            // escapes and fails the test.
            return [.. data.Errors.Select(e => e.ToString())];
        }
        catch (LevelDataException ex)
        {
            return [.. ex.Errors.Select(e => e.ToString())];
        }
    }
}
