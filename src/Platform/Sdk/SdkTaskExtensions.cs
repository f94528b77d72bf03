namespace Platform.Sdk;

/// <summary>Continuations of the SDK stand-ins' tasks that run on the main thread, from the player loop.</summary>
public static class SdkTaskExtensions
{
    public static void ContinueWithOnMainThread(this Task task, Action<Task> continuation)
    {
        var services = SdkServices.Current;
        task.ContinueWith(t => services.Post(() => continuation(t)), TaskScheduler.Default);
    }

    public static void ContinueWithOnMainThread<T>(this Task<T> task, Action<Task<T>> continuation)
    {
        var services = SdkServices.Current;
        task.ContinueWith(t => services.Post(() => continuation(t)), TaskScheduler.Default);
    }
}
