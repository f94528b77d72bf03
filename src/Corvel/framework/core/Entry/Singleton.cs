namespace Corvel.Core;

/// <summary>A plain object created on first access and kept for the life of the process.</summary>
public class Singleton<T> : IDisposable where T : class, new()
{
    private static readonly object s_Lock = new();
    private static T? s_Instance;

    public static T Instance
    {
        get
        {
            if (s_Instance is { } existing)
                return existing;
            lock (s_Lock)
            {
                if (s_Instance is null)
                {
                    s_Instance = new T();
                    SingletonRegistry.Register(static () => s_Instance = null);
                }
                return s_Instance;
            }
        }
    }

    public virtual void Dispose()
    {
        GC.SuppressFinalize(this);
    }
}
