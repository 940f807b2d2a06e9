namespace NimbusGM.Server.Storage;

public enum ProgressOutcome
{
    Stored,

    /// <summary>The batch repeats the player's last batch within the resend window: nothing stored; the player's resend count grows.</summary>
    Resent,

    /// <summary>
    /// The batch is the player's last batch (within the window) with steps added since: only those were stored, as
    /// new records and as the count and seconds added to a resent record; the player's resend count grows.
    /// </summary>
    ResentWithNewSteps,

    /// <summary>
    /// The batch begins like a resend of the player's last batch but cannot be taken apart exactly: stored whole,
    /// and the player's count of suspected resends grows.
    /// </summary>
    StoredSuspectedResend,

    UnknownPlayer,
}
