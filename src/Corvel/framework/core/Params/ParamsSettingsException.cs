namespace Corvel.Core;

/// <summary>The settings file is missing or cannot be read; the message names the file, the line and the fault.</summary>
public sealed class ParamsSettingsException : InvalidOperationException
{
    public ParamsSettingsException(string message, Exception? inner = null) : base(message, inner) { }
}
