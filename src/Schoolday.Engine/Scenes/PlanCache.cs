using System.Numerics;
using System.Reflection;
using System.Security.Cryptography;
using Schoolday.Engine.Core;

namespace Schoolday.Engine.Scenes;

/// <summary>
/// Scene plans that were read and found valid, kept as binary files in a folder of the data
/// folder, so that a later run builds a scene without parsing its YAML again. A cached plan is
/// keyed by the scene file's hash and holds the hashes of the prefab files and layer names it
/// was made from and the build of every assembly whose catalogue names its types; any change, or any damage
/// to the cache file, makes it a miss and the scene is read from its file as always. Assets are
/// stored by content path and loaded through the content library as usual; the files they come
/// from are listed too, so that a read starts reading them on workers before it needs them.
/// A second, read-only folder may hold plans that came with the program (made when it was built):
/// a read that finds no valid plan in the first folder looks there.
/// </summary>
public sealed class PlanCache(string folder, string? shippedFolder = null)
{
    // Every cache file starts with these; a new layout takes a new version, and old files miss.
    internal static readonly byte[] Header = "SDPLAN"u8.ToArray();
    internal const int Version = 4;

    /// <summary>The folder the cached plans live in.</summary>
    public string Folder { get; } = folder;

    /// <summary>The read-only folder of plans that came with the program, if any.</summary>
    public string? ShippedFolder { get; } = shippedFolder;

    /// <summary>False while nothing may be written yet (a run whose input is still being checked); reads still hit.</summary>
    public bool Writable { get; set; } = true;

    internal ScenePlan? TryRead(string fullPath, ContentLibrary content)
    {
        string name = FileNameFor(fullPath);
        return TryRead(Path.Combine(Folder, name), fullPath, content)
            ?? (ShippedFolder is null ? null : TryRead(Path.Combine(ShippedFolder, name), fullPath, content));
    }

    private static ScenePlan? TryRead(string file, string fullPath, ContentLibrary content)
    {
        try
        {
            if (!File.Exists(file)) return null;
            using var reader = new BinaryReader(new MemoryStream(ContentFile.ReadBytes(file, MaxPlanBytes)));
            return new PlanDecoder(reader, content).Read(Path.GetFileNameWithoutExtension(fullPath));
        }
        catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException or UnauthorizedAccessException
                                       or ContentException or KeyNotFoundException or InvalidCastException or IndexOutOfRangeException or FormatException)
        {
            // A stale or damaged cache entry is no error: the scene file is read instead.
            return null;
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
            AtomicFile.Write(Path.Combine(Folder, FileNameFor(plan.Source)), stream => stream.Write(bytes), durable: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            // The cache only saves time; a read-only or full data folder does without it.
        }
    }

    private static string FileNameFor(string sceneFile) => $"{Path.GetFileNameWithoutExtension(sceneFile)}-{Hash(sceneFile)}.plan";

    // Files are hashed through the bounded read, so a FIFO or device where a scene was is a miss, not a wait.
    internal static string Hash(string fullPath) => Convert.ToHexString(SHA256.HashData(ContentFile.ReadBytes(fullPath, ContentLimits.MaxYamlBytes)), 0, 12);

    private const long MaxPlanBytes = 64L << 20;

    // Tags of the stored values.
    internal enum Tag : byte { Null, Int, Long, Float, Double, Bool, String, Enum, Vector2, Vector3, Vector4, Quaternion, Color, Asset, Reference, List, Record, Hook }
}

/// <summary>Writes a plan: header, dependencies, assemblies, the object tree, then every component's fields.</summary>
internal sealed class PlanEncoder
{
    private readonly BinaryWriter _body;
    private readonly List<Assembly> _assemblies = new();
    private readonly List<string> _assets = new();

    private PlanEncoder(BinaryWriter body) => _body = body;

