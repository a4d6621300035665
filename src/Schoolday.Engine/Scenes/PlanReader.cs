/*
 * Turns the parsed YAML of one file into ObjectPlan trees, for Prefab.FromFile among others. Calls
 * go in a fixed order: read the objects, then Bind, then CheckRequired if wanted, since fields
 * wait in a shared list until Bind and would count as unset before it. Mistakes are reported to
 * the YamlFile and reading goes on with the next item, so one load can show many of them; the
 * caller must look at the file's errors before using the plans. Prefab instances are cloned from
 * the loaded prefab and then altered by their own keys and overrides.
 */
using System.Numerics;
using Schoolday.Engine.Core;

namespace Schoolday.Engine.Scenes;

/// <summary>
/// Reads the objects of a scene or prefab file into plans. The first pass builds the object tree
/// (with prefab instances copied in) and finds every component type; the second binds field
/// values and overrides, whose paths may name any object of the tree.
/// </summary>
internal sealed class PlanReader
{
    private static readonly string[] ObjectKeys = ["name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children"];
    /// <summary>
    /// An instance takes 'overrides' where a plain object takes 'components' and 'children', so
    /// those two keys are not accepted beside 'prefab'.
    /// </summary>
    private static readonly string[] InstanceKeys = ["prefab", "name", "tag", "layer", "active", "position", "rotation", "scale", "overrides"];
    private static readonly string[] ComponentKeys = ["type", "enabled", "fields"];
    private static readonly string[] OverrideKeys = ["path", "component", "enabled", "fields"];

    private readonly YamlFile _file;
    private readonly ContentLibrary _content;
    /// <summary>
    /// Fields seen in the first pass and not yet read, in the order met. The path is kept for error
    /// messages, as the YAML node does not know which object it belongs to.
    /// </summary>
    private readonly List<(ContentNode Fields, ComponentPlan Component, string Path)> _bindings = new();
    /// <summary>
    /// Prefabs placed directly and those nested in them, so a change deep down is seen as well.
    /// </summary>
    private readonly Dictionary<string, string> _prefabFiles = new(StringComparer.Ordinal);

    public PlanReader(YamlFile file, ContentLibrary content)
    {
        _file = file;
        _content = content;
    }

    public YamlFile File => _file;

    /// <summary>
    /// The content paths of the prefab files copied into the objects read, each with the hash of
    /// the bytes it was read from (a kept plan depends on them).
    /// </summary>
    public IReadOnlyDictionary<string, string> PrefabFiles => _prefabFiles;

    /// <summary>First pass: the objects of a list, under <paramref name="parent"/> (null: at the top).</summary>
    public List<ObjectPlan> ReadObjects(ContentNode node, ObjectPlan? parent, string parentPath) => ReadObjects(node, parent, parentPath, new List<ObjectPlan>());

    /// <summary>
    /// Adds to the list it is given, which lets children go straight into their parent's own list.
    /// An object that cannot be read is left out and the others stay.
    /// </summary>
    private List<ObjectPlan> ReadObjects(ContentNode node, ObjectPlan? parent, string parentPath, List<ObjectPlan> plans)
    {
        // A null node means no objects and is no error. An empty parent path occurs only at the
        // top, as names are never empty, so it picks the label for messages.
        if (YamlFile.IsNull(node) || _file.Sequence(node, parentPath, parentPath.Length == 0 ? "'objects'" : "'children'") is not { } seq) return plans;
        // The list must still be empty here, since a capacity below the current count throws.
        plans.Capacity = seq.Count;
        foreach (var item in seq.Children)
        {
            if (ReadObject(item, parent, parentPath) is { } plan) plans.Add(plan);
        }
        return plans;
    }

    public ObjectPlan? ReadObject(ContentNode node, ObjectPlan? parent, string parentPath)
    {
        if (_file.Mapping(node, parentPath, "an object") is not { } map) return null;
        // The 'prefab' key alone decides which form an object has, before its name or other keys
        // are looked at.
        if (YamlFile.Get(map, "prefab") is not null) return ReadInstance(map, parent, parentPath);

        var name = ReadName(map, parentPath);
        // Runs even when the name is bad, so unknown keys are reported in the same load. The
        // object is then dropped with its components and children, which are not looked at.
        _file.CheckKeys(map, name is null ? parentPath : Join(parentPath, name), "an object", ObjectKeys);
        if (name is null) return null;
        var plan = new ObjectPlan(name, parent);
        var path = Join(parentPath, name);
        ReadPlacement(map, plan, path);
        if (YamlFile.Get(map, "components") is { } components && !YamlFile.IsNull(components)
            && _file.Sequence(components, path, "'components'") is { } list)
        {
            plan.Components.Capacity = list.Count;
            foreach (var item in list.Children) ReadComponent(item, plan, path);
        }
        if (YamlFile.Get(map, "children") is { } children) ReadObjects(children, plan, path, plan.Children);
        return plan;
    }

