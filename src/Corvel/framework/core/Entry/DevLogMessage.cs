using System.Globalization;
using System.Runtime.CompilerServices;

namespace Corvel.Core;

/// <summary>
/// An interpolated framework log message that is only built while the framework log prints: with the log
/// silent the values are not even evaluated, so per-frame diagnostics cost nothing in a shipped run.
/// Values are written with the invariant culture, as composite-format messages are.
/// </summary>
[InterpolatedStringHandler]
public ref struct DevLogMessage
{
    private DefaultInterpolatedStringHandler m_Inner;

    public DevLogMessage(int literalLength, int formattedCount, out bool isEnabled)
    {
        isEnabled = DevLog.Enabled;
        m_Inner = isEnabled
            ? new DefaultInterpolatedStringHandler(literalLength, formattedCount, CultureInfo.InvariantCulture)
            : default;
        IsEnabled = isEnabled;
    }

    /// <summary>Whether the message is being built (the log printed when it began).</summary>
    public bool IsEnabled { get; }

    public void AppendLiteral(string value) => m_Inner.AppendLiteral(value);

    public void AppendFormatted<T>(T value) => m_Inner.AppendFormatted(value);

    public void AppendFormatted<T>(T value, string? format) => m_Inner.AppendFormatted(value, format);

    public void AppendFormatted(string? value) => m_Inner.AppendFormatted(value);

    /// <summary>The text built so far; the message cannot be used afterwards.</summary>
    public string ToStringAndClear() => IsEnabled ? m_Inner.ToStringAndClear() : string.Empty;
}
