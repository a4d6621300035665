namespace Schoolday.Engine.Platform;

/// <summary>
/// One download in flight, for routines to wait on (<c>Wait.Until(() =&gt; request.IsDone)</c>):
/// the body, or the error text, appears when it is done. Never blocks the game thread.
/// </summary>
public sealed class WebRequest
{
    private volatile bool _done;

    private WebRequest(string url) => Url = url;

    public string Url { get; }

    public bool IsDone => _done;

    /// <summary>Completes when the download is done (never faults), for callers that are not routines.</summary>
    public Task Completion { get; private set; } = Task.CompletedTask;

    /// <summary>The body once done without an error.</summary>
    public byte[]? Bytes { get; private set; }

    /// <summary>Why the download failed, once done; null on success.</summary>
    public string? Error { get; private set; }

    /// <summary>Starts a GET of <paramref name="url"/> with a time-out and a size cap (see <see cref="WebDownload"/>).</summary>
    public static WebRequest Get(string url, TimeSpan timeout, long maxBytes)
    {
        var request = new WebRequest(url);
        request.Completion = request.Run(timeout, maxBytes);
        return request;
    }

    private async Task Run(TimeSpan timeout, long maxBytes)
    {
        try
        {
            Bytes = await WebDownload.GetBytesAsync(Url, timeout, maxBytes).ConfigureAwait(false);
        }
        catch (WebDownloadException e)
        {
            Error = e.Message;
        }
        catch (Exception e) when (e is IOException or HttpRequestException)
        {
            // A connection cut while the body streams in: the waiting routine must still end.
            Error = Url + " could not be read: " + e.Message;
        }
        finally
        {
            _done = true;
        }
    }
}
