namespace NimbusGM.Server.Storage;

public enum ProgressOutcome
{
    Stored,

    /// <summary>The batch repeats the player's last batch within the resend window: counted once; the player's resend count grows.</summary>
    Resent,

    UnknownPlayer,
}