    /// <summary>Second pass: binds every field value and override against the finished tree.</summary>
    public void Bind(Func<string, ObjectPlan?> resolve)
    {
        var values = new ValueReader(_file, _content, resolve);
        foreach (var (fields, component, path) in _bindings) BindFields(values, fields, component, path);
    }

    private string? ReadName(ContentMap map, string parentPath)
    {
        var node = YamlFile.Get(map, "name");
        if (node is null)
        {
            _file.Error(map, parentPath, "an object needs a 'name'");
            return null;
        }
        var name = _file.Text(node, parentPath, "'name'");
        // The slash separates names in a path. An object named "a/b" under "Hall" would have the
        // path "Hall/a/b", the same as an object b inside a.
        if (name is not null && (name.Length == 0 || name.Contains('/')))
        {
            _file.Error(node, parentPath, $"an object name must be non-empty and without '/', got '{name}'");
            return null;
        }
        return name;
    }

    /// <summary>
    /// Changes only what the map sets and can be read. Anything else keeps the value the plan has:
    /// the default for a new object, or the prefab's own for an instance.
    /// </summary>
    private void ReadPlacement(ContentMap map, ObjectPlan plan, string path)
    {
        if (YamlFile.Get(map, "tag") is { } tag && _file.Text(tag, path, "'tag'") is { } tagText) plan.Tag = tagText;
        if (YamlFile.Get(map, "layer") is { } layer) plan.Layer = ReadLayer(layer, path, plan.Layer);
        if (YamlFile.Get(map, "active") is { } active)
        {
            if (ValueReader.ReadConstant(active, typeof(bool), out var flag, out _)) plan.Active = (bool)flag!;
            else _file.Error(active, path, $"'active' expects true or false, got {YamlFile.Describe(active)}");
        }
        if (YamlFile.Get(map, "position") is { } position && ReadVector(position, path, "position") is { } p) plan.Position = p;
        // The file gives three angles, while the plan holds a quaternion.
        if (YamlFile.Get(map, "rotation") is { } rotation && ReadVector(rotation, path, "rotation") is { } r) plan.Rotation = GameMath.Euler(r);
        if (YamlFile.Get(map, "scale") is { } scale && ReadVector(scale, path, "scale") is { } s) plan.Scale = s;
    }

    /// <summary>
    /// Gives null after reporting an error, so the caller leaves the old value alone.
    /// </summary>
    private Vector3? ReadVector(ContentNode node, string path, string key)
    {
        Span<float> n = stackalloc float[3];
        if (ValueReader.ReadNumbers(node, 3, 3, n) > 0)
        {
            var v = new Vector3(n[0], n[1], n[2]);
            // Rotation holds angles and not a place, so the coordinate limit does not apply to it.
            if (key == "rotation" || ValueReader.IsPlacement(v)) return v;
            _file.Error(node, path, $"'{key}' {YamlFile.Describe(node)} is beyond {ContentLimits.MaxCoordinate} on an axis");
            return null;
        }
        _file.Error(node, path, $"'{key}' expects a list of 3 numbers, got {YamlFile.Describe(node)}");
        return null;
    }

    /// <summary>
    /// Accepts a number or a layer name and returns the fallback after an error. The caller passes
    /// the present layer, so a bad value changes nothing.
    /// </summary>
    private int ReadLayer(ContentNode node, string path, int fallback)
    {
        var text = (node as ContentScalar)?.Value;
        if (ValueReader.ReadConstant(node, typeof(int), out var number, out _))
        {
            // The unsigned comparison checks both ends at once: -1 becomes 4294967295 and fails. A
            // number out of range, such as 40, goes on to the error and is not tried as a name,
            // because the else below belongs to the outer test.
            if ((uint)(int)number! < LayerTable.Count) return (int)number;
        }
        else if (text is not null && _content.Layers.IndexOf(text) is var index and >= 0) return index;
        var hint = text is null ? "" : EditDistance.Hint(text, _content.Layers.Names);
        _file.Error(node, path, $"'layer' expects 0 to 31 or a layer name from layers.yaml, got {YamlFile.Describe(node)}{hint}");
        return fallback;
    }

