/*
 * Builds a small glTF model in memory, loads it through the content library and checks each part
 * after conversion, then damages the same model in several ways and checks the validator's report.
 * Gltf produces the JSON with its binary data embedded, and Glb wraps that JSON in the binary
 * container. Read stores the bytes in a fixture's content folder and loads them by content path.
 * The optional arguments of Gltf exist for the broken variants, so the defaults must stay a valid
 * model.
 */
using System.Numerics;
using System.Text;
using Schoolday.Engine.Rendering;
using Schoolday.Engine.Scenes;
using Schoolday.Engine.Tests.Scenes;
using Schoolday.Testing;

namespace Schoolday.Engine.Tests.Rendering;

/// <summary>glTF models read into the engine's space, and broken model files reported by validate.</summary>
public sealed class ModelTests
{
    // One skinned triangle on two joints, a textured material and a clip that turns the second joint.
    private static string Gltf(string? bufferUri = null, int positionCount = 3, string joints = "[1, 2]")
    {
        // The number in each remark below is the byte offset where that block starts. The
        // bufferViews in the JSON repeat these offsets and lengths, so a change to any block must
        // be carried through to them and to the buffer's byteLength.
        var data = new MemoryStream();
        var w = new BinaryWriter(data);
        foreach (var v in new[] { 0f, 0f, 0f, 1f, 0f, 0f, 0f, 1f, 0f }) w.Write(v);           // 0: positions
        // Four joint slots per vertex, counted within the skin's joint list and not as node
        // numbers: the first vertex uses joints 0 and 1, the other two joint 1.
        foreach (ushort j in new ushort[] { 0, 1, 0, 0, 1, 0, 0, 0, 1, 0, 0, 0 }) w.Write(j);    // 36: joints
        // Each vertex's four weights add up to 1; the first is shared equally by both joints.
        foreach (var v in new[] { 0.5f, 0.5f, 0, 0, 1, 0, 0, 0, 1, 0, 0, 0 }) w.Write(v);       // 60: weights
        // Each matrix undoes its joint's place in the model: Hips stands at (0, 1, 0) and Spine at
        // (0.5, 1.5, 0). Written row by row, a System.Numerics matrix has its translation in
        // elements 12 to 14, where glTF's column order expects it.
        foreach (var m in new[] { Matrix4x4.CreateTranslation(0, -1, 0), Matrix4x4.CreateTranslation(-0.5f, -1.5f, 0) })
            for (int i = 0; i < 16; i++) w.Write(m[i / 4, i % 4]);                                 // 108: inverse binds
        foreach (var v in new[] { 0f, 1f }) w.Write(v);                                          // 236: times
        // Quaternions in x, y, z, w order: no turn at time 0, then 90 degrees about Y at time 1,
        // since sin 45° = cos 45° ≈ 0.7071.
        foreach (var v in new[] { 0f, 0f, 0f, 1f, 0f, 0.70710677f, 0f, 0.70710677f }) w.Write(v); // 244: rotations
        // The fourth index is padding: three take 6 bytes, and the extra one brings the buffer to
        // 284. The view and accessor cover only the first three.
        foreach (ushort i in new ushort[] { 0, 1, 2, 0 }) w.Write(i);                            // 276: indices
        string uri = bufferUri ?? "data:application/octet-stream;base64," + Convert.ToBase64String(data.ToArray());
        string png = Convert.ToBase64String(TestPng.Encode(2, 2, new byte[16]));
        // With two dollar signs, single braces are plain JSON and only double braces insert a
        // value.
        return $$"""
            {
              "asset": { "version": "2.0" },
              "scene": 0,
              "scenes": [{ "nodes": [0] }],
              "nodes": [
                { "name": "Root", "children": [1, 3] },
                { "name": "Hips", "translation": [0, 1, 0], "children": [2] },
                { "name": "Spine", "translation": [0.5, 0.5, 0] },
                { "name": "Body", "mesh": 0, "skin": 0 }
              ],
              "skins": [{ "name": "Rig", "joints": {{joints}}, "inverseBindMatrices": 3 }],
              "meshes": [{ "primitives": [{ "attributes": { "POSITION": 0, "JOINTS_0": 1, "WEIGHTS_0": 2 }, "indices": 6, "material": 0 }] }],
              "materials": [{ "pbrMetallicRoughness": { "baseColorFactor": [1, 0.5, 0.25, 1], "roughnessFactor": 0.3, "baseColorTexture": { "index": 0 } } }],
              "textures": [{ "source": 0 }],
              "images": [{ "uri": "data:image/png;base64,{{png}}" }],
              "animations": [{ "name": "Turn", "channels": [{ "sampler": 0, "target": { "node": 2, "path": "rotation" } }], "samplers": [{ "input": 4, "output": 5 }] }],
              "buffers": [{ "byteLength": 284, "uri": "{{uri}}" }],
              "bufferViews": [
                { "buffer": 0, "byteOffset": 0, "byteLength": 36 },
                { "buffer": 0, "byteOffset": 36, "byteLength": 24 },
                { "buffer": 0, "byteOffset": 60, "byteLength": 48 },
                { "buffer": 0, "byteOffset": 108, "byteLength": 128 },
                { "buffer": 0, "byteOffset": 236, "byteLength": 8 },
                { "buffer": 0, "byteOffset": 244, "byteLength": 32 },
                { "buffer": 0, "byteOffset": 276, "byteLength": 6 }
              ],
              "accessors": [
                { "bufferView": 0, "componentType": 5126, "count": {{positionCount}}, "type": "VEC3", "min": [0, 0, 0], "max": [1, 1, 0] },
                { "bufferView": 1, "componentType": 5123, "count": 3, "type": "VEC4" },
                { "bufferView": 2, "componentType": 5126, "count": 3, "type": "VEC4" },
                { "bufferView": 3, "componentType": 5126, "count": 2, "type": "MAT4" },
                { "bufferView": 4, "componentType": 5126, "count": 2, "type": "SCALAR", "min": [0], "max": [1] },
                { "bufferView": 5, "componentType": 5126, "count": 2, "type": "VEC4" },
                { "bufferView": 6, "componentType": 5123, "count": 3, "type": "SCALAR" }
              ]
            }
            """;
    }