    public static byte[] Encode(ScenePlan plan, ContentLibrary content)
    {
        var bodyStream = new MemoryStream();
        var encoder = new PlanEncoder(new BinaryWriter(bodyStream));
        encoder.Objects(plan.Roots);
        var files = content.FilesRead(encoder._assets).Select(path => (Path: path, Leaf: content.LeafType(path)))
            .Where(f => f.Leaf is not null || f.Path.EndsWith(".yaml", StringComparison.Ordinal)).ToList();
        foreach (var file in files)
        {
            if (file.Leaf is not null) encoder.AssemblyIndex(Catalogued(file.Leaf).Home);
        }
        var output = new MemoryStream();
        using var writer = new BinaryWriter(output);
        writer.Write(PlanCache.Header);
        writer.Write(PlanCache.Version);
        writer.Write(plan.Dependencies.Count);
        foreach (var path in plan.Dependencies)
        {
            writer.Write(path);
            writer.Write(PlanCache.Hash(content.FullPath(path)));
        }
        writer.Write(encoder._assemblies.Count);
        foreach (var assembly in encoder._assemblies)
        {
            writer.Write(assembly.FullName!);
            writer.Write(assembly.ManifestModule.ModuleVersionId.ToString("N"));
        }
        writer.Write(files.Count);
        foreach (var (path, leaf) in files)
        {
            writer.Write(path);
            writer.Write(leaf is not null);
            if (leaf is null) continue;
            var known = Catalogued(leaf);
            writer.Write(encoder.AssemblyIndex(known.Home));
            writer.Write(known.Name);
        }
        writer.Write(bodyStream.ToArray());
        return output.ToArray();
    }

    private void Objects(IReadOnlyList<ObjectPlan> roots)
    {
        var all = new List<ObjectPlan>();
        _body.Write(roots.Count);
        foreach (var root in roots) Tree(root, all);
        foreach (var plan in all)
        {
            foreach (var component in plan.Components)
            {
                _body.Write(component.Fields.Count);
                foreach (var (member, value) in component.Fields)
                {
                    _body.Write(member.Name);
                    Value(value);
                }
            }
        }
    }

    private void Tree(ObjectPlan plan, List<ObjectPlan> all)
    {
        all.Add(plan);
        _body.Write(plan.Name);
        _body.Write(plan.Tag);
        _body.Write(plan.Layer);
        _body.Write(plan.Active);
        Vector(plan.Position);
        _body.Write(plan.Rotation.X); _body.Write(plan.Rotation.Y); _body.Write(plan.Rotation.Z); _body.Write(plan.Rotation.W);
        Vector(plan.Scale);
        _body.Write(plan.Components.Count);
        foreach (var component in plan.Components)
        {
            Type(component.Type);
            _body.Write(component.Enabled);
        }
        _body.Write(plan.Children.Count);
        foreach (var child in plan.Children) Tree(child, all);
    }

    private void Vector(Vector3 v)
    {
        _body.Write(v.X);
        _body.Write(v.Y);
        _body.Write(v.Z);
    }

    // A type by the catalogue that holds it and its name there.
    private void Type(Type type)
    {
        var known = Catalogued(type);
        _body.Write(AssemblyIndex(known.Home));
        _body.Write(known.Name);
    }

    private static SceneType Catalogued(Type type) =>
        ComponentCatalog.Describe(type) ?? throw new InvalidDataException($"{type.Name} is in no catalogue");

    private int AssemblyIndex(Assembly assembly)
    {
        int index = _assemblies.IndexOf(assembly);
        if (index >= 0) return index;
        _assemblies.Add(assembly);
        return _assemblies.Count - 1;
    }

    private void Tagged(PlanCache.Tag tag) => _body.Write((byte)tag);

