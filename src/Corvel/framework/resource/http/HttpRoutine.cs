using System.Net;
using System.Text;

namespace Corvel.Resource;

/// <summary>
/// One HTTP request: it runs in the background (with its retries) and is polled by the HTTP manager on the
/// main thread, which hands the result to the caller there. Reused through the class object pool.
/// </summary>
public sealed class HttpRoutine
{
    private Task<HttpCallBackArgs>? m_Task;
    private Action<HttpCallBackArgs>? m_Callback;

    /// <summary>Whether a request is in hand and not yet delivered.</summary>
    public bool IsBusy => m_Task is not null;

    /// <summary>Whether the request in hand has ended.</summary>
    public bool IsDone => m_Task is { IsCompleted: true };

    internal void Start(HttpClient client, HttpRequestPlan request, Action<HttpCallBackArgs>? callback, CancellationToken cancel)
    {
        m_Callback = callback;
        m_Task = Task.Run(() => RunAsync(client, request, cancel), CancellationToken.None);
    }

    internal void StartFailed(string error, Action<HttpCallBackArgs>? callback)
    {
        m_Callback = callback;
        m_Task = Task.FromResult(new HttpCallBackArgs { HasError = true, Value = error });
    }

    /// <summary>Delivers the result once the request has ended; true when it did (the routine is then idle).</summary>
    internal bool Poll()
    {
        if (m_Task is not { IsCompleted: true } task) return false;
        var args = task.ResultOr(new HttpCallBackArgs { HasError = true, Value = "the request ended without a result" });
        var callback = m_Callback;
        Reset();
        callback?.Invoke(args);
        return true;
    }

    public void Reset()
    {
        m_Task = null;
        m_Callback = null;
    }

    private static async Task<HttpCallBackArgs> RunAsync(HttpClient client, HttpRequestPlan request, CancellationToken cancel)
    {
        // Only a request that may be repeated without changing anything on the server is retried.
        int attempts = request.IsIdempotent ? request.Retry + 1 : 1;
        HttpCallBackArgs result = new() { HasError = true, Value = "not sent" };
        for (int attempt = 1; attempt <= attempts; attempt++)
        {
            if (attempt > 1)
            {
                try { await Task.Delay(request.RetryInterval, cancel).ConfigureAwait(false); }
                catch (OperationCanceledException) { return Cancelled(); }
            }
            bool retryable;
            (result, retryable) = await SendOnceAsync(client, request, cancel).ConfigureAwait(false);
            if (!result.HasError || !retryable || cancel.IsCancellationRequested) break;
        }
        return result;
    }

    private static async Task<(HttpCallBackArgs Result, bool Retryable)> SendOnceAsync(HttpClient client, HttpRequestPlan request, CancellationToken cancel)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(request.Timeout);
        try
        {
            using var message = new HttpRequestMessage(request.Method, request.Url);
            if (request.Body is not null)
                message.Content = new ByteArrayContent(request.Body) { Headers = { { "Content-Type", request.ContentType } } };
            if (request.Headers is not null)
            {
                foreach (var (name, value) in request.Headers)
                    if (!message.Headers.TryAddWithoutValidation(name, value))
                        return (Error(0, $"the request header \"{name}\" cannot be sent"), false);
            }
            using var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            string? etag = response.Headers.ETag?.ToString();
            // The answer to a conditional request: what the caller holds is still current. Unasked for, a 304
            // is a server's fault like any other status outside 2xx.
            if (response.StatusCode == HttpStatusCode.NotModified && IsConditional(request))
                return (new HttpCallBackArgs { HasError = false, StatusCode = status, ETag = etag, Data = [], Value = "" }, false);
            if (response.Content.Headers.ContentLength is long declared && declared > request.MaxResponseBytes)
                return (Error(status, $"the answer of {declared} bytes is larger than the {request.MaxResponseBytes} bytes allowed"), false);
            var body = await ReadCappedAsync(response, request.MaxResponseBytes, timeout.Token).ConfigureAwait(false);
            if (body is null)
                return (Error(status, $"the answer is larger than the {request.MaxResponseBytes} bytes allowed"), false);
            if (!response.IsSuccessStatusCode)
            {
                // A server fault or an overload may pass; a refused request will be refused again.
                bool retryable = status >= 500 || response.StatusCode == HttpStatusCode.RequestTimeout || status == 429;
                return (Error(status, $"HTTP {status} {response.ReasonPhrase}"), retryable);
            }
            return (new HttpCallBackArgs { HasError = false, StatusCode = status, ETag = etag, Data = body, Value = Encoding.UTF8.GetString(body) }, false);
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            return (Cancelled(), false);
        }
        catch (OperationCanceledException)
        {
            return (Error(0, $"no answer within {request.Timeout.TotalSeconds:0.#} s"), true);
        }
        catch (HttpRequestException e)
        {
            return (Error(0, e.Message), true);
        }
        catch (IOException e)
        {
            return (Error(0, e.Message), true);
        }
    }

    private static bool IsConditional(HttpRequestPlan request) =>
        request.Headers?.Any(h => h.Key.Equals("If-None-Match", StringComparison.OrdinalIgnoreCase)
            || h.Key.Equals("If-Modified-Since", StringComparison.OrdinalIgnoreCase)) == true;

    // Reads at most cap bytes; null when the body goes on beyond them.
    private static async Task<byte[]?> ReadCappedAsync(HttpResponseMessage response, int cap, CancellationToken cancel)
    {
        await using var stream = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > cap) return null;
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    private static HttpCallBackArgs Error(int status, string text) => new() { HasError = true, StatusCode = status, Value = text };

    private static HttpCallBackArgs Cancelled() => Error(0, "cancelled");
}
