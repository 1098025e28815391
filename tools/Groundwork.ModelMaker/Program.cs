using System.Numerics;
using Groundwork.Platform.Models;
using Groundwork.Platform.Rendering;
using SharpGLTF.Schema2;

// Makes the glTF models shipped in content/models, so they are built here rather than downloaded:
//   dotnet run --project tools/Groundwork.ModelMaker -- content/models
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Groundwork.ModelMaker OUTPUT-FOLDER");
    return 2;
}
Directory.CreateDirectory(args[0]);
var path = Path.Combine(args[0], "site-barrier.glb");
SiteBarrier().SaveGLB(path);
Console.WriteLine($"wrote {path}");
return 0;

// A road-works barrier in glTF's axes (front on +Z, so +X is the barrier's own left): a striped
// beam on two posts with feet, a warning lamp turned 45° on the left post, and a sign on the
// front whose chevrons point to the right as seen from the front (a picture the wrong way round shows).
static ModelRoot SiteBarrier()
{
    var model = ModelRoot.CreateModel();
    var red = GltfWriter.AddMaterial(model, "barrier red", new Vector4(0.75f, 0.02f, 0.02f, 1f));
    var white = GltfWriter.AddMaterial(model, "barrier white", new Vector4(0.85f, 0.85f, 0.85f, 1f));
    var steel = GltfWriter.AddMaterial(model, "galvanised steel", new Vector4(0.45f, 0.47f, 0.5f, 1f), metallic: 1f, roughness: 0.5f);
    var amber = GltfWriter.AddMaterial(model, "lamp amber", new Vector4(1f, 0.45f, 0f, 1f));
    var emission = amber.FindChannel("Emissive")!.Value;
    emission.Color = new Vector4(1f, 0.35f, 0f, 1f);

    var chevrons = GltfWriter.AddMaterial(model, "chevron sign", Vector4.One, baseColorPng: PngEncoder.Encode(Chevrons()));
    var sign = model.CreateMesh("sign");
    GltfWriter.AddBox(sign, chevrons, new Vector3(0.5f, 0.3f, 0.02f));

    var post = model.CreateMesh("post");
    GltfWriter.AddBox(post, steel, new Vector3(0.08f, 1f, 0.08f));
    var foot = model.CreateMesh("foot");
    GltfWriter.AddBox(foot, steel, new Vector3(0.25f, 0.06f, 0.5f));
    var lamp = model.CreateMesh("lamp");
    GltfWriter.AddBox(lamp, amber, new Vector3(0.16f, 0.16f, 0.1f));

    // Five stripes across the beam, red at both ends: two primitives, one per colour.
    var beam = model.CreateMesh("beam");
    const int stripes = 5;
    const float length = 2f;
    var stripe = length / stripes;
    foreach (var (material, first) in new[] { (red, 0), (white, 1) })
    {
        var positions = new List<Vector3>();
        var indices = new List<int>();
        var normals = new List<Vector3>();
        var scratch = ModelRoot.CreateModel();
        for (var i = first; i < stripes; i += 2)
        {
            var box = GltfWriter.AddBox(scratch.CreateMesh(), null, new Vector3(stripe, 0.25f, 0.05f), new Vector3(-length / 2 + stripe * (i + 0.5f), 0, 0));
            var offset = positions.Count;
            positions.AddRange(box.GetVertexAccessor("POSITION").AsVector3Array());
            normals.AddRange(box.GetVertexAccessor("NORMAL").AsVector3Array());
            indices.AddRange(box.GetIndices().Select(x => (int)x + offset));
        }
        GltfWriter.AddTriangles(beam, material, [.. positions], [.. indices], [.. normals]);
    }

    var scene = model.UseScene("barrier");
    var root = scene.CreateNode("Site barrier");
    var beamNode = root.CreateNode("Beam");
    beamNode.Mesh = beam;
    beamNode.LocalTransform = new SharpGLTF.Transforms.AffineTransform(null, null, new Vector3(0, 0.85f, 0));
    var signNode = beamNode.CreateNode("Sign");
    signNode.Mesh = sign;
    signNode.LocalTransform = new SharpGLTF.Transforms.AffineTransform(null, null, new Vector3(0, 0, 0.04f));
    foreach (var (name, x) in new[] { ("Left post", 0.9f), ("Right post", -0.9f) })
    {
        var postNode = root.CreateNode(name);
        postNode.Mesh = post;
        postNode.LocalTransform = new SharpGLTF.Transforms.AffineTransform(null, null, new Vector3(x, 0.5f, 0));
        var footNode = postNode.CreateNode("Foot");
        footNode.Mesh = foot;
        footNode.LocalTransform = new SharpGLTF.Transforms.AffineTransform(null, null, new Vector3(0, -0.47f, 0));
        if (x < 0) continue;
        var lampNode = postNode.CreateNode("Lamp");
        lampNode.Mesh = lamp;
        lampNode.LocalTransform = new SharpGLTF.Transforms.AffineTransform(null, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4), new Vector3(0, 0.6f, 0));
    }
    return model;
}

// Red chevrons on white, their points to the right (+u); row 0 is the top of the picture.
static TextureData Chevrons()
{
    const int width = 64, height = 32;
    var pixels = new byte[width * height * 4];
    for (var y = 0; y < height; y++)
    for (var x = 0; x < width; x++)
    {
        var red = (x + Math.Abs(y - height / 2)) / 8 % 2 == 0;
        var i = (y * width + x) * 4;
        (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = red ? ((byte)200, (byte)24, (byte)24, (byte)255) : ((byte)245, (byte)245, (byte)245, (byte)255);
    }
    return new TextureData("chevrons", width, height, pixels);
}
