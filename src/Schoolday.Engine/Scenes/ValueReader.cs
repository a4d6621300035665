/*
 * Turns nodes of a parsed content file into value plans, choosing the reading by the type of the
 * field to be filled. Read is the centre: it sends a node to the hook, list, reference, asset,
 * constant or record reader, and lists, records and hook arguments come back to it for their
 * parts. ReadMember wraps Read with a member's declared bounds. Problems go into the shared
 * YamlFile's error list, and a null plan tells the caller that reading failed, whereas a constant
 * plan holding null is a valid empty value. Loops carry on after a bad item, so that one pass
 * reports as many errors as it can.
 */
using System.Globalization;
using System.Numerics;
using Schoolday.Engine.Core;

namespace Schoolday.Engine.Scenes;

/// <summary>
/// Turns designer values into value plans for a field's type, resolving paths against the file's
/// objects and assets through the content library. Every problem is reported to the file.
/// </summary>
internal sealed class ValueReader(YamlFile file, ContentLibrary content, Func<string, ObjectPlan?> resolve)
{
    /// <summary>
    /// CheckKeys prints the keys in this order when it lists what was expected for an unknown one.
    /// </summary>
    private static readonly string[] HookKeys = ["target", "component", "method", "property", "arg"];

    // Labels repeat for every object of a kind: each is made once per reader.
    private readonly Dictionary<(string Format, string Name, string Owner), string> _labels = new();

    /// <summary>How errors name a field of a type ("field 'speed' of Spinner").</summary>
    public string FieldLabel(string name, Type owner) => Label("field '{0}' of {1}", name, owner.Name);

    /// <summary>
    /// The key holds the format as well as both names, so a field, a method argument and a property
    /// with the same name and owner keep separate labels.
    /// </summary>
    private string Label(string format, string name, string owner)
    {
        // Formatting happens on a miss only, so a file with many objects of one type builds the
        // text once.
        if (!_labels.TryGetValue((format, name, owner), out var label))
            _labels[(format, name, owner)] = label = string.Format(CultureInfo.InvariantCulture, format, name, owner);
        return label;
    }

    /// <summary>A member's value within its declared bounds (range, content path); null after reporting an error.</summary>
    public ValuePlan? ReadMember(ContentNode node, MemberSlot member, string objectPath, string label)
    {
        var value = Read(node, member.Type, objectPath, label);
        // Lets through a failed read, a null constant and plans that are not constants (lists,
        // records, references, hooks); the checks below need one actual value.
        if (value is not ConstantValue { Value: { } constant }) return value;
        // The plan is dropped although the number parsed, so an out-of-range value counts as a
        // failure for the caller and is not clamped.
        if (OutOfRange(member, constant) is { } range)
        {
            file.Error(node, objectPath, $"{label} must be from {range.Min.ToString(CultureInfo.InvariantCulture)} to {range.Max.ToString(CultureInfo.InvariantCulture)}, got {YamlFile.Describe(node)}");
            return null;
        }
        // An empty text skips the path check, so a path field may be left blank without an error.
        if (member.Path is { } kind && constant is string { Length: > 0 } path && CheckPath(content, path, kind) is { } problem)
        {
            file.Error(node, objectPath, $"{label}: {problem}");
            return null;
        }
        return value;
    }

    /// <summary>The member's bounds when a number lies outside them; null when it is inside or unbounded.</summary>
    internal static ValueRangeAttribute? OutOfRange(MemberSlot member, object constant)
    {
        // The pattern unboxes nothing but these four number types; a bounded member holding any
        // other type counts as inside.
        if (member.Range is not { } range || constant is not (int or long or float or double)) return null;
        double number = Convert.ToDouble(constant, CultureInfo.InvariantCulture);
        // Both ends belong to the range: with Min 0 and Max 10, the value 10 passes and 10.5
        // returns the attribute, whose bounds the caller prints.
        return number < range.Min || number > range.Max ? range : null;
    }