    // The JSON as a binary glTF of one chunk.
    private static byte[] Glb(string json)
    {
        var text = Encoding.UTF8.GetBytes(json);
        // Chunk lengths must be multiples of four, so the length is rounded up: 5 becomes 8, and 8
        // stays 8.
        int padded = (text.Length + 3) & ~3;
        var glb = new MemoryStream();
        var w = new BinaryWriter(glb);
        // A byte span is written raw, whereas BinaryWriter would put a length in front of a
        // string. Its numbers are little-endian, as the format requires.
        w.Write("glTF"u8);
        w.Write(2u);
        // The total counts the 12-byte file header, the 8-byte chunk header and the padded text.
        w.Write((uint)(20 + padded));
        w.Write((uint)padded);
        w.Write("JSON"u8);
        w.Write(text);
        // Spaces are used as padding because trailing white space keeps the JSON valid.
        for (int i = text.Length; i < padded; i++) w.Write((byte)' ');
        return glb.ToArray();
    }

    /// <summary>
    /// The library is given the path relative to the content folder, while the file is written to
    /// the full path; the subfolder is created first because writing a file does not create it.
    /// </summary>
    private static Model Read(SceneFixture fixture, string contentPath, byte[] bytes)
    {
        var path = Path.Combine(fixture.Content, contentPath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return new ContentLibrary(fixture.Content).Load<Model>(contentPath);
    }

    /// <summary>
    /// Both rows carry the same JSON, so the two containers must give the same model.
    /// </summary>
    [Theory]
    [InlineData("models/triangle.glb")]
    [InlineData("models/triangle.gltf")]
    public void A_model_reads_into_the_engines_left_handed_space_with_its_skin_material_and_clip(string contentPath)
    {
        using var fixture = new SceneFixture();
        var json = Gltf();
        var model = Read(fixture, contentPath, contentPath.EndsWith(".glb", StringComparison.Ordinal) ? Glb(json) : Encoding.UTF8.GetBytes(json));

        Assert.Equal(["Root", "Hips", "Spine", "Body"], model.Nodes.Select(n => n.Name));
        // Parents are positions in the node list, with -1 for the root: Spine hangs from Hips at
        // 1, Body from Root at 0.
        Assert.Equal([-1, 0, 1, 0], model.Nodes.Select(n => n.Parent));
        // glTF's X is mirrored: the joint half a metre to the model's left lands at -X... and so do the vertices.
        Assert.Equal(new Vector3(-0.5f, 0.5f, 0f), model.FindNode("Spine")!.Position);
        var body = model.FindMesh("Body")!;
        Assert.Equal(new Vector3(-1f, 0f, 0f), body.Mesh.Vertices[1]);
        // The triangle still faces +Z: its corners were turned round with the mirror.
        var v = body.Mesh.Vertices;
        var i = body.Mesh.Indices;
        // Mirrored, the corners are (0, 0, 0), (-1, 0, 0) and (0, 1, 0). In file order their cross
        // product would have Z = -1; swapping two corners makes it +1.
        Assert.True(Vector3.Cross(v[i[1]] - v[i[0]], v[i[2]] - v[i[0]]).Z > 0f);
        // The file has no NORMAL attribute, so these normals have to be worked out from the
        // triangle.
        Assert.All(body.Mesh.Normals, n => Assert.Equal(1f, n.Z, 4));

        Assert.Equal(new Schoolday.Engine.Core.Color(1f, 0.5f, 0.25f), body.Material.Color);
        Assert.Equal(0.3f, body.Material.Roughness, 4);
        Assert.Equal(2, body.Material.MainTexture!.Width);
        Assert.Equal(["Hips", "Spine"], body.Skin!.JointNames);
        // The mirror applies to the bind matrices too: the file's X of -0.5 becomes 0.5, while Y
        // keeps its sign.
        Assert.Equal(new Vector3(0.5f, -1.5f, 0f), body.Skin.InverseBindMatrices[1].Translation);
        Assert.Equal(new Vector4(0.5f, 0.5f, 0f, 0f), body.Weights![0]);

        var turn = model.Clips.Single();
        // The clip has no length of its own in the file; 1 is its last key time.
        Assert.Equal(("Turn", 1f), (turn.Name, turn.Duration));
        // A quarter turn about +Y in glTF is a quarter turn about -Y here; half way is an eighth.
        var half = turn.Channels.Single().Sample(0.5f);
        // A quaternion stores the sine of half its angle, so an eighth turn of 45 degrees gives Y
        // = -sin 22.5° ≈ -0.3827.
        Assert.Equal(-MathF.Sin(MathF.PI / 8f), half.Y, 4);
    }

    // Each row: a broken file, where it goes, and what its one error says.
    public static TheoryData<string, string, string, string> BrokenFiles()
    {
        var glb = Glb(Gltf());
        // Cloned so that spoiling the first four bytes leaves the source array intact for the
        // truncated row.
        var wrongMagic = (byte[])glb.Clone();
        "gLTF"u8.CopyTo(wrongMagic);
        // Each row breaks one thing only. The truncated file's header still states the full
        // length. The bad accessor claims 30 positions of 12 bytes, 360 in all, where its view
        // holds 36. File contents travel as base64 because the theory's parameters are strings.
        return new()
        {
            { "truncated", "models/broken.glb", Convert.ToBase64String(glb[..(glb.Length / 2)]), "is not equal to the actual length" },
            { "wrong magic", "models/broken.glb", Convert.ToBase64String(wrongMagic), "does not start with the binary glTF mark" },
            { "missing buffer", "models/broken.gltf", Convert.ToBase64String(Encoding.UTF8.GetBytes(Gltf(bufferUri: "gone.bin"))), "its buffers entry 'gone.bin' is missing" },
            { "bad accessor", "models/broken.gltf", Convert.ToBase64String(Encoding.UTF8.GetBytes(Gltf(positionCount: 30))), "mesh 'Body' has a POSITION accessor that runs past its buffer" },
            { "skin without bones", "models/broken.glb", Convert.ToBase64String(Glb(Gltf(joints: "[]"))), "skin 'Rig' has no bones" },
        };
    }

    /// <summary>
    /// The fault name serves only to label a failed assertion.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_model_is_one_located_error_from_validate(string fault, string contentPath, string base64, string says)
    {
        using var fixture = new SceneFixture();
        var path = Path.Combine(fixture.Content, contentPath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, Convert.FromBase64String(base64));

        // Validation covers the whole content folder, so only messages naming the broken file are
        // kept.
        var errors = ContentValidator.Standard().Validate(fixture.Content).Select(e => e.ToString()).Where(e => e.Contains("broken.", StringComparison.Ordinal)).ToList();

        // One fault must give exactly one error, with no follow-on messages about the same file.
        var error = Assert.Single(errors);
        Assert.StartsWith($"content/{contentPath}:1:1: Model 'content/{contentPath}'", error, StringComparison.Ordinal);
        Assert.True(error.Contains(says, StringComparison.Ordinal), $"{fault}: '{error}' does not say '{says}'");
        // The library's own advice to visit a web validator is left out.
        Assert.DoesNotContain("http", error, StringComparison.Ordinal);
    }
}
