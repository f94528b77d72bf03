using System.Buffers;
using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using Corvel.Core;

namespace Corvel.Resource;

/// <summary>
/// Downloads one bundle into the local store. The request and the file writes run in the background (so a
/// large download does not hold up the frame); the routine is polled on the main thread, which reports the
/// progress, retries, and finally moves the checked file into place and records its version. The file is
/// written under a temporary name whose version (MD5) is kept in the preferences, so that an interrupted
/// download of the same version resumes with a range request. Reused through the class object pool.
/// </summary>
public sealed class DownloadRoutine : IDisposable
{
    // Blocks smaller than this cost more in hand-overs than they save in memory.
    private const int MinBlockSize = 16 * 1024;
    // Written bytes are flushed to disk in the background every so often, so the flush at the end is short.
    private const long DiskFlushBytes = 8 << 20;

    private Task<DownloadAttempt>? m_WebRequest;
    private ulong m_TotalSize;
    private ulong m_CurrDownloaderSize;
    private ulong m_BeginPos;
    private string m_CurrFileUrl = "";
    private AssetBundleInfoEntity? m_CurrAssetBundleInfo;
    private int m_CurrRetry;
    private string? m_DownloadLocalFilePath;
    private string m_FinalPath = "";
    private string m_RemoteUrl = "";
    private string? m_Error;
    private string? m_PendingFailure;
    private ulong m_ReportedSize;
    private CancellationTokenSource? m_Cancel;
    private Action<string, ulong, float>? m_OnUpdate;
    private Action<string, DownloadRoutine>? m_OnComplete;
    private Action<string, string>? m_OnFailed;

    // Written by the background request, read by the main thread.
    private long m_ReceivedShared;
    private long m_TotalShared;

    public string CurrFileUrl => m_CurrFileUrl;
    /// <summary>Whether a download is in hand (requesting, retrying or waiting to report).</summary>
    public bool IsBusy => m_WebRequest is not null || m_PendingFailure is not null;
    /// <summary>Whether the request in hand has ended (its outcome is handled at the next update).</summary>
    public bool RequestEnded => m_WebRequest is { IsCompleted: true } || m_PendingFailure is not null;
    /// <summary>Failed requests of the current download.</summary>
    public int CurrRetry => m_CurrRetry;
    /// <summary>
    /// The bytes of the bundle so far: where the request resumed plus what it received (the block being gathered
    /// reaches the disk once it is full, at the end, or when the answer breaks off).
    /// </summary>
    public ulong BytesOnDisk => m_BeginPos + m_CurrDownloaderSize;
    /// <summary>The record's size of the bundle being downloaded.</summary>
    public ulong BundleSize => m_CurrAssetBundleInfo?.Size ?? 0;

    internal DownloadSettings Settings { get; set; } = new(64 * 1024, 3, null!, TimeSpan.FromSeconds(10));

    /// <summary>Starts downloading <paramref name="url"/> (a bundle path) with its version record.</summary>
    public void BeginDownload(string url, AssetBundleInfoEntity assetBundleInfo, Action<string, ulong, float>? onUpdate,
        Action<string, DownloadRoutine>? onComplete, Action<string, string>? onFailed = null)
    {
        ArgumentNullException.ThrowIfNull(assetBundleInfo);
        m_CurrFileUrl = url;
        m_CurrAssetBundleInfo = assetBundleInfo;
        m_OnUpdate = onUpdate;
        m_OnComplete = onComplete;
        m_OnFailed = onFailed;
        // Every download has its own retries, whatever an earlier use of this routine spent.
        m_CurrRetry = 0;
        m_PendingFailure = null;
        m_Cancel = new CancellationTokenSource();

        // The path comes from a version record: it is checked like the stores check it before any file is touched.
        var final = BundlePath.IsSafe(url) ? GameEntry.Resource.LocalFilePath + "/" + url : null;
        if (final is null)
        {
            FailLater($"the bundle path \"{url}\" is not a relative path inside the store");
            return;
        }
        m_FinalPath = final;
        m_DownloadLocalFilePath = final + ".temp";
        m_RemoteUrl = GameEntry.Data.SysDataManager.CurrChannelConfig.RealSourceUrl + "/" + url;
        if (!Uri.TryCreate(m_RemoteUrl, UriKind.Absolute, out _))
        {
            FailLater($"the download address \"{m_RemoteUrl}\" is not valid");
            return;
        }
        StartRequest(fresh: false);
    }

