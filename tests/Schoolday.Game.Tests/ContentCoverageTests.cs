using System.Reflection;
using System.Text.RegularExpressions;
using Schoolday.Engine.Core;
using Schoolday.Game.Flow;

namespace Schoolday.Game.Tests;

/// <summary>Every component the game offers its designers is put to work somewhere in the shipped content.</summary>
public sealed partial class ContentCoverageTests
{
    [Fact]
    public void Every_component_type_of_the_game_is_placed_by_a_scene_or_prefab()
    {
        var placed = PlacedTypes();
        var waiting = typeof(ContentCoverageTests).GetMethod(nameof(A_component_type_waiting_for_its_place_is_placed))!
            .GetCustomAttributes<InlineDataAttribute>().Where(a => a.Skip is not null).Select(a => (string)a.GetData(null!).Single()[0]).ToHashSet();

        var unused = PlaceableTypes().Select(t => t.Name).Where(n => !placed.Contains(n) && !waiting.Contains(n)).Order().ToList();

        Assert.True(unused.Count == 0, "placed by no scene or prefab: " + string.Join(", ", unused));
    }

    // Each of these is left out of the check above while it is skipped here.
    [Theory]
    [InlineData("TapButtonEvent")]
    [InlineData("ConditionalTriggerEvents")]
    [InlineData("InternetChecker")]
    [InlineData("internetChecker")]
    [InlineData("CityActivator")]
    [InlineData("GenerateColliders")]
    [InlineData("ShadowSetting")]
    [InlineData("SceneExit")]
    [InlineData("ButtonInvoker")]
    [InlineData("RewardedInterstitialAdCaller")]
    [InlineData("NativeBanner")]
    [InlineData("TestAdCalls")]
    public void A_component_type_waiting_for_its_place_is_placed(string type)
    {
        Assert.Contains(PlaceableTypes(), t => t.Name == type);
        Assert.Contains(type, PlacedTypes());
    }

    private static HashSet<string> PlacedTypes()
    {
        var placed = new HashSet<string>(StringComparer.Ordinal);
        foreach (var folder in new[] { "scenes", "prefabs" })
            foreach (var file in Directory.EnumerateFiles(Path.Combine(GameWorld.ContentRoot, folder), "*.yaml", SearchOption.AllDirectories))
                foreach (Match m in ComponentType().Matches(File.ReadAllText(file)))
                    placed.Add(m.Groups[1].Value);
        return placed;
    }

    // What the scene loader accepts by name: concrete components with a parameterless constructor.
    private static IEnumerable<Type> PlaceableTypes() =>
        typeof(GameManager).Assembly.GetTypes().Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract
            && !t.IsGenericTypeDefinition && t.GetConstructor(Type.EmptyTypes) is not null);

    // A component entry, in block ("- type: X") or flow ("{ type: X, ... }") form.
    [GeneratedRegex(@"(?:^|[\s{,])type:\s*([A-Za-z_][A-Za-z0-9_]*)", RegexOptions.Multiline)]
    private static partial Regex ComponentType();
}
