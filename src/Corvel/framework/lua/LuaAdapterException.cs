namespace Corvel.Lua;

/// <summary>An array access outside the pinned table's array part, or an interpreter build it cannot read.</summary>
public sealed class LuaAdapterException : Exception
{
    public LuaAdapterException(string message) : base(message) { }

    public LuaAdapterException() { }

    public LuaAdapterException(string message, Exception innerException) : base(message, innerException) { }

    /// <summary>Quiet when <paramref name="isNull"/> (nothing pinned); otherwise raises "index error {index} {arrSize}".</summary>
    public static void ThrowIfNeeded(bool isNull, int index, uint arrSize)
    {
        if (isNull) return;
        throw new LuaAdapterException(string.Format(System.Globalization.CultureInfo.InvariantCulture, "index error {0} {1}", index, arrSize));
    }
}
