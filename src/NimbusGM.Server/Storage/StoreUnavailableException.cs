namespace NimbusGM.Server.Storage;

/// <summary>The store could not take or commit a write (busy, down, queue full); the client should retry.</summary>
public sealed class StoreUnavailableException : Exception
{
    public StoreUnavailableException(string message, Exception? inner = null) : base(message, inner)
    {
    }
}
