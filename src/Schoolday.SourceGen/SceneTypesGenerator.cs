using Microsoft.CodeAnalysis;

namespace Schoolday.SourceGen;

/// <summary>
/// Writes the catalogue of an assembly built on the engine: its component types with their
/// creators, the designer fields with their accessors, the calls hook entries may make, the
/// assets with their readers, and every list, hook, enum and record type those fields hold.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class SceneTypesGenerator : IIncrementalGenerator
{
    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        var catalogue = context.CompilationProvider.Select(static (compilation, cancel) => CatalogueWriter.Write(compilation, cancel));
        context.RegisterSourceOutput(catalogue, static (output, text) =>
        {
            if (text is not null) output.AddSource("SceneTypes.g.cs", text);
        });
    }
}
