namespace Corvel.Core;

public partial class ParamsSettings
{
    /// <summary>The download service's address and the bounds of HTTP requests.</summary>
    public Corvel.Resource.HttpSettings Http = new();
}
