namespace Corvel.Core;

public partial class ParamsSettings
{
    /// <summary>Bounds of the socket layer: the inflated size of a server frame and the waiting received frames.</summary>
    public Corvel.Net.SocketSettings Socket = new();
}
