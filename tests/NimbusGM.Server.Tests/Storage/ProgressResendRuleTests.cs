using NimbusGM.Server.Storage;

namespace NimbusGM.Server.Tests.Storage;

public sealed class ProgressResendRuleTests
{
    // Records are written name:count:seconds:status and separated by spaces; "-" is no batch.
    [Theory]
    [InlineData("-", "L001:1:10:0", ProgressOutcome.Stored, "L001:1:10:0")]
    [InlineData("L001:1:10:0", "L001:1:10:0", ProgressOutcome.Resent, "")]
    [InlineData("GameStart:1:4:1 L001:1:10:1", "GameStart:1:4:1 L001:1:10:1", ProgressOutcome.Resent, "")]
    // The lost records first, then the steps finished since.
    [InlineData("L001:1:10:1", "L001:1:10:1 L002:1:30:1", ProgressOutcome.ResentWithNewSteps, "L002:1:30:1")]
    // A lost record merged with later attempts of the same name and status: only the attempts added are new.
    [InlineData("L003:1:12:0", "L003:3:40:0", ProgressOutcome.ResentWithNewSteps, "L003:2:28:0")]
    [InlineData("L003:2:20:0 L003:1:9:1", "L003:2:20:0 L003:1:9:1 L004:1:5:0", ProgressOutcome.ResentWithNewSteps, "L004:1:5:0")]
    [InlineData("L003:1:12:0 L004:1:8:1", "L003:2:12:0 L004:1:8:1 L005:1:7:0", ProgressOutcome.ResentWithNewSteps, "L003:1:0:0 L005:1:7:0")]
    // New progress: another step first, the same step with other seconds, or merged seconds that shrank.
    [InlineData("L001:1:10:1", "L002:1:10:1", ProgressOutcome.Stored, "L002:1:10:1")]
    [InlineData("L003:1:12:0", "L003:1:13:0", ProgressOutcome.Stored, "L003:1:13:0")]
    [InlineData("L003:1:12:0", "L003:2:11:0", ProgressOutcome.Stored, "L003:2:11:0")]
    [InlineData("L003:1:12:0", "L003:1:12:1", ProgressOutcome.Stored, "L003:1:12:1")]
    [InlineData("L001:1:10:1 L002:1:30:1", "L002:1:30:1 L001:1:10:1", ProgressOutcome.Stored, "L002:1:30:1 L001:1:10:1")]
    // Starts like a resend but is not the shape of one: a record missing, a later record changed, a name and status twice.
    [InlineData("L001:1:10:1 L002:1:30:1", "L001:1:10:1", ProgressOutcome.StoredSuspectedResend, "L001:1:10:1")]
    [InlineData("L001:1:10:1 L002:1:30:1", "L001:1:10:1 L002:1:31:1", ProgressOutcome.StoredSuspectedResend, "L001:1:10:1 L002:1:31:1")]
    [InlineData("L001:1:10:1", "L001:1:10:1 L001:1:10:1", ProgressOutcome.StoredSuspectedResend, "L001:1:10:1 L001:1:10:1")]
    [InlineData("L001:1:10:0", "L001:2:15:0 L002:1:3:1 L002:1:3:1", ProgressOutcome.StoredSuspectedResend, "L001:2:15:0 L002:1:3:1 L002:1:3:1")]
    public void A_batch_is_taken_apart_against_the_last_one_only_when_it_has_the_shape_of_a_resend(string last, string batch, ProgressOutcome outcome, string stored)
    {
        var fresh = new List<ProgressRecord> { new("stale", 1, 1, 1) };

        var result = ProgressResendRule.Compare(last == "-" ? null : Records(last), Records(batch), fresh);

        Assert.Equal(outcome, result);
        Assert.Equal(Records(stored), fresh);
    }

    // A batch may be the resend of the last one only as long as replaying those records could not have taken.
    [Theory]
    [InlineData("GameStart:1:0:1", 600, 45)]
    [InlineData("L014:1:40:0", 600, 45)]
    [InlineData("L014:1:70:0", 600, 70)]
    [InlineData("L001:2:30:0 L002:1:50:1", 600, 80)]
    [InlineData("L020:1:900:1", 600, 600)]
    [InlineData("L001:1:10:1", 0, 0)]
    public void The_resend_window_after_a_batch_is_the_time_its_records_take_to_replay(string last, int configuredSeconds, int windowSeconds)
    {
        Assert.Equal(TimeSpan.FromSeconds(windowSeconds), ProgressResendRule.WindowAfter(Records(last), TimeSpan.FromSeconds(configuredSeconds)));
    }

    [Fact]
    public void The_last_batch_is_read_back_as_written_and_text_of_another_shape_is_no_batch()
    {
        ProgressRecord[] records = [new("GameStart", 1, 4, 1), new("L\"01\\é", 2, 0, 0)];

        Assert.Equal(records, ProgressBatchText.Read(ProgressBatchText.Write(records)));
        Assert.Null(ProgressBatchText.Read("""[["L001",1,2]]"""));
        Assert.Null(ProgressBatchText.Read("""{"stepName":"L001"}"""));
        Assert.Null(ProgressBatchText.Read("not json"));
    }

    private static List<ProgressRecord> Records(string text) =>
        [.. text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(r => r.Split(':')).Select(p => new ProgressRecord(p[0], int.Parse(p[1]), int.Parse(p[2]), int.Parse(p[3])))];
}
