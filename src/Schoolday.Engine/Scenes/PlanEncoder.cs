/*
 * Turns a ScenePlan into the bytes of a kept plan, with Encode as the way in. The object tree goes
 * to a stream of its own first, because walking its values is what gathers the asset paths, and
 * the file table made from them stands ahead of the tree in the result. One encoder instance
 * serves one call and carries the state of that walk: the tree's writer, the asset paths and the
 * assembly table. A value that has no stored form throws InvalidDataException, so the caller gets
 * either a whole plan or no bytes.
 */
using System.Numerics;
using System.Reflection;
using System.Text;
using Schoolday.Engine.Core;

namespace Schoolday.Engine.Scenes;

/// <summary>
/// Writes a plan's body: the scene it is of, its dependencies, the build of every catalogued
/// assembly, the files its assets come from, the object tree, then every component's fields.
/// Types are stored only where the reader cannot know them from the field being read:
/// components by the names scene files give them, hook overloads by the parameter's type name.
/// </summary>
internal sealed class PlanEncoder
{
    private readonly BinaryWriter _body;
    /// <summary>
    /// A type's assembly is stored as its position here, so entries are only appended: moving one
    /// would change numbers already given out.
    /// </summary>
    private readonly List<Assembly> _assemblies = new();
    /// <summary>
    /// Filled by Constant during the walk, in the order met and with repeats; Encode reads it when
    /// the walk is over.
    /// </summary>
    private readonly List<string> _assets = new();

    private PlanEncoder(BinaryWriter body) => _body = body;

    public static byte[] Encode(ScenePlan plan, ContentLibrary content)
    {
        var treeStream = new MemoryStream();
        var encoder = new PlanEncoder(new BinaryWriter(treeStream));
        // Has to come before FilesRead, which takes the asset list this walk fills.
        encoder.Objects(plan.Roots);
        // A file with no leaf type stays only if its name ends in .yaml; other such files drop
        // out.
        var files = content.FilesRead(encoder._assets).Select(path => (Path: path, Leaf: content.LeafType(path) is { } leaf ? ComponentCatalog.Describe(leaf) : null))
            .Where(f => f.Leaf is not null || f.Path.EndsWith(".yaml", StringComparison.Ordinal)).ToList();
        // Any change to the program's build is a miss: the types the plan names may have changed.
        foreach (var assembly in ComponentCatalog.Assemblies()) encoder.AssemblyIndex(assembly);
        // The leaf types' assemblies must join before the table's count is written. When the file
        // loop below asks again, each is found and none is added. With catalogued assemblies 0 and
        // 1, a leaf from a third gets 2 and the count written is 3.
        foreach (var file in files)
        {
            if (file.Leaf is not null) encoder.AssemblyIndex(file.Leaf.Home);
        }
        var bodyStream = new MemoryStream();
        using var writer = new BinaryWriter(bodyStream);
        Text(writer, plan.Name);
        Text(writer, plan.SourceHash!);
        writer.Write(plan.Dependencies.Count);
        foreach (var (path, hash) in plan.Dependencies)
        {
            Text(writer, path);
            Text(writer, hash);
        }
        writer.Write(encoder._assemblies.Count);
        foreach (var assembly in encoder._assemblies)
        {
            Text(writer, assembly.FullName!);
            // The module version id differs between builds whose full name and version number are
            // the same.
            Text(writer, assembly.ManifestModule.ModuleVersionId.ToString("N"));
        }
        writer.Write(files.Count);
        foreach (var (path, leaf) in files)
        {
            Text(writer, path);
            // A false flag ends the entry; the assembly number and type name follow only a true
            // one.
            writer.Write(leaf is not null);
            if (leaf is null) continue;
            writer.Write(encoder.AssemblyIndex(leaf.Home));
            Text(writer, leaf.Name);
        }
        writer.Write(plan.ObjectCount);
        writer.Write(treeStream.ToArray());
        writer.Flush();
        return PlanCache.Frame(bodyStream.ToArray());
    }

    // Texts as a 4-byte length and UTF-8, which the reader bounds by the bytes left.
    private static void Text(BinaryWriter writer, string text)
    {
        // The length counts bytes, not characters: "né" is written as 3 and then 3 bytes.
        // BinaryWriter's own string form has a prefix of varying size, which PlanInput.String
        // could not read.
        var bytes = Encoding.UTF8.GetBytes(text);
        writer.Write(bytes.Length);
        writer.Write(bytes);
    }

    private void Text(string text) => Text(_body, text);

