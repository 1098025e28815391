/*
 * Measures groups of a prefab's parts listed in a JSON file and writes the centre, size and
 * rotation of each to another. The prefab is instantiated once, from the first entry, so the list
 * must not be empty. Each entry switches off its own nodes, takes the bounds of the meshes and
 * switches the nodes on again for the next.
 */
using System.Numerics;
using System.Text.Json;
using Groundwork.Game;
using Groundwork.Platform.Content;
using Groundwork.Platform.Rendering;
using Groundwork.Platform.Scene;
using Groundwork.TestSupport;

namespace Groundwork.Content.Tests;

public class ZzMeasureParts
{
    [Fact]
    public void Measure()
    {
        var spec = JsonSerializer.Deserialize<List<Part>>(File.ReadAllText("/tmp/people/measure/parts.json"))!;
        var source = new ContentSceneSource(RepositoryPaths.Content, LevelTypes.CreateRegistry());
        var host = GameHosts.Wired(source);
        var machine = source.InstantiatePrefab(spec[0].prefab);
        host.Add(machine);
        host.Frames(3);
        var output = new List<object>();
        foreach (var p in spec)
        {
            // ToList finds all the nodes before any is switched off, and a missing name throws
            // while the machine is still whole.
            var off = p.off.Select(o => machine.Find(o) ?? throw new Exception("no " + o)).ToList();
            foreach (var n in off) n.SetActive(false);
            var frame = p.frame.Length == 0 ? machine : machine.Find(p.frame)!;
            Matrix4x4.Invert(frame.WorldMatrix, out var toFrame);
            // The bounds start inside out, so the first vertex sets both.
            var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
            foreach (var r in machine.GetComponentsInChildren<MeshRenderer>())
            {
                if (r.Mesh is not { } mesh) continue;
                var m = r.Node.WorldMatrix * toFrame;
                foreach (var v in mesh.Vertices) { var q = Vector3.Transform(v, m); min = Vector3.Min(min, q); max = Vector3.Max(max, q); }
            }
            foreach (var n in off) n.SetActive(true);
            Matrix4x4.Invert(machine.WorldMatrix, out var toRoot);
            // The box is aligned to the frame's axes; this matrix carries its centre into the
            // machine's root space, while the size stays along the frame's axes.
            var fm = frame.WorldMatrix * toRoot;
            Matrix4x4.Decompose(fm, out _, out var rot, out var pos);
            var centreInRoot = Vector3.Transform((min + max) / 2, fm);
            output.Add(new { p.name, centre = centreInRoot, size = max - min, euler = Euler.FromQuaternion(rot), rotq = new[] { rot.X, rot.Y, rot.Z, rot.W } });
        }
        // Vector3 keeps X, Y and Z in fields, which the serializer leaves out by default.
        File.WriteAllText("/tmp/people/measure/out.json", JsonSerializer.Serialize(output, new JsonSerializerOptions { IncludeFields = true }));
    }

    /// <summary>
    /// The lower-case names match the JSON keys, which are case-sensitive by default.
    /// </summary>
    public sealed class Part
    {
        public string name { get; set; } = "";
        public string prefab { get; set; } = "";
        public string frame { get; set; } = "";
        public string[] off { get; set; } = [];
    }
}
