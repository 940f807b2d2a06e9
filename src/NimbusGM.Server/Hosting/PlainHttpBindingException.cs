namespace NimbusGM.Server.Hosting;

/// <summary>The server was bound to plain HTTP on an address other than loopback.</summary>
public sealed class PlainHttpBindingException : Exception
{
    public PlainHttpBindingException(string message) : base(message)
    {
    }
}
