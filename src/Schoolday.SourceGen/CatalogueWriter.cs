using System.Collections.Generic;
using System.Linq;
using System.Text;
using System.Threading;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Schoolday.SourceGen;

/// <summary>
/// The catalogue of one compilation, as C# source: the engine's scene loader reads designer files
/// through it instead of looking types and members up at run time.
/// </summary>
internal sealed class CatalogueWriter
{
    private const string Scenes = "global::Schoolday.Engine.Scenes.";
    private const string Core = "global::Schoolday.Engine.Core.";

    // Types as code names them, and as kept plans store them (no keywords, no global alias).
    private static readonly SymbolDisplayFormat CodeFormat = SymbolDisplayFormat.FullyQualifiedFormat;
    private static readonly SymbolDisplayFormat PlanFormat = new(
        globalNamespaceStyle: SymbolDisplayGlobalNamespaceStyle.Omitted,
        typeQualificationStyle: SymbolDisplayTypeQualificationStyle.NameAndContainingTypesAndNamespaces,
        genericsOptions: SymbolDisplayGenericsOptions.IncludeTypeParameters);

    private readonly Compilation _compilation;
    private readonly EngineSymbols _engine;
    private readonly StringBuilder _out = new();
    private readonly HashSet<ITypeSymbol> _described = new(SymbolEqualityComparer.Default);
    private readonly Queue<ITypeSymbol> _held = new();
    private readonly StringBuilder _accessors = new();
    private int _accessorCount;

    private CatalogueWriter(Compilation compilation, EngineSymbols engine)
    {
        _compilation = compilation;
        _engine = engine;
    }

    /// <summary>The generated source, or null for a compilation that declares no component or asset.</summary>
    public static string? Write(Compilation compilation, CancellationToken cancel)
    {
        var engine = EngineSymbols.Find(compilation);
        if (engine is null) return null;
        var writer = new CatalogueWriter(compilation, engine);
        var roots = new List<INamedTypeSymbol>();
        writer.CollectRoots(compilation.Assembly.GlobalNamespace, roots, cancel);
        if (roots.Count == 0) return null;
        foreach (var root in roots) writer.DescribeRoot(root);
        while (writer._held.Count > 0)
        {
            cancel.ThrowIfCancellationRequested();
            writer.DescribeHeld(writer._held.Dequeue());
        }
        return writer.Finish();
    }

    private void CollectRoots(INamespaceOrTypeSymbol container, List<INamedTypeSymbol> roots, CancellationToken cancel)
    {
        cancel.ThrowIfCancellationRequested();
        foreach (var member in container.GetMembers())
        {
            if (member is INamespaceSymbol ns) CollectRoots(ns, roots, cancel);
            // Every enum: content readers ask for them by type, not only through fields.
            else if (member is INamedTypeSymbol { TypeKind: TypeKind.Enum } named) Hold(named);
            else if (member is INamedTypeSymbol type && type.TypeKind == TypeKind.Class)
            {
                if (type.IsGenericType) continue;
                if (Nameable(type) && (_engine.IsComponent(type) || _engine.IsAsset(type) || Same(type, _engine.SceneObject))) roots.Add(type);
                CollectRoots(type, roots, cancel);
            }
        }
    }

    private void DescribeRoot(INamedTypeSymbol type)
    {
        if (!_described.Add(type)) return;
        bool asset = _engine.IsAsset(type);
        Open(asset ? "Asset" : "Component", type);
        // The base classes' own members (the enabled flag is a component key of its own) are not fields.
        if (!Same(type, _engine.Component) && !Same(type, _engine.Behaviour) && !Same(type, _engine.SceneObject)) Members(type);
        if (asset) AssetFiles(type);
        else HookCalls(type);
        _out.AppendLine(";");
        // A generic base made for this type (a manager of its own kind) has no assembly of its own
        // to describe it: its members and calls are described here.
        if (BaseOf(type) is { IsGenericType: true } made) DescribeRoot(made);
    }

