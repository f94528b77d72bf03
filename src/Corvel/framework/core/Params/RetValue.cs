namespace Corvel.Core;

/// <summary>A result record for the script side.</summary>
public sealed class RetValue
{
    public bool HasError;
    public short ErrorCode;
    public object? Value;
}
