namespace Corvel.Lua;

/// <summary>A script called an exposed member wrongly; the message becomes the script error.</summary>
public sealed class LuaBindingException : Exception
{
    public LuaBindingException(string message) : base(message) { }

    public LuaBindingException() { }

    public LuaBindingException(string message, Exception innerException) : base(message, innerException) { }
}
