namespace Corvel.Core;

/// <summary>Holds the two event dispatchers for the life of the registry.</summary>
public sealed class EventManager : ManagerBase
{
    public EventManager()
    {
        SocketEvent = new SocketEvent();
        CommonEvent = new CommonEvent();
    }

    public SocketEvent SocketEvent { get; }
    public CommonEvent CommonEvent { get; }

    public override void Init() { }

    public override void Dispose()
    {
        SocketEvent.Dispose();
        CommonEvent.Dispose();
    }
}