    private void Value(ValuePlan value)
    {
        switch (value)
        {
            case ConstantValue constant:
                Constant(constant.Value);
                break;
            case ReferenceValue reference:
                Tagged(PlanCache.Tag.Reference);
                _body.Write(reference.Target.Index);
                Type(reference.Type);
                break;
            case ListValue list:
                Tagged(PlanCache.Tag.List);
                Type(list.CollectionType);
                Type(list.ElementType);
                _body.Write(list.Items.Count);
                foreach (var item in list.Items) Value(item);
                break;
            case RecordValue record:
                Tagged(PlanCache.Tag.Record);
                Type(record.Type);
                _body.Write(record.Fields.Count);
                foreach (var (member, field) in record.Fields)
                {
                    _body.Write(member.Name);
                    Value(field);
                }
                break;
            case HookValue hook:
                Tagged(PlanCache.Tag.Hook);
                Type(hook.HookType);
                _body.Write(hook.Entries.Count);
                foreach (var entry in hook.Entries) Entry(entry);
                break;
            default:
                throw new InvalidDataException($"a {value.GetType().Name} cannot be cached");
        }
    }

    private void Entry(HookEntryPlan entry)
    {
        _body.Write(entry.Target?.Index ?? -1);
        _body.Write(entry.ComponentType is not null);
        if (entry.ComponentType is not null) Type(entry.ComponentType);
        _body.Write(entry.Member);
        Type(entry.Method.Owner);
        _body.Write(entry.Method.CallName);
        _body.Write(entry.Method.Parameter is null ? 0 : 1);
        if (entry.Method.Parameter is not null) Type(entry.Method.Parameter);
        _body.Write((byte)entry.Mode);
        _body.Write(entry.Argument is not null);
        if (entry.Argument is not null) Value(entry.Argument);
    }

    private void Constant(object? value)
    {
        switch (value)
        {
            case null: Tagged(PlanCache.Tag.Null); break;
            case int i: Tagged(PlanCache.Tag.Int); _body.Write(i); break;
            case long l: Tagged(PlanCache.Tag.Long); _body.Write(l); break;
            case float f: Tagged(PlanCache.Tag.Float); _body.Write(f); break;
            case double d: Tagged(PlanCache.Tag.Double); _body.Write(d); break;
            case bool b: Tagged(PlanCache.Tag.Bool); _body.Write(b); break;
            case string s: Tagged(PlanCache.Tag.String); _body.Write(s); break;
            case Enum e: Tagged(PlanCache.Tag.Enum); Type(e.GetType()); _body.Write(Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture)); break;
            case Vector2 v: Tagged(PlanCache.Tag.Vector2); _body.Write(v.X); _body.Write(v.Y); break;
            case Vector3 v: Tagged(PlanCache.Tag.Vector3); Vector(v); break;
            case Vector4 v: Tagged(PlanCache.Tag.Vector4); _body.Write(v.X); _body.Write(v.Y); _body.Write(v.Z); _body.Write(v.W); break;
            case Quaternion q: Tagged(PlanCache.Tag.Quaternion); _body.Write(q.X); _body.Write(q.Y); _body.Write(q.Z); _body.Write(q.W); break;
            case Color c: Tagged(PlanCache.Tag.Color); _body.Write(c.R); _body.Write(c.G); _body.Write(c.B); _body.Write(c.A); break;
            case Asset asset when asset.ContentPath.Length > 0:
                Tagged(PlanCache.Tag.Asset);
                Type(asset.GetType());
                _body.Write(asset.ContentPath);
                _assets.Add(asset.ContentPath);
                break;
            default: throw new InvalidDataException($"a {value.GetType().Name} value cannot be cached");
        }
    }
}

/// <summary>Reads what <see cref="PlanEncoder"/> wrote, checking every dependency and catalogue first.</summary>
internal sealed class PlanDecoder(BinaryReader reader, ContentLibrary content)
{
    private readonly List<Assembly> _assemblies = new();
    private readonly Dictionary<(int, string), Type> _types = new();
    private ObjectPlan[] _objects = [];

