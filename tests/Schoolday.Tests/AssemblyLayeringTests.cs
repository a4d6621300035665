/*
 * Guards the dependency direction in two ways: by reading the project files under src and bench as
 * XML, and by reflecting over the built engine assembly.
 */
using System.Xml.Linq;
using Schoolday.Engine.Core;
using Schoolday.Scripting;

namespace Schoolday.Tests;

/// <summary>The assemblies point one way: the game and its benchmarks build from src/ alone, and the engine knows no plugin.</summary>
public sealed class AssemblyLayeringTests
{
    private static readonly string Checkout = Path.GetDirectoryName(RepositoryContent.Root)!;

    [Fact]
    public void The_game_and_the_benchmarks_build_from_nothing_under_tests()
    {
        var offences = new List<string>();
        foreach (var folder in new[] { "src", "bench" })
        {
            foreach (var project in Directory.GetFiles(Path.Combine(Checkout, folder), "*.csproj", SearchOption.AllDirectories))
            {
                // Comparing local names finds the items whether or not the project file declares
                // an XML namespace.
                foreach (var item in XDocument.Load(project).Descendants().Where(e => e.Name.LocalName is "ProjectReference" or "Compile" or "None" or "Content"))
                {
                    // Slashes are unified and whole segments compared: ..\..\tests\A.csproj is an
                    // offence, while a folder named Schoolday.Tests alone is not. An item without
                    // Include becomes an empty path and passes.
                    string include = (item.Attribute("Include")?.Value ?? "").Replace('\\', '/');
                    if (include.Split('/').Contains("tests")) offences.Add($"{Path.GetRelativePath(Checkout, project)}: {item.Name.LocalName} {include}");
                }
            }
        }
        Assert.True(offences.Count == 0, string.Join("\n", offences));
    }

    [Fact]
    public void The_engine_references_no_other_assembly_of_the_game_and_holds_no_sdk_stand_in()
    {
        var engine = typeof(World).Assembly;
        Assert.DoesNotContain(engine.GetReferencedAssemblies(), a => a.Name!.StartsWith("Schoolday", StringComparison.Ordinal));
        // Matches anywhere in the namespace, so Schoolday.Engine.Packages.Ads must live in another
        // assembly. Types without a namespace are passed over.
        Assert.DoesNotContain(engine.GetTypes(), t => t.Namespace is { } ns && (ns.Contains(".Ads", StringComparison.Ordinal)
            || ns.Contains(".Analytics", StringComparison.Ordinal) || ns.Contains(".RemoteConfig", StringComparison.Ordinal)));
    }
}
