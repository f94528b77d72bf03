/*
 * Signals a refused directory lock, keeping the lock error as inner; handlers for IOException
 * catch it too.
 */
namespace Platform.Persistence;

/// <summary>Another running game holds the data directory.</summary>
public sealed class DataDirectoryInUseException : IOException
{
    public DataDirectoryInUseException(string directory, Exception inner)
        : base($"Another game is already running with the data directory {directory}; two games there would overwrite each other's progress.", inner)
    {
        Directory = directory;
    }

    /// <summary>
    /// The path as the thrower gave it, not made absolute here.
    /// </summary>
    public string Directory { get; }
}
