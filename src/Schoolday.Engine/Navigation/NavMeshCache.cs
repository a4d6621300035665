/*
 * Turns a baked NavMesh into a flat binary record and back. Write puts down the grid values and
 * span count, then column starts, heights and links, and Read takes them in that same order, so
 * the two must change together. Read checks the header against the file length before allocating,
 * and the indexes before building the mesh, throwing InvalidDataException on a mismatch.
 */
using System.Numerics;
using Schoolday.Engine.Core;

namespace Schoolday.Engine.Navigation;

/// <summary>
/// Binary copies of baked meshes on disk, one file per content hash of the bake inputs. A file
/// that cannot be read or does not fit its header is reported and baked again.
/// </summary>
internal static class NavMeshCache
{
    private const uint Magic = 0x4D4E4453; // "SDNM"
    /// <summary>
    /// Read refuses any other number, so raising this when the layout changes leads to a new bake
    /// instead of misread data.
    /// </summary>
    private const int Version = 1;

    public static string PathFor(string folder, string key) => Path.Combine(folder, $"navmesh-{key}.bin");

    public static NavMesh Read(string path)
    {
        using var stream = File.OpenRead(path);
        using var reader = new BinaryReader(stream);
        if (reader.ReadUInt32() != Magic || reader.ReadInt32() != Version)
            throw new InvalidDataException($"'{path}' is not a navigation mesh cache of version {Version}");
        var origin = new Vector3(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());
        float cellSize = reader.ReadSingle();
        int width = reader.ReadInt32(), depth = reader.ReadInt32();
        float stepHeight = reader.ReadSingle();
        int spanCount = reader.ReadInt32();
        // Widened before multiplying: 65536 by 65536 would wrap to 0 as an int and slip past the
        // limit below.
        long columns = (long)width * depth;
        // The negated comparison also rejects NaN. The remaining length must match exactly: 2 by 2
        // cells with 3 spans need 5 * 4 + 3 * 4 + 3 * 16 = 80 bytes.
        if (!(cellSize > 0f) || width <= 0 || depth <= 0 || spanCount < 0 || columns > 100_000_000
            || stream.Length - stream.Position != (columns + 1) * 4 + spanCount * 4L + spanCount * 16L)
            throw new InvalidDataException($"'{path}' has a damaged navigation mesh header");
        var starts = ReadInts(reader, (int)columns + 1);
        var heights = new float[spanCount];
        for (int i = 0; i < spanCount; i++) heights[i] = reader.ReadSingle();
        var links = ReadInts(reader, spanCount * 4);
        if (starts[0] != 0 || starts[^1] != spanCount) throw new InvalidDataException($"'{path}' has damaged navigation mesh columns");
        // Column c owns the spans from starts[c] up to starts[c + 1], so starts may repeat (an
        // empty column) but not fall.
        for (int i = 1; i < starts.Length; i++)
        {
            if (starts[i] < starts[i - 1]) throw new InvalidDataException($"'{path}' has damaged navigation mesh columns");
        }
        // -1 marks a side without a neighbour; other values later serve directly as span indexes.
        foreach (int link in links)
        {
            if (link < -1 || link >= spanCount) throw new InvalidDataException($"'{path}' has damaged navigation mesh links");
        }
        return new NavMesh(origin, cellSize, width, depth, stepHeight, starts, heights, links);
    }

    /// <summary>Writes through a temporary file, so a crash never leaves half a cache behind.</summary>
    public static void Write(string path, NavMesh mesh) => AtomicFile.Write(path, stream =>
    {
        using var writer = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true);
        writer.Write(Magic);
        writer.Write(Version);
        writer.Write(mesh.Origin.X);
        writer.Write(mesh.Origin.Y);
        writer.Write(mesh.Origin.Z);
        writer.Write(mesh.CellSize);
        writer.Write(mesh.Width);
        writer.Write(mesh.Depth);
        writer.Write(mesh.StepHeight);
        writer.Write(mesh.SpanCount);
        foreach (int v in mesh.ColumnStarts) writer.Write(v);
        foreach (float v in mesh.SpanHeights) writer.Write(v);
        foreach (int v in mesh.Links) writer.Write(v);
    });

    private static int[] ReadInts(BinaryReader reader, int count)
    {
        var values = new int[count];
        for (int i = 0; i < count; i++) values[i] = reader.ReadInt32();
        return values;
    }
}
