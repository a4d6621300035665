/*
 * Loads the bytes of a glTF model, has SharpGLTF parse them, and rebuilds the result as the
 * engine's own nodes, skins, meshes, materials and clips. Read takes binary input straight to the
 * parser; JSON input first gets its neighbour files embedded and is then wrapped as a GLB in
 * memory. Convert must number the nodes before anything else, because skins, meshes and clips find
 * their nodes through that numbering. The mirroring of X is spread over several methods (node and
 * bind matrices, vertices, normals, animation keys), and these have to change together or meshes,
 * skeletons and clips stop matching.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using SharpGLTF.Schema2;
using Schoolday.Engine.Core;
using Gltf = SharpGLTF.Schema2;

namespace Schoolday.Engine.Rendering;

/// <summary>
/// Turns a glTF file into a <see cref="Model"/> through SharpGLTF, checking what the library
/// leaves to its user: every accessor's count against its primitive, indices against the
/// vertices, skins that have joints, joint indices against their skin, and the engine's
/// vertex limit. Anything wrong is an <see cref="InvalidDataException"/> naming the file and
/// the part, never another exception.
/// glTF is right-handed; the engine is left-handed with the same up and forward, so X is mirrored
/// on the way in (positions, normals, rotations, matrices) and every triangle's corners are
/// reversed to keep its front.
/// </summary>
internal static class GltfReader
{
    /// <summary>
    /// Mirroring twice gives back the start, so this matrix is its own inverse; Mirrored relies on
    /// that.
    /// </summary>
    private static readonly Matrix4x4 MirrorX = Matrix4x4.CreateScale(-1f, 1f, 1f);

    /// <summary>Reads the file at <paramref name="fullPath"/>; <paramref name="resolve"/> gives the full path of a .gltf's neighbour file (and throws for one outside content).</summary>
    public static Model Read(string fullPath, string displayPath, Func<string, string> resolve)
    {
        // Stays outside the try below, so a failed file read keeps its own "cannot be read"
        // wording instead of being wrapped again as a broken glTF.
        byte[] bytes = ReadBytes(fullPath, displayPath);
        ModelRoot root;
        try
        {
            // The first four bytes decide the format, not the extension; the length test comes
            // first so that a file of under four bytes counts as JSON instead of failing on the
            // index.
            bool binary = bytes.Length >= 4 && bytes[0] == (byte)'g' && bytes[1] == (byte)'l' && bytes[2] == (byte)'T' && bytes[3] == (byte)'F';
            if (fullPath.EndsWith(".glb", StringComparison.OrdinalIgnoreCase) && !binary)
                throw new InvalidDataException("it does not start with the binary glTF mark 'glTF'");
            // Must come before ToGlb: the wrapped stream has no folder to look in, so a neighbour
            // file has to be inside the JSON by then.
            if (!binary) bytes = Embedded(bytes, resolve);
            var settings = new ReadSettings { Validation = SharpGLTF.Validation.ValidationMode.Strict };
            root = binary ? ModelRoot.ParseGLB(bytes, settings) : ModelRoot.ReadGLB(ToGlb(bytes), settings);
        }
        catch (Exception e) when (e is not InvalidDataException)
        {
            // The library throws its own exceptions (schema, link, data) and plain ones for short files.
            throw Broken(displayPath, e.Message, e);
        }
        catch (InvalidDataException e)
        {
            // Messages thrown inside the try, such as those of Embedded, say only "it" or "its";
            // wrapping them here adds the model's path.
            throw Broken(displayPath, e.Message, e);
        }
        try
        {
            return Convert(root, displayPath);
        }
        catch (Exception e) when (e is not InvalidDataException)
        {
            throw Broken(displayPath, e.Message, e);
        }
    }

    private static InvalidDataException Broken(string displayPath, string message, Exception? inner = null) =>
        new($"Model '{displayPath}' is not a readable glTF file: {message}", inner);

    private static byte[] ReadBytes(string fullPath, string displayPath)
    {
        try
        {
            // The size limit holds for this file and, in Embedded, for each neighbour file
            // separately, not for their sum.
            return ContentFile.ReadBytes(fullPath, Core.Asset.MaxFileBytes);
        }
        catch (Exception e) when (e is InvalidDataException or FileNotFoundException or DirectoryNotFoundException)
        {
            throw new InvalidDataException($"Model '{displayPath}' cannot be read: {e.Message}", e);
        }
    }

    /// <summary>
    /// A .gltf with its buffers and images read in as data URIs, each neighbour file through the
    /// content path check, so the library never opens a file of its own choosing.
    /// </summary>
    private static byte[] Embedded(byte[] json, Func<string, string> resolve)
    {
        JsonNode? document;
        try
        {
            // JSON nested deeper than 64 levels fails as a JsonException and so is reported as not
            // parsing.
            document = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { MaxDepth = 64 });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"its JSON does not parse: {e.Message}", e);
        }
        // A document that is just the word null parses to a null node, which this test refuses
        // too.
        if (document is not JsonObject top) throw new InvalidDataException("its JSON is not an object");
        foreach (var (list, mime) in new[] { ("buffers", "application/octet-stream"), ("images", "image/png") })
        {
            if (top[list] is not JsonArray items) continue;
            foreach (var item in items)
            {
                // Entries without a uri (their data lies in a buffer view) and those already
                // holding a data URI need no file and stay as they are. A uri that is not a string
                // makes GetValue throw, which Read wraps.
                if (item is not JsonObject entry || entry["uri"]?.GetValue<string>() is not { } uri || uri.StartsWith("data:", StringComparison.Ordinal)) continue;
                string full;
                try
                {
                    // The uri comes from the model file, so its path is settled by the caller's
                    // resolve before anything is opened; a refusal arrives as an ArgumentException
                    // and is reworded to name the entry.
                    full = resolve(uri);
                }
                catch (ArgumentException e)
                {
                    throw new InvalidDataException($"its {list} entry '{uri}': {e.Message}", e);
                }
                byte[] data;
                try
                {
                    data = ContentFile.ReadBytes(full, Core.Asset.MaxFileBytes);
                }
                catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
                {
                    throw new InvalidDataException($"its {list} entry '{uri}' is missing", e);
                }
                // Overwrites the uri in the parsed tree, which is written out again at the end.
                // Base64 turns every 3 bytes into 4 characters, so the JSON grows by about a third
                // more than the files' own size.
                entry["uri"] = $"data:{(list == "images" && uri.EndsWith(".jpg", StringComparison.OrdinalIgnoreCase) ? "image/jpeg" : mime)};base64,{System.Convert.ToBase64String(data)}";
            }
        }
        return JsonSerializer.SerializeToUtf8Bytes(top);
    }

    // A JSON glTF with everything embedded, wrapped as a GLB of one JSON chunk (the library's
    // stream reader then needs no file system).
    private static MemoryStream ToGlb(byte[] json)
    {
        // Rounds up to a multiple of 4, as GLB chunks need: 13 bytes become (13 + 3) & ~3 = 16,
        // and 16 stays 16.
        int padded = (json.Length + 3) & ~3;
        // 12 bytes of file header, 8 of chunk header, then the padded JSON; 13 bytes of JSON give
        // 12 + 8 + 16 = 36.
        var glb = new byte[12 + 8 + padded];
        var span = glb.AsSpan();
        "glTF"u8.CopyTo(span);
        // The header is the mark at 0, container version 2 at 4 and the length of the whole file
        // at 8; the chunk's padded length follows at 12 and its type at 16.
        BitConverter.TryWriteBytes(span[4..], 2u);
        BitConverter.TryWriteBytes(span[8..], (uint)glb.Length);
        BitConverter.TryWriteBytes(span[12..], (uint)padded);
        "JSON"u8.CopyTo(span[16..]);
        json.CopyTo(span[20..]);
        // GLB pads a JSON chunk with spaces, which a JSON parser skips; the array's zero bytes
        // would be invalid text after the document.
        for (int i = 20 + json.Length; i < glb.Length; i++) glb[i] = (byte)' ';
        return new MemoryStream(glb, writable: false);
    }

    private static Model Convert(ModelRoot root, string displayPath)
    {
        var logical = root.LogicalNodes;
        // Parents first: the nodes in the order of a walk from the scenes' roots (and any left over).
        var order = new List<Gltf.Node>(logical.Count);
        // Maps a node to its place in the walk, which is also its place in the ModelNode array.
        // Compared by reference, so nodes with equal content stay apart.
        var index = new Dictionary<Gltf.Node, int>(ReferenceEqualityComparer.Instance);
        void Visit(Gltf.Node node)
        {
            if (index.ContainsKey(node)) return;
            // The number is given before the children are visited, so a parent's index is lower
            // than its children's.
            index[node] = order.Count;
            order.Add(node);
            foreach (var child in node.VisualChildren) Visit(child);
        }
        foreach (var node in logical)
        {
            if (node.VisualParent is null) Visit(node);
        }
        var nodes = new ModelNode[order.Count];
        for (int i = 0; i < order.Count; i++)
        {
            var node = order[i];
            var local = node.LocalTransform;
            Matrix4x4.Decompose(Mirrored(node.LocalMatrix), out var scale, out var rotation, out var position);
            // A parent of -1 marks a root. Normalizing removes the small length error that
            // decomposing leaves in the rotation.
            nodes[i] = new ModelNode(NameOf(node, i), node.VisualParent is { } parent ? index[parent] : -1, position, Quaternion.Normalize(rotation), scale);
        }

        var skins = new Dictionary<Gltf.Skin, ModelSkin>(ReferenceEqualityComparer.Instance);
        foreach (var skin in root.LogicalSkins)
        {
            int count = skin.JointsCount;
            // Primitive clamps joint numbers to the range 0 to count - 1, which does not exist for
            // a skin without joints.
            if (count == 0) throw new InvalidDataException($"skin '{skin.Name ?? skin.LogicalIndex.ToString(System.Globalization.CultureInfo.InvariantCulture)}' has no bones");
            var joints = new int[count];
            var names = new string[count];
            var inverse = new Matrix4x4[count];
            for (int j = 0; j < count; j++)
            {
                var (joint, bind) = skin.GetJoint(j);
                // Joints are stored as indices into the model's nodes; the vertices' joint numbers
                // are positions in this list, not node indices.
                joints[j] = index[joint];
                names[j] = nodes[joints[j]].Name;
                inverse[j] = Mirrored(bind);
            }
            skins[skin] = new ModelSkin(skin.Name ?? "", joints, names, inverse);
        }

        // Both caches live for one conversion: materials that use the same image share one
        // texture, and primitives that use the same material share one Material object.
        var textures = new Dictionary<Gltf.Image, Texture>(ReferenceEqualityComparer.Instance);
        var materials = new Dictionary<Gltf.Material, Material>(ReferenceEqualityComparer.Instance);
        var meshes = new List<ModelMesh>();
        // Sums over the whole model, not per mesh. A mesh used by two nodes is read and counted
        // twice, so 1,000 vertices on two nodes count as 2,000.
        long vertices = 0;
        foreach (var node in order)
        {
            if (node.Mesh is not { } mesh) continue;
            var skin = node.Skin is { } s ? skins[s] : null;
            int part = 0;
            foreach (var primitive in mesh.Primitives)
            {
                // The first primitive takes the node's name and later ones add their position:
                // "Desk", "Desk.1", "Desk.2". The position advances before the triangle test, so
                // if the second is made of lines, the third is still "Desk.2".
                string name = NameOf(node, index[node]) + (part == 0 ? "" : "." + part.ToString(System.Globalization.CultureInfo.InvariantCulture));
                part++;
                // Points, lines, strips and fans are left out without an error.
                if (primitive.DrawPrimitiveType != PrimitiveType.TRIANGLES) continue;
                var read = Primitive(primitive, name, skin);
                vertices += read.Mesh.Vertices.Length;
                if (vertices > Mesh.MaxVertices) throw new InvalidDataException($"its meshes have more than {Mesh.MaxVertices:N0} vertices");
                // The skin is passed on only if the primitive brought joints and weights;
                // otherwise the mesh is stored as unskinned even though its node has a skin.
                meshes.Add(new ModelMesh(name, index[node], read.Mesh, MaterialOf(primitive.Material, materials, textures, displayPath), read.Colors, read.Joints is null ? null : skin, read.Joints, read.Weights));
            }
        }

        var clips = root.LogicalAnimations.Select(a => Clip(a, nodes, index)).ToArray();
        return new Model(nodes, [.. meshes], [.. skins.Values], clips);
    }

    /// <summary>
    /// The number is the node's place in the walk, so callers must pass that same index for a
    /// nameless node to get one name for its node, meshes and channels.
    /// </summary>
    private static string NameOf(Gltf.Node node, int i) => string.IsNullOrEmpty(node.Name) ? "Node" + i.ToString(System.Globalization.CultureInfo.InvariantCulture) : node.Name;

    /// <summary>
    /// Mirrors on both sides, so that the matrix takes mirrored input to mirrored output. A
    /// translation of (2, 3, 4) becomes (-2, 3, 4); a turn about X is kept, and turns about Y and Z
    /// change direction.
    /// </summary>
    private static Matrix4x4 Mirrored(Matrix4x4 m) => MirrorX * m * MirrorX;

    /// <summary>
    /// Joints holds four entries per vertex: Joints[i * 4 + k] goes with component k of Weights[i].
    /// The two are either both null or both set.
    /// </summary>
    private readonly record struct ReadPrimitive(Mesh Mesh, Color[]? Colors, ushort[]? Joints, Vector4[]? Weights);

    private static ReadPrimitive Primitive(MeshPrimitive primitive, string name, ModelSkin? skin)
    {
        // The number of positions sets the vertex count that the other vertex accessors must
        // match.
        var positions = primitive.GetVertexAccessor("POSITION") ?? throw new InvalidDataException($"mesh '{name}' has no POSITION accessor");
        int count = positions.Count;
        var vertices = Vector3s(positions, "POSITION", name, count);
        var normals = primitive.GetVertexAccessor("NORMAL") is { } n ? Vector3s(n, "NORMAL", name, count) : null;
        // Without texture coordinates the vertices keep (0, 0).
        var uvs = new Vector2[count];
        if (primitive.GetVertexAccessor("TEXCOORD_0") is { } t)
        {
            CheckCount(t, "TEXCOORD_0", name, count);
            t.AsVector2Array().CopyTo(uvs, 0);
        }
        Color[]? colors = null;
        if (primitive.GetVertexAccessor("COLOR_0") is { } c)
        {
            CheckCount(c, "COLOR_0", name, count);
            // The 1 is the alpha used for colours stored without one.
            var read = c.AsColorArray(1f);
            colors = new Color[count];
            for (int i = 0; i < count; i++) colors[i] = new Color(read[i].X, read[i].Y, read[i].Z, read[i].W);
        }
        // Comes before SmoothNormals, which has to work on vertices that are already mirrored.
        for (int i = 0; i < count; i++) vertices[i].X = -vertices[i].X;

        int[] indices;
        if (primitive.IndexAccessor is { } accessor)
        {
            var read = accessor.AsIndicesArray();
            // The corner swap and SmoothNormals step by three and read i + 2, so a leftover index
            // would run off the array.
            if (read.Count % 3 != 0) throw new InvalidDataException($"mesh '{name}' has {read.Count} indices, not a whole number of triangles");
            indices = new int[read.Count];
            for (int i = 0; i < indices.Length; i++)
            {
                uint v = read[i];
                // Compared while still unsigned, so a huge value cannot turn negative in the cast
                // and slip through. With 4 vertices, 0 to 3 pass.
                if (v >= (uint)count) throw new InvalidDataException($"mesh '{name}' has index {v} outside its {count} vertices");
                indices[i] = (int)v;
            }
        }
        else
        {
            if (count % 3 != 0) throw new InvalidDataException($"mesh '{name}' has {count} vertices and no indices, not a whole number of triangles");
            indices = new int[count];
            for (int i = 0; i < count; i++) indices[i] = i;
        }
        // Mirrored, so the corners go the other way round.
        for (int i = 0; i < indices.Length; i += 3) (indices[i + 1], indices[i + 2]) = (indices[i + 2], indices[i + 1]);

        // Computed normals need no mirroring, since they come from mirrored vertices and reversed
        // corners; only normals read from the file have their X negated.
        if (normals is null) normals = SmoothNormals(vertices, indices);
        else for (int i = 0; i < count; i++) normals[i].X = -normals[i].X;

        ushort[]? joints = null;
        Vector4[]? weights = null;
        if (primitive.GetVertexAccessor("JOINTS_0") is { } j && primitive.GetVertexAccessor("WEIGHTS_0") is { } w && skin is not null)
        {
            CheckCount(j, "JOINTS_0", name, count);
            CheckCount(w, "WEIGHTS_0", name, count);
            var jointRead = j.AsVector4Array();
            var weightRead = w.AsVector4Array();
            joints = new ushort[count * 4];
            weights = new Vector4[count];
            int limit = skin.JointNodes.Length;
            for (int i = 0; i < count; i++)
            {
                Vector4 ji = jointRead[i], wi = weightRead[i];
                // Weights are scaled to a sum of 1: (2, 1, 1, 0) has the sum 4 and becomes (0.5,
                // 0.25, 0.25, 0).
                float sum = wi.X + wi.Y + wi.Z + wi.W;
                // Written as a negation so that a NaN sum is caught as well; such a vertex, or one
                // with all weights zero, follows its first joint alone.
                if (!(sum > 0f)) wi = new Vector4(1f, 0f, 0f, 0f);
                else wi /= sum;
                weights[i] = wi;
                for (int k = 0; k < 4; k++)
                {
                    float joint = ji[k];
                    // Only a joint that carries weight must exist; the number in an unused slot
                    // may be anything.
                    if (wi[k] > 0f && (joint < 0f || joint >= limit)) throw new InvalidDataException($"mesh '{name}' names joint {joint} of a skin with {limit} joints");
                    // Brings the numbers of unused slots into the skin's range, so that looking
                    // one up stays within its joints: with 20 joints, an unused 255 becomes 19.
                    joints[i * 4 + k] = (ushort)Math.Clamp(joint, 0f, limit - 1);
                }
            }
        }
        return new ReadPrimitive(new Mesh(vertices, normals, uvs, indices), colors, joints, weights);
    }

    private static Vector3[] Vector3s(Accessor accessor, string semantic, string name, int count)
    {
        // Count and type are checked before the copy, because the target array is sized by the
        // vertex count and not by the accessor.
        CheckCount(accessor, semantic, name, count);
        if (accessor.Dimensions != DimensionType.VEC3) throw new InvalidDataException($"mesh '{name}' has a {semantic} accessor of {accessor.Dimensions}, not VEC3");
        var values = new Vector3[count];
        accessor.AsVector3Array().CopyTo(values, 0);
        foreach (var v in values)
        {
            // One NaN or infinite value would spread into whatever is computed from the vertices,
            // such as the smooth normals.
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z)) throw new InvalidDataException($"mesh '{name}' has a {semantic} value that is not a finite number");
        }
        return values;
    }

    /// <summary>
    /// Call it before reading an accessor's values. The end of the data is worked out in long, so
    /// large counts do not wrap, and an empty accessor counts as zero steps, not minus one.
    /// </summary>
    private static void CheckCount(Accessor accessor, string semantic, string name, int count)
    {
        if (accessor.Count != count) throw new InvalidDataException($"mesh '{name}' has {accessor.Count} {semantic} values for {count} vertices");
        // An accessor whose data runs past its buffer view is caught here, before it is read.
        if (accessor.SourceBufferView is { } view && accessor.ByteOffset + (long)accessor.Format.ByteSize * Math.Max(0, count - 1) > view.Content.Count)
            throw new InvalidDataException($"mesh '{name}' has a {semantic} accessor that runs past its buffer");
    }

    private static Vector3[] SmoothNormals(Vector3[] vertices, int[] indices)
    {
        var normals = new Vector3[vertices.Length];
        for (int i = 0; i < indices.Length; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            // Left unnormalized on purpose of the sum: its length is twice the triangle's area, so
            // large triangles pull a shared corner's normal more than small ones.
            var n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }
        // A vertex that no triangle uses, or whose triangles have no area, has a zero sum that
        // cannot be normalized and gets straight up instead.
        for (int i = 0; i < normals.Length; i++) normals[i] = normals[i].LengthSquared() > 0f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        return normals;
    }

    private static Material MaterialOf(Gltf.Material? source, Dictionary<Gltf.Material, Material> materials, Dictionary<Gltf.Image, Texture> textures, string displayPath)
    {
        if (source is null) return new Material(Color.White);
        if (materials.TryGetValue(source, out var known)) return known;
        var material = new Material(Color.White);
        if (source.FindChannel("BaseColor") is { } baseColor)
        {
            var c = baseColor.Color;
            // An opaque material ignores the file's alpha, so a factor of 0.3 still gives 1; the
            // masked and blended modes keep it.
            material.Color = new Color(c.X, c.Y, c.Z, source.Alpha == AlphaMode.OPAQUE ? 1f : c.W);
            material.Blended = source.Alpha == AlphaMode.BLEND;
            if (baseColor.Texture?.PrimaryImage is { } image)
            {
                if (!textures.TryGetValue(image, out var texture))
                {
                    var bytes = image.Content.Content.ToArray();
                    textures[image] = texture = Texture.FromEncoded(bytes, $"{displayPath} image {image.LogicalIndex}");
                }
                material.MainTexture = texture;
            }
        }
        // The metallic factor and this channel's texture are not read.
        if (source.FindChannel("MetallicRoughness") is { } metallicRoughness) material.Roughness = Math.Clamp(metallicRoughness.GetFactor("RoughnessFactor"), 0f, 1f);
        materials[source] = material;
        return material;
    }

    private static ModelClip Clip(Gltf.Animation animation, ModelNode[] nodes, Dictionary<Gltf.Node, int> index)
    {
        var channels = new List<ModelChannel>();
        foreach (var channel in animation.Channels)
        {
            // A channel without a target node is skipped, and so is a path the switch does not
            // list, such as morph weights; the clip is still made, if need be with no channels.
            if (channel.TargetNode is not { } target) continue;
            string node = nodes[index[target]].Name;
            switch (channel.TargetNodePath)
            {
                case PropertyPath.rotation when channel.GetRotationSampler() is { } r:
                    // The same mirroring as in Mirrored, written for a quaternion: negating Y and
                    // Z reverses turns about those axes and keeps those about X.
                    channels.Add(Keys(node, ModelChannelPath.Rotation, r.GetLinearKeys(), q => new Vector4(q.X, -q.Y, -q.Z, q.W)));
                    break;
                case PropertyPath.translation when channel.GetTranslationSampler() is { } p:
                    channels.Add(Keys(node, ModelChannelPath.Position, p.GetLinearKeys(), v => new Vector4(-v.X, v.Y, v.Z, 0f)));
                    break;
                case PropertyPath.scale when channel.GetScaleSampler() is { } s:
                    channels.Add(Keys(node, ModelChannelPath.Scale, s.GetLinearKeys(), v => new Vector4(v, 0f)));
                    break;
            }
        }
        return new ModelClip(animation.Name ?? "", animation.Duration, [.. channels]);
    }

    /// <summary>
    /// Fits rotations, positions and scales into one channel type: convert mirrors the value where
    /// needed and packs it into a Vector4, with W at 0 for the three-part ones.
    /// </summary>
    private static ModelChannel Keys<T>(string node, ModelChannelPath path, IEnumerable<(float Key, T Value)> keys, Func<T, Vector4> convert)
    {
        var list = keys.ToList();
        var times = new float[list.Count];
        var values = new Vector4[list.Count];
        for (int i = 0; i < list.Count; i++)
        {
            times[i] = list[i].Key;
            values[i] = convert(list[i].Value);
            // Equal times are allowed, a step back is not; the negated test refuses a NaN time
            // after the first key as well.
            if (i > 0 && !(times[i] >= times[i - 1])) throw new InvalidDataException($"animation keys of node '{node}' are not in time order");
        }
        return new ModelChannel(node, path, times, values);
    }
}
