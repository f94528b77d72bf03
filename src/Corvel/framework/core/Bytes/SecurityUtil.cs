namespace Corvel.Core;

/// <summary>
/// The byte scrambler shared with the game servers and the bundle tool: XOR with a repeating 22-byte key.
/// The key comes from the settings file and is set once at start.
/// </summary>
public static class SecurityUtil
{
    public const int KeyLength = 22;

    private static byte[]? s_XorScale;

    public static ReadOnlySpan<byte> xorScale => s_XorScale ?? throw NoKey();

    /// <summary>Sets the key (a copy is kept).</summary>
    public static void SetXorScale(byte[] key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.Length != KeyLength)
            throw new ArgumentException($"The scramble key needs {KeyLength} bytes, not {key.Length}.", nameof(key));
        s_XorScale = (byte[])key.Clone();
    }

    /// <summary>Scrambles or unscrambles the buffer in place and returns it.</summary>
    public static byte[] Xor(byte[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        Xor(buffer.AsSpan());
        return buffer;
    }

    /// <summary>Scrambles or unscrambles the bytes in place; the key starts again at the first byte of the span.</summary>
    public static void Xor(Span<byte> buffer)
    {
        var key = s_XorScale ?? throw NoKey();
        for (int i = 0; i < buffer.Length; i++)
            buffer[i] ^= key[i % KeyLength];
    }

    private static InvalidOperationException NoKey() =>
        new("The scramble key is not set: it is read from the settings file when the entry object wakes.");
}
