using Platform.Rendering;
using Platform.Input;
using Platform.Physics;
using R = Raylib_cs;

namespace Platform.Backends.Raylib;

/// <summary>
/// The in-game debugging overlay, toggled with F1 or the backquote key: the latest console messages
/// coloured by type, the frame rate and frame time, and the physics step time. It draws over everything
/// and reads the toggle keys only; game input passes through untouched, shown or hidden. Messages are
/// captured from any thread. Texts are drawn with the UI's fonts, so Chinese messages read as Chinese.
/// </summary>
public sealed class LogViewer : IScreenOverlay, IDisposable
{
    public const int Capacity = 200;

    private readonly Queue<(string Text, LogType Type)> m_Messages = new();
    private readonly object m_Lock = new();
    private readonly LogCallback m_Handler;
    private readonly (string Text, LogType Type)[] m_Snapshot = new (string, LogType)[Capacity];
    private double m_SmoothedFrameMs;
    private UiFonts? m_Fonts;

    public LogViewer()
    {
        m_Handler = OnMessage;
        ConsoleLog.MessageLogged += m_Handler;
    }

    public bool Visible { get; set; }

    /// <summary>Drawn above every canvas.</summary>
    public int SortingOrder => int.MaxValue;

    public int MessageCount
    {
        get { lock (m_Lock) return m_Messages.Count; }
    }

    public void Draw(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.Input.GetKeyDown(KeyCode.F1) || engine.Input.GetKeyDown(KeyCode.BackQuote))
            Visible = !Visible;
        double frameMs = engine.Clock.UnscaledDeltaTime * 1000.0;
        m_SmoothedFrameMs = m_SmoothedFrameMs <= 0 ? frameMs : m_SmoothedFrameMs * 0.9 + frameMs * 0.1;
        if (!Visible) return;
        m_Fonts ??= new UiFonts(engine.Application.SystemLanguage);
        int width = engine.Screen.Width, height = engine.Screen.Height;
        int size = Math.Clamp(width / 36, 12, 20);
        int panel = Math.Min(height, height * 3 / 5);
        R.Raylib.DrawRectangle(0, 0, width, panel, new R.Color(10, 12, 20, 200));
        double physicsMs = PhysicsWorld.Find(engine)?.LastStepMilliseconds ?? 0;
        string stats = $"FPS {R.Raylib.GetFPS()}   frame {m_SmoothedFrameMs:0.0} ms   physics {physicsMs:0.00} ms   {KeyHints.Describe()}";
        int count;
        lock (m_Lock)
        {
            count = m_Messages.Count;
            m_Messages.CopyTo(m_Snapshot, 0);
        }
        int line = size + 4;
        int rows = Math.Max(0, (panel - line - 8) / line);
        int first = Math.Max(0, count - rows);
        // Every font's atlas grows before anything is drawn, as in the UI renderer.
        var statsFont = m_Fonts.For(stats);
        for (int i = first; i < count; i++) m_Fonts.For(Clip(m_Snapshot[i].Text, width, size));
        m_Fonts.For(stats).EnsureLoaded();
        for (int i = first; i < count; i++) m_Fonts.For(Clip(m_Snapshot[i].Text, width, size)).EnsureLoaded();

        DrawLine(statsFont, stats, 8, 6, size, new R.Color(255, 255, 255, 255));
        int y = 8 + line;
        for (int i = first; i < count; i++, y += line)
        {
            var (text, type) = m_Snapshot[i];
            var clipped = Clip(text, width, size);
            DrawLine(m_Fonts.For(clipped), clipped, 8, y, size, ColorOf(type));
        }
    }

    public void Dispose()
    {
        ConsoleLog.MessageLogged -= m_Handler;
        m_Fonts?.Dispose();
        m_Fonts = null;
    }

    // One line, each character from the font that has its glyph (Chinese from the Chinese font).
    private static void DrawLine(TextFont font, string text, float x, float y, float size, R.Color colour)
    {
        for (int i = 0; i < text.Length; i++)
        {
            int codepoint = char.IsSurrogatePair(text, i) ? char.ConvertToUtf32(text[i], text[++i]) : text[i];
            var glyphs = font.Pick(codepoint);
            if (codepoint != ' ')
                R.Raylib.DrawTextCodepoint(glyphs.Font, codepoint, new System.Numerics.Vector2(x, y), size, colour);
            x += glyphs.Advance(codepoint, size);
        }
    }

    private void OnMessage(string message, string stackTrace, LogType type)
    {
        // One line per message; the stack trace stays in the terminal.
        int newline = message.IndexOf('\n');
        var text = newline >= 0 ? message[..newline] : message;
        lock (m_Lock)
        {
            if (m_Messages.Count == Capacity) m_Messages.Dequeue();
            m_Messages.Enqueue((text, type));
        }
    }

    private static string Clip(string text, int width, int size)
    {
        int max = Math.Max(8, width * 2 / Math.Max(1, size));
        return text.Length <= max ? text : text[..(max - 3)] + "...";
    }

    private static R.Color ColorOf(LogType type) => type switch
    {
        LogType.Warning => new R.Color(255, 214, 90, 255),
        LogType.Error or LogType.Exception or LogType.Assert => new R.Color(255, 110, 100, 255),
        _ => new R.Color(220, 225, 235, 255),
    };
}