    // A failure found before any request is reported from the next update, once the caller's state is in place.
    private void FailLater(string error)
    {
        m_PendingFailure = error;
        m_WebRequest = null;
    }

    private void StartRequest(bool fresh)
    {
        var info = m_CurrAssetBundleInfo!;
        string temp = m_DownloadLocalFilePath!;
        bool resume = !fresh && File.Exists(temp)
            && string.Equals(Preferences.GetString(m_CurrFileUrl, ""), info.MD5, StringComparison.OrdinalIgnoreCase);
        if (resume)
        {
            m_BeginPos = (ulong)new FileInfo(temp).Length;
            // More than the bundle's size can only be a wrong file.
            if (m_BeginPos > info.Size) resume = false;
        }
        if (!resume)
        {
            if (File.Exists(temp)) File.Delete(temp);
            Directory.CreateDirectory(Path.GetDirectoryName(temp)!);
            File.Create(temp).Dispose();
            Preferences.SetString(m_CurrFileUrl, info.MD5);
            m_BeginPos = 0;
        }
        Interlocked.Exchange(ref m_ReceivedShared, 0);
        Interlocked.Exchange(ref m_TotalShared, 0);
        m_ReportedSize = 0;
        m_Error = null;
        var settings = Settings;
        ulong begin = m_BeginPos;
        var token = m_Cancel!.Token;
        string final = m_FinalPath;
        var records = GameEntry.Resource.ResourceManager.LocalAssetsManager.Records;
        m_WebRequest = Task.Run(() => RunAsync(settings, info, temp, final, records, begin, token), CancellationToken.None);
    }

    public void OnUpdate()
    {
        if (m_PendingFailure is { } pending)
        {
            m_PendingFailure = null;
            Finish(pending);
            return;
        }
        var request = m_WebRequest;
        if (request is null) return;
        m_TotalSize = (ulong)Interlocked.Read(ref m_TotalShared);
        m_CurrDownloaderSize = (ulong)Interlocked.Read(ref m_ReceivedShared);
        if (!request.IsCompleted)
        {
            ReportProgress();
            return;
        }
        var outcome = request.ResultOr(DownloadAttempt.Fatal);
        if (outcome == DownloadAttempt.Complete)
        {
            Complete();
            return;
        }
        m_CurrRetry++;
        string error = m_Error ?? "the request failed";
        // What is on disk is known to be wrong: it is not kept for a resume.
        if (outcome is DownloadAttempt.RetryFresh or DownloadAttempt.Fatal && File.Exists(m_DownloadLocalFilePath)) File.Delete(m_DownloadLocalFilePath);
        if (outcome is DownloadAttempt.Fatal or DownloadAttempt.Refused || m_CurrRetry > Settings.Retry)
        {
            ConsoleLog.LogError(string.Format(CultureInfo.InvariantCulture, "下载失败, URL {0} Error= {1}", m_RemoteUrl, error));
            Finish(error);
            return;
        }
        Reset();
        GameEntry.Log(LogCategory.Resource, "下载文件URL {0} 出错, 正在进行重试, 当前重试次数{1}", m_RemoteUrl, m_CurrRetry);
        ConsoleLog.LogWarning(string.Format(CultureInfo.InvariantCulture, "下载文件URL {0} 出错 ({1}), 正在进行重试, 当前重试次数{2}", m_RemoteUrl, error, m_CurrRetry));
        StartRequest(fresh: outcome == DownloadAttempt.RetryFresh);
    }