    private void ReadComponent(ContentNode node, ObjectPlan plan, string path)
    {
        if (_file.Mapping(node, path, "a component") is not { } map) return;
        _file.CheckKeys(map, path, "a component", ComponentKeys);
        var typeNode = YamlFile.Get(map, "type");
        if (typeNode is null)
        {
            _file.Error(map, path, "a component needs a 'type'");
            return;
        }
        if (_file.Text(typeNode, path, "'type'") is not { } typeName) return;
        // Checked before the catalogue lookup, so that the message can point to the keys to use in
        // its place.
        if (typeName == nameof(Transform))
        {
            _file.Error(typeNode, path, "every object has a Transform already; set 'position', 'rotation' and 'scale' on the object");
            return;
        }
        var type = ComponentCatalog.Find(typeName, out var error);
        if (type is null)
        {
            _file.Error(typeNode, path, error);
            return;
        }
        // The type node is remembered so that CheckRequired can later report a missing field at
        // this place.
        var component = new ComponentPlan(type) { Site = typeNode };
        plan.Components.Add(component);
        ReadEnabled(map, component, path);
        // Only queued, because a field may refer to an object further down the file that has no
        // plan yet.
        if (YamlFile.Get(map, "fields") is { } fields) _bindings.Add((fields, component, path));
    }

    /// <summary>
    /// Serves both components and overrides. Without the key the flag stays as it is, which for an
    /// override means the prefab's setting. Only types derived from Behaviour can have it.
    /// </summary>
    private void ReadEnabled(ContentMap map, ComponentPlan component, string path)
    {
        if (YamlFile.Get(map, "enabled") is not { } node) return;
        if (!typeof(Behaviour).IsAssignableFrom(component.Type))
            _file.Error(node, path, $"{component.Type.Name} has no enabled flag");
        else if (ValueReader.ReadConstant(node, typeof(bool), out var flag, out _))
            component.Enabled = (bool)flag!;
        else
            _file.Error(node, path, $"'enabled' expects true or false, got {YamlFile.Describe(node)}");
    }

    private void BindFields(ValueReader values, ContentNode node, ComponentPlan component, string path)
    {
        if (YamlFile.IsNull(node) || _file.Mapping(node, path, "'fields'") is not { } map) return;
        var members = ComponentMembers.Of(component.Type);
        var typeName = component.Type.Name;
        // Overrides add to the fields a prefab's component has already.
        if (component.Fields.Capacity < component.Fields.Count + map.Count) component.Fields.Capacity = component.Fields.Count + map.Count;
        foreach (var (keyNode, valueNode) in map.Children)
        {
            // A key that is not a scalar becomes an empty name, which ends in the unknown field
            // error like any misspelt one.
            var name = (keyNode as ContentScalar)?.Value ?? "";
            if (!members.TryGetValue(name, out var member))
            {
                _file.Error(keyNode, path, $"{typeName} has no field '{name}'" + EditDistance.Hint(name, members.Keys));
                continue;
            }
            var value = values.ReadMember(valueNode, member, path, values.FieldLabel(name, component.Type));
            if (value is not null) component.SetField(member, value);
            else (component.Unreadable ??= new()).Add(member);
        }
    }

