using System.Runtime.InteropServices;

namespace Corvel.Lua;

/// <summary>
/// The few interpreter calls the binding wrapper does not offer without allocating: reading a string's bytes
/// in place and a userdata's address. Same native library as the wrapper's.
/// </summary>
internal static unsafe partial class NativeMethods
{
    private const string Library = "lua54";

    [LibraryImport(Library)]
    internal static partial byte* lua_tolstring(IntPtr luaState, int index, out nuint length);

    [LibraryImport(Library)]
    internal static partial void* lua_touserdata(IntPtr luaState, int index);
}