    private void ReportProgress()
    {
        if (m_CurrDownloaderSize <= m_ReportedSize) return;
        m_ReportedSize = m_CurrDownloaderSize;
        m_OnUpdate?.Invoke(m_CurrFileUrl, m_CurrDownloaderSize, m_TotalSize == 0 ? 0f : (float)m_CurrDownloaderSize / m_TotalSize);
    }

    private void Complete()
    {
        ConsoleLog.Log("下载完毕=>" + m_RemoteUrl);
        ReportProgress();
        var info = m_CurrAssetBundleInfo!;
        Reset();
        // The background part has put the checked file in place and written the version file; only the records
        // in memory are left to update here.
        m_DownloadLocalFilePath = null;
        if (Preferences.HasKey(m_CurrFileUrl)) Preferences.DeleteKey(m_CurrFileUrl);
        GameEntry.Resource.ResourceManager.RecordInstalled(info);
        var onComplete = m_OnComplete;
        Release();
        onComplete?.Invoke(m_CurrFileUrl, this);
    }

    private void Finish(string error)
    {
        var onFailed = m_OnFailed;
        string path = m_CurrFileUrl;
        Reset();
        // A partial file stays with its marker for a later resume; without the file the marker means nothing.
        if (m_DownloadLocalFilePath is { } temp && !File.Exists(temp) && BundlePath.IsSafe(path) && Preferences.HasKey(path))
            Preferences.DeleteKey(path);
        Release();
        onFailed?.Invoke(path, error);
    }

    private void Release()
    {
        m_WebRequest = null;
        m_Cancel?.Dispose();
        m_Cancel = null;
        m_OnUpdate = null;
        m_OnComplete = null;
        m_OnFailed = null;
    }

    /// <summary>Cancels the request in hand; its background part closes the file as it ends.</summary>
    public void Cancel()
    {
        try { m_Cancel?.Cancel(); }
        catch (ObjectDisposedException) { }
        m_PendingFailure = null;
        m_WebRequest = null;
        m_OnUpdate = null;
        m_OnComplete = null;
        m_OnFailed = null;
    }

    public void Dispose() => Cancel();

    public void Reset()
    {
        m_WebRequest = null;
        m_TotalSize = 0;
        m_CurrDownloaderSize = 0;
    }

    // One request: runs in the background and owns the file from opening to closing. A checked file is put in
    // place and recorded here too (the move and the version file's flushed write would cost the main thread a
    // frame), so the main thread only hears how it ended.
    private async Task<DownloadAttempt> RunAsync(DownloadSettings settings, AssetBundleInfoEntity info, string temp, string final,
        LocalVersionRecords records, ulong begin, CancellationToken cancel)
    {
        try
        {
            var outcome = begin == info.Size && begin > 0
                ? await VerifyAsync(temp, info, cancel).ConfigureAwait(false)
                : await RequestAsync(settings, info, temp, begin, cancel).ConfigureAwait(false);
            if (outcome != DownloadAttempt.Complete) return outcome;
            cancel.ThrowIfCancellationRequested();
            // The checked file replaces an older one only now, so a failed download never costs the bundle on disk.
            records.Install(temp, final, info);
            return DownloadAttempt.Complete;
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            return Fail(DownloadAttempt.Fatal, "cancelled");
        }
        catch (OperationCanceledException)
        {
            return Fail(DownloadAttempt.Retry, $"no answer within {settings.Timeout.TotalSeconds:0.#} s");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or UnauthorizedAccessException)
        {
            return Fail(DownloadAttempt.Retry, e.Message);
        }
    }

