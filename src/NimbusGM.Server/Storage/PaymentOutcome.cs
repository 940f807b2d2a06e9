namespace NimbusGM.Server.Storage;

public enum PaymentOutcome
{
    Stored,

    /// <summary>The same player sent the same transaction again (a lost reply): already stored.</summary>
    AlreadyStored,

    ClaimedByAnotherPlayer,

    UnknownPlayer,
}
