using System.Reflection;
using Schoolday.Engine.Core;

namespace Schoolday.Engine.Scenes;

/// <summary>Takes one assembly's catalogue from its generated code: each call describes one type.</summary>
public sealed class CatalogBuilder
{
    private readonly Assembly _assembly;

    internal CatalogBuilder(Assembly assembly) => _assembly = assembly;

    internal List<SceneType> Types { get; } = new();

    /// <summary>A number, text, flag, vector or colour.</summary>
    public void Value<T>(string name) => Add(new SceneType(typeof(T), name, SceneTypeKind.Value, _assembly));

    public void Enum<T>(string name) where T : struct, Enum => Add(new SceneType(typeof(T), name, SceneTypeKind.Enum, _assembly)
    {
        EnumNames = System.Enum.GetNames<T>(),
        EnumValues = System.Array.ConvertAll(System.Enum.GetValues<T>(), static value => (Enum)value),
        ParseEnum = static text => System.Enum.Parse<T>(text),
        EnumFromNumber = static number => (T)System.Enum.ToObject(typeof(T), number),
    });

    public void List<T>(string name) => Add(new SceneType(typeof(List<T>), name, SceneTypeKind.List, _assembly)
    {
        Element = typeof(T),
        CreateList = static count => new List<T>(count),
    });

    public void Array<T>(string name) => Add(new SceneType(typeof(T[]), name, SceneTypeKind.List, _assembly)
    {
        Element = typeof(T),
        CreateList = static count => new T[count],
        IsArray = true,
    });

    public void Hook(string name) => Add(new SceneType(typeof(EventHook), name, SceneTypeKind.Hook, _assembly) { Create = static () => new EventHook() });

    public void Hook<T>(string name) => Add(new SceneType(typeof(EventHook<T>), name, SceneTypeKind.Hook, _assembly)
    {
        Element = typeof(T),
        Create = static () => new EventHook<T>(),
    });

    /// <summary>A component type (or the scene object, which hook entries also call); <paramref name="create"/> is null for abstract ones.</summary>
    public SceneTypeBuilder<T> Component<T>(string name, Type? baseType, Func<T>? create) where T : class =>
        Described<T>(SceneTypeKind.Component, name, baseType, create);

    public SceneTypeBuilder<T> Asset<T>(string name, Type? baseType, Func<T>? create) where T : Asset =>
        Described<T>(SceneTypeKind.Asset, name, baseType, create);

    public SceneTypeBuilder<T> Record<T>(string name, Type? baseType, Func<T>? create) where T : class =>
        Described<T>(SceneTypeKind.Record, name, baseType, create);

    private SceneTypeBuilder<T> Described<T>(SceneTypeKind kind, string name, Type? baseType, Func<T>? create) where T : class
    {
        var type = new SceneType(typeof(T), name, kind, _assembly) { Base = baseType, Create = create };
        Add(type);
        return new SceneTypeBuilder<T>(type);
    }

    private void Add(SceneType type) => Types.Add(type);
}

/// <summary>The members, hook calls and file handling of one catalogued type.</summary>
public sealed class SceneTypeBuilder<T> where T : class
{
    private readonly SceneType _type;

    internal SceneTypeBuilder(SceneType type) => _type = type;

    /// <summary>A designer field.</summary>
    public SceneTypeBuilder<T> Field<TValue>(string name, Func<T, TValue> get, Action<T, TValue> set,
        bool required = false, ValueRangeAttribute? range = null, ContentPathAttribute? path = null) =>
        Member(name, isField: true, get, set, required, range, path);

    public SceneTypeBuilder<T> Property<TValue>(string name, Func<T, TValue> get, Action<T, TValue> set,
        bool required = false, ValueRangeAttribute? range = null, ContentPathAttribute? path = null) =>
        Member(name, isField: false, get, set, required, range, path);

    private SceneTypeBuilder<T> Member<TValue>(string name, bool isField, Func<T, TValue> get, Action<T, TValue> set,
        bool required, ValueRangeAttribute? range, ContentPathAttribute? path)
    {
        _type.Members.Add(new MemberSlot(name, typeof(TValue), isField, target => get((T)target),
            (target, value) => set((T)target, value is null ? default! : (TValue)value))
        {
            Required = required, Range = range, Path = path,
        });
        return this;
    }

    /// <summary>A method a hook entry may call with no argument.</summary>
    public SceneTypeBuilder<T> Call(string name, Action<T> call)
    {
        _type.HookCalls.Add(HookMethod.Of(name, call));
        return this;
    }

    /// <summary>A method a hook entry may call with one argument.</summary>
    public SceneTypeBuilder<T> Call<TArg>(string name, Action<T, TArg> call)
    {
        _type.HookCalls.Add(HookMethod.Of(name, call, isSetter: false));
        return this;
    }

    /// <summary>A property a hook entry may set.</summary>
    public SceneTypeBuilder<T> Setter<TValue>(string name, Action<T, TValue> set)
    {
        _type.HookCalls.Add(HookMethod.Of(name, set, isSetter: true));
        return this;
    }

    /// <summary>Public methods hooks cannot call, for the hints of a misspelt name.</summary>
    public SceneTypeBuilder<T> OtherMethods(params string[] names)
    {
        _type.OtherMethods.AddRange(names);
        return this;
    }

    /// <summary>How the asset is read from its file.</summary>
    public SceneTypeBuilder<T> FromFile(Func<string, ContentLibrary, Asset> load)
    {
        _type.FromFile = load;
        return this;
    }

    public SceneTypeBuilder<T> Validate(Action<ContentLibrary, string> check)
    {
        _type.Validate = check;
        return this;
    }

    /// <summary>A folder and file pattern of this asset kind's files (validate checks them all).</summary>
    public SceneTypeBuilder<T> Files(string folder, string pattern)
    {
        _type.Files.Add((folder, pattern));
        return this;
    }
}
