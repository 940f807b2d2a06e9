namespace NimbusGM.Server.Storage;

/// <summary>
/// Tells a client's resend from new progress by comparing a batch with the player's last committed one; the
/// wire carries no batch or record key. The client keeps its undelivered steps merged by name and status, in the
/// order each was first finalized, and sends all of them until a reply reaches it. So after a lost reply its next
/// batch begins with the lost batch's records, each unchanged or with later steps of the same name and status
/// added to its count and seconds, and ends with the steps of other names or statuses finished since.
/// </summary>
internal static class ProgressResendRule
{
    /// <summary>
    /// The longest a client's resend of a batch takes to arrive after it: its 30-second send time-out plus its
    /// 10-second retry, with room to spare.
    /// </summary>
    public static readonly TimeSpan ResendDelay = TimeSpan.FromSeconds(45);

    /// <summary>
    /// How long after <paramref name="last"/> a batch may still be its resend. Repeating those records for real
    /// takes at least the seconds they hold, so past those seconds (and past the resend delay) a batch that looks
    /// like a resend is new play: a player who sinks twice in the same number of seconds keeps both attempts.
    /// </summary>
    public static TimeSpan WindowAfter(IReadOnlyList<ProgressRecord> last, TimeSpan configured)
    {
        long seconds = 0;
        for (var i = 0; i < last.Count; i++) seconds += Math.Max(0, last[i].StepDuration);
        var replay = TimeSpan.FromSeconds(Math.Max(ResendDelay.TotalSeconds, seconds));
        return replay < configured ? replay : configured;
    }

    /// <param name="last">The player's last committed batch, if it is within the resend window.</param>
    /// <param name="batch">The batch received.</param>
    /// <param name="fresh">Cleared, then receives what the batch adds to the store: the deltas and steps since the last batch, or the whole batch.</param>
    public static ProgressOutcome Compare(IReadOnlyList<ProgressRecord>? last, IReadOnlyList<ProgressRecord> batch, List<ProgressRecord> fresh)
    {
        fresh.Clear();
        if (last is null || last.Count == 0 || batch.Count == 0)
        {
            fresh.AddRange(batch);
            return ProgressOutcome.Stored;
        }

        if (TryTakeApart(last, batch, fresh))
        {
            return fresh.Count == 0 ? ProgressOutcome.Resent : ProgressOutcome.ResentWithNewSteps;
        }

        // Not the shape of a resend, yet it starts like one: stored whole, and counted so an operator can see it.
        fresh.Clear();
        fresh.AddRange(batch);
        return CanFollow(last[0], batch[0]) ? ProgressOutcome.StoredSuspectedResend : ProgressOutcome.Stored;
    }

    private static bool TryTakeApart(IReadOnlyList<ProgressRecord> last, IReadOnlyList<ProgressRecord> batch, List<ProgressRecord> fresh)
    {
        if (batch.Count < last.Count)
        {
            return false;
        }

        for (var i = 0; i < last.Count; i++)
        {
            var before = last[i];
            var now = batch[i];
            if (!CanFollow(before, now))
            {
                return false;
            }

            if (now.StepCount != before.StepCount)
            {
                fresh.Add(new ProgressRecord(now.StepName, now.StepCount - before.StepCount, now.StepDuration - before.StepDuration, now.Status));
            }
        }

        if (batch.Count == last.Count)
        {
            return true;
        }

        // A step with the name and status of an earlier record would have been merged into it, and the client
        // never sends one name and status twice; a batch that does is not the client's resend.
        var keys = new HashSet<(string, int)>(batch.Count);
        for (var i = 0; i < batch.Count; i++)
        {
            if (!keys.Add((batch[i].StepName, batch[i].Status)))
            {
                return false;
            }

            if (i >= last.Count)
            {
                fresh.Add(batch[i]);
            }
        }

        return true;
    }

    /// <summary>Whether <paramref name="now"/> is <paramref name="before"/> unchanged or with whole steps merged into it.</summary>
    private static bool CanFollow(ProgressRecord before, ProgressRecord now) =>
        now.Status == before.Status
        && string.Equals(now.StepName, before.StepName, StringComparison.Ordinal)
        && (now.StepCount == before.StepCount
            ? now.StepDuration == before.StepDuration
            : now.StepCount > before.StepCount && now.StepDuration >= before.StepDuration);
}
