namespace Platform.Diagnostics;

/// <summary>Receives one console message: its text, its stack trace (may be empty) and its kind.</summary>
public delegate void LogCallback(string message, string stackTrace, LogType type);
