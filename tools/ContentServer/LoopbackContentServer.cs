/*
 * Runs a small Kestrel server that hands out files and can spoil its answers on demand. StartAsync
 * is the way to get an instance: it binds the port, reads back the real address and returns a
 * server ready for requests. Each request passes through HandleAsync, which applies the faults
 * that replace an answer, resolves the path and leaves the headers and body to ServeFileAsync,
 * where the remaining faults act. Whatever the outcome, the request is recorded for the test to
 * inspect. Requests may run at the same time, so the record is a concurrent queue.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace ContentServer;

/// <summary>
/// Serves the files of one folder over HTTP on the loopback host, with ETags and byte ranges, as the
/// download service of the game's bundles. Empty path segments are skipped (the client's addresses may
/// hold "//"); a path that leaves the folder is refused. Tests start it in process on port 0 and tell it
/// which faults to make (<see cref="Faults"/>).
/// </summary>
public sealed class LoopbackContentServer : IAsyncDisposable, IDisposable
{
    private const int CopyChunk = 64 * 1024;
    private static readonly TimeSpan CutGrace = TimeSpan.FromMilliseconds(100);
    private readonly WebApplication m_App;
    private readonly string m_Root;
    /// <summary>
    /// A request is added when its handling ends, so one still being served is not here yet, and
    /// overlapping requests stand in the order they finished.
    /// </summary>
    private readonly ConcurrentQueue<ContentRequest> m_Requests = new();

    private LoopbackContentServer(WebApplication app, string root)
    {
        m_App = app;
        m_Root = root;
    }

    public ContentFaults Faults { get; } = new();

    /// <summary>The server's address, ending in "/".</summary>
    public Uri BaseUrl { get; private set; } = null!;

    public int Port => BaseUrl.Port;

    /// <summary>Cancelled when the host is told to stop (SIGTERM, Ctrl+C).</summary>
    public CancellationToken Stopping => m_App.Lifetime.ApplicationStopping;

    /// <summary>The requests seen so far, in the order they arrived.</summary>
    public IReadOnlyList<ContentRequest> Requests => [.. m_Requests];

    /// <summary>Starts serving <paramref name="root"/> on 127.0.0.1 at <paramref name="port"/> (0: a free port).</summary>
    public static async Task<LoopbackContentServer> StartAsync(string root, int port = 0, bool logRequests = false)
    {
        string full = Path.GetFullPath(root);
        if (!Directory.Exists(full)) throw new DirectoryNotFoundException($"The folder to serve, {full}, does not exist.");
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        if (logRequests) builder.Logging.AddSimpleConsole();
        builder.WebHost.UseKestrel(k => k.Listen(IPAddress.Loopback, port));
        var app = builder.Build();
        var server = new LoopbackContentServer(app, full);
        // This overload registers the handler for every request and returns at once. The server
        // starts listening in StartAsync below.
        app.Run(server.HandleAsync);
        await app.StartAsync().ConfigureAwait(false);
        // Read after the start, because with port 0 the system picks the real port while binding.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        var bound = new Uri(address);
        server.BaseUrl = new Uri($"http://127.0.0.1:{bound.Port}/");
        return server;
    }

    /// <summary>The file a request path names under the root, or null when the path is refused.</summary>
    public string? Resolve(string requestPath)
    {
        // "//levels///a.json" gives the segments "levels" and "a.json". A path of slashes alone
        // gives none and is refused.
        var segments = requestPath.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (segments.Length == 0) return null;
        foreach (var segment in segments)
        {
            // Parent steps, backslashes and drive or stream colons could change which file the
            // joined path names, and a null character is not valid in a path.
            if (segment is "." or ".." || segment.Contains('\\') || segment.Contains(':') || segment.Contains('\0')) return null;
        }
        string file = Path.GetFullPath(Path.Combine(m_Root, Path.Combine(segments)));
        // The separator added to the root matters: without it, a root of /srv/content would also
        // accept /srv/content2/a.json.
        return file.StartsWith(m_Root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? file : null;
    }

    private async Task HandleAsync(HttpContext context)
    {
        var request = context.Request;
        var response = context.Response;
        // Decoded before Resolve, so an escaped slash (%2F) is a real separator by the time the
        // path is split and checked.
        string path = Uri.UnescapeDataString(request.Path.Value ?? "");
        string? range = request.Headers.Range.Count > 0 ? request.Headers.Range.ToString() : null;
        try
        {
            // Tested before TakeFailure, so a held request does not use up a counted failure. The
            // wait ends when the client disconnects or the connection is aborted.
            if (Faults.NeverAnswer)
            {
                try { await Task.Delay(Timeout.Infinite, context.RequestAborted).ConfigureAwait(false); }
                catch (OperationCanceledException) { }
                return;
            }
            // Taking a failure lowers its counter, and 0 means serve normally. This comes before
            // the method and path checks, so a request that would have got 405 or 404 uses one up
            // too.
            if (Faults.TakeFailure() is > 0 and var status)
            {
                response.StatusCode = status;
                return;
            }
            if (!HttpMethods.IsGet(request.Method) && !HttpMethods.IsHead(request.Method))
            {
                response.StatusCode = 405;
                return;
            }
            var file = Resolve(path);
            if (file is null || !File.Exists(file))
            {
                // A refused path gets 400, a well-formed one with no file behind it 404.
                response.StatusCode = file is null ? 400 : 404;
                return;
            }
            await ServeFileAsync(context, file, range).ConfigureAwait(false);
        }
        finally
        {
            // Being in the finally block, this also records requests that were held, cut or ended
            // by an exception. The status is whatever was set by then, 200 if nothing was.
            string? ifNoneMatch = request.Headers.IfNoneMatch.Count > 0 ? request.Headers.IfNoneMatch.ToString() : null;
            m_Requests.Enqueue(new ContentRequest(path, range, response.StatusCode, ifNoneMatch));
        }
    }

    private async Task ServeFileAsync(HttpContext context, string file, string? range)
    {
        var response = context.Response;
        var info = new FileInfo(file);
        long length = info.Length;
        // Built from size and last write time, both in hexadecimal, so a change of either gives a
        // new tag without reading the content.
        string etag = string.Format(CultureInfo.InvariantCulture, "\"{0:x}-{1:x}\"", length, info.LastWriteTimeUtc.Ticks);
        response.Headers.ETag = etag;
        response.Headers.AcceptRanges = "bytes";
        // The header must equal the tag exactly, so a list of tags or a weak tag gets the full
        // answer. A match returns before TakeCut and leaves the cut counter alone.
        if (context.Request.Headers.IfNoneMatch.ToString() == etag)
        {
            response.StatusCode = 304;
            return;
        }
        // Both ends are inclusive. An empty file gives to = -1 and so a count of 0.
        long from = 0, to = length - 1;
        if (range is not null && !Faults.IgnoreRange)
        {
            if (!TryParseRange(range, length, out from, out to))
            {
                response.StatusCode = 416;
                response.Headers.ContentRange = "bytes */" + length.ToString(CultureInfo.InvariantCulture);
                return;
            }
            // For a file of 1000 bytes, "bytes=200-" gives from 200 and to 999: a count of 800 and
            // the header "bytes 200-999/1000".
            response.StatusCode = 206;
            response.Headers.ContentRange = string.Format(CultureInfo.InvariantCulture, "bytes {0}-{1}/{2}", from, to, length);
        }
        else
        {
            response.StatusCode = 200;
        }
        long count = to - from + 1;
        // Kestrel rejects a body longer than its declared length, so the length is left out when
        // extra bytes will follow.
        if (Faults.ExtraBytes == 0) response.ContentLength = count;
        // HEAD gets the headers alone and does not use up a cut.
        if (HttpMethods.IsHead(context.Request.Method)) return;

        long cut = Faults.TakeCut() ? Faults.CutAfterBytes : long.MaxValue;
        var buffer = new byte[CopyChunk];
        // A buffer size of 1 turns off the stream's own buffering, as the loop already reads in
        // large blocks.
        await using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.Asynchronous | FileOptions.SequentialScan);
        stream.Position = from;
        long sent = 0;
        var aborted = context.RequestAborted;
        while (sent < count)
        {
            int want = (int)Math.Min(buffer.Length, count - sent);
            if (Faults.TrickleChunk > 0) want = Math.Min(want, Faults.TrickleChunk);
            // Trims the last block to end exactly at the cut. With a cut at 100000 the blocks are
            // 65536 and 34464 bytes, then want is 0 and the loop ends.
            if (sent + want > cut) want = (int)(cut - sent);
            if (want <= 0) break;
            int read = await stream.ReadAsync(buffer.AsMemory(0, want), aborted).ConfigureAwait(false);
            // The file became shorter after its length was read, so there is nothing left to send.
            if (read == 0) break;
            if (Faults.WrongBytes)
                for (int i = 0; i < read; i++) buffer[i] = (byte)~buffer[i];
            await response.Body.WriteAsync(buffer.AsMemory(0, read), aborted).ConfigureAwait(false);
            sent += read;
            if (Faults.TrickleChunk > 0)
            {
                // Without the flush, small pieces could gather in the server's buffer and arrive
                // together despite the delay.
                await response.Body.FlushAsync(aborted).ConfigureAwait(false);
                await Task.Delay(Faults.TrickleDelay, aborted).ConfigureAwait(false);
            }
        }
        // With no cut taken, the limit is long.MaxValue and this is false. A cut beyond the end of
        // the body is not reached either, so that answer completes normally though its count was
        // used.
        if (sent >= cut)
        {
            // The connection drops in the middle of the body, as a lost network does.
            await response.Body.FlushAsync(aborted).ConfigureAwait(false);
            // A moment for the sent bytes to reach the client: a reset right behind them could discard them there.
            await Task.Delay(CutGrace, aborted).ConfigureAwait(false);
            context.Abort();
            return;
        }
        if (Faults.ExtraBytes > 0)
            await response.Body.WriteAsync(new byte[Faults.ExtraBytes], aborted).ConfigureAwait(false);
    }

    // "bytes=N-" or "bytes=N-M" within the file; other forms (several ranges, suffixes) are not served.
    private static bool TryParseRange(string header, long length, out long from, out long to)
    {
        from = 0;
        to = length - 1;
        if (!header.StartsWith("bytes=", StringComparison.Ordinal)) return false;
        var range = header["bytes=".Length..];
        int dash = range.IndexOf('-', StringComparison.Ordinal);
        // A dash at index 0 is a suffix range such as "-500", and -1 means there is no dash. The
        // caller answers every false with 416.
        if (dash <= 0 || range.Contains(',', StringComparison.Ordinal)) return false;
        // NumberStyles.None accepts digits alone, with no sign or spaces. A start at or past the
        // end fails, so any range on an empty file does.
        if (!long.TryParse(range[..dash], NumberStyles.None, CultureInfo.InvariantCulture, out from) || from >= length) return false;
        var end = range[(dash + 1)..];
        if (end.Length > 0)
        {
            if (!long.TryParse(end, NumberStyles.None, CultureInfo.InvariantCulture, out to) || to < from) return false;
            // An end past the file is shortened: "bytes=900-5000" of 1000 bytes serves 900 to 999.
            to = Math.Min(to, length - 1);
        }
        return true;
    }

    public async ValueTask DisposeAsync()
    {
        // Running requests get two seconds to finish, so one held by NeverAnswer cannot block the
        // shutdown for good.
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(2));
        await m_App.StopAsync(stop.Token).ConfigureAwait(false);
        await m_App.DisposeAsync().ConfigureAwait(false);
    }

    /// <summary>
    /// Blocks until the shutdown is done. The awaits inside use ConfigureAwait(false), so they do
    /// not need the blocked thread to continue.
    /// </summary>
    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();
}
