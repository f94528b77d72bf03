/*
 * Checks .NET access to the array slots of a pinned Lua table against a live interpreter. Pin runs
 * a script that builds a global table and binds it to an access object; a test then reads or
 * writes slots from one side and checks them from the other, with Eval returning what the script
 * left in the global "result". Indexes count from 1, as in Lua. OnGC ends a pin, after which the
 * same calls stay silent instead of raising. xUnit builds a new instance per test case, so the
 * interpreter in m_Rig is not shared between cases.
 */
using Corvel.Core;
using Corvel.Lua;

namespace Corvel.Tests.Lua;

public sealed unsafe class LuaArrAccessTests : IDisposable
{
    private readonly LuaRig m_Rig = new LuaRig().Init();

    public void Dispose() => m_Rig.Dispose();

    /// <summary>Pins the global table <paramref name="name"/> to a new access object, which it returns.</summary>
    private LuaArrAccess64 Pin(string name, string constructor)
    {
        // The cast holds only while the factory is set to the standard interpreter; a test that
        // switches LuaArrAccessAPI to LuaJIT has to switch it back.
        var access = (LuaArrAccess64)LuaArrAccessAPI.CreateLuaShareAccess();
        // Push leaves the object on the Lua stack and SetGlobal pops it under the name "access",
        // so the chunk below can refer to it.
        LuaManager.Binder!.Push(m_Rig.Env.State, access);
        m_Rig.Env.State.SetGlobal("access");
        // The constructor is pasted in as text, so it may carry further statements after the
        // table, such as a loop filling t; those must use the same name. A script error only makes
        // DoString return false, hence the assertion.
        Assert.True(m_Rig.Manager.DoString($"{name} = {constructor} lua_safe_pin_bind({name}, access)"));
        return access;
    }

