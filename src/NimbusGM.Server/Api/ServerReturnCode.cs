namespace NimbusGM.Server.Api;

/// <summary>
/// The "ServerReturnCode" values of every tracker reply. Only <see cref="Ok"/> means the request was
/// committed; <see cref="RetryLater"/> tells the client to keep its data and send it again; every
/// positive code is a refusal that sending the same request again cannot mend.
/// </summary>
public static class ServerReturnCode
{
    public const int Ok = 0;

    /// <summary>Rate-limited, store busy or down, shutting down, or an unexpected server fault.</summary>
    public const int RetryLater = -1;

    /// <summary>A field is missing or unreadable, or the body is not a URL-encoded form.</summary>
    public const int MalformedRequest = 1;

    public const int UnknownGame = 2;

    public const int WrongSecret = 3;

    /// <summary>The "playerId" does not name a player of this game.</summary>
    public const int UnknownPlayer = 4;

    /// <summary>The body is larger than the form limit (1 MB).</summary>
    public const int RequestTooLarge = 5;

    public const int ReceiptRejected = 6;

    /// <summary>The receipt's transaction was already claimed by another player.</summary>
    public const int ReceiptAlreadyUsed = 7;
}
