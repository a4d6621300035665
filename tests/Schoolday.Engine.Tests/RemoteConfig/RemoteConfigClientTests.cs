/*
 * Exercises the remote configuration client against files in a content folder and against a local
 * HTTP server. NewWorld builds a world whose settings name the source, Fetch requests it and runs
 * a frame after each request, and the tests then compare the reported statuses with what the typed
 * lookups answer. Content and data folders sit under one temporary folder, so a second world in
 * the same test sees what the first one stored.
 */
using System.Net;
using System.Text;
using Schoolday.Engine.Core;
using Schoolday.Engine.Scenes;
using Schoolday.Packages.RemoteConfig;
using Schoolday.Engine.Platform;
using Schoolday.Packages;

namespace Schoolday.Engine.Tests.RemoteConfig;

public sealed class RemoteConfigClientTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the random name keeps stored
    /// configurations from leaking between cases.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "schoolday-tests", Guid.NewGuid().ToString("N"));

    public RemoteConfigClientTests() => Directory.CreateDirectory(Path.Combine(_folder, "content"));

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// A null body writes nothing and leaves the content folder as it is, which lets a test start a
    /// second world after deleting the file.
    /// </summary>
    private World NewWorld(string source, string? body = null)
    {
        if (body is not null) File.WriteAllText(Path.Combine(_folder, "content", "remote.json"), body);
        var log = new EngineLog { Console = false };
        var world = new World(new WorldOptions { Schedule = PackageSchedule.Frame, Log = log, ContentRoot = Path.Combine(_folder, "content") });
        world.Application = new Application(new ApplicationOptions { DataFolder = Path.Combine(_folder, "data"), Log = log });
        // Nothing here creates none.yaml, so the source address comes from the pair passed
        // alongside it.
        world.Settings = DeploymentSettings.Load(Path.Combine(_folder, "none.yaml"), [new("remote_config_url", source)]);
        return world;
    }

    /// <summary>
    /// Subscribes before the first request so that no completion is missed, and returns the
    /// statuses in the order they arrived. Call it once per client, because the handler is not
    /// removed.
    /// </summary>
    private static List<FetchStatus> Fetch(World world, int times = 1)
    {
        var completed = new List<FetchStatus>();
        var client = world.GetSystem<RemoteConfigClient>();
        client.FetchCompleted += completed.Add;
        for (int i = 0; i < times; i++)
        {
            client.FetchConfigs(default(int), default(int));
            world.RunFrame(1f / 60f);
        }
        return completed;
    }

    [Fact]
    public void A_fetched_configuration_answers_typed_lookups_and_is_kept_for_the_next_start()
    {
        using (var world = NewWorld("remote.json", """{ "adinit": true, "admobBanner": "unit/1", "delay": 2.5 }"""))
        {
            Assert.Equal([FetchStatus.Success], Fetch(world));
            var client = world.GetSystem<RemoteConfigClient>();
            Assert.True(client.GetBool("adinit"));
            Assert.Equal("unit/1", client.GetString("admobBanner"));
            Assert.Equal(2.5f, client.GetFloat("delay"));
            Assert.Equal("fallback", client.GetString("missing", "fallback"));
        }
        // With the source gone, the second world can answer only from what the first one kept in
        // the data folder.
        File.Delete(Path.Combine(_folder, "content", "remote.json"));
        using (var world = NewWorld("remote.json"))
        {
            var client = world.GetSystem<RemoteConfigClient>();
            // Looked up before any fetch, so the kept values must be available from the start; the
            // failed fetch that follows must not clear them.
            Assert.True(client.GetBool("adinit"));
            Assert.Equal([FetchStatus.Failed], Fetch(world));
            Assert.Equal("unit/1", client.GetString("admobBanner"));
        }
    }

    /// <summary>
    /// The rows are JSON cut off inside a value, a root that is not an object, and a value that is
    /// itself an object.
    /// </summary>
    [Theory]
    [InlineData("""{ "adinit": tru""")]
    [InlineData("""[1, 2]""")]
    [InlineData("""{ "adinit": { "nested": true } }""")]
    public void A_malformed_configuration_is_logged_once_and_leaves_the_defaults(string body)
    {
        using var world = NewWorld("remote.json", body);
        // Two fetches fail and both report it, yet the single log line checked below shows that
        // the repeat is not logged again.
        Assert.Equal([FetchStatus.Failed, FetchStatus.Failed], Fetch(world, times: 2));
        Assert.False(world.GetSystem<RemoteConfigClient>().GetBool("adinit"));
        Assert.Single(world.Log.Messages(), m => m.StartsWith("Remote configuration not fetched", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("../outside.json")]
    [InlineData("/etc/passwd")]
    [InlineData("ftp://example.com/remote.json")]
    public void Only_links_and_files_inside_the_content_folder_are_read(string source)
    {
        // The first row's path leads to this well-formed file, so a failure there comes from where
        // the file lies and not from a missing or broken one.
        File.WriteAllText(Path.Combine(_folder, "outside.json"), """{ "adinit": true }""");
        using var world = NewWorld(source);
        Assert.Equal([FetchStatus.Failed], Fetch(world));
        Assert.False(world.GetSystem<RemoteConfigClient>().GetBool("adinit"));
    }

    [Fact]
    public void A_download_completes_on_the_game_thread()
    {
        using var server = new HttpListener();
        int port = FreePort();
        server.Prefixes.Add($"http://127.0.0.1:{port}/");
        server.Start();
        // Answers a single request on a pool thread while the test thread goes on running frames.
        _ = Task.Run(async () =>
        {
            var context = await server.GetContextAsync();
            var body = Encoding.UTF8.GetBytes("""{ "adinit": true }""");
            await context.Response.OutputStream.WriteAsync(body);
            context.Response.Close();
        });
        using var world = NewWorld($"http://127.0.0.1:{port}/remote.json");
        var client = world.GetSystem<RemoteConfigClient>();
        // The test never awaits, so it stays on this thread, which is also the one that runs the
        // frames.
        int gameThread = Environment.CurrentManagedThreadId;
        var completedOn = new List<int>();
        client.FetchCompleted += _ => completedOn.Add(Environment.CurrentManagedThreadId);
        client.FetchConfigs(default(int), default(int));
        // Frames must keep running while waiting, since the completion is expected on the thread
        // that runs them; the deadline turns a lost completion into a failed assertion instead of
        // a hang.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (completedOn.Count == 0 && DateTime.UtcNow < deadline) world.RunFrame(1f / 60f);
        Assert.Equal([gameThread], completedOn);
        Assert.True(client.GetBool("adinit"));
    }

    /// <summary>
    /// Port 0 makes the system pick an unused port; the probe is closed on return so that the HTTP
    /// listener can bind the number.
    /// </summary>
    private static int FreePort()
    {
        using var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
