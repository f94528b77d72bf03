namespace Corvel.Resource;

/// <summary>How one request of a download ended.</summary>
internal enum DownloadAttempt
{
    /// <summary>The file is complete, with the record's size and MD5.</summary>
    Complete,
    /// <summary>The request failed; a retry resumes from what is on disk.</summary>
    Retry,
    /// <summary>What is on disk is wrong; a retry starts the file over.</summary>
    RetryFresh,
    /// <summary>The service refused the request (a 4xx answer): asking again would be refused again. The part on disk stays for a later download.</summary>
    Refused,
    /// <summary>Retrying cannot help (a wrong file from a fresh start, a cancelled download).</summary>
    Fatal,
}
