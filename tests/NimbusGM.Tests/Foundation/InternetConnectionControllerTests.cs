/*
 * Checks when connection changes are reported and when actions waiting for a connection run. The
 * tests set the simulated reachability, let the host's time pass so that the controller polls, and
 * compare the recorded notifications or runs.
 */
using Broadside.Engine.Device;
using NimbusGM.Foundation;

namespace NimbusGM.Tests.Foundation;

[Collection(SdkStatics.Name)]
public class InternetConnectionControllerTests
{
    [Fact]
    public void Only_a_flip_between_reachable_and_not_is_reported_within_one_poll()
    {
        using var sdk = new SdkHost(stepSeconds: 0.1, reachability: NetworkReachability.ReachableViaCarrierDataNetwork);
        var changes = new List<bool>();
        InternetConnectionController.StatusChanged += changes.Add;

        InternetConnectionController.Initialize();
        // Initialize reports the first state before any time has passed.
        Assert.Equal([true], changes);
        Assert.True(InternetConnectionController.HasConnection);

        // Moving between carrier data and a local network keeps the device reachable, so four
        // seconds of polling add no entry.
        sdk.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        sdk.Host.RunSeconds(2);
        sdk.Reachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        sdk.Host.RunSeconds(2);
        Assert.Equal([true], changes);

        sdk.Reachability = NetworkReachability.NotReachable;
        // Slightly over a second, leaving one 0.1 s step of margin for the poll to notice the
        // loss.
        sdk.Host.RunSeconds(1.1);
        Assert.Equal([true, false], changes);
        Assert.False(InternetConnectionController.HasConnection);

        // A repeated Initialize neither reports the current state again nor causes duplicate
        // notifications.
        InternetConnectionController.Initialize();
        sdk.Host.RunSeconds(2);
        Assert.Equal([true, false], changes);
    }

    [Fact]
    public void An_action_waiting_for_a_connection_runs_at_once_when_there_is_one_else_once_at_the_first_connection()
    {
        using var sdk = new SdkHost(stepSeconds: 0.1, reachability: NetworkReachability.NotReachable);
        var runs = new List<string>();

        // Registered before Initialize, so the action has to be kept until a poll finds a
        // connection.
        InternetConnectionController.DoAfterConnectionAvailable(() => runs.Add("early"));
        InternetConnectionController.Initialize();
        sdk.Host.RunSeconds(2);
        Assert.Empty(runs);

        sdk.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        sdk.Host.RunSeconds(1.1);
        Assert.Equal(["early"], runs);

        InternetConnectionController.DoAfterConnectionAvailable(() => runs.Add("connected"));
        Assert.Equal(["early", "connected"], runs);

        // A second loss and return shows that actions which have run are not kept for the next
        // connection.
        sdk.Reachability = NetworkReachability.NotReachable;
        sdk.Host.RunSeconds(1.1);
        sdk.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        sdk.Host.RunSeconds(1.1);
        Assert.Equal(["early", "connected"], runs);
    }
}
