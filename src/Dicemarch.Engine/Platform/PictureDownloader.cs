/*
 * Fetches a picture over HTTP on a pool thread and reports back through the device's queue.
 * Download checks the address and starts the task; Fetch reads the body under the time and size
 * limits and has Picture check the format. Fetch signals each failure by throwing, and Download
 * turns that into one onError message.
 */
using System.Net.Http.Headers;

namespace Dicemarch.Engine;

/// <summary>Downloads a PNG or JPEG picture from an address, with a timeout and a size cap.</summary>
public static class PictureDownloader
{
    public const int MaxBytes = 4 * 1024 * 1024;
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Shared by all downloads. Its own timeout is off because the token in Fetch sets the limit,
    /// covering the body as well as the headers.
    /// </summary>
    private static readonly HttpClient Http = new() { Timeout = System.Threading.Timeout.InfiniteTimeSpan };

    /// <summary>
    /// Starts the download; exactly one of the callbacks runs later on the device's main thread.
    /// </summary>
    public static void Download(Device device, string url, Action<Picture> onDone, Action<string> onError)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            // Posted rather than called directly, so a bad address reports the same way as a
            // failed download.
            device.Post(() => onError($"not a picture address: {url}"));
            return;
        }
        _ = Task.Run(async () =>
        {
            try
            {
                var picture = await Fetch(uri);
                device.Post(() => onDone(picture));
            }
            catch (Exception e)
            {
                string message = e is OperationCanceledException ? "the download timed out" : e.Message;
                device.Post(() => onError($"picture {url}: {message}"));
            }
        });
    }

    private static async Task<Picture> Fetch(Uri uri)
    {
        using var cts = new CancellationTokenSource(Timeout);
        using var request = new HttpRequestMessage(HttpMethod.Get, uri);
        request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("image/png"));
        request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("image/jpeg"));
        using var response = await Http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token);
        response.EnsureSuccessStatusCode();
        // Refuses early when the server declares a size. Without a declared length the comparison
        // with null is false, and the loop below enforces the cap.
        if (response.Content.Headers.ContentLength > MaxBytes) throw new InvalidDataException("the picture is too large");
        await using var stream = await response.Content.ReadAsStreamAsync(cts.Token);
        using var buffer = new MemoryStream();
        byte[] chunk = new byte[81920];
        int read;
        while ((read = await stream.ReadAsync(chunk, cts.Token)) > 0)
        {
            // Checked before writing, so the buffer never holds more than 4,194,304 bytes; exactly
            // that many is accepted.
            if (buffer.Length + read > MaxBytes) throw new InvalidDataException("the picture is too large");
            buffer.Write(chunk, 0, read);
        }
        return Picture.FromEncoded(buffer.ToArray(), uri.AbsolutePath)
            ?? throw new InvalidDataException("the answer is not a PNG or JPEG picture");
    }
}