    private void DescribeHeld(ITypeSymbol type)
    {
        if (!_described.Add(type)) return;
        string plan = PlanName(type);
        if (type is IArrayTypeSymbol array)
        {
            Line($"b.Array<{Code(array.ElementType)}>(\"{plan}\");");
            Hold(array.ElementType);
        }
        else if (type is INamedTypeSymbol { IsGenericType: true } list && Same(list.OriginalDefinition, _engine.List))
        {
            Line($"b.List<{Code(list.TypeArguments[0])}>(\"{plan}\");");
            Hold(list.TypeArguments[0]);
        }
        else if (Same(type, _engine.Hook)) Line($"b.Hook(\"{plan}\");");
        else if (type is INamedTypeSymbol { IsGenericType: true } hook && Same(hook.OriginalDefinition, _engine.HookOf))
        {
            Line($"b.Hook<{Code(hook.TypeArguments[0])}>(\"{plan}\");");
            Hold(hook.TypeArguments[0]);
        }
        else if (type.TypeKind == TypeKind.Enum) Line($"b.Enum<{Code(type)}>(\"{plan}\");");
        else if (_engine.IsPlainValue(type)) Line($"b.Value<{Code(type)}>(\"{plan}\");");
        else if (type is INamedTypeSymbol record && IsRecordShape(record))
        {
            Open("Record", record);
            Members(record);
            _out.AppendLine(";");
            if (BaseOf(record) is { } parent) Hold(parent);
        }
    }

    /// <summary>A type a field, list, hook or call holds: described when the loader can read it.</summary>
    private void Hold(ITypeSymbol type)
    {
        type = type.WithNullableAnnotation(NullableAnnotation.NotAnnotated);
        if (_described.Contains(type) || !Nameable(type)) return;
        // Components, the scene object and assets are held by reference; their own assemblies describe them.
        if (type is INamedTypeSymbol named && (_engine.IsComponent(named) || _engine.IsAsset(named) || Same(named, _engine.SceneObject))) return;
        _held.Enqueue(type);
    }

    // A plain class of the game's own (not the platform's), written in a scene as a mapping of its fields.
    private bool IsRecordShape(INamedTypeSymbol type) =>
        type.TypeKind == TypeKind.Class && !type.IsStatic && type.SpecialType == SpecialType.None
        && !IsPlatformType(type);

    private static bool IsPlatformType(INamedTypeSymbol type)
    {
        var ns = type.ContainingNamespace;
        while (ns is { IsGlobalNamespace: false, ContainingNamespace.IsGlobalNamespace: false }) ns = ns.ContainingNamespace;
        return ns is { Name: "System" or "Microsoft" };
    }

    private void Open(string kind, INamedTypeSymbol type)
    {
        var parent = BaseOf(type);
        var create = !type.IsAbstract && type.InstanceConstructors.Any(c => c.Parameters.Length == 0 && c.DeclaredAccessibility == Accessibility.Public)
            ? $"static () => new {Code(type)}()" : "null";
        _out.Append($"        b.{kind}<{Code(type)}>(\"{PlanName(type)}\", {(parent is null ? "null" : $"typeof({Code(parent)})")}, {create})");
    }

    private INamedTypeSymbol? BaseOf(INamedTypeSymbol type) =>
        type.BaseType is { SpecialType: not SpecialType.System_Object } parent && Nameable(parent) && !IsPlatformType(parent) ? parent : null;

    private void Members(INamedTypeSymbol type)
    {
        foreach (var member in type.GetMembers())
        {
            if (member.IsStatic || member.DeclaredAccessibility != Accessibility.Public || member.IsImplicitlyDeclared) continue;
            if (member is IFieldSymbol field && !field.IsConst && Bindable(field.Type))
            {
                bool hook = IsHook(field.Type);
                if (field.IsReadOnly && !hook) continue;
                // A read-only hook field is still filled with the designer's entries (in place when
                // a scene loads; a live reload gives it a fresh hook): it is written through an accessor.
                var set = field.IsReadOnly ? $"static (o, v) => {ReadOnlyField(type, field)}(o) = v" : $"static (o, v) => o.{Id(field.Name)} = v";
                Chain($".Field<{Code(field.Type)}>(\"{field.Name}\", static o => o.{Id(field.Name)}, {set}{Attributes(field)})");
                Hold(field.Type);
            }
            else if (member is IPropertySymbol property && !property.IsIndexer && !property.IsOverride && property.RefKind == RefKind.None
                     && property.GetMethod is { DeclaredAccessibility: Accessibility.Public }
                     && property.SetMethod is { DeclaredAccessibility: Accessibility.Public, IsInitOnly: false } && Bindable(property.Type))
            {
                Chain($".Property<{Code(property.Type)}>(\"{property.Name}\", static o => o.{Id(property.Name)}, static (o, v) => o.{Id(property.Name)} = v{Attributes(property)})");
                Hold(property.Type);
            }
        }
    }

