namespace Corvel.Resource;

public enum VersionCheckState
{
    Idle,
    Fetching,
    Downloading,
    /// <summary>The bundle set is the service's (failed downloads are in the check's error).</summary>
    Done,
    /// <summary>The service could not be reached; the game goes on with what is on disk.</summary>
    Offline,
}
