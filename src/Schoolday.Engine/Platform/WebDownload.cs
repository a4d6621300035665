using System.Globalization;

namespace Schoolday.Engine.Platform;

/// <summary>
/// Fetches small documents over http or https with a time-out and a size cap. One shared client
/// per process, as the runtime advises; callers await the task from a routine and never block.
/// </summary>
public static class WebDownload
{
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = 3,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>Whether a link can be fetched: an absolute http or https link with a host.</summary>
    public static bool IsFetchable(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https" && uri.Host.Length > 0;

    /// <summary>
    /// The body of a GET of <paramref name="url"/>. Throws <see cref="WebDownloadException"/> with
    /// a message fit for the log for a refused link, a failed request, a status other than
    /// success, the time-out, or a body over <paramref name="maxBytes"/>.
    /// </summary>
    public static async Task<byte[]> GetBytesAsync(string url, TimeSpan timeout, long maxBytes, CancellationToken cancel = default)
    {
        if (!IsFetchable(url)) throw new WebDownloadException($"'{url}' is not an http or https link");
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        deadline.CancelAfter(timeout);
        try
        {
            using var response = await Client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                throw new WebDownloadException(url + " answered " + ((int)response.StatusCode).ToString(CultureInfo.InvariantCulture) + " " + response.ReasonPhrase);
            }
            if (response.Content.Headers.ContentLength is long declared && declared > maxBytes)
            {
                throw new WebDownloadException(url + " is " + declared.ToString(CultureInfo.InvariantCulture) + " bytes, more than the " + maxBytes.ToString(CultureInfo.InvariantCulture) + " allowed");
            }
            return await ReadCapped(response.Content, url, maxBytes, deadline.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            throw new WebDownloadException(url + " did not answer within " + timeout.TotalSeconds.ToString("0.#", CultureInfo.InvariantCulture) + " s");
        }
        catch (HttpRequestException e)
        {
            throw new WebDownloadException($"{url} could not be fetched: {e.Message}");
        }
    }

    private static async Task<byte[]> ReadCapped(HttpContent content, string url, long maxBytes, CancellationToken cancel)
    {
        await using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var body = new MemoryStream();
        var buffer = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(buffer, cancel).ConfigureAwait(false)) > 0)
        {
            if (body.Length + read > maxBytes) throw new WebDownloadException(url + " sent more than the " + maxBytes.ToString(CultureInfo.InvariantCulture) + " bytes allowed");
            body.Write(buffer, 0, read);
        }
        return body.ToArray();
    }
}

/// <summary>A download that failed; the message says which link and why.</summary>
public sealed class WebDownloadException(string message) : Exception(message);