    [Fact]
    public void Values_written_from_dotnet_are_read_by_the_script_with_their_type()
    {
        var access = Pin("t", "{0, 0, 0}");
        access.SetInt(1, 5);
        access.SetDouble(2, 2.5);
        access.SetLong(3, 1L << 40);

        // Lua treats 5 and 5.0 as equal, so math.type is compared as well to show that the setter
        // wrote the slot's type and not just its value.
        Assert.Equal("integer 5", m_Rig.Eval("result = math.type(t[1]) .. ' ' .. t[1]"));
        Assert.Equal("float 2.5", m_Rig.Eval("result = math.type(t[2]) .. ' ' .. t[2]"));
        Assert.Equal(true, m_Rig.Eval("result = t[3] == 1 << 40"));
        Assert.Equal(3u, access.GetArrayCapacity());
        Assert.StartsWith("LuaTablePin64 ", access.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// GetInt keeps the low 32 bits of an integer: -(1 &lt;&lt; 40) has only zeros there, so it
    /// reads as 0 while GetLong returns the full value. Floats lose their fraction, so -2.9 gives
    /// -2 and not -3.
    /// </summary>
    [Theory]
    [InlineData("2.9", 2, 2L, 2.9)]
    [InlineData("-2.9", -2, -2L, -2.9)]
    [InlineData("7", 7, 7L, 7.0)]
    [InlineData("-(1 << 40)", 0, -(1L << 40), -1099511627776.0)]
    [InlineData("'text'", 0, 0L, 0.0)]
    [InlineData("{}", 0, 0L, 0.0)]
    public void Getters_truncate_floats_toward_zero_and_read_other_values_as_zero(string value, int asInt, long asLong, double asDouble)
    {
        var access = Pin("t", $"{{ {value}, 0 }}");
        Assert.Equal(asInt, access.GetInt(1));
        Assert.Equal(asLong, access.GetLong(1));
        Assert.Equal(asDouble, access.GetDouble(1));
    }

    [Fact]
    public void Index_zero_and_one_past_the_end_raise_on_a_pinned_table_and_are_silent_unpinned()
    {
        var access = Pin("t", "{1, 2, 3, 4}");
        uint size = access.GetArrayCapacity();
        Assert.Equal("index error 0 4", Assert.Throws<LuaAdapterException>(() => access.GetInt(0)).Message);
        // The message holds the refused index and then the capacity, so 4 + 1 on four slots gives
        // "5 4".
        Assert.Equal("index error 5 4", Assert.Throws<LuaAdapterException>(() => access.SetInt((int)size + 1, 1)).Message);

        access.OnGC();
        Assert.False(access.IsValid());
        Assert.Equal(0, access.GetInt(0));
        Assert.Equal(0, access.GetInt(5));
        // This write must be dropped: the script still finds 1 in t[1] below.
        access.SetDouble(1, 3);
        Assert.Equal(0u, access.GetArrayCapacity());
        Assert.Equal(1L, Convert.ToInt64(m_Rig.Eval("result = t[1]"), System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void A_table_that_grew_after_pinning_is_read_at_its_new_place_and_size()
    {
        var access = Pin("t", "{1, 2, 3, 4}");
        // Growing makes Lua allocate a new, larger array part, so a slot pointer or size
        // remembered from pinning would be stale here. Lua sizes the part in powers of two, which
        // is why the capacity is only checked to be at least 3000.
        m_Rig.Manager.DoString("for i = 5, 3000 do t[i] = i * 10 end");

        Assert.True(access.GetArrayCapacity() >= 3000);
        Assert.Equal(20000, access.GetInt(2000));
        access.SetInt(2999, -1);
        Assert.Equal(-1L, Convert.ToInt64(m_Rig.Eval("result = t[2999]"), System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void Slots_past_a_shrunken_length_hint_stay_in_range_up_to_the_real_size()
    {
        // '#t' on a full array of 8 whose last slot was cleared makes alimit a hint of 7 with the flag set:
        // the array still has 8 slots.
        var access = Pin("t", "{}  for i = 1, 8 do t[i] = i end  t[8] = nil  assert(#t == 7)");
        // The raw header is read first to prove that the table really is in the state under test;
        // without the hint of 7 and its flag, the checks below would pass for the wrong reason.
        var head = (LuaTableRawDef*)access.TableRawPtr;
        Assert.Equal(7u, head->alimit);
        Assert.NotEqual(0, head->flags & LuaTableRawDef.NotRealSizeFlag);

        // With the flag set, Lua's real size is the hint rounded up to a power of two: 7 becomes
        // 8. Slot 8 is therefore readable, holds nil and gives 0.
        Assert.Equal(8u, access.GetArrayCapacity());
        Assert.Equal(7, access.GetInt(7));
        Assert.Equal(0, access.GetInt(8));
        access.SetDouble(8, 0.5);
        Assert.Equal(0.5, access.GetDouble(8));
        Assert.Equal(0.5, m_Rig.Eval("result = t[8]"));
        Span<long> run = stackalloc long[3];
        // The run covers slots 6 to 8 and so crosses the hint at 7.
        access.GetLongs(6, run);
        Assert.Equal([6L, 7L, 0L], run.ToArray());
        Assert.Equal("index error 9 8", Assert.Throws<LuaAdapterException>(() => access.GetLong(9)).Message);
        Assert.Equal("index error 9 8", Assert.Throws<LuaAdapterException>(() => access.SetInt(9, 1)).Message);
    }

    [Fact]
    public void Runs_read_and_write_what_the_one_element_calls_do()
    {
        // Runs of every length and start over a table whose values change type here and there, so that the
        // four-slot copies meet other types at each lane and the ends of runs fall in every position.
        var values = new[] { "1", "-2", "3.75", "4", "5", "6", "'x'", "8", "9", "-10.5", "11", "12", "13", "true", "15", "16", "17", "1 << 40", "19", "0.5", "1.5", "-2.5", "3.5", "4.5" };
        var access = Pin("t", "{" + string.Join(", ", values) + "}");
        int size = values.Length;
        for (int start = 1; start <= size; start++)
        {
            // Length 0 is included, and the longest run from a start ends exactly on the last
            // slot: start 23 allows lengths 0 to 2.
            for (int length = 0; start - 1 + length <= size; length++)
            {
                var longs = new long[length];
                var doubles = new double[length];
                access.GetLongs(start, longs);
                access.GetDoubles(start, doubles);
                for (int k = 0; k < length; k++)
                {
                    // The one-element getters serve as the reference, so a run must convert
                    // strings, booleans and floats just as they do.
                    Assert.Equal(access.GetLong(start + k), longs[k]);
                    Assert.Equal(access.GetDouble(start + k), doubles[k]);
                }
            }
        }

        // These runs cover slots 2 to 6 and 9 to 14, replacing the float in slot 3 and the boolean
        // in slot 14, so type and value must both change. Slots 1, 7, 8 and 15 border the runs and
        // must keep their contents; the 2 written as a double must print as 2.0.
        access.SetLongs(2, [20, -30, 1L << 50, 50, 60]);
        access.SetDoubles(9, [0.25, -1.5, 2, 3.5, 4.5, 5.5]);
        Assert.Equal("1 integer 20 integer -30 integer 1125899906842624 integer 50 integer 60 x 8 float 0.25 float -1.5 float 2.0 float 3.5 float 4.5 float 5.5 15",
            m_Rig.Eval("""
                local parts = { tostring(t[1]) }
                for i = 2, 6 do parts[#parts + 1] = math.type(t[i]) .. ' ' .. t[i] end
                parts[#parts + 1] = tostring(t[7])
                parts[#parts + 1] = tostring(t[8])
                for i = 9, 14 do parts[#parts + 1] = math.type(t[i]) .. ' ' .. t[i] end
                parts[#parts + 1] = tostring(t[15])
                result = table.concat(parts, ' ')
                """));
    }

    [Fact]
    public void A_run_outside_the_array_raises_before_touching_any_slot_and_is_silent_unpinned()
    {
        var access = Pin("t", "{1, 2, 3, 4, 5}");
        // Four values from slot 3 would end at 6. The whole range has to be checked before the
        // first write, or slots 3 to 5 would already hold 7 when the exception is raised.
        Assert.Equal("index error 6 5", Assert.Throws<LuaAdapterException>(() => access.SetLongs(3, [7, 7, 7, 7])).Message);
        Assert.Equal("index error 0 5", Assert.Throws<LuaAdapterException>(() => access.SetDoubles(0, [7, 7])).Message);
        Assert.Equal("index error 9 5", Assert.Throws<LuaAdapterException>(() => access.GetLongs(9, new long[1])).Message);
        Assert.Equal("index error 6 5", Assert.Throws<LuaAdapterException>(() => access.GetDoubles(1, new double[6])).Message);
        Assert.Equal("1 2 3 4 5", m_Rig.Eval("result = table.concat(t, ' ')"));
        // An empty run touches no slot, so even a start of 99 is accepted.
        access.GetLongs(99, []);

        access.OnGC();
        // Filled with 9 so that the zeros below prove an unpinned read clears the buffer instead
        // of leaving it as it was.
        var read = new long[] { 9, 9 };
        access.GetLongs(1, read);
        Assert.Equal([0L, 0L], read);
        access.SetLongs(1, [7, 7]);
        Assert.Equal("1 2 3 4 5", m_Rig.Eval("result = table.concat(t, ' ')"));
    }

    [Fact]
    public void The_collector_cannot_free_a_pinned_table_the_script_dropped()
    {
        var access = Pin("t", "{}  for i = 1, 64 do t[i] = i end");
        // Once t is nil only the pin keeps the table alive. The small tables made between the two
        // collections would be likely to reuse its memory had it been freed.
        m_Rig.Manager.DoString("t = nil collectgarbage('collect') for i = 1, 2000 do local x = { i, i, i, i } end collectgarbage('collect')");

        Assert.Equal(64u, access.GetArrayCapacity());
        Assert.Equal(64, access.GetInt(64));
        access.OnGC();
        m_Rig.Manager.DoString("collectgarbage('collect')");
        // The table may be gone by now, so the 0 has to come from the unpinned state and not from
        // the old address.
        Assert.Equal(0, access.GetInt(1));
    }

    [Theory]
    [InlineData("lua_safe_pin_bind(nil, CreateLuaShareAccess())", "argument 1 must be a table")]
    [InlineData("lua_safe_pin_bind({}, nil)", "argument 2 must be an access object")]
    [InlineData("lua_safe_pin_bind({}, 'access')", "argument 2 must be an access object")]
    [InlineData("lua_safe_pin_bind({}, LuaManager)", "argument 2 must be an access object")]
    public void The_pin_function_checks_its_arguments(string call, string message)
    {
        Assert.False(m_Rig.Manager.DoString(call));
        Assert.Contains(m_Rig.Errors, e => e.Contains(message, StringComparison.Ordinal) && e.Contains("line 1", StringComparison.Ordinal));
    }

    [Fact]
    public void A_luajit_access_is_refused_by_this_interpreter()
    {
        // Created and pushed from .NET because CreateLuaShareAccess would give the kind that fits
        // this interpreter.
        LuaManager.Binder!.Push(m_Rig.Env.State, new LuaJitArrAccess());
        m_Rig.Env.State.SetGlobal("jit");
        Assert.False(m_Rig.Manager.DoString("lua_safe_pin_bind({1}, jit)"));
        Assert.Contains(m_Rig.Errors, e => e.Contains("does not match this interpreter", StringComparison.Ordinal));
    }

    [Fact]
    public void The_interpreter_passes_the_layout_self_test()
    {
        Assert.True(LuaArrAccessAPI.SelfTest(m_Rig.Env.State, out var why), why);
        Assert.True(LuaArrAccessAPI.IsSupported);
        Assert.Equal(504, (int)m_Rig.Env.State.Version());
    }

    [Fact]
    public void Scripts_use_the_access_object_through_its_exposed_members()
    {
        m_Rig.Manager.DoString("t = {1.5, 2} a = CreateLuaShareAccess() lua_safe_pin_bind(t, a) a:SetInt(2, 9)");
        Assert.Equal("true 2 1.5 9", m_Rig.Eval("result = tostring(a:IsValid()) .. ' ' .. a:GetArrayCapacity() .. ' ' .. a:GetDouble(1) .. ' ' .. t[2]"));
        Assert.False(m_Rig.Manager.DoString("a:GetInt(3)"));
        Assert.Contains(m_Rig.Errors, e => e.Contains("index error 3 2", StringComparison.Ordinal));
    }

    [Fact]
    public void Shared_user_data_lives_in_the_pinned_slots_and_dispose_clears_them()
    {
        var access = Pin("shared", "{0, 0, 0}");
        // Initializers run in the order written, so the access must be assigned first: the setters
        // after it write through it into slots 1, 2 and 3.
        var data = new ShareUserData { m_CurrArrAccess = access, AccountId = 1L << 35, CurrRoleId = 12, TestD = 0.25 };

        Assert.Equal(true, m_Rig.Eval("result = shared[1] == 1 << 35 and shared[2] == 12 and shared[3] == 0.25"));
        data.Dispose();
        Assert.Equal(true, m_Rig.Eval("result = shared[1] == 0 and shared[2] == 0 and shared[3] == 0"));
        // With no access assigned, the getter falls back to 0 instead of failing.
        Assert.Equal(0, new ShareUserData().CurrRoleId);
    }
}