    /// <summary>
    /// Copies a prefab's tree under the parent, then applies in turn the instance's name, its
    /// placement and its overrides. Returns null if the prefab cannot be named or loaded.
    /// </summary>
    private ObjectPlan? ReadInstance(ContentMap map, ObjectPlan? parent, string parentPath)
    {
        var prefabNode = YamlFile.Get(map, "prefab")!;
        var prefabName = _file.Text(prefabNode, parentPath, "'prefab'");
        // A missing name is allowed here, unlike for a plain object. A bad one is reported, and
        // the instance then goes by the prefab's root name.
        var givenName = YamlFile.Get(map, "name") is null ? null : ReadName(map, parentPath);
        // No plan exists yet, so messages use the given name or else the prefab's: under "Hall",
        // prefab "Desk" without a name is reported as "Hall/Desk".
        var sitePath = Join(parentPath, givenName ?? prefabName ?? "");
        _file.CheckKeys(map, sitePath, "a prefab instance", InstanceKeys);
        if (prefabName is null) return null;
        // Used only to load the prefab asset, so its lookup never needs to find an object.
        var values = new ValueReader(_file, _content, _ => null);
        if (values.LoadAsset(prefabNode, sitePath, typeof(Prefab), ContentLibrary.PrefabPath(prefabName)) is not Prefab prefab) return null;
        // Placing the same prefab twice meets the same files again; the first entry stays.
        foreach (var (file, hash) in prefab.Files) _prefabFiles.TryAdd(file, hash);

        var map2 = new Dictionary<ObjectPlan, ObjectPlan>();
        // The instance is renamed, moved and overridden below, so it has to be a copy: the
        // template's root is also what Prefab.Instantiate builds from.
        var plan = prefab.Root.Clone(parent, map2);
        // Needs the map that Clone fills, which is complete only when the whole tree has been
        // copied.
        plan.Remap(map2);
        foreach (var copy in map2.Values)
        {
            foreach (var component in copy.Components)
            {
                // Errors are reported through this reader's file, so the site must be a node of
                // that file: the line that places the prefab.
                component.Site = prefabNode;
                // A component that already carries a prefab name keeps it; only those without one
                // get this prefab's.
                component.Prefab ??= prefabName;
            }
        }
        if (givenName is not null) plan.Name = givenName;
        // Taken after the renaming, so that messages show the name the instance has in this file.
        var path = Join(parentPath, plan.Name);
        ReadPlacement(map, plan, path);
        if (YamlFile.Get(map, "overrides") is { } overrides && !YamlFile.IsNull(overrides)
            && _file.Sequence(overrides, path, "'overrides'") is { } list)
        {
            foreach (var item in list.Children) ReadOverride(item, plan, path);
        }
        return plan;
    }

    /// <summary>
    /// Changes one component of an instance: its enabled flag at once, its fields when Bind runs.
    /// It never adds a component or an object; a target that is not in the prefab is an error.
    /// </summary>
    private void ReadOverride(ContentNode node, ObjectPlan instance, string instancePath)
    {
        if (_file.Mapping(node, instancePath, "an override") is not { } map) return;
        _file.CheckKeys(map, instancePath, "an override", OverrideKeys);
        // Relative to the instance, so renaming it does not matter. With no path given the
        // override is for the instance's root object. For instance "Hall/Desk1" and path "Lamp",
        // messages say "Hall/Desk1/Lamp".
        var relative = YamlFile.Get(map, "path") is { } pathNode ? _file.Text(pathNode, instancePath, "'path'") ?? "" : "";
        var target = instance.Find(relative);
        if (target is null)
        {
            _file.Error(YamlFile.Get(map, "path") ?? map, instancePath, $"no object at path '{relative}' in the prefab");
            return;
        }
        var path = relative.Length == 0 ? instancePath : Join(instancePath, relative);
        var componentNode = YamlFile.Get(map, "component");
        if (componentNode is null)
        {
            _file.Error(map, path, "an override needs a 'component'");
            return;
        }
        if (_file.Text(componentNode, path, "'component'") is not { } typeName) return;
        var type = ComponentCatalog.Find(typeName, out var error);
        if (type is null)
        {
            _file.Error(componentNode, path, error);
            return;
        }
        var component = target.FindComponent(type);
        if (component is null)
        {
            _file.Error(componentNode, path, $"the prefab object has no {type.Name} component");
            return;
        }
        ReadEnabled(map, component, path);
        // Joins the same queue as ordinary fields, so the values are resolved by Bind's lookup for
        // the file being read, not by the prefab's own.
        if (YamlFile.Get(map, "fields") is { } fields) _bindings.Add((fields, component, path));
    }

    /// <summary>
    /// Reports every component under <paramref name="roots"/> that leaves a field a scene must set
    /// empty: at its 'type' line, or at the prefab's placing when it came from a prefab.
    /// </summary>
    public void CheckRequired(IEnumerable<ObjectPlan> roots)
    {
        foreach (var root in roots) CheckRequired(root);
    }

    private void CheckRequired(ObjectPlan plan)
    {
        foreach (var component in plan.Components)
        {
            foreach (var member in ComponentMembers.RequiredOf(component.Type))
            {
                // A component without a site is passed over, as there is no node to report the
                // error at.
                if (component.Sets(member) || component.Site is null) continue;
                var from = component.Prefab is null ? "" : $" (from prefab {component.Prefab}; set it there or in an override)";
                _file.Error(component.Site, plan.Path, $"{component.Type.Name} needs its field '{member.Name}' set{from}");
            }
        }
        foreach (var child in plan.Children) CheckRequired(child);
    }

    /// <summary>
    /// At the top the name stands alone, so paths never start with a slash.
    /// </summary>
    private static string Join(string parent, string name) => parent.Length == 0 ? name : parent + "/" + name;
}
