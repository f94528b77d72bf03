namespace Corvel.Lua;

/// <summary>
/// How the LuaJIT build in use encodes numbers in its 8-byte slots: the type word of an integer, whether
/// integers exist besides doubles (dual-number mode) and whether the build uses 64-bit GC references. Set by
/// <see cref="LuaJitArrAccess.AutoDetectArch"/>; process-wide.
/// </summary>
public static class LuaJitType
{
    public static uint LJ_TISNUM = unchecked((uint)-14);
    public static bool LJ_DUALNUM = true;
    public static bool GC64;

    /// <summary>Back to the defaults (tests, and before a new detection).</summary>
    public static void Reset()
    {
        LJ_TISNUM = unchecked((uint)-14);
        LJ_DUALNUM = true;
        GC64 = false;
    }
}
