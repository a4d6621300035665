/*
 * Resolves the engine types that the catalogue generator compares symbols with, all from one
 * compilation. Find is the only way in: it runs the private constructor, which looks each type up
 * by metadata name, and turns a failed lookup into null, on which CatalogueWriter.Write produces
 * no source. After that the object is read-only, and its queries compare symbols by identity
 * rather than by name.
 */
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Schoolday.SourceGen;

/// <summary>The engine's types the catalogue is written against, as a compilation sees them.</summary>
internal sealed class EngineSymbols
{
    private readonly ITypeSymbol[] _plainValues;

    /// <summary>
    /// All or nothing: the first name that cannot be resolved throws, so an instance never holds a
    /// null symbol and callers need no checks.
    /// </summary>
    private EngineSymbols(Compilation compilation)
    {
        INamedTypeSymbol Get(string name) => compilation.GetTypeByMetadataName(name) ?? throw new MissingEngineType();
        Component = Get("Schoolday.Engine.Core.Component");
        Behaviour = Get("Schoolday.Engine.Core.Behaviour");
        SceneObject = Get("Schoolday.Engine.Core.SceneObject");
        Asset = Get("Schoolday.Engine.Core.Asset");
        Hook = Get("Schoolday.Engine.Core.EventHook");
        // The `1 suffix is the metadata form for one type parameter. This is the open definition,
        // so a constructed hook such as EventHook<int> matches only through its
        // OriginalDefinition; List below works the same way.
        HookOf = Get("Schoolday.Engine.Core.EventHook`1");
        SetInScene = Get("Schoolday.Engine.Core.SetInSceneAttribute");
        ValueRange = Get("Schoolday.Engine.Core.ValueRangeAttribute");
        ContentPath = Get("Schoolday.Engine.Core.ContentPathAttribute");
        ContentFiles = Get("Schoolday.Engine.Core.ContentFilesAttribute");
        ContentLibrary = Get("Schoolday.Engine.Scenes.ContentLibrary");
        List = Get("System.Collections.Generic.List`1");
        // The match is exact: int and long are here, but byte or decimal is not and gets no plain
        // value entry. Enums are absent because CatalogueWriter tests for them separately.
        _plainValues = new ITypeSymbol[]
        {
            compilation.GetSpecialType(SpecialType.System_Int32), compilation.GetSpecialType(SpecialType.System_Int64),
            compilation.GetSpecialType(SpecialType.System_Single), compilation.GetSpecialType(SpecialType.System_Double),
            compilation.GetSpecialType(SpecialType.System_Boolean), compilation.GetSpecialType(SpecialType.System_String),
            Get("System.Numerics.Vector2"), Get("System.Numerics.Vector3"), Get("System.Numerics.Vector4"),
            Get("System.Numerics.Quaternion"), Get("Schoolday.Engine.Core.Color"),
        };
    }

    public INamedTypeSymbol Component { get; }
    public INamedTypeSymbol Behaviour { get; }
    public INamedTypeSymbol SceneObject { get; }
    public INamedTypeSymbol Asset { get; }
    public INamedTypeSymbol Hook { get; }
    public INamedTypeSymbol HookOf { get; }
    public INamedTypeSymbol SetInScene { get; }
    public INamedTypeSymbol ValueRange { get; }
    public INamedTypeSymbol ContentPath { get; }
    public INamedTypeSymbol ContentFiles { get; }
    public INamedTypeSymbol ContentLibrary { get; }
    public INamedTypeSymbol List { get; }

    /// <summary>The engine's types, or null for a compilation that is not built on the engine.</summary>
    public static EngineSymbols? Find(Compilation compilation)
    {
        try
        {
            return new EngineSymbols(compilation);
        }
        catch (MissingEngineType)
        {
            return null;
        }
    }

    /// <summary>
    /// Private and caught only in Find, so it cannot be confused with other failures, which still
    /// reach the caller.
    /// </summary>
    private sealed class MissingEngineType : System.Exception;

    public bool IsComponent(INamedTypeSymbol type) => Derives(type, Component);

    public bool IsAsset(INamedTypeSymbol type) => Derives(type, Asset);

    /// <summary>A number, text, flag, vector or colour: what a scene writes as a plain value.</summary>
    public bool IsPlainValue(ITypeSymbol type) => _plainValues.Any(p => SymbolEqualityComparer.Default.Equals(p, type));

    /// <summary>
    /// Walks up the base classes, starting with the type itself, so the root counts as derived from
    /// itself. Interfaces are not looked at.
    /// </summary>
    private static bool Derives(INamedTypeSymbol? type, INamedTypeSymbol root)
    {
        for (; type is not null; type = type.BaseType)
        {
            if (SymbolEqualityComparer.Default.Equals(type, root)) return true;
        }
        return false;
    }
}
