namespace Corvel.Play;

/// <summary>
/// Base of characters with a lifecycle of hooks: <see cref="OnInit"/> then <see cref="OnOpen"/> when the
/// component starts, <see cref="OnBeforDestroy"/> when it is destroyed; <see cref="OnClose"/> is called by
/// the character's owner when it puts the character away.
/// </summary>
public abstract class BaseSprite : Behaviour
{
    public virtual void OnInit() { }

    public virtual void OnOpen() { }

    public virtual void OnClose() { }

    public virtual void OnBeforDestroy() { }

    protected override void Start()
    {
        OnInit();
        OnOpen();
    }

    protected override void OnDestroy() => OnBeforDestroy();
}
