/*
 * Loads hundreds of damaged copies of three real content files and accepts two outcomes: a load
 * without an exception, or a ContentFileException with at least one error, each naming the file.
 * In each round Mutate makes a damaged copy of the original, the copy overwrites one temporary
 * file, and Load picks the reader by the content file's path. Another exception type fails the
 * test with the round's number.
 */
using Groundwork.TestSupport;
using Groundwork.Platform.Ads;
using Groundwork.Platform.Content;
using Groundwork.Platform.Input;
using Groundwork.Platform.Physics;
using Groundwork.Platform.Tests.Physics;

namespace Groundwork.Platform.Tests.Content;

/// <summary>
/// Seeded damage to the shipped bindings, inventory and physics settings (cut short, bytes
/// replaced, removed or repeated): the reader either loads the file or lists located errors;
/// nothing else ever escapes it.
/// </summary>
public sealed class ContentFileMutationTests : IDisposable
{
    private const int MutationsPerFile = 300;
    /// <summary>
    /// JSON syntax characters, and three byte values that cannot stand alone in UTF-8.
    /// </summary>
    private static readonly byte[] Replacements = [0xFF, 0xC3, 0xED, (byte)'"', (byte)'{', (byte)'}', (byte)'[', (byte)']', (byte)',', (byte)':', (byte)'0', (byte)'-', (byte)'e', (byte)'\\', (byte)'/', (byte)'*', (byte)'\n'];

    private readonly string _folder = Directory.CreateTempSubdirectory("gw-mutate-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData(InputBindings.ContentFile)]
    [InlineData(AdInventoryReader.ContentFile)]
    [InlineData(PhysicsSettings.ContentFile)]
    public void Damaged_files_load_or_give_located_errors_only(string file)
    {
        var original = File.ReadAllBytes(RepositoryPaths.ContentFile(file));
        // The seed depends only on the path's length, so the same original gives the same damage
        // on every run and the mutation number in a failure leads back to the same bytes.
        var random = new Random(file.Length * 7919);
        var full = Path.Combine(_folder, "damaged.json");
        for (var i = 0; i < MutationsPerFile; i++)
        {
            var damaged = Mutate(original, random);
            File.WriteAllBytes(full, damaged);
            try
            {
                Load(file, full);
            }
            catch (ContentFileException ex)
            {
                Assert.NotEmpty(ex.Errors);
                Assert.All(ex.Errors, e => Assert.Equal("damaged.json", e.File));
            }
            catch (Exception ex)
            {
                Assert.Fail($"mutation {i} of {file}: {ex.GetType().Name}: {ex.Message}");
            }
        }
    }

    private static void Load(string file, string full)
    {
        switch (file)
        {
            case InputBindings.ContentFile: InputBindings.Load(full, "damaged.json"); break;
            case AdInventoryReader.ContentFile: AdInventoryReader.Load(full, "damaged.json"); break;
            default: PhysicsSettings.Load(full, "damaged.json"); break;
        }
    }

    private static byte[] Mutate(byte[] original, Random random)
    {
        var bytes = new List<byte>(original);
        // Makes one to three edits, as the upper bound of Next is exclusive. A cut at index 0
        // empties the file; the Count test then ends the loop, since there is no byte left to
        // pick.
        for (var n = random.Next(1, 4); n > 0 && bytes.Count > 1; n--)
        {
            var at = random.Next(bytes.Count);
            switch (random.Next(4))
            {
                case 0: bytes.RemoveRange(at, bytes.Count - at); break;
                case 1: bytes[at] = Replacements[random.Next(Replacements.Length)]; break;
                case 2: bytes.RemoveAt(at); break;
                default:
                    // Repeats 1 to 39 bytes, clamped to what is left: at index 95 of 100 bytes, at
                    // most 5.
                    var length = Math.Min(random.Next(1, 40), bytes.Count - at);
                    bytes.InsertRange(at, bytes.GetRange(at, length));
                    break;
            }
        }
        return [.. bytes];
    }
}