    public ScenePlan? Read(string name)
    {
        if (!reader.ReadBytes(PlanCache.Header.Length).AsSpan().SequenceEqual(PlanCache.Header) || reader.ReadInt32() != PlanCache.Version) return null;
        var dependencies = new List<string>();
        for (int i = reader.ReadInt32(); i > 0; i--)
        {
            var path = reader.ReadString();
            var full = content.FullPath(path);
            if (!File.Exists(full) || PlanCache.Hash(full) != reader.ReadString()) return null;
            dependencies.Add(path);
        }
        var loaded = ComponentCatalog.Assemblies();
        for (int i = reader.ReadInt32(); i > 0; i--)
        {
            var fullName = reader.ReadString();
            var build = reader.ReadString();
            var assembly = Array.Find(loaded, a => a.FullName == fullName);
            if (assembly is null || assembly.ManifestModule.ModuleVersionId.ToString("N") != build) return null;
            _assemblies.Add(assembly);
        }
        var files = new List<(string, Type?)>();
        for (int i = reader.ReadInt32(); i > 0; i--) files.Add((reader.ReadString(), reader.ReadBoolean() ? Type(typeof(Asset)) : null));
        content.ReadAhead(files);
        var roots = new List<ObjectPlan>();
        var all = new List<ObjectPlan>();
        for (int i = reader.ReadInt32(); i > 0; i--) roots.Add(Tree(null, all));
        _objects = all.ToArray();
        foreach (var plan in all)
        {
            foreach (var component in plan.Components)
            {
                var members = ComponentMembers.Of(component.Type);
                for (int f = reader.ReadInt32(); f > 0; f--)
                {
                    var member = members[reader.ReadString()];
                    component.Fields.Add((member, Value(member.Type)));
                }
            }
        }
        return ScenePlan.FromCache(name, roots, dependencies);
    }

    private ObjectPlan Tree(ObjectPlan? parent, List<ObjectPlan> all)
    {
        var plan = new ObjectPlan(reader.ReadString(), parent)
        {
            Tag = reader.ReadString(),
            Layer = reader.ReadInt32(),
            Active = reader.ReadBoolean(),
            Position = Vector(),
            Rotation = new Quaternion(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle()),
            Scale = Vector(),
        };
        all.Add(plan);
        for (int i = reader.ReadInt32(); i > 0; i--) plan.Components.Add(new ComponentPlan(Type(typeof(Component))) { Enabled = reader.ReadBoolean() });
        for (int i = reader.ReadInt32(); i > 0; i--) plan.Children.Add(Tree(plan, all));
        return plan;
    }

    private Vector3 Vector() => new(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());

    private Type Type()
    {
        int assembly = reader.ReadInt32();
        var name = reader.ReadString();
        if (_types.TryGetValue((assembly, name), out var known)) return known;
        if ((uint)assembly >= (uint)_assemblies.Count) throw new InvalidDataException($"no catalogue {assembly}");
        var type = ComponentCatalog.Named(_assemblies[assembly], name)?.Type ?? throw new InvalidDataException($"no type {name} any more");
        _types[(assembly, name)] = type;
        return type;
    }

    // The cache is a file like any other: it may only name what a scene file could.
    private Type Type(Type kind)
    {
        var type = Type();
        if (!kind.IsAssignableFrom(type) || type.IsAbstract) throw new InvalidDataException($"{type.Name} is no {kind.Name}");
        return type;
    }

    // Every value is read as the type its field, item or argument has, as the scene reader made it.
    private ValuePlan Value(Type expected)
    {
        var tag = (PlanCache.Tag)reader.ReadByte();
        switch (tag)
        {
            case PlanCache.Tag.Reference:
            {
                var target = _objects[reader.ReadInt32()];
                return new ReferenceValue(target, Expect(Type(), expected));
            }
            case PlanCache.Tag.List:
            {
                var collection = Expect(Type(), expected);
                var element = Type();
                if (ComponentCatalog.Describe(collection) is not { Kind: SceneTypeKind.List } list || list.Element != element)
                    throw new InvalidDataException($"{collection.Name} is no list of {element.Name}");
                var items = new ValuePlan[Count()];
                for (int i = 0; i < items.Length; i++) items[i] = Value(element);
                return new ListValue(collection, element, items);
            }
            case PlanCache.Tag.Record:
            {
                var type = Expect(Type(), expected);
                var members = ComponentMembers.Of(type);
                var fields = new (MemberSlot, ValuePlan)[Count()];
                for (int i = 0; i < fields.Length; i++)
                {
                    var member = members[reader.ReadString()];
                    fields[i] = (member, Value(member.Type));
                }
                return new RecordValue(type, fields);
            }
            case PlanCache.Tag.Hook:
            {
                var type = Expect(Type(), expected);
                var entries = new HookEntryPlan[Count()];
                for (int i = 0; i < entries.Length; i++) entries[i] = Entry();
                return new HookValue(type, entries);
            }
            default:
                var value = Constant(tag);
                if (value is not null && !expected.IsInstanceOfType(value)) throw new InvalidDataException($"a {value.GetType().Name} where a {expected.Name} goes");
                return new ConstantValue(value);
        }
    }

