using Corvel.Core;
using Corvel.Lua;

namespace Corvel.Tests.Lua;

public sealed class LuaArrAccessTests : IDisposable
{
    private readonly LuaRig m_Rig = new LuaRig().Init();

    public void Dispose() => m_Rig.Dispose();

    /// <summary>Pins the global table <paramref name="name"/> to a new access object, which it returns.</summary>
    private LuaArrAccess64 Pin(string name, string constructor)
    {
        var access = (LuaArrAccess64)LuaArrAccessAPI.CreateLuaShareAccess();
        LuaManager.Binder!.Push(m_Rig.Env.State, access);
        m_Rig.Env.State.SetGlobal("access");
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

        Assert.Equal("integer 5", m_Rig.Eval("result = math.type(t[1]) .. ' ' .. t[1]"));
        Assert.Equal("float 2.5", m_Rig.Eval("result = math.type(t[2]) .. ' ' .. t[2]"));
        Assert.Equal(true, m_Rig.Eval("result = t[3] == 1 << 40"));
        Assert.Equal(3u, access.GetArrayCapacity());
        Assert.StartsWith("LuaTablePin64 ", access.ToString(), StringComparison.Ordinal);
    }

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
        Assert.Equal("index error 5 4", Assert.Throws<LuaAdapterException>(() => access.SetInt((int)size + 1, 1)).Message);

        access.OnGC();
        Assert.False(access.IsValid());
        Assert.Equal(0, access.GetInt(0));
        Assert.Equal(0, access.GetInt(5));
        access.SetDouble(1, 3);
        Assert.Equal(0u, access.GetArrayCapacity());
        Assert.Equal(1L, Convert.ToInt64(m_Rig.Eval("result = t[1]"), System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void A_table_that_grew_after_pinning_is_read_at_its_new_place_and_size()
    {
        var access = Pin("t", "{1, 2, 3, 4}");
        m_Rig.Manager.DoString("for i = 5, 3000 do t[i] = i * 10 end");

        Assert.True(access.GetArrayCapacity() >= 3000);
        Assert.Equal(20000, access.GetInt(2000));
        access.SetInt(2999, -1);
        Assert.Equal(-1L, Convert.ToInt64(m_Rig.Eval("result = t[2999]"), System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void The_collector_cannot_free_a_pinned_table_the_script_dropped()
    {
        var access = Pin("t", "{}  for i = 1, 64 do t[i] = i end");
        m_Rig.Manager.DoString("t = nil collectgarbage('collect') for i = 1, 2000 do local x = { i, i, i, i } end collectgarbage('collect')");

        Assert.Equal(64u, access.GetArrayCapacity());
        Assert.Equal(64, access.GetInt(64));
        access.OnGC();
        m_Rig.Manager.DoString("collectgarbage('collect')");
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
        var data = new ShareUserData { m_CurrArrAccess = access, AccountId = 1L << 35, CurrRoleId = 12, TestD = 0.25 };

        Assert.Equal(true, m_Rig.Eval("result = shared[1] == 1 << 35 and shared[2] == 12 and shared[3] == 0.25"));
        data.Dispose();
        Assert.Equal(true, m_Rig.Eval("result = shared[1] == 0 and shared[2] == 0 and shared[3] == 0"));
        Assert.Equal(0, new ShareUserData().CurrRoleId);
    }
}
