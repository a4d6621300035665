using System.Buffers.Binary;
using System.IO.Hashing;
using System.Security.Cryptography;
using Schoolday.Engine.Core;

namespace Schoolday.Engine.Scenes;

/// <summary>
/// Scene plans that were read and found valid, kept as binary files in a folder of the data
/// folder, so that a later run builds a scene without parsing its YAML again. A kept plan names
/// its scene and the hash of the scene file, the hashes of the prefab files and layer names it
/// was made from and the build of every assembly whose types it names; a checksum over all of
/// it is checked before anything is decoded. A change to any of them is a miss, and a damaged
/// file is a miss that is logged once; either way the scene is read from its file as always and
/// its plan kept again. Assets are stored by content path and loaded through the content
/// library as usual; the files they come from are listed too, so that a read starts reading
/// them on workers before it needs them. A second, read-only folder may hold plans that came
/// with the program (made when it was built): a read that finds no valid plan in the first
/// folder looks there.
/// </summary>
public sealed class PlanCache(string folder, string? shippedFolder = null)
{
    // Every kept plan starts with these; a new layout takes a new version, and old files miss.
    internal static readonly byte[] Header = "SDPLAN"u8.ToArray();
    internal const int Version = 4;

    // Header, version, then the checksum of everything after it.
    internal static readonly int BodyStart = Header.Length + sizeof(int) + sizeof(ulong);

    private const long MaxPlanBytes = 64L << 20;

    private readonly object _gate = new();
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly List<string> _unlogged = new();
    private EngineLog? _log;

    /// <summary>The folder the cached plans live in.</summary>
    public string Folder { get; } = folder;

    /// <summary>The read-only folder of plans that came with the program, if any.</summary>
    public string? ShippedFolder { get; } = shippedFolder;

    /// <summary>False while nothing may be written yet (a run whose input is still being checked); reads still hit.</summary>
    public bool Writable { get; set; } = true;

    /// <summary>
    /// Where damaged plans are reported. Plans are read before the run's log exists: what was
    /// found until then is written when the log is given.
    /// </summary>
    public void ReportTo(EngineLog log)
    {
        lock (_gate)
        {
            _log = log;
            foreach (var line in _unlogged) log.Warning(line);
            _unlogged.Clear();
        }
    }

    internal ScenePlan? TryRead(string fullPath, ContentLibrary content)
    {
        string sceneHash;
        try
        {
            sceneHash = Hash(fullPath);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            // The scene's own read reports what is wrong with its file.
            return null;
        }
        string name = $"{Path.GetFileNameWithoutExtension(fullPath)}-{sceneHash}.plan";
        return TryRead(Path.Combine(Folder, name), fullPath, sceneHash, content)
            ?? (ShippedFolder is null ? null : TryRead(Path.Combine(ShippedFolder, name), fullPath, sceneHash, content));
    }

    private ScenePlan? TryRead(string file, string fullPath, string sceneHash, ContentLibrary content)
    {
        byte[] bytes;
        try
        {
            if (!DataFile.IsRegularFile(file)) return null;
            bytes = ContentFile.ReadBytes(file, MaxPlanBytes);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Damaged(file, e.Message);
            return null;
        }
        if (bytes.Length < BodyStart || !bytes.AsSpan(0, Header.Length).SequenceEqual(Header))
        {
            Damaged(file, "it is not a kept plan");
            return null;
        }
        // An older layout is no damage, only a plan of another build.
        if (BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(Header.Length)) != Version) return null;
        if (BinaryPrimitives.ReadUInt64LittleEndian(bytes.AsSpan(Header.Length + sizeof(int))) != XxHash3.HashToUInt64(bytes.AsSpan(BodyStart)))
        {
            Damaged(file, "its checksum does not match");
            return null;
        }
        var decoder = new PlanDecoder(new PlanInput(bytes, BodyStart), content);
        var plan = decoder.Read(Path.GetFileNameWithoutExtension(fullPath), sceneHash);
        if (decoder.Damage is { } damage) Damaged(file, damage);
        return plan;
    }

    // Once per file and run: a plan read again and again (each load of its scene) says it once.
    private void Damaged(string file, string reason)
    {
        var line = $"Kept plan {file} is damaged ({reason}); the scene is read from its file and kept again";
        lock (_gate)
        {
            if (!_reported.Add(file)) return;
            if (_log is null) _unlogged.Add(line);
            else _log.Warning(line);
        }
    }

    /// <summary>Stores a plan read from its file (nothing happens while the cache is not writable).</summary>
    public void Write(ScenePlan plan, ContentLibrary content)
    {
        if (!Writable || plan.Source is null) return;
        try
        {
            var bytes = PlanEncoder.Encode(plan, content);
            // Every read checks the file, so it need not reach the disk before the game goes on.
            AtomicFile.Write(Path.Combine(Folder, FileNameFor(plan)), stream => stream.Write(bytes), durable: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            // The cache only saves time; a read-only or full data folder does without it.
        }
    }

    private static string FileNameFor(ScenePlan plan) => $"{Path.GetFileNameWithoutExtension(plan.Source)}-{plan.SourceHash}.plan";

    // Files are hashed through the bounded read, so a FIFO or device where a scene was is a miss, not a wait.
    internal static string Hash(string fullPath) => Name(ContentFile.Sha256(fullPath, ContentLimits.MaxYamlBytes));

    /// <summary>The same hash of bytes already read.</summary>
    internal static string Hash(ReadOnlySpan<byte> bytes) => Name(SHA256.HashData(bytes));

    private static string Name(byte[] sha256) => Convert.ToHexString(sha256, 0, 12);

    /// <summary>The framing of a kept plan around its body: header, version, checksum.</summary>
    internal static byte[] Frame(ReadOnlySpan<byte> body)
    {
        var bytes = new byte[BodyStart + body.Length];
        Header.CopyTo(bytes, 0);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(Header.Length), Version);
        BinaryPrimitives.WriteUInt64LittleEndian(bytes.AsSpan(Header.Length + sizeof(int)), XxHash3.HashToUInt64(body));
        body.CopyTo(bytes.AsSpan(BodyStart));
        return bytes;
    }

    // Tags of the stored values.
    internal enum Tag : byte { Null, Int, Long, Float, Double, Bool, String, Enum, Vector2, Vector3, Vector4, Quaternion, Color, Asset, Reference, List, Record, Hook }
}
