using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Platform.Backends.Raylib;

/// <summary>
/// Raylib's own warnings (those of the window system and GL driver among them), printed as raylib prints them and
/// also kept, so a window that fails to open can say why. Only on Linux, where the message's argument list can be
/// handed to the C library's formatter as it comes.
/// </summary>
internal static unsafe partial class RaylibTraceLog
{
    private const int Kept = 8;
    private const int Fatal = 6;
    private static readonly Queue<string> s_Recent = new();
    private static bool s_Installed;

    public static void Install()
    {
        if (s_Installed || !OperatingSystem.IsLinux()) return;
        s_Installed = true;
        SetTraceLogCallback(&OnMessage);
    }

    /// <summary>The warnings logged since <paramref name="mark"/> (a value of <see cref="Mark"/>), joined for an error message.</summary>
    public static string Since(long mark)
    {
        lock (s_Recent)
        {
            long skip = Math.Max(0, mark - (s_Count - s_Recent.Count));
            return string.Join(" | ", s_Recent.Skip((int)skip));
        }
    }

    public static long Mark
    {
        get { lock (s_Recent) return s_Count; }
    }

    private static long s_Count;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, byte* format, nint args)
    {
        try
        {
            const int Size = 1024;
            byte* text = stackalloc byte[Size];
            int length = vsnprintf(text, Size, format, args);
            var message = Marshal.PtrToStringUTF8((nint)text, Math.Clamp(length, 0, Size - 1));
            string line = Prefix(level) + message;
            Console.Out.WriteLine(line);
            lock (s_Recent)
            {
                s_Recent.Enqueue(line);
                if (s_Recent.Count > Kept) s_Recent.Dequeue();
                s_Count++;
            }
        }
        catch
        {
            // Nothing may escape into native code.
        }
        // Raylib ends the process after a fatal message when it prints it itself; a callback must do the same.
        if (level >= Fatal)
            exit(1);
    }

    // Raylib's levels: trace, debug, info, warning, error, fatal from 1 up.
    private static string Prefix(int level) => level switch
    {
        <= 2 => "DEBUG: ",
        3 => "INFO: ",
        4 => "WARNING: ",
        5 => "ERROR: ",
        _ => "FATAL: ",
    };

    [LibraryImport("raylib")]
    private static partial void SetTraceLogCallback(delegate* unmanaged[Cdecl]<int, byte*, nint, void> callback);

    [LibraryImport("libc")]
    private static partial void exit(int status);

    [LibraryImport("libc")]
    private static partial int vsnprintf(byte* buffer, nuint size, byte* format, nint args);
}
