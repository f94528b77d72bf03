/*
 * Checks how the logger names its files, buffers lines, rolls over to a new file and closes. Each
 * test gets a temporary directory and a logger whose clock reads m_Now, so file names and time
 * stamps are predictable. Messages collect in a buffer that is written after every tenth one or on
 * SyncLog, so a test calls SyncLog before it reads the files. The logger also listens to
 * ConsoleLog from Init until Dispose.
 */
using Corvel.Core;
using Corvel.Tests.Harness;
using TestSupport;

namespace Corvel.Tests.Core;

public sealed class LoggerManagerTests : IDisposable
{
    private readonly TempDirectory m_Dir = new();
    /// <summary>
    /// An afternoon hour, so that the twelve-hour clock shows: 15:04:05.007 is written as
    /// 03:04:05:007.
    /// </summary>
    private DateTime m_Now = new(2026, 12, 22, 15, 4, 5, 7);
    private readonly LoggerManager m_Logger;

    public LoggerManagerTests()
    {
        // The clock is a lambda over the field, so a test can move time forward by assigning
        // m_Now. Directory and clock are set before Init so that start-up already uses them.
        m_Logger = new LoggerManager { Directory = m_Dir.Path, Now = () => m_Now };
        m_Logger.Init();
    }

    public void Dispose()
    {
        // Some tests have already disposed the logger, so a second Dispose must do no harm. It
        // goes before the directory it writes to.
        m_Logger.Dispose();
        m_Dir.Dispose();
    }

    /// <summary>
    /// Sorted, because the file system promises no order and the tests compare whole lists or take
    /// the first name.
    /// </summary>
    private string[] LogFiles() => Directory.GetFiles(m_Dir.Path).Select(Path.GetFileName).Order().ToArray()!;

