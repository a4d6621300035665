using System.Collections;
using System.Reflection;
using Schoolday.Engine.Core;

namespace Schoolday.Engine.Scenes;

/// <summary>What scene files may do with a type: the kind of value it is.</summary>
internal enum SceneTypeKind : byte
{
    /// <summary>A number, text, flag, vector or colour.</summary>
    Value,
    Enum,
    /// <summary>A component, or the scene object itself: made by the loader, named by paths, hook targets.</summary>
    Component,
    Asset,
    /// <summary>A plain class embedded in a component, written as a mapping of its fields.</summary>
    Record,
    /// <summary>A <see cref="List{T}"/> or one-dimensional array.</summary>
    List,
    Hook,
}

/// <summary>
/// One type of the build-time catalogue: how a scene makes it, the members it may set, the hook
/// calls it takes, and (for assets) how its files are read and checked.
/// </summary>
internal sealed class SceneType(Type type, string name, SceneTypeKind kind, Assembly home)
{
    public Type Type { get; } = type;

    /// <summary>The name kept plans store it by (namespace, containing types, type arguments).</summary>
    public string Name { get; } = name;

    public SceneTypeKind Kind { get; } = kind;

    /// <summary>The assembly whose catalogue holds it.</summary>
    public Assembly Home { get; } = home;

    /// <summary>The base type whose members and hook calls it inherits (null at the top).</summary>
    public Type? Base { get; init; }

    /// <summary>Makes an empty instance; null for types a file cannot make (abstract, no public parameterless constructor).</summary>
    public Func<object>? Create { get; init; }

    /// <summary>A list's item type, or the value a hook passes on (null for a plain hook).</summary>
    public Type? Element { get; init; }

    /// <summary>A list of this many items (an array holds them already; a list grows).</summary>
    public Func<int, IList>? CreateList { get; init; }

    public bool IsArray { get; init; }

    public string[] EnumNames { get; init; } = [];

    /// <summary>An enum's members in order, as values.</summary>
    public Enum[] EnumValues { get; init; } = [];

    /// <summary>An enum member from its name or its number.</summary>
    public Func<string, object>? ParseEnum { get; init; }
    public Func<long, object>? EnumFromNumber { get; init; }

    public List<MemberSlot> Members { get; } = new();

    /// <summary>Methods and property setters a hook entry may call.</summary>
    public List<HookMethod> HookCalls { get; } = new();

    /// <summary>Public methods a hook cannot call (generic, more arguments): named in hints only.</summary>
    public List<string> OtherMethods { get; } = new();

    public Func<string, ContentLibrary, Asset>? FromFile { get; set; }

    /// <summary>The asset kind's own check of a file (when reading it is not check enough).</summary>
    public Action<ContentLibrary, string>? Validate { get; set; }

    /// <summary>The files of this asset kind, by folder and pattern.</summary>
    public List<(string Folder, string Pattern)> Files { get; } = new();
}