    /// <summary>
    /// Writes all object shapes first and all field values after them, so a reader can have every
    /// object and component in place before a reference names one. For a root A with a child B the
    /// order is A, B, fields of A, fields of B.
    /// </summary>
    private void Objects(IReadOnlyList<ObjectPlan> roots)
    {
        var all = new List<ObjectPlan>();
        _body.Write(roots.Count);
        foreach (var root in roots) Tree(root, all);
        foreach (var plan in all)
        {
            foreach (var component in plan.Components)
            {
                // Nothing here says which component the fields belong to; position alone does, so
                // this walk must keep the order in which Tree listed the objects and wrote their
                // components.
                _body.Write(component.Fields.Count);
                foreach (var (member, value) in component.Fields)
                {
                    Text(member.Name);
                    Value(value);
                }
            }
        }
    }

    /// <summary>
    /// Writes a parent before its children, depth first, and adds each object to the list in that
    /// same order for the field pass.
    /// </summary>
    private void Tree(ObjectPlan plan, List<ObjectPlan> all)
    {
        all.Add(plan);
        Text(plan.Name);
        Text(plan.Tag);
        _body.Write(plan.Layer);
        _body.Write(plan.Active);
        Vector(plan.Position);
        Quaternion(plan.Rotation);
        Vector(plan.Scale);
        _body.Write(plan.Components.Count);
        foreach (var component in plan.Components)
        {
            Text(component.Type.Name);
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

    private void Quaternion(Quaternion q)
    {
        _body.Write(q.X);
        _body.Write(q.Y);
        _body.Write(q.Z);
        _body.Write(q.W);
    }

    private int AssemblyIndex(Assembly assembly)
    {
        int index = _assemblies.IndexOf(assembly);
        if (index >= 0) return index;
        _assemblies.Add(assembly);
        return _assemblies.Count - 1;
    }

    private void Tagged(PlanCache.Tag tag) => _body.Write((byte)tag);

    /// <summary>
    /// Each value starts with a one-byte tag that tells the reader what follows. Lists, records and
    /// hook arguments come back here, so they nest to any depth: a list of the ints 7 and 8 is a
    /// tag, a count of 2 and two 5-byte items.
    /// </summary>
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
                break;
            case ListValue list:
                Tagged(PlanCache.Tag.List);
                _body.Write(list.Items.Count);
                foreach (var item in list.Items) Value(item);
                break;
            case RecordValue record:
                Tagged(PlanCache.Tag.Record);
                _body.Write(record.Fields.Count);
                foreach (var (member, field) in record.Fields)
                {
                    Text(member.Name);
                    Value(field);
                }
                break;
            case HookValue hook:
                Tagged(PlanCache.Tag.Hook);
                _body.Write(hook.Entries.Count);
                foreach (var entry in hook.Entries) Entry(entry);
                break;
            default:
                throw new InvalidDataException($"a {value.GetType().Name} cannot be cached");
        }
    }

    private void Entry(HookEntryPlan entry)
    {
        // The target is stored as an object index, so an entry without one has nothing to write
        // and stops the whole encoding.
        _body.Write(entry.Target?.Index ?? throw new InvalidDataException("a detached hook entry cannot be cached"));
        _body.Write(entry.ComponentType is not null);
        if (entry.ComponentType is not null) Text(entry.ComponentType.Name);
        _body.Write(entry.IsProperty);
        Text(entry.Member);
        // Only one byte is kept, so the numeric values of the mode must stay within 0 to 255.
        _body.Write((byte)entry.Mode);
        // The full name keeps apart overloads whose parameter types share a short name in
        // different namespaces.
        Text(entry.Method.Parameter?.FullName ?? "");
        // No argument and an argument that is null differ: the first is a false flag, the second a
        // true flag followed by the Null tag.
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
            case string s: Tagged(PlanCache.Tag.String); Text(s); break;
            // A boxed enum does not match the int or long cases above, so it arrives here. It
            // takes 8 bytes whatever its underlying type, and its own type is not stored.
            case Enum e: Tagged(PlanCache.Tag.Enum); _body.Write(Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture)); break;
            case Vector2 v: Tagged(PlanCache.Tag.Vector2); _body.Write(v.X); _body.Write(v.Y); break;
            case Vector3 v: Tagged(PlanCache.Tag.Vector3); Vector(v); break;
            case Vector4 v: Tagged(PlanCache.Tag.Vector4); _body.Write(v.X); _body.Write(v.Y); _body.Write(v.Z); _body.Write(v.W); break;
            case Quaternion q: Tagged(PlanCache.Tag.Quaternion); Quaternion(q); break;
            case Color c: Tagged(PlanCache.Tag.Color); _body.Write(c.R); _body.Write(c.G); _body.Write(c.B); _body.Write(c.A); break;
            // The path is all that is kept of an asset, so one without a path falls through to the
            // default case and throws.
            case Asset asset when asset.ContentPath.Length > 0:
                Tagged(PlanCache.Tag.Asset);
                Text(asset.ContentPath);
                _assets.Add(asset.ContentPath);
                break;
            default: throw new InvalidDataException($"a {value.GetType().Name} value cannot be cached");
        }
    }
}