    private string ReadOnlyField(INamedTypeSymbol owner, IFieldSymbol field)
    {
        var name = "ReadOnlyField" + _accessorCount++;
        _accessors.AppendLine($"    [global::System.Runtime.CompilerServices.UnsafeAccessor(global::System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = \"{field.MetadataName}\")]")
            .AppendLine($"    private static extern ref {Code(field.Type)} {name}({Code(owner)} target);").AppendLine();
        return name;
    }

    private string Attributes(ISymbol member)
    {
        var text = new StringBuilder();
        foreach (var attribute in member.GetAttributes())
        {
            if (Same(attribute.AttributeClass, _engine.SetInScene)) text.Append(", required: true");
            else if (Same(attribute.AttributeClass, _engine.ValueRange)) text.Append($", range: new {Core}ValueRangeAttribute({Arguments(attribute)})");
            else if (Same(attribute.AttributeClass, _engine.ContentPath)) text.Append($", path: new {Core}ContentPathAttribute({Arguments(attribute)})");
        }
        return text.ToString();
    }

    private static string Arguments(AttributeData attribute) => string.Join(", ", attribute.ConstructorArguments.Select(Literal));

    private static string Literal(TypedConstant constant) => constant.Kind switch
    {
        TypedConstantKind.Array => "new[] { " + string.Join(", ", constant.Values.Select(Literal)) + " }",
        _ when constant.Value is double d && (double.IsInfinity(d) || double.IsNaN(d)) =>
            double.IsNaN(d) ? "double.NaN" : d > 0 ? "double.PositiveInfinity" : "double.NegativeInfinity",
        _ => constant.Value is null ? "null" : SymbolDisplay.FormatPrimitive(constant.Value, quoteStrings: true, useHexadecimalNumbers: false) ?? "null",
    };

    private void HookCalls(INamedTypeSymbol type)
    {
        var others = new List<string>();
        foreach (var member in type.GetMembers())
        {
            if (member.IsStatic || member.DeclaredAccessibility != Accessibility.Public) continue;
            if (member is IMethodSymbol method && method.MethodKind == MethodKind.Ordinary)
            {
                // An override is called through the method it overrides, which its base describes.
                if (!method.IsOverride && !method.IsGenericMethod && !method.ReturnsByRef && method.Parameters.Length <= 1
                    && method.Parameters.All(p => p.RefKind == RefKind.None && Bindable(p.Type)))
                {
                    if (method.Parameters.Length == 0) Chain($".Call(\"{method.Name}\", static o => o.{Id(method.Name)}())");
                    else
                    {
                        Chain($".Call<{Code(method.Parameters[0].Type)}>(\"{method.Name}\", static (o, a) => o.{Id(method.Name)}(a))");
                        Hold(method.Parameters[0].Type);
                    }
                }
                else others.Add(method.Name);
            }
            else if (member is IPropertySymbol property && !property.IsIndexer && !property.IsOverride && property.RefKind == RefKind.None
                     && property.SetMethod is { DeclaredAccessibility: Accessibility.Public, IsInitOnly: false } && Bindable(property.Type))
            {
                Chain($".Setter<{Code(property.Type)}>(\"{property.Name}\", static (o, v) => o.{Id(property.Name)} = v)");
                Hold(property.Type);
            }
        }
        if (others.Count > 0) Chain(".OtherMethods(" + string.Join(", ", others.Distinct().Select(n => $"\"{n}\"")) + ")");
    }

    private void AssetFiles(INamedTypeSymbol type)
    {
        var statics = type.GetMembers().OfType<IMethodSymbol>().Where(m => m.IsStatic && m.DeclaredAccessibility == Accessibility.Public && m.MethodKind == MethodKind.Ordinary).ToList();
        bool Returns(IMethodSymbol m) => _compilation.ClassifyConversion(m.ReturnType, type) is { IsIdentity: true } or { IsImplicit: true, IsReference: true };
        bool Takes(IMethodSymbol m, params ITypeSymbol[] types) =>
            m.Parameters.Length == types.Length && m.Parameters.Select((p, i) => p.RefKind == RefKind.None && Same(p.Type, types[i])).All(ok => ok);
        var text = _compilation.GetSpecialType(SpecialType.System_String);
        var content = _engine.ContentLibrary;
        if (statics.Any(m => m.Name == "FromFile" && Takes(m, text, content) && Returns(m))) Chain($".FromFile(static (p, c) => {Code(type)}.FromFile(p, c))");
        else if (statics.Any(m => m.Name == "FromFile" && Takes(m, text) && Returns(m))) Chain($".FromFile(static (p, _) => {Code(type)}.FromFile(p))");
        if (statics.Any(m => m.Name == "Validate" && Takes(m, content, text))) Chain($".Validate(static (c, p) => {Code(type)}.Validate(c, p))");
        foreach (var files in type.GetAttributes().Where(a => Same(a.AttributeClass, _engine.ContentFiles)))
            Chain($".Files({Arguments(files)})");
    }

