/*
 * Takes an interpreter with its libraries open and runs one Lua chunk that removes or replaces
 * globals, handing it two C# callbacks. After that, a script's require of a module not yet loaded
 * reaches Searcher, which expands package.path, has the script store resolve and verify the file,
 * and loads the bytes as text. Searcher gets the store from the binder, so the binder's Scripts
 * must be set before the first require. Quote stands apart: it makes text fit to embed in
 * generated Lua code.
 */
using System.Text;
using KeraLua;

namespace Corvel.Lua;

/// <summary>
/// Narrows the interpreter's libraries to what form scripts need: no files, processes or debug access, no
/// binary chunks, no native libraries and none of the interop layer's own entry points. <c>require</c> loads
/// only verified scripts of the download folder (<see cref="LuaScriptStore"/>), as text.
/// </summary>
public static class LuaSandbox
{
    /// <summary>
    /// Static fields keep both delegates reachable, as callbacks handed to native code must be.
    /// </summary>
    private static readonly LuaFunction s_Searcher = Searcher;
    private static readonly LuaFunction s_Print = Print;

    /// <summary>
    /// The locals come first because the functions they capture are replaced or dropped below. The
    /// load wrapper counts its extra arguments since an explicit nil environment differs from an
    /// omitted one. Pruning package.loaded matters because require returns a cached entry before
    /// asking a searcher, so require 'io' would otherwise bring the library back.
    /// </summary>
    private const string SandboxChunk = """
        local searcher, print_raw = ...
        local os_time, os_clock, rawload, select = os.time, os.clock, load, select
        local tostring, pack, concat = tostring, table.pack, table.concat
        io, debug, dofile, loadfile, luanet, import = nil, nil, nil, nil, nil, nil
        os = { time = os_time, clock = os_clock }
        -- Text chunks only: a binary chunk can corrupt the interpreter's memory.
        load = function(chunk, name, mode, ...)
          if select("#", ...) > 0 then return rawload(chunk, name, "t", ...) end
          return rawload(chunk, name, "t")
        end
        print = function(...)
          local t = pack(...)
          for i = 1, t.n do t[i] = tostring(t[i]) end
          print_raw(concat(t, "\t"))
        end
        package.loadlib, package.searchpath, package.cpath = nil, nil, ""
        package.preload = {}
        package.searchers = { searcher }
        local kept = { _G = true, string = true, table = true, math = true, utf8 = true, coroutine = true, package = true }
        for name in pairs(package.loaded) do
          if not kept[name] then package.loaded[name] = nil end
        end
        package.loaded.os = os
        """;

    /// <summary>Applies the restrictions to an interpreter whose standard libraries are open.</summary>
    public static void Apply(LuaBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        var s = binder.State;
        if (s.LoadString(SandboxChunk, "=sandbox") != LuaStatus.OK) throw new LuaBindingException("sandbox chunk: " + s.ToString(-1, false));
        // The push order must match the chunk's first line: searcher, then print_raw.
        binder.PushWrapped(s_Searcher);
        binder.PushWrapped(s_Print);
        if (s.PCall(2, 0, 0) != LuaStatus.OK)
        {
            var message = s.ToString(-1, false);
            s.Pop(1);
            throw new LuaBindingException("sandbox chunk: " + message);
        }
    }

    /// <summary>The Lua string literal of a text: quotes, backslashes and control characters escaped.</summary>
    public static string Quote(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var sb = new StringBuilder(text.Length + 2).Append('\'');
        foreach (var c in text)
        {
            // Control characters take three decimal digits so a following digit is not absorbed: a
            // newline before "1" gives \0101, read as \010 and 1, whereas \101 would be the letter
            // A.
            if (c == '\'' || c == '\\') sb.Append('\\').Append(c);
            else if (c < ' ' || c == '\u007f') sb.Append('\\').Append(((int)c).ToString("D3", System.Globalization.CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        return sb.Append('\'').ToString();
    }

    // searcher(name) -> ok, loader | message: tries each template of package.path, in the download folder only.
    private static int Searcher(IntPtr luaState)
    {
        var state = KeraLua.Lua.FromIntPtr(luaState);
        try
        {
            var store = LuaBinder.Of(luaState)?.Scripts;
            string name = state.ToString(1, false) ?? "";
            // A string result tells require that nothing was found; it adds the text to its error
            // message.
            if (store is null) return Success(state, "\n\tno script store");
            state.GetGlobal("package");
            state.GetField(-1, "path");
            string path = state.ToString(-1, false) ?? "";
            state.Pop(2);

            var tried = new StringBuilder();
            foreach (var template in path.Split(';', StringSplitOptions.RemoveEmptyEntries))
            {
                // Dots become folders: module "ui.Login" with template "x/?.bytes" gives
                // "x/ui/Login.bytes".
                var file = template.Replace("?", name.Replace('.', '/'), StringComparison.Ordinal);
                var full = store.Resolve(file);
                if (full is null)
                {
                    tried.Append("\n\tno file '").Append(file).Append("' (outside the script folder)");
                    continue;
                }
                if (!File.Exists(full))
                {
                    tried.Append("\n\tno file '").Append(file).Append('\'');
                    continue;
                }
                // A refused file ends the search; later templates are not tried. The array
                // returned here is the one loaded below, so what runs is exactly what was checked.
                var bytes = store.ReadVerified(full, out var refusal);
                if (bytes is null)
                {
                    var message = $"script '{Path.GetFileName(full)}' refused: {refusal}";
                    ConsoleLog.LogError("Lua: " + message);
                    return LuaBinder.Fail(state, message);
                }
                // Clears the module name so the loaded chunk is the single result.
                state.SetTop(0);
                if (state.LoadBuffer(bytes, "@" + Path.GetFileName(full), "t") != LuaStatus.OK)
                {
                    var message = state.ToString(-1, false) ?? "load failed";
                    return LuaBinder.Fail(state, message);
                }
                return LuaBinder.Succeed(state, 1);
            }
            return Success(state, tried.ToString());
        }
        catch (Exception e)
        {
            // Exceptions become Lua failures here because they must not unwind through the
            // interpreter's native frames.
            return LuaBinder.Fail(state, e.Message);
        }
    }

    private static int Success(KeraLua.Lua state, string value)
    {
        state.SetTop(0);
        state.PushString(value);
        return LuaBinder.Succeed(state, 1);
    }

    private static int Print(IntPtr luaState)
    {
        var state = KeraLua.Lua.FromIntPtr(luaState);
        try
        {
            // The chunk's print has already joined its arguments with tabs, so argument 1 holds
            // the whole line.
            ConsoleLog.Log("[Lua] " + state.ToString(1, false));
            state.SetTop(0);
            return LuaBinder.Succeed(state, 0);
        }
        catch (Exception e)
        {
            return LuaBinder.Fail(state, e.Message);
        }
    }
}
