/*
 * Gives download tests a real HTTP peer. The constructor picks a port and starts an accept loop,
 * which hands each request to a task of its own, so a delayed answer does not hold up the others.
 * Test code and request tasks share the two dictionaries, so each is used only under its own lock.
 */
using System.Net;
using System.Net.Sockets;

namespace Schoolday.Game.Tests.Services;

/// <summary>
/// An HTTP server on 127.0.0.1 for the length of a test: each path answers with its body (or a
/// status, or only after a delay); unknown paths answer 404. Requests are counted by path.
/// </summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Dictionary<string, Answer> _answers = new();
    private readonly Dictionary<string, int> _requests = new();
    private readonly CancellationTokenSource _stop = new();

    public LoopbackServer()
    {
        Port = FreePort();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        _ = Task.Run(Serve);
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}/{path}";

    public void Serve(string path, byte[] body, int status = 200, TimeSpan delay = default)
    {
        // Keys carry the leading slash, to match AbsolutePath in Respond. Serving a path again
        // replaces its answer, so a test can change it between two starts of the game.
        lock (_answers) _answers["/" + path] = new Answer(body, status, delay);
    }

    public void Serve(string path, string body) => Serve(path, System.Text.Encoding.UTF8.GetBytes(body));

    public int Requests(string path)
    {
        lock (_requests) return _requests.GetValueOrDefault("/" + path);
    }

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                // Takes no cancellation token: the loop ends because closing the listener makes
                // this pending call throw.
                context = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException)
            {
                return;
            }
            _ = Task.Run(() => Respond(context));
        }
    }

    private async Task Respond(HttpListenerContext context)
    {
        string path = context.Request.Url!.AbsolutePath;
        // Counted before the answer is looked up, so requests that end in a 404 or a time-out
        // count too.
        lock (_requests) _requests[path] = _requests.GetValueOrDefault(path) + 1;
        Answer? answer;
        // The lock covers only the lookup, since C# allows no await inside a lock.
        lock (_answers) answer = _answers.GetValueOrDefault(path);
        try
        {
            if (answer is null)
            {
                context.Response.StatusCode = 404;
            }
            else
            {
                if (answer.Delay > TimeSpan.Zero) await Task.Delay(answer.Delay, _stop.Token);
                context.Response.StatusCode = answer.Status;
                await context.Response.OutputStream.WriteAsync(answer.Body, _stop.Token);
            }
            context.Response.Close();
        }
        catch (Exception e) when (e is OperationCanceledException or HttpListenerException or IOException or ObjectDisposedException)
        {
            // The client went away (a time-out) or the test ended.
        }
    }

    public void Dispose()
    {
        // Cancelling first cuts short the delayed answers; closing the listener then releases the
        // accept loop.
        _stop.Cancel();
        _listener.Close();
        _stop.Dispose();
    }

    private static int FreePort()
    {
        // Port 0 makes the system choose an unused port. The probe is disposed on return, which
        // frees the port for the listener.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    private sealed record Answer(byte[] Body, int Status, TimeSpan Delay);
}
