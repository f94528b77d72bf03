namespace Platform.Audio;

/// <summary>A bank file that cannot be read; the message names the bank and what is wrong.</summary>
public sealed class AudioBankException : Exception
{
    public AudioBankException(string message) : base(message) { }

    public AudioBankException(string message, Exception inner) : base(message, inner) { }
}