    // The same path check as every asset, then the file's kind and size; null when it is fine.
    internal static string? CheckPath(ContentLibrary content, string path, ContentPathAttribute kind)
    {
        try
        {
            // FullPath comes first because it may refuse the path itself by an ArgumentException,
            // whose message is turned into the result below.
            var full = content.FullPath(path);
            var info = new FileInfo(full);
            // Existence is tested before Length, since FileInfo.Length throws for a file that is
            // missing.
            if (!info.Exists) return $"no content file '{path}'";
            // Only the path's extension is lowered, so '.PNG' matches an entry '.png', and the
            // entries in Extensions must be lower case to match at all.
            if (!kind.Extensions.Contains(Path.GetExtension(path).ToLowerInvariant())) return $"'{path}' is not a {string.Join(" or ", kind.Extensions)} file";
            if (info.Length == 0) return $"'{path}' is empty or not a regular file";
            // A file of exactly MaxBytes passes.
            if (info.Length > kind.MaxBytes) return $"'{path}' has {info.Length:N0} bytes; at most {kind.MaxBytes:N0} are read";
            return null;
        }
        catch (ArgumentException e)
        {
            return e.Message;
        }
    }

    /// <summary>A field's value; null after reporting an error.</summary>
    public ValuePlan? Read(ContentNode node, Type type, string objectPath, string label)
    {
        // The order of the tests matters: hooks and lists are recognised by their described shape,
        // references and assets by base type, and what is left is tried as a constant and then as
        // a record.
        var shape = ComponentCatalog.Describe(type);
        if (shape?.Kind == SceneTypeKind.Hook) return ReadHook(node, shape, objectPath, label);
        if (shape is { Kind: SceneTypeKind.List, Element: { } element })
        {
            // Null and an empty list differ: '~' gives a null constant, '[]' gives a ListValue
            // with no items.
            if (YamlFile.IsNull(node)) return ConstantValue.Of(null);
            if (node is not ContentList seq) return Fail(node, objectPath, label, "a list");
            // A failed item leaves a hole in this array, which is harmless only because the whole
            // array is dropped when ok is false.
            var items = new ValuePlan[seq.Children.Count];
            bool ok = true;
            for (int i = 0; i < items.Length; i++)
            {
                // Items share the list's label; the position of the child node tells them apart in
                // the error. Recursion lets the element type be anything Read accepts, including
                // another list.
                var item = Read(seq.Children[i], element, objectPath, label);
                if (item is null) ok = false;
                else items[i] = item;
            }
            return ok ? new ListValue(type, element, items) : null;
        }
        // Must precede the constant step, which knows no scene types and would fail with its
        // general message.
        if (type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type)) return ReadReference(node, type, objectPath, label);
        if (typeof(Asset).IsAssignableFrom(type)) return ReadAsset(node, type, objectPath, label);
        // A failure here is not reported yet, because the record reader may still take the node;
        // only 'expected' is kept for the final message.
        if (ReadConstant(node, type, out var value, out var expected)) return ConstantValue.Of(value);
        // A plain record embedded in a component (a dialogue with its sentences and hooks): a class
        // of the game's own with a public parameterless constructor, written as a mapping of its fields.
        if (shape is { Kind: SceneTypeKind.Record, Create: not null }) return ReadRecord(node, type, objectPath, label);
        return Fail(node, objectPath, label, expected);
    }

    private ValuePlan? ReadRecord(ContentNode node, Type type, string objectPath, string label)
    {
        // A null record is a null constant, not a record with default fields.
        if (YamlFile.IsNull(node)) return ConstantValue.Of(null);
        if (file.Mapping(node, objectPath, label) is not { } map) return null;
        // Maps the names that may be written in the file to the type's members.
        var members = ComponentMembers.Of(type);
        // Holds the fields that were written, in file order; a field left out of the mapping has
        // no entry in the plan.
        var fields = new List<(MemberSlot, ValuePlan)>(map.Children.Count);
        bool ok = true;
        foreach (var (keyNode, valueNode) in map.Children)
        {
            // A key that is not a scalar becomes an empty name and is then reported as an unknown
            // field.
            var name = (keyNode as ContentScalar)?.Value ?? "";
            if (!members.TryGetValue(name, out var member))
            {
                file.Error(keyNode, objectPath, $"{label}: {type.Name} has no field '{name}'" + EditDistance.Hint(name, members.Keys));
                ok = false;
                continue;
            }
            // Going through ReadMember applies range and path bounds inside records too. The label
            // grows with each level, as in "field 'text' of Sentence in field 'lines' of
            // Dialogue", so a nested error still names its outer field.
            var value = ReadMember(valueNode, member, objectPath, $"field '{name}' of {type.Name} in {label}");
            if (value is null) ok = false;
            else fields.Add((member, value));
        }
        return ok ? new RecordValue(type, fields.ToArray()) : null;
    }

    /// <summary>
    /// Returns null so that a caller can report and leave in one statement.
    /// </summary>
    private ValuePlan? Fail(ContentNode node, string objectPath, string label, string expected)
    {
        file.Error(node, objectPath, $"{label} expects {expected}, got {YamlFile.Describe(node)}");
        return null;
    }

    /// <summary>A plain value (number, text, flag, enum, vector, colour); false with what was expected otherwise.</summary>
    internal static bool ReadConstant(ContentNode node, Type type, out object? value, out string expected)
    {
        // Nothing is reported in this method: Read and the overload search in ReadMethodEntry try
        // it on nodes that may not fit, and decide themselves whether that is an error.
        value = null;
        var text = (node as ContentScalar)?.Value;
        var inv = CultureInfo.InvariantCulture;
        // Shared by the vector, rotation and colour cases; four is the most that any of them asks
        // ReadNumbers for.
        Span<float> n = stackalloc float[4];
        switch (type)
        {
            case var t when t == typeof(int):
                expected = "an integer";
                // NumberStyles.Integer takes a sign but no decimal point, and overflow fails: '-3'
                // is read, '1.0' and '3000000000' are not.
                if (node is ContentScalar && int.TryParse(text, NumberStyles.Integer, inv, out int i)) { value = i; return true; }
                return false;
            case var t when t == typeof(long):
                expected = "an integer";
                // The same text rules as for int with a wider range, so '3000000000' is read here.
                if (node is ContentScalar && long.TryParse(text, NumberStyles.Integer, inv, out long l)) { value = l; return true; }
                return false;
            case var t when t == typeof(float):
                expected = "a number";
                if (ReadNumber(node, out double f)) { value = (float)f; return true; }
                return false;
            case var t when t == typeof(double):
                expected = "a number";
                if (ReadNumber(node, out double d)) { value = d; return true; }
                return false;
            case var t when t == typeof(bool):
                expected = "true or false";
                // bool.TryParse ignores case, so 'True' is accepted, while other YAML-style words
                // such as 'yes' or 'on' are refused.
                if (node is ContentScalar && bool.TryParse(text, out bool b)) { value = b; return true; }
                return false;
            case var t when t == typeof(string):
                expected = "a text";
                if (node is not ContentScalar) return false;
                // Only a plain null word gives null; a quoted "null" or "" stays text, because
                // IsNull looks at plain scalars alone.
                value = YamlFile.IsNull(node) ? null : text;
                return true;
            case { IsEnum: true }:
                var enumType = ComponentCatalog.Describe(type);
                expected = "one of " + string.Join(", ", enumType?.EnumNames ?? []);
                // The name must match exactly, case included, before parse sees it, so a numeric
                // text such as '2' is refused.
                if (text is null || enumType?.ParseEnum is not { } parse || Array.IndexOf(enumType.EnumNames, text) < 0) return false;
                value = parse(text);
                return true;
            case var t when t == typeof(Vector2):
                expected = "a list of 2 numbers";
                if (ReadNumbers(node, 2, 2, n) == 0) return false;
                value = new Vector2(n[0], n[1]);
                return true;
            case var t when t == typeof(Vector3):
                expected = "a list of 3 numbers";
                if (ReadNumbers(node, 3, 3, n) == 0) return false;
                value = new Vector3(n[0], n[1], n[2]);
                return true;
            case var t when t == typeof(Vector4):
                expected = "a list of 4 numbers";
                if (ReadNumbers(node, 4, 4, n) == 0) return false;
                value = new Vector4(n[0], n[1], n[2], n[3]);
                return true;
            case var t when t == typeof(Quaternion):
                expected = "Euler degrees as a list of 3 numbers";
                if (ReadNumbers(node, 3, 3, n) == 0) return false;
                // The file holds three angles in degrees, not the four components of the
                // quaternion, hence the three numbers.
                value = GameMath.Euler(n[0], n[1], n[2]);
                return true;
            case var t when t == typeof(Color):
                expected = "a colour as a list of 3 or 4 numbers from 0 to 1";
                // ReadNumbers returns how many it found, and the pattern both rejects 0 and keeps
                // the count for the alpha choice.
                if (ReadNumbers(node, 3, 4, n) is not (var count and > 0)) return false;
                // With three numbers n[3] was not written by ReadNumbers, so alpha is 1 and the
                // colour opaque: [1, 0, 0] gives the same as [1, 0, 0, 1].
                value = new Color(n[0], n[1], n[2], count > 3 ? n[3] : 1f);
                return true;
            default:
                // Read shows this text only when the type is not a creatable record either.
                expected = $"a value of a kind scene files cannot set ({type.Name})";
                return false;
        }
    }

    private static bool ReadNumber(ContentNode node, out double number)
    {
        number = 0;
        // Quoted numbers count too, since IsPlain is not examined. The finite test is needed
        // because double.TryParse accepts 'NaN' and 'Infinity'. The out value means something only
        // when the result is true.
        return node is ContentScalar { Value: { } text }
            && double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out number)
            && double.IsFinite(number);
    }

    /// <summary>Whether a position or scale lies within <see cref="ContentLimits.MaxCoordinate"/> on every axis.</summary>
    internal static bool IsPlacement(Vector3 v) =>
        MathF.Abs(v.X) <= ContentLimits.MaxCoordinate && MathF.Abs(v.Y) <= ContentLimits.MaxCoordinate && MathF.Abs(v.Z) <= ContentLimits.MaxCoordinate;

    /// <summary>A list of <paramref name="min"/> to <paramref name="max"/> numbers into the start of <paramref name="numbers"/>; how many, or 0 when it is not one.</summary>
    internal static int ReadNumbers(ContentNode node, int min, int max, Span<float> numbers)
    {
        // Zero can stand for failure because callers here ask for at least two numbers. The span
        // must have room for max entries.
        if (node is not ContentList seq || seq.Children.Count < min || seq.Children.Count > max) return 0;
        for (int i = 0; i < seq.Children.Count; i++)
        {
            // One bad element fails the whole list, and numbers before it have already been
            // written, so the span must be ignored when 0 comes back.
            if (!ReadNumber(seq.Children[i], out double d)) return 0;
            numbers[i] = (float)d;
        }
        return seq.Children.Count;
    }

    private ValuePlan? ReadReference(ContentNode node, Type type, string objectPath, string label)
    {
        if (YamlFile.IsNull(node)) return ConstantValue.Of(null);
        if (node is not ContentScalar { Value: { } path }) return Fail(node, objectPath, label, "a scene path");
        // The path is resolved during reading, so the target's plan must be reachable through the
        // resolve function by now.
        var target = resolve(path);
        if (target is null)
        {
            file.Error(node, objectPath, $"no object at path '{path}'");
            return null;
        }
        // SceneObject and Transform references are accepted without a component lookup; any other
        // type must be found on the target, or the reference is refused here.
        if (type != typeof(SceneObject) && type != typeof(Transform) && target.FindComponent(type) is null)
        {
            file.Error(node, objectPath, $"{label} expects {YamlFile.Article(type.Name)} {type.Name}, but '{path}' has none");
            return null;
        }
        // Keeps the target's plan together with the wanted type; no component is fetched at this
        // point.
        return new ReferenceValue(target, type);
    }

    private ValuePlan? ReadAsset(ContentNode node, Type type, string objectPath, string label)
    {
        if (YamlFile.IsNull(node)) return ConstantValue.Of(null);
        if (node is not ContentScalar { Value: { } path }) return Fail(node, objectPath, label, "a content path");
        var asset = LoadAsset(node, objectPath, type, path);
        // The loaded asset itself becomes the constant, so an asset is loaded while the file is
        // being read.
        return asset is null ? null : ConstantValue.Of(asset);
    }

    /// <summary>Loads an asset; its own file's errors and a line here are reported on failure.</summary>
    public Asset? LoadAsset(ContentNode node, string objectPath, Type type, string path)
    {
        try
        {
            return content.Load(type, path);
        }
        catch (ContentException e)
        {
            // Skips errors the file already lists, so two fields naming the same broken asset need
            // not repeat its errors; the line added next still marks each place of use.
            file.AddErrors(e.Errors.Where(err => !file.Errors.Contains(err)));
            file.Error(node, objectPath, $"{type.Name} '{path}' has errors");
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            file.Error(node, objectPath, $"no content file '{path}'");
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or InvalidCastException or IOException)
        {
            file.Error(node, objectPath, $"{type.Name} '{path}': {e.Message}");
        }
        return null;
    }

    private ValuePlan? ReadHook(ContentNode node, SceneType hook, string objectPath, string label)
    {
        var hookType = hook.Type;
        // Unlike a list, a null hook becomes a hook with no entries, so it never yields a null
        // constant.
        if (YamlFile.IsNull(node)) return new HookValue(hookType, []);
        if (file.Sequence(node, objectPath, label) is not { } seq) return null;
        // The type of value the hook hands over when played, or null for none; ReadMethodEntry
        // uses it for entries without 'arg'.
        var passed = hook.Element;
        var entries = new List<HookEntryPlan>();
        bool ok = true;
        foreach (var item in seq.Children)
        {
            var entry = ReadHookEntry(item, passed, objectPath, label);
            if (entry is null) ok = false;
            else entries.Add(entry);
        }
        // One bad entry discards the whole hook, but only after the others have been read and
        // reported.
        return ok ? new HookValue(hookType, entries.ToArray()) : null;
    }

    /// <summary>
    /// The entries of a hook whose targets are looked up when it is played, not when it is read
    /// (a timeline's signals name objects of whichever scene plays it); null after errors.
    /// </summary>
    public List<(ContentScalar Target, HookEntryPlan Call)>? ReadDetachedHook(ContentNode node, string label)
    {
        // No object owns these entries, so errors carry an empty object path.
        if (file.Sequence(node, "", label) is not { } seq) return null;
        var entries = new List<(ContentScalar, HookEntryPlan)>(seq.Children.Count);
        bool ok = true;
        foreach (var item in seq.Children)
        {
            // No passed type is given, so a method that needs a value must have an 'arg' here.
            var entry = ReadHookEntry(item, null, "", label, detached: true);
            if (entry is null) ok = false;
            else entries.Add(((ContentScalar)YamlFile.Get((ContentMap)item, "target")!, entry));
        }
        return ok ? entries : null;
    }

    private HookEntryPlan? ReadHookEntry(ContentNode node, Type? passed, string objectPath, string label, bool detached = false)
    {
        if (node is not ContentMap map)
        {
            // Called only for its error message; the node is known not to be a mapping.
            file.Mapping(node, objectPath, $"an entry of {label}");
            return null;
        }
        // An unknown key is reported but does not end the entry, so its other parts are still
        // checked.
        file.CheckKeys(map, objectPath, "a hook entry", HookKeys);
        // Taken after CheckKeys, so an unknown key in this entry is not counted as a problem of
        // its argument.
        int before = file.Errors.Count;

        var targetNode = YamlFile.Get(map, "target");
        if (targetNode is null)
        {
            file.Error(node, objectPath, "a hook entry needs a 'target'");
            return null;
        }
        if (file.Text(targetNode, objectPath, "'target'") is not { } targetPath) return null;
        // A detached entry keeps a null target on purpose; resolve is not asked.
        var target = detached ? null : resolve(targetPath);
        if (target is null && !detached)
        {
            file.Error(targetNode, objectPath, $"no object at path '{targetPath}'");
            return null;
        }

        Type? component = null;
        if (YamlFile.Get(map, "component") is { } componentNode)
        {
            if (file.Text(componentNode, objectPath, "'component'") is not { } componentName) return null;
            component = ComponentCatalog.Find(componentName, out var error);
            if (component is null)
            {
                file.Error(componentNode, objectPath, error);
                return null;
            }
            // Without a target, as in a detached entry, there is nothing to look the component up
            // on, so only its name has been checked.
            if (target is not null && target.FindComponent(component) is null)
            {
                file.Error(componentNode, objectPath, $"'{targetPath}' has no {component.Name} component");
                return null;
            }
        }
        // An entry without 'component' acts on the scene object itself.
        var ownerType = component ?? typeof(SceneObject);
        var argNode = YamlFile.Get(map, "arg");
        var methodNode = YamlFile.Get(map, "method");
        var propertyNode = YamlFile.Get(map, "property");
        // The comparison is true when both keys are missing and when both are present, so exactly
        // one is left below.
        if ((methodNode is null) == (propertyNode is null))
        {
            file.Error(node, objectPath, "a hook entry needs either 'method' or 'property'");
            return null;
        }
        if (methodNode is not null)
        {
            if (file.Text(methodNode, objectPath, "'method'") is not { } methodName) return null;
            return ReadMethodEntry(target, component, ownerType, methodName, methodNode, argNode, passed, objectPath, before);
        }
        // The '!' holds because 'method' is absent here and exactly one of the two keys was given.
        if (file.Text(propertyNode!, objectPath, "'property'") is not { } propertyName) return null;
        return ReadPropertyEntry(target, component, ownerType, propertyName, propertyNode!, argNode, objectPath);
    }

    private HookEntryPlan? ReadMethodEntry(ObjectPlan? target, Type? component, Type ownerType, string name, ContentNode methodNode,
        ContentNode? argNode, Type? passed, string objectPath, int errorsBefore)
    {
        // Holds every overload of the name; the choice among them depends on 'arg' alone.
        var candidates = HookTargets.MethodsNamed(ownerType, name);
        if (candidates.Count == 0)
        {
            file.Error(methodNode, objectPath, $"{ownerType.Name} has no method '{name}'" + EditDistance.Hint(name, HookTargets.MethodNames(ownerType)));
            return null;
        }
        // Null means the key is absent. An 'arg' written as '~' is a node and is handled as a
        // given argument.
        if (argNode is null)
        {
            // The overload without a parameter wins even when another could take the passed value.
            var none = candidates.Find(m => m.Parameter is null);
            if (none is not null) return new HookEntryPlan(target, component, name, none, HookArgument.None, null);
            // The '!' holds since a candidate without a parameter would have returned above. If
            // the hook passes a float, a method taking a float is bound to receive it on each
            // play.
            var takesPassed = passed is null ? null : candidates.Find(m => m.Parameter!.IsAssignableFrom(passed));
            if (takesPassed is not null) return new HookEntryPlan(target, component, name, takesPassed, HookArgument.Passed, null);
            var type = candidates[0].Parameter!;
            file.Error(methodNode, objectPath, $"method '{name}' of {ownerType.Name} takes an argument ({TypeName(type)}); add 'arg'");
            return null;
        }
        // The one without a parameter, if any, comes first.
        int withOne = candidates[0].Parameter is null ? 1 : 0;
        // With only a parameterless method withOne is 1 and the count is 1, so nothing can take
        // the argument.
        if (withOne == candidates.Count)
        {
            file.Error(argNode, objectPath, $"method '{name}' of {ownerType.Name} takes no argument");
            return null;
        }
        // Exactly one candidate takes a value. For Play() and Play(string), withOne is 1 and the
        // count 2, so index 1 is used.
        if (withOne == candidates.Count - 1)
        {
            var only = candidates[withOne];
            // With a single choice the full Read applies, so the argument may also be a reference,
            // asset, list or record; the overload search below handles constants only.
            var arg = Read(argNode, only.Parameter!, objectPath, Label("the argument of '{0}' of {1}", name, ownerType.Name));
            // The count is compared too because a value can come back although errors were
            // reported, as when a nested hook entry has an unknown key.
            return arg is null || file.Errors.Count > errorsBefore ? null : new HookEntryPlan(target, component, name, only, HookArgument.Bound, arg);
        }
        // Overloads: numbers go to number parameters before text, quoted text to text first.
        foreach (var method in candidates.Skip(withOne).OrderBy(m => OverloadRank(m.Parameter!, argNode)))
        {
            // The first overload that can parse the argument wins, and misses stay silent. With
            // int and float overloads, '2.5' fails as int and is bound as float.
            if (ReadConstant(argNode, method.Parameter!, out var value, out _))
                return new HookEntryPlan(target, component, name, method, HookArgument.Bound, ConstantValue.Of(value));
        }
        file.Error(argNode, objectPath, $"no overload of method '{name}' of {ownerType.Name} takes {YamlFile.Describe(argNode)}");
        return null;
    }

    /// <summary>
    /// A lower rank is tried earlier. For int and string overloads a plain 5 ranks int 1 before
    /// text 9, while a quoted "5" ranks text 0 before int 1.
    /// </summary>
    private static int OverloadRank(Type parameter, ContentNode arg)
    {
        bool quoted = arg is ContentScalar { IsPlain: false };
        // Almost any scalar reads as text, so unquoted text must come after all other ranks, or it
        // would take numbers and flags from their own overloads.
        if (parameter == typeof(string)) return quoted ? 0 : 9;
        if (parameter == typeof(int) || parameter == typeof(long)) return 1;
        if (parameter == typeof(float) || parameter == typeof(double)) return 2;
        if (parameter == typeof(bool)) return 3;
        return parameter.IsEnum ? 4 : 5;
    }

    private HookEntryPlan? ReadPropertyEntry(ObjectPlan? target, Type? component, Type ownerType, string name, ContentNode propertyNode,
        ContentNode? argNode, string objectPath)
    {
        // Designers write properties in their own case ("enabled"); an exact match wins.
        var properties = HookTargets.SettableProperties(ownerType);
        // The name is looked up among the settable properties only, and the same list feeds the
        // hint below.
        var property = HookTargets.Property(properties, name);
        if (property is null)
        {
            file.Error(propertyNode, objectPath, $"{ownerType.Name} has no settable property '{name}'" + EditDistance.Hint(name, properties.Select(p => p.Name)));
            return null;
        }
        // A property has no use for the value a hook passes, so 'arg' is required even in a hook
        // that passes one.
        if (argNode is null)
        {
            file.Error(propertyNode, objectPath, $"property '{name}' of {ownerType.Name} needs an 'arg'");
            return null;
        }
        // For a settable property, Parameter is the type of the value to assign, which Read uses
        // to choose the reading.
        var arg = Read(argNode, property.Parameter!, objectPath, Label("property '{0}' of {1}", name, ownerType.Name));
        return arg is null ? null : new HookEntryPlan(target, component, name, property, HookArgument.Bound, arg);
    }

    /// <summary>
    /// Words for the missing-argument message, matching what ReadConstant says it expects; a type
    /// not listed shows its own name, such as Vector3.
    /// </summary>
    private static string TypeName(Type type) => type switch
    {
        _ when type == typeof(int) => "an integer",
        _ when type == typeof(float) || type == typeof(double) => "a number",
        _ when type == typeof(bool) => "true or false",
        _ when type == typeof(string) => "a text",
        _ => type.Name,
    };
}
