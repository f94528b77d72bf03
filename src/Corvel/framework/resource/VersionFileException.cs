namespace Corvel.Resource;

/// <summary>A version file that cannot be used, with what is wrong in it.</summary>
public sealed class VersionFileException : Exception
{
    public VersionFileException(string message) : base(message) { }

    public VersionFileException(string message, Exception inner) : base(message, inner) { }

    public VersionFileException() { }
}
