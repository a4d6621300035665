/*
 * Checks how DeploymentSettings reads a flat YAML file, lays key=value overrides on top and
 * converts values on request. Most tests write a small settings.yaml into a temporary folder, load
 * it and read it back through the typed getters; errors must name where the bad value came from.
 * The last test loads the settings in the repository's content folder and checks that the engine
 * can use them.
 */
using Schoolday.Engine.Platform;
using Schoolday.Engine.Scenes;

namespace Schoolday.Engine.Tests.Platform;

public sealed class DeploymentSettingsTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The fixed file name matters: the error tests look for settings.yaml, in places with a line
    /// number, in the messages.
    /// </summary>
    private string Write(string yaml)
    {
        string path = _folder.File("settings.yaml");
        File.WriteAllText(path, yaml);
        return path;
    }

    /// <summary>
    /// Overrides go through ParseOverride, so these tests cover its splitting as well as the
    /// loading.
    /// </summary>
    private static KeyValuePair<string, string>[] Set(params string[] assignments) =>
        assignments.Select(DeploymentSettings.ParseOverride).ToArray();

    [Fact]
    public void Overrides_replace_and_add_to_the_files_values()
    {
        string path = Write("""
            # comment
            rate_link: https://example.com/rate   # trailing comment
            retries: 3
            volume: 0.5
            quoted: "  spaced: 'and' # not a comment "
            blank:
            enabled: True
            """);

        // Only the first equals sign splits, so new_key=a=b gives the value a=b, and blank= gives
        // an empty value rather than an error.
        var settings = DeploymentSettings.Load(path, Set("retries=5", "new_key=a=b", "blank="));

        Assert.Equal("https://example.com/rate", settings.Get("rate_link"));
        Assert.Equal(5, settings.GetInt("retries"));
        Assert.Equal(0.5f, settings.GetFloat("volume"));
        Assert.Equal("  spaced: 'and' # not a comment ", settings.Get("quoted"));
        Assert.True(settings.GetBool("enabled"));
        Assert.Equal("a=b", settings.Get("new_key"));
        Assert.True(settings.Contains("blank"));
        // A key that is present but empty keeps its empty value; the default is used only for
        // absent keys, as the lines below show.
        Assert.Equal("", settings.Get("blank", "default"));

        Assert.Equal("fallback", settings.Get("absent", "fallback"));
        Assert.Equal(9, settings.GetInt("absent", 9));
        Assert.True(settings.GetBool("absent", true));
    }

    [Theory]
    [InlineData("- a\n- b\n", "settings.yaml:1")]
    [InlineData("just a sentence\n", "settings.yaml:1")]
    [InlineData("a: 1\nlinks:\n  rate: x\n", "settings.yaml:3")]
    [InlineData("a: 1\nlist: [1, 2]\n", "settings.yaml:2")]
    [InlineData("a: 1\na: 2\n", "settings.yaml")]
    [InlineData("a: [1\n", "settings.yaml")]
    [InlineData("a: 1\n---\nb: 2\n", "settings.yaml")]
    public void AFileThatIsNoFlatMappingIsAnErrorNamingIt(string yaml, string where)
    {
        string path = Write(yaml);
        var error = Assert.Throws<ContentException>(() => DeploymentSettings.Load(path, []));
        Assert.Contains(where, error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("# nothing set yet\n")]
    public void A_missing_or_empty_file_gives_only_the_overrides(string? yaml)
    {
        // Null stands for a file that was never written, the other rows for one without any keys;
        // none of them may make Load fail.
        string path = yaml is null ? _folder.File("missing.yaml") : Write(yaml);
        var settings = DeploymentSettings.Load(path, Set("a=1"));
        Assert.Equal([new("a", "1")], settings.Values);
    }

    [Fact]
    public void A_value_of_the_wrong_type_is_an_error_naming_key_value_and_origin()
    {
        // Loading accepts both values, because types are checked only when a getter asks for one.
        var settings = DeploymentSettings.Load(Write("retries: many\n"), Set("volume=loud"));

        var fromFile = Assert.Throws<FormatException>(() => settings.GetInt("retries"));
        Assert.Contains("'retries'", fromFile.Message, StringComparison.Ordinal);
        Assert.Contains("'many'", fromFile.Message, StringComparison.Ordinal);
        Assert.Contains("settings.yaml:1", fromFile.Message, StringComparison.Ordinal);
        // This value came from an override, so the message names --set where the other names file
        // and line.
        Assert.Contains("--set", Assert.Throws<FormatException>(() => settings.GetFloat("volume")).Message, StringComparison.Ordinal);
        Assert.Throws<FormatException>(() => settings.GetBool("retries"));
    }

    /// <summary>
    /// A key of nothing but spaces counts as missing, just like an empty one.
    /// </summary>
    [Theory]
    [InlineData("noequals")]
    [InlineData("=value")]
    [InlineData(" =value")]
    public void An_override_needs_a_key(string assignment) =>
        Assert.Throws<FormatException>(() => DeploymentSettings.ParseOverride(assignment));

    [Fact]
    public void The_shipped_settings_load_and_their_links_can_be_opened()
    {
        // Walks up from the test binaries to the folder that holds the solution file. If none is
        // found the loop ends with null at the root and the assertion below fails.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Schoolday.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);

        var settings = DeploymentSettings.Load(Path.Combine(dir.FullName, "content", "settings.yaml"), []);

        // The identifier stands both in the engine's defaults and in the settings file, so
        // changing one alone fails here.
        Assert.Equal(new ApplicationOptions().PackageIdentifier, settings.Get("package_identifier"));
        foreach (var key in (string[])["rate_link", "more_games_link", "privacy_link"])
        {
            Assert.True(Application.IsOpenableLink(settings.Get(key)), $"{key} = '{settings.Get(key)}'");
        }
        foreach (var key in (string[])["store_link_prefix", "alternative_store_link_prefix"])
        {
            // A prefix becomes a link only with a package name after it, so a sample name is
            // appended before the check.
            Assert.True(Application.IsOpenableLink(settings.Get(key) + "com.example.app"), $"{key} = '{settings.Get(key)}'");
        }
        Assert.StartsWith("https://", settings.Get("more_apps_descriptor_url"), StringComparison.Ordinal);
        // The shipped remote configuration is a file of the content folder.
        Assert.True(File.Exists(Path.Combine(dir.FullName, "content", settings.Get("remote_config_url"))));
        // Must be a literal IP address; a host name such as example.com doesn't parse and fails
        // here.
        Assert.True(System.Net.IPAddress.TryParse(settings.Get("connectivity_probe_host"), out _));
        Assert.NotEqual("", settings.Get("more_apps_cache_file"));
    }
}
