namespace NimbusGM.Server.Api;

/// <summary>A form field is missing or unreadable; the message names it and goes back to the client.</summary>
public sealed class FormFieldException : Exception
{
    public FormFieldException(string message) : base(message)
    {
    }
}
