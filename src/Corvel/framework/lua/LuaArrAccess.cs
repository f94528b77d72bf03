namespace Corvel.Lua;

/// <summary>
/// Direct access to the array part of one Lua table that a script pinned to it: reads and writes go straight
/// to the interpreter's memory, without a call into the interpreter. The base class is the unpinned, unknown
/// build: it reads zeros and ignores writes.
/// </summary>
public class LuaArrAccess
{
    public override string ToString() => "LuaArrAccess Unknown Type";

    /// <summary>Binds the access to the table at <paramref name="TablePtr"/>.</summary>
    public virtual void OnPin(IntPtr TablePtr) { }

    /// <summary>Forgets the pinned table (and lets the collector have it).</summary>
    public virtual void OnGC() { }

    public virtual void AutoDetectArch() { }

    public virtual bool IsValid() => false;

    public virtual uint GetArrayCapacity() => 0;

    public virtual int GetInt(int index) => 0;

    public virtual void SetInt(int index, int Value) { }

    public virtual long GetLong(int index) => 0;

    public virtual void SetLong(int index, long Value) { }

    public virtual double GetDouble(int index) => 0.0;

    public virtual void SetDouble(int index, double Value) { }

    // Runs of elements: the same reads and writes as the one-element calls for index, index + 1, and so on.
    // An access that reads the table's memory checks the whole run once instead of every element.

    /// <summary>Reads <paramref name="values"/>.Length elements from <paramref name="index"/> on, as <see cref="GetLong"/>.</summary>
    public virtual void GetLongs(int index, Span<long> values)
    {
        for (int k = 0; k < values.Length; k++) values[k] = GetLong(index + k);
    }

    /// <summary>Writes <paramref name="values"/> from <paramref name="index"/> on, as <see cref="SetLong"/>.</summary>
    public virtual void SetLongs(int index, ReadOnlySpan<long> values)
    {
        for (int k = 0; k < values.Length; k++) SetLong(index + k, values[k]);
    }

    /// <summary>Reads <paramref name="values"/>.Length elements from <paramref name="index"/> on, as <see cref="GetDouble"/>.</summary>
    public virtual void GetDoubles(int index, Span<double> values)
    {
        for (int k = 0; k < values.Length; k++) values[k] = GetDouble(index + k);
    }

    /// <summary>Writes <paramref name="values"/> from <paramref name="index"/> on, as <see cref="SetDouble"/>.</summary>
    public virtual void SetDoubles(int index, ReadOnlySpan<double> values)
    {
        for (int k = 0; k < values.Length; k++) SetDouble(index + k, values[k]);
    }
}
