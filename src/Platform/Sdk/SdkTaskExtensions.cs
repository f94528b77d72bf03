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

    /// <summary>
    /// The task's value when it completed successfully, else <paramref name="fallback"/>; never waits (a task
    /// still running gives the fallback), so a continuation can read its finished task with it.
    /// </summary>
    public static T ResultOr<T>(this Task<T> task, T fallback)
    {
        ArgumentNullException.ThrowIfNull(task);
#pragma warning disable RS0030 // a task that completed successfully hands out its value without blocking
        return task.IsCompletedSuccessfully ? task.Result : fallback;
#pragma warning restore RS0030
    }
}
