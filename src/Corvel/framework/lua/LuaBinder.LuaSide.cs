using KeraLua;

namespace Corvel.Lua;

// The Lua half of the binder: the wrappers that turn a failed status into a script error, the locked
// metatables, and calls from .NET into script functions.
public sealed partial class LuaBinder
{
    private const string BuilderChunk = """
        local raw_call, raw_get, raw_set, raw_gc, raw_tostring = ...
        local error, tostring = error, tostring
        local function check(ok, ...)
          if not ok then error((...), 3) end
          return ...
        end
        local B = {}
        function B.wrap(raw)
          return function(...) return (check(raw(...))) end
        end
        function B.method(id)
          return function(...) return (check(raw_call(id, ...))) end
        end
        function B.meta(name, methods, getters, setters)
          local mt = { __metatable = name }
          mt.__index = function(self, k)
            local m = methods[k]
            if m ~= nil then return m end
            local g = getters[k]
            if g == nil then error(name .. " has no member '" .. tostring(k) .. "'", 2) end
            return (check(raw_get(g, self)))
          end
          mt.__newindex = function(self, k, v)
            local s = setters[k]
            if s == nil then error(name .. " has no writable member '" .. tostring(k) .. "'", 2) end
            check(raw_set(s, self, v))
          end
          mt.__gc = raw_gc
          mt.__tostring = function(self) return (check(raw_tostring(self))) end
          mt.__name = name
          return mt
        end
        return B
        """;

    private void CreateLuaSide()
    {
        var s = m_State;
        if (s.LoadString(BuilderChunk, "=binder") != LuaStatus.OK) throw new LuaBindingException("binder chunk: " + s.ToString(-1, false));
        s.PushCFunction(s_RawCall);
        s.PushCFunction(s_RawGet);
        s.PushCFunction(s_RawSet);
        s.PushCFunction(s_RawGc);
        s.PushCFunction(s_RawToString);
        if (s.PCall(5, 1, 0) != LuaStatus.OK) throw new LuaBindingException("binder chunk: " + s.ToString(-1, false));
        m_BuilderRef = s.Ref(LuaRegistry.Index);

        // Userdata by handle, weak so that the cache never keeps an object alive.
        s.NewTable();
        s.NewTable();
        s.PushString("v");
        s.SetField(-2, "__mode");
        s.SetMetaTable(-2);
        m_CacheRef = s.Ref(LuaRegistry.Index);

        s.NewTable();
        m_MetasRef = s.Ref(LuaRegistry.Index);
    }

    /// <summary>
    /// Pushes a script function that calls a native function and raises the script error it reports: the
    /// native function returns true and its result, or false and a message, and never raises itself.
    /// </summary>
    public void PushWrapped(LuaFunction raw)
    {
        var s = m_State;
        s.RawGetInteger(LuaRegistry.Index, m_BuilderRef);
        s.GetField(-1, "wrap");
        s.PushCFunction(raw);
        s.Call(1, 1);
        s.Remove(-2);
    }

    /// <summary>Builds the metatables of every exposed type; after this the list is closed.</summary>
    public void Seal()
    {
        if (m_Sealed && m_MetasBuilt) return;
        m_Sealed = true;
        m_MetasBuilt = true;
        var s = m_State;
        s.RawGetInteger(LuaRegistry.Index, m_MetasRef);
        s.RawGetInteger(LuaRegistry.Index, m_BuilderRef);
        foreach (var type in m_Types)
        {
            s.GetField(-1, "meta");
            s.PushString(type.Name);
            s.NewTable();
            foreach (var method in type.Methods)
            {
                s.GetField(-4, "method");
                s.PushInteger(method.Id);
                s.Call(1, 1);
                s.SetField(-2, method.Name);
            }
            s.NewTable();
            foreach (var p in type.Properties)
                if (p.Get is not null) { s.PushInteger(p.Id); s.SetField(-2, p.Name); }
            s.NewTable();
            foreach (var p in type.Properties)
                if (p.Set is not null) { s.PushInteger(p.Id); s.SetField(-2, p.Name); }
            s.Call(4, 1);
            s.RawSetInteger(-3, type.Id);
        }
        s.Pop(2);
    }

    private bool m_MetasBuilt;

    /// <summary>The script whose code is running, for naming the functions it hands over.</summary>
    internal string CurrentScript { get; set; } = "?";

    /// <summary>What the running form script holds (null outside a form's code): what it hands over is added there.</summary>
    internal LuaHolds? CurrentHolds { get; set; }

    /// <summary>
    /// Calls the script function of a registry reference with the values already pushed after it; a failure
    /// is reported through <see cref="OnScriptError"/> with the script's name and nothing is raised.
    /// </summary>
    internal bool Call(int functionRef, int argumentCount, string scriptName, LuaHolds? holds = null)
    {
        var s = m_State;
        if (IsDetached) return false;
        // The function goes under its arguments.
        s.RawGetInteger(LuaRegistry.Index, functionRef);
        if (argumentCount > 0) s.Insert(-(argumentCount + 1));
        var outer = CurrentScript;
        var outerHolds = CurrentHolds;
        CurrentScript = scriptName;
        CurrentHolds = holds;
        var status = s.PCall(argumentCount, 0, 0);
        CurrentScript = outer;
        CurrentHolds = outerHolds;
        if (status == LuaStatus.OK) return true;
        string message = s.ToString(-1, false) ?? "error without a message";
        s.Pop(1);
        ReportError(scriptName, message);
        return false;
    }

    internal void ReportError(string scriptName, string message)
    {
        if (OnScriptError is { } report) report(scriptName, message);
        else ConsoleLog.LogError($"Lua script {scriptName}: {message}");
    }

    internal void Unref(int reference)
    {
        if (reference > 0 && !IsDetached) m_State.Unref(LuaRegistry.Index, reference);
    }
}