    // How many items follow: each takes at least a byte, so a damaged count shows as more than the file holds.
    private int Count()
    {
        int count = reader.ReadInt32();
        long left = reader.BaseStream.Length - reader.BaseStream.Position;
        return count >= 0 && count <= left ? count : throw new InvalidDataException($"a count of {count} with {left} bytes left");
    }

    private static Type Expect(Type type, Type expected) =>
        type == expected ? type : throw new InvalidDataException($"a {type.Name} where a {expected.Name} goes");

    private HookEntryPlan Entry()
    {
        int index = reader.ReadInt32();
        var target = index < 0 ? null : _objects[index];
        var component = reader.ReadBoolean() ? Type(typeof(Component)) : null;
        var member = reader.ReadString();
        var owner = Type();
        if (owner != typeof(SceneObject) && !typeof(Component).IsAssignableFrom(owner)) throw new InvalidDataException($"{owner.Name} is no hook target");
        var methodName = reader.ReadString();
        var parameters = new Type[Count()];
        for (int i = 0; i < parameters.Length; i++) parameters[i] = Type();
        var parameter = parameters.Length switch { 0 => null, 1 => parameters[0], _ => throw new InvalidDataException($"{methodName} takes {parameters.Length} arguments") };
        var method = ComponentCatalog.Describe(owner)?.HookCalls.Find(m => m.CallName == methodName && m.Parameter == parameter)
            ?? throw new InvalidDataException($"{owner.Name} has no method {methodName} any more");
        var mode = (HookArgument)reader.ReadByte();
        var argument = reader.ReadBoolean() ? Value(parameter ?? throw new InvalidDataException("an argument for a method that takes none")) : null;
        return new HookEntryPlan(target, component, member, method, mode, argument);
    }

    private object? Constant(PlanCache.Tag tag) => tag switch
    {
        PlanCache.Tag.Null => null,
        PlanCache.Tag.Int => reader.ReadInt32(),
        PlanCache.Tag.Long => reader.ReadInt64(),
        PlanCache.Tag.Float => reader.ReadSingle(),
        PlanCache.Tag.Double => reader.ReadDouble(),
        PlanCache.Tag.Bool => reader.ReadBoolean(),
        PlanCache.Tag.String => reader.ReadString(),
        PlanCache.Tag.Enum => ComponentCatalog.Describe(Type()) is { EnumFromNumber: { } fromNumber } ? fromNumber(reader.ReadInt64()) : throw new InvalidDataException("not an enum"),
        PlanCache.Tag.Vector2 => new Vector2(reader.ReadSingle(), reader.ReadSingle()),
        PlanCache.Tag.Vector3 => Vector(),
        PlanCache.Tag.Vector4 => new Vector4(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle()),
        PlanCache.Tag.Quaternion => new Quaternion(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle()),
        PlanCache.Tag.Color => new Color(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle()),
        PlanCache.Tag.Asset => Load(Type(typeof(Asset)), reader.ReadString()),
        _ => throw new InvalidDataException($"unknown value tag {tag}"),
    };

    // An asset that now fails to load makes the entry a miss, so the scene file's read reports it properly.
    private Asset Load(Type type, string path)
    {
        try
        {
            return content.Load(type, path);
        }
        catch (FileNotFoundException e)
        {
            throw new InvalidDataException(e.Message, e);
        }
    }
}
