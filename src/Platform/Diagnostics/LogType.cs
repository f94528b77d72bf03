namespace Platform.Diagnostics;

/// <summary>Kinds of console messages.</summary>
public enum LogType
{
    Error,
    Assert,
    Warning,
    Log,
    Exception,
}