    private async Task<DownloadAttempt> RequestAsync(DownloadSettings settings, AssetBundleInfoEntity info, string temp, ulong begin, CancellationToken cancel)
    {
        using var headers = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        headers.CancelAfter(settings.Timeout);
        using var message = new HttpRequestMessage(HttpMethod.Get, m_RemoteUrl);
        if (begin > 0) message.Headers.TryAddWithoutValidation("Range", string.Format(CultureInfo.InvariantCulture, "bytes={0}-", begin));
        using var response = await settings.Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, headers.Token).ConfigureAwait(false);
        bool append;
        if (begin > 0 && response.StatusCode == HttpStatusCode.PartialContent)
        {
            // Only a part that starts where the file ends may be appended to it.
            if (response.Content.Headers.ContentRange is not { From: long from } || (ulong)from != begin)
                return Fail(DownloadAttempt.RetryFresh, $"the answer to bytes={begin}- covers another range ({response.Content.Headers.ContentRange})");
            append = true;
        }
        else if (response.StatusCode == HttpStatusCode.OK)
        {
            // The whole file came back (a server that ignores ranges): the file starts over.
            append = false;
        }
        else
        {
            int status = (int)response.StatusCode;
            return Fail(KindOf(status, begin > 0), string.Format(CultureInfo.InvariantCulture, "HTTP {0} {1}", status, response.ReasonPhrase));
        }
        ulong start = append ? begin : 0;
        if (!append) m_BeginPos = 0;
        if (response.Content.Headers.ContentLength is long length)
        {
            if (start + (ulong)length > info.Size)
                return Fail(DownloadAttempt.RetryFresh, $"the answer of {length} bytes from byte {start} goes beyond the bundle's {info.Size} bytes");
            Interlocked.Exchange(ref m_TotalShared, length);
        }
        var (outcome, received, md5) = await ReceiveAsync(settings, response, temp, start, info.Size, cancel).ConfigureAwait(false);
        if (outcome != DownloadAttempt.Complete) return outcome;
        return Check(temp, info, received, md5!, resumed: append);
    }

    // The body is gathered into blocks of the flush size, each written to the file with one call at its place
    // and handed to the hasher, which takes the MD5 on its own task meanwhile: no byte is copied twice, and the
    // check at the end waits only for the hash of the last blocks. The file is a plain handle written at
    // offsets (no stream buffer between the block and the file); a fresh file has its whole size reserved at
    // once, without changing its length, which still tells a resume how much is on disk.
    private async Task<(DownloadAttempt Outcome, ulong Length, string? Md5)> ReceiveAsync(DownloadSettings settings, HttpResponseMessage response,
        string temp, ulong start, ulong size, CancellationToken cancel)
    {
        int blockSize = Math.Max(MinBlockSize, settings.FlushSize);
        using var file = start == 0
            ? File.OpenHandle(temp, FileMode.Create, FileAccess.ReadWrite, FileShare.Read, FileOptions.None, (long)size)
            : File.OpenHandle(temp, FileMode.Open, FileAccess.ReadWrite, FileShare.Read);
        if (start > 0 && RandomAccess.GetLength(file) != (long)start) RandomAccess.SetLength(file, (long)start);
        var hasher = new BlockHasher(file, (long)start, blockSize);
        byte[]? block = BlockHasher.Blocks.Rent(blockSize);
        long at = (long)start;
        long flushedTo = at;
        Task diskFlush = Task.CompletedTask;
        int filled = 0;
        bool hashed = false;
        bool keepFilled = true;
        try
        {
            await using var body = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
            // Each read must bring something within the timeout, so a stalled answer does not hang the download.
            using var stall = CancellationTokenSource.CreateLinkedTokenSource(cancel);
            while (true)
            {
                stall.CancelAfter(settings.Timeout);
                int read = await body.ReadAsync(block.AsMemory(filled, blockSize - filled), stall.Token).ConfigureAwait(false);
                if ((ulong)(at + filled + read) > size)
                {
                    keepFilled = false;
                    return (Fail(DownloadAttempt.RetryFresh, $"the answer goes on beyond the bundle's {size} bytes"), 0, null);
                }
                filled += read;
                Interlocked.Exchange(ref m_ReceivedShared, at + filled - (long)start);
                if (read > 0 && filled < blockSize) continue;
                if (filled > 0)
                {
                    RandomAccess.Write(file, block.AsSpan(0, filled), at);
                    at += filled;
                    if (at - flushedTo >= DiskFlushBytes && diskFlush.IsCompleted)
                    {
                        await diskFlush.ConfigureAwait(false);
                        flushedTo = at;
                        diskFlush = Task.Run(() => RandomAccess.FlushToDisk(file), CancellationToken.None);
                    }
                    var full = block;
                    int count = filled;
                    block = null;
                    filled = 0;
                    await hasher.PostAsync(full, count, cancel).ConfigureAwait(false);
                }
                if (read == 0) break;
                block = BlockHasher.Blocks.Rent(blockSize);
            }
            if ((ulong)at < size)
                return (Fail(DownloadAttempt.Retry, $"the answer ended after {at} of {size} bytes"), 0, null);
            // The last bytes go to the disk while the hash catches up: they must be there before the file is recorded.
            var previous = diskFlush;
            diskFlush = Task.Run(async () =>
            {
                await previous.ConfigureAwait(false);
                RandomAccess.FlushToDisk(file);
            }, CancellationToken.None);
            hashed = true;
            string md5 = await hasher.FinishAsync().ConfigureAwait(false);
            await diskFlush.ConfigureAwait(false);
            return (DownloadAttempt.Complete, (ulong)at, md5);
        }
        finally
        {
            if (block is not null)
            {
                // What arrived before a cut stays on disk for the resume.
                if (keepFilled && filled > 0) RandomAccess.Write(file, block.AsSpan(0, filled), at);
                BlockHasher.Blocks.Return(block);
            }
            if (!hashed) await hasher.AbandonAsync().ConfigureAwait(false);
            hasher.Dispose();
            // The handle is closed when this returns: no flush may still be using it.
            try { await diskFlush.ConfigureAwait(false); }
            catch (IOException) { }
        }
    }

    // A whole file left on disk by an earlier download: it must be the record's before it is used.
    private async Task<DownloadAttempt> VerifyAsync(string temp, AssetBundleInfoEntity info, CancellationToken cancel)
    {
        string md5;
        long length;
        using (var file = File.OpenHandle(temp, FileMode.Open, FileAccess.ReadWrite, FileShare.Read, FileOptions.SequentialScan))
        {
            length = RandomAccess.GetLength(file);
            var hasher = new BlockHasher(file, length, MinBlockSize * 4);
            try
            {
                RandomAccess.FlushToDisk(file);
                md5 = await hasher.FinishAsync().ConfigureAwait(false);
            }
            finally
            {
                hasher.Dispose();
            }
        }
        cancel.ThrowIfCancellationRequested();
        return Check(temp, info, (ulong)length, md5, resumed: true);
    }

    private DownloadAttempt Check(string temp, AssetBundleInfoEntity info, ulong length, string md5, bool resumed)
    {
        if (length == info.Size && string.Equals(md5, info.MD5, StringComparison.OrdinalIgnoreCase))
            return DownloadAttempt.Complete;
        File.Delete(temp);
        string error = $"the file has {length} bytes and MD5 {md5}; the version record says {info.Size} bytes and MD5 {info.MD5}";
        // A resumed file may have kept a wrong start from an earlier run: one fresh try can still mend it.
        return Fail(resumed ? DownloadAttempt.RetryFresh : DownloadAttempt.Fatal, error);
    }

    // A server fault or an overload may pass; a range past the file's end means the part on disk is not the
    // service's file, so it starts over; any other refusal (missing, forbidden, a redirect not followed) would
    // be answered the same again.
    internal static DownloadAttempt KindOf(int status, bool resumed) => status switch
    {
        >= 500 or 408 or 429 => DownloadAttempt.Retry,
        416 when resumed => DownloadAttempt.RetryFresh,
        _ => DownloadAttempt.Refused,
    };

    private DownloadAttempt Fail(DownloadAttempt kind, string error)
    {
        m_Error = error;
        return kind;
    }
}