    private bool IsHook(ITypeSymbol type) =>
        Same(type, _engine.Hook) || (type is INamedTypeSymbol { IsGenericType: true } named && Same(named.OriginalDefinition, _engine.HookOf));

    // A type the generated code can name and pass as a type argument.
    private bool Bindable(ITypeSymbol type) =>
        type is not (IPointerTypeSymbol or IFunctionPointerTypeSymbol) && !type.IsRefLikeType && type.TypeKind != TypeKind.Dynamic && Nameable(type);

    private bool Nameable(ITypeSymbol type) => !ContainsTypeParameter(type) && _compilation.IsSymbolAccessibleWithin(type, _compilation.Assembly);

    private static bool ContainsTypeParameter(ITypeSymbol type) => type switch
    {
        ITypeParameterSymbol => true,
        IArrayTypeSymbol array => ContainsTypeParameter(array.ElementType),
        INamedTypeSymbol named => named.TypeArguments.Any(ContainsTypeParameter) || (named.ContainingType is { } outer && ContainsTypeParameter(outer)),
        _ => false,
    };

    private static bool Same(ISymbol? a, ISymbol? b) => SymbolEqualityComparer.Default.Equals(a, b);

    private static string Code(ITypeSymbol type) => type.WithNullableAnnotation(NullableAnnotation.NotAnnotated).ToDisplayString(CodeFormat);

    private static string PlanName(ITypeSymbol type) => type.WithNullableAnnotation(NullableAnnotation.NotAnnotated).ToDisplayString(PlanFormat);

    private static string Id(string name) => SyntaxFacts.GetKeywordKind(name) == SyntaxKind.None ? name : "@" + name;

    private void Chain(string call) => _out.AppendLine().Append("            ").Append(call);

    private void Line(string text) => _out.Append("        ").AppendLine(text);

    // The catalogue class lives in a namespace named as its assembly.
    private static string NamespaceOf(string assemblyName) => string.Join(".", assemblyName.Split('.').Select(part =>
    {
        var id = new string(part.Select(c => char.IsLetterOrDigit(c) || c == '_' ? c : '_').ToArray());
        return id.Length == 0 || char.IsDigit(id[0]) ? "_" + id : Id(id);
    }));

    // The catalogues of the assemblies this one is built on, registered before its own: a host
    // that registers the game's registers everything the game's scenes can name.
    private string BaseCatalogues()
    {
        var calls = new StringBuilder();
        foreach (var assembly in _compilation.SourceModule.ReferencedAssemblySymbols)
        {
            var ns = NamespaceOf(assembly.Name);
            if (assembly.GetTypeByMetadataName(ns + "." + ClassName) is { DeclaredAccessibility: Accessibility.Public } catalogue
                && _compilation.IsSymbolAccessibleWithin(catalogue, _compilation.Assembly))
                calls.Append($"global::{ns}.{ClassName}.Register(); ");
        }
        return calls.ToString();
    }

    private const string ClassName = "SceneTypes";

    private string Finish()
    {
        var ns = NamespaceOf(_compilation.AssemblyName!);
        return $$"""
            // <auto-generated/>
            // Members marked obsolete stay settable from scene files until the files stop naming them.
            #pragma warning disable CS0612, CS0618
            namespace {{ns}};

            /// <summary>The types of this assembly that scene files name, and what their fields hold (written at build time).</summary>
            public static class {{ClassName}}
            {
                /// <summary>
                /// Makes this assembly's types, and those of the assemblies it is built on, known to the
                /// scene loader (it also happens when the assembly is first used).
                /// </summary>
                [global::System.Runtime.CompilerServices.ModuleInitializer]
                public static void Register()
                {
                    {{BaseCatalogues()}}{{Scenes}}ComponentCatalog.Register(typeof({{ClassName}}).Assembly, Describe);
                }

                private static void Describe({{Scenes}}CatalogBuilder b)
                {
            {{_out}}    }

            {{_accessors}}}

            """;
    }
}
