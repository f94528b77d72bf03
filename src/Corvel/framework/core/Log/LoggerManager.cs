using System.Globalization;
using System.Text.RegularExpressions;

namespace Corvel.Core;

/// <summary>
/// Appends every console message to a log file in the persistent data directory: lines are buffered and
/// written ten at a time, and a new file is started after every 500 messages. Messages arrive on whatever
/// thread logged them, so the count, the buffer and the file writes share one lock.
/// </summary>
public sealed partial class LoggerManager : ManagerBase
{
    private readonly object m_Lock = new();

    private List<string> m_LogArray = null!;
    private string? m_LogPath;
    private readonly int m_LogMaxCapacity = 500;
    private int m_CurrLogCount;
    private readonly int m_LogBufferMaxNumber = 10;
    private bool m_WriteFailureReported;
    private bool m_Capturing;

    /// <summary>Local time source; tests replace it to control file names.</summary>
    internal Func<DateTime> Now { get; set; } = static () => DateTime.Now;

    /// <summary>Directory of the log files; the persistent data directory unless a test sets it.</summary>
    internal string? Directory { get; set; }

    /// <summary>How many log files are kept, this run's included; older ones are removed at <see cref="Init"/>.</summary>
    public int KeepFiles { get; set; } = 10;

    public string? LogPath
    {
        get { lock (m_Lock) return m_LogPath; }
    }

    internal int BufferedCount
    {
        get { lock (m_Lock) return m_LogArray?.Count ?? 0; }
    }

    public override void Init()
    {
        lock (m_Lock)
        {
            m_LogArray = new List<string>();
            if (string.IsNullOrEmpty(m_LogPath))
            {
                RemoveOldFiles();
                m_LogPath = NewFileName("-Start.txt");
            }
        }
        if (!m_Capturing)
        {
            ConsoleLog.MessageLogged += OnConsoleMessage;
            m_Capturing = true;
        }
    }

    /// <summary>Counts and formats one message and buffers it.</summary>
    public void Write(string writeFileData, LogType type)
    {
        lock (m_Lock)
        {
            if (m_CurrLogCount >= m_LogMaxCapacity)
            {
                m_LogPath = NewFileName(".txt");
                m_CurrLogCount = 0;
            }
            m_CurrLogCount++;
            if (string.IsNullOrEmpty(writeFileData))
                return;
            string time = Now().ToString("yyyy-MM-dd hh:mm:ss:fff", CultureInfo.InvariantCulture);
            AppendDataToFile(time + "|" + type + "|" + writeFileData + "\r\n");
        }
    }

    /// <summary>Buffers one formatted line; writes the buffer whenever it holds a multiple of ten lines.</summary>
    public void AppendDataToFile(string writeFileDate)
    {
        lock (m_Lock)
        {
            if (!string.IsNullOrEmpty(writeFileDate))
                m_LogArray.Add(writeFileDate);
            if (m_LogArray.Count % m_LogBufferMaxNumber == 0)
                SyncLog();
        }
    }

    /// <summary>Writes every buffered line to the current file and empties the buffer.</summary>
    public void SyncLog()
    {
        lock (m_Lock)
        {
            if (string.IsNullOrEmpty(m_LogPath) || m_LogArray is null)
                return;
            try
            {
                foreach (string line in m_LogArray)
                    CreateFile(m_LogPath, line);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                ReportWriteFailure(e);
            }
            // Lines that could not be written are dropped: keeping them would let the buffer grow without end on a full disk.
            m_LogArray.Clear();
        }
    }

    /// <summary>Appends <paramref name="info"/> as one line (creating the file): the line lands whole or not at all.</summary>
    public void CreateFile(string pathAndName, string info) => AppendFile.AppendText(pathAndName, info + Environment.NewLine);

    public void ClearLogArray()
    {
        lock (m_Lock)
            m_LogArray?.Clear();
    }

    public override void Dispose()
    {
        if (m_Capturing)
        {
            ConsoleLog.MessageLogged -= OnConsoleMessage;
            m_Capturing = false;
        }
        ClearLogArray();
    }

    private void OnConsoleMessage(string message, string stackTrace, LogType type) =>
        Write(message + "\r\n" + stackTrace, type);

    private string NewFileName(string suffix)
    {
        string directory = Directory ?? Application.PersistentDataPath;
        return directory + "//" + Now().ToString("yyyy-MM-dd-hh-mm-ss", CultureInfo.InvariantCulture) + suffix;
    }

    [GeneratedRegex(@"^\d{4}-\d{2}-\d{2}-\d{2}-\d{2}-\d{2}(-Start)?\.txt$")]
    private static partial Regex LogFileName();

    // The names use a twelve-hour clock and do not sort by time, so the files' own times decide what is newest.
    private void RemoveOldFiles()
    {
        string directory = Directory ?? Application.PersistentDataPath;
        try
        {
            var old = new DirectoryInfo(directory).EnumerateFiles("*.txt")
                .Where(f => LogFileName().IsMatch(f.Name))
                .OrderByDescending(f => f.LastWriteTimeUtc)
                .Skip(Math.Max(KeepFiles - 1, 0));
            foreach (var file in old)
                file.Delete();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Old logs that cannot be removed only take room; the game goes on.
        }
    }

    private void ReportWriteFailure(Exception e)
    {
        if (m_WriteFailureReported) return;
        m_WriteFailureReported = true;
        // Straight to the terminal: the console log would feed this message back into the logger.
        Console.Error.WriteLine($"The log file {m_LogPath} cannot be written ({e.Message}); log lines are dropped until it can.");
    }
}