    /// <summary>
    /// A record ends with "\r\n\n". A console message also has "\r\n" between its text and its
    /// stack trace, so with an empty trace "plain" comes back from this split as "plain\r\n".
    /// </summary>
    private string[] Lines(string file) =>
        File.ReadAllText(Path.Combine(m_Dir.Path, file)).Split("\r\n\n", StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void File_name_and_line_use_the_twelve_hour_clock_without_a_mark()
    {
        m_Logger.Write("hello", LogType.Warning);
        m_Logger.SyncLog();

        Assert.Equal(m_Dir.Path + "//2026-12-22-03-04-05-Start.txt", m_Logger.LogPath);
        Assert.Equal(["2026-12-22-03-04-05-Start.txt"], LogFiles());
        Assert.Equal("2026-12-22 03:04:05:007|Warning|hello\r\n\n",
            File.ReadAllText(Path.Combine(m_Dir.Path, "2026-12-22-03-04-05-Start.txt")));
    }

    [Fact]
    public void Lines_are_written_ten_at_a_time()
    {
        for (int i = 0; i < 9; i++)
            m_Logger.Write("m" + i, LogType.Log);
        // Nine messages stay in memory and the file does not exist yet; the tenth causes the first
        // write.
        Assert.Empty(LogFiles());
        Assert.Equal(9, m_Logger.BufferedCount);

        m_Logger.Write("m9", LogType.Log);

        Assert.Equal(0, m_Logger.BufferedCount);
        Assert.Equal(10, Lines(LogFiles()[0]).Length);
    }

    [Fact]
    public void The_501st_message_starts_a_new_file_and_the_1001st_a_third()
    {
        for (int i = 1; i <= 1001; i++)
        {
            // A file takes 500 messages and is named after the second in which it begins. Moving
            // the clock just before messages 501 and 1001 gives each new file a name of its own.
            if (i == 501) m_Now = m_Now.AddSeconds(1);
            if (i == 1001) m_Now = m_Now.AddSeconds(1);
            m_Logger.Write("m" + i, LogType.Log);
        }
        // Message 1001 is alone in the buffer and would not be on disk without this call.
        m_Logger.SyncLog();

        Assert.Equal(["2026-12-22-03-04-05-Start.txt", "2026-12-22-03-04-06.txt", "2026-12-22-03-04-07.txt"], LogFiles());
        Assert.Equal(500, Lines("2026-12-22-03-04-05-Start.txt").Length);
        Assert.Equal(500, Lines("2026-12-22-03-04-06.txt").Length);
        Assert.Equal(["2026-12-22 03:04:07:007|Log|m1001"], Lines("2026-12-22-03-04-07.txt"));
    }

    /// <summary>
    /// With the clock standing still the second and third files get the same name. The later one
    /// must append to it, which gives 500 + 1 = 501 records.
    /// </summary>
    [Fact]
    public void Two_rolls_in_one_second_share_a_file()
    {
        for (int i = 1; i <= 1001; i++)
            m_Logger.Write("m" + i, LogType.Log);
        m_Logger.SyncLog();

        Assert.Equal(["2026-12-22-03-04-05-Start.txt", "2026-12-22-03-04-05.txt"], LogFiles());
        Assert.Equal(501, Lines("2026-12-22-03-04-05.txt").Length);
    }

    [Fact]
    public void Empty_messages_count_but_write_nothing()
    {
        for (int i = 0; i < 500; i++)
            m_Logger.Write("", LogType.Log);
        m_Logger.Write("after", LogType.Error);
        m_Logger.SyncLog();

        // The 500 empty messages used up the first file's share without writing, so the "-Start"
        // file never appears and "after", the 501st message, goes to the next one.
        Assert.Equal(["2026-12-22-03-04-05.txt"], LogFiles());
    }

    [Fact]
    public void Console_messages_are_captured_with_their_stack_trace_until_disposal()
    {
        bool echo = ConsoleLog.Echo;
        ConsoleLog.Echo = false;
        try
        {
            ConsoleLog.Log("plain");
            ConsoleLog.LogError("broken");
            m_Logger.SyncLog();
            m_Logger.Dispose();
            ConsoleLog.Log("after disposal");
            // Nothing may be added here: the logger stopped listening when it was disposed, so the
            // file still holds two records.
            m_Logger.SyncLog();
        }
        finally
        {
            ConsoleLog.Echo = echo;
        }

        var lines = Lines(LogFiles()[0]);
        Assert.Equal(2, lines.Length);
        Assert.Equal("2026-12-22 03:04:05:007|Log|plain\r\n", lines[0]);
        Assert.StartsWith("2026-12-22 03:04:05:007|Error|broken\r\n", lines[1]);
        // An error carries the stack trace of the call that logged it, so this method's name must
        // appear in the record; the plain message above has an empty trace.
        Assert.Contains(nameof(Console_messages_are_captured_with_their_stack_trace_until_disposal), lines[1]);
    }

    /// <summary>
    /// Whoever owns the logger must call SyncLog before Dispose to keep the last lines, as the
    /// entry does when it is destroyed.
    /// </summary>
    [Fact]
    public void Dispose_drops_the_buffer_without_writing()
    {
        m_Logger.Write("kept back", LogType.Log);
        m_Logger.Dispose();
        m_Logger.SyncLog();
        Assert.Empty(LogFiles());
    }

    [Fact]
    public void Messages_from_many_threads_are_all_counted_and_written()
    {
        const int Threads = 8, PerThread = 1000;
        Parallel.For(0, Threads, t =>
        {
            for (int i = 0; i < PerThread; i++)
                m_Logger.Write($"t{t} m{i}", LogType.Log);
        });
        m_Logger.SyncLog();

        var all = LogFiles().SelectMany(Lines).ToArray();
        Assert.Equal(Threads * PerThread, all.Length);
        // Every text is unique, so 8000 distinct records show that none was lost, doubled or mixed
        // with another. The fixed clock gives all files after the first the same name.
        Assert.Equal(Threads * PerThread, all.Distinct().Count());
        Assert.Equal(500, Lines("2026-12-22-03-04-05-Start.txt").Length);
    }

    [Fact]
    public void A_file_that_cannot_be_written_does_not_fail_the_thread_that_logged()
    {
        // The directory does not exist, so each write fails: two at full buffers of ten and one in
        // SyncLog for the last five. The lines are given up and the buffer is emptied, so it
        // cannot grow without end.
        var logger = new LoggerManager { Directory = Path.Combine(m_Dir.Path, "missing"), Now = () => m_Now };
        logger.Init();
        try
        {
            for (int i = 0; i < 25; i++)
                logger.Write("m" + i, LogType.Log);
            logger.SyncLog();
            Assert.Equal(0, logger.BufferedCount);
        }
        finally
        {
            logger.Dispose();
        }
    }

    [Fact]
    public void The_entry_writes_the_buffered_lines_when_it_is_destroyed()
    {
        using var entry = new GameHarness();
        // The start-up writes lines of its own (tables, procedures); write them out first.
        GameEntry.Logger.SyncLog();
        string path = GameEntry.Logger.LogPath!;
        int written = File.Exists(path) ? File.ReadAllText(path).Split("\r\n\n", StringSplitOptions.RemoveEmptyEntries).Length : 0;
        for (int i = 0; i < 9; i++)
            ConsoleLog.Log("line " + i);
        Assert.Equal(9, GameEntry.Logger.BufferedCount);

        SceneObject.DestroyImmediate(entry.Entry.SceneObject);

        var lines = File.ReadAllText(path).Split("\r\n\n", StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(written + 9, lines.Length);
        // The entry uses the real clock, so the pattern checks only the form, with hours from 01
        // to 12.
        Assert.Matches(@"^\d{4}-\d{2}-\d{2} (0[1-9]|1[0-2]):\d{2}:\d{2}:\d{3}\|Log\|line 8\r\n$", lines[^1]);
    }

    [Fact]
    public void Two_loggers_on_one_file_never_overwrite_each_other()
    {
        // As two games on one data directory would: each logger appends on its own.
        var path = Path.Combine(m_Dir.Path, "shared.txt");
        var other = new LoggerManager { Directory = m_Dir.Path, Now = () => m_Now };
        const int Lines = 2000;
        // Both loggers append single lines to one path at the same moment. If either wrote at a
        // position it had remembered, lines would vanish; 4000 distinct lines show that none did.
        Parallel.Invoke(
            () => { for (int i = 0; i < Lines; i++) m_Logger.CreateFile(path, "first " + i); },
            () => { for (int i = 0; i < Lines; i++) other.CreateFile(path, "second " + i); });

        var lines = File.ReadAllLines(path);
        Assert.Equal(2 * Lines, lines.Length);
        Assert.Equal(2 * Lines, lines.Distinct().Count());
    }

    [Fact]
    public void Only_the_newest_log_files_are_kept_at_start()
    {
        var start = new DateTime(2026, 12, 1, 8, 0, 0, DateTimeKind.Utc);
        // The names cover both forms, with and without "-Start", and must all be recognised as
        // logs. Names and write times rise together, one day per file.
        var names = Enumerable.Range(0, 14).Select(i => $"2026-12-{i + 1:00}-0{i % 2 + 1}-00-00{(i % 3 == 0 ? "" : "-Start")}.txt").ToArray();
        for (int i = 0; i < names.Length; i++)
        {
            var path = Path.Combine(m_Dir.Path, names[i]);
            File.WriteAllText(path, "old");
            // Set after the write, since writing the file would replace the time.
            File.SetLastWriteTimeUtc(path, start.AddDays(i));
        }
        File.WriteAllText(Path.Combine(m_Dir.Path, "notes.txt"), "mine");

        // The constructor's logger started in an empty directory, so a second one is started now
        // that there are old files to remove. KeepFiles counts the new run's own file, which
        // leaves room for four of the fourteen.
        var next = new LoggerManager { Directory = m_Dir.Path, Now = () => m_Now, KeepFiles = 5 };
        next.Init();
        next.Write("hello", LogType.Warning);
        next.SyncLog();
        next.Dispose();

        // Four older files stay beside this run's own, and files that are not logs are left alone.
        Assert.Equal(names[^4..].Append("2026-12-22-03-04-05-Start.txt").Append("notes.txt").Order(), LogFiles());
    }
}
