/*
 * Checks how coroutines are keyed, refused, overridden and stopped, and how delayed actions treat
 * time scale and keys. The tests start routines, move a simulated host forward by frames or
 * seconds, and compare what was recorded. Ticker supplies a routine whose progress can be counted,
 * while Subscribe and Name turn the controller's static events into readable entries in the same
 * list as the callbacks, so their relative order can be asserted.
 */
using System.Collections;
using Broadside.Engine.Logging;
using NimbusGM.Foundation;

namespace NimbusGM.Tests.Foundation;

/// <summary>
/// The controller is static, and xUnit does not run classes of one collection in parallel, so tests
/// sharing this collection do not disturb each other's state.
/// </summary>
[Collection(SdkStatics.Name)]
public class CoroutineControllerTests
{
    /// <summary>
    /// Equals this class's name followed by the iterator method's name; renaming the class or
    /// Ticker means changing this too.
    /// </summary>
    private const string TickerKey = "CoroutineControllerTestsTicker";

    private readonly List<string> _events = [];
    private readonly Dictionary<NimCoroutine, string> _names = [];

    [Fact]
    public void A_routine_is_keyed_by_its_class_and_name_and_a_second_instance_is_refused()
    {
        using var sdk = new SdkHost();
        var first = new List<int>();
        var second = new List<int>();

        Ticker(first, 5).StartCoroutine(false, ok => _events.Add($"first done stopped={ok}"));
        Ticker(second, 5).StartCoroutine(false, ok => _events.Add($"second done stopped={ok}"));

        Assert.True(CoroutineController.IsCoroutineRunning(TickerKey));
        Assert.Contains(sdk.Lines(LogChannel.Error), l => l.Contains(
            "Coroutine ALREADY exists! Key: " + TickerKey + "\nHint: You can override it or if you want multiple instances then give this coroutine a key!"));
        // Starting does not run the body: the first tick comes with a later frame.
        Assert.Empty(first);
        sdk.Host.RunFrames(10);
        Assert.Equal(5, first.Count);
        Assert.Empty(second);
        Assert.Equal(["first done stopped=False"], _events);
        Assert.False(CoroutineController.IsCoroutineRunning(TickerKey));
    }

    [Fact]
    public void Overriding_stops_the_first_at_once_and_its_callback_comes_at_its_next_step()
    {
        using var sdk = new SdkHost();
        Subscribe();
        var first = new List<int>();
        var second = new List<int>();
        Ticker(first, 100).StartCoroutine(false, stopped => _events.Add($"first callback {stopped}"));
        sdk.Host.RunFrames(2);
        // Drops "started first" from the list. That event has already served its purpose, since it
        // made Name assign "first" to this coroutine.
        _events.Clear();

        Ticker(second, 3).StartCoroutine(true, stopped => _events.Add($"second callback {stopped}"));

        // The stop and the new start are reported inside the StartCoroutine call, while the first
        // routine's own callback is still outstanding and arrives one frame later.
        Assert.Equal(["finished first True", "started second"], _events);
        var firstTicks = first.Count;
        sdk.Host.RunFrames(1);
        Assert.Equal(["finished first True", "started second", "first callback True"], _events);
        sdk.Host.RunFrames(5);
        Assert.Equal(firstTicks, first.Count);
        Assert.Equal(3, second.Count);
        Assert.Equal(["finished first True", "started second", "first callback True", "second callback False", "finished second False"], _events);
    }

    [Fact]
    public void After_a_stop_the_key_is_free_at_once_the_callback_follows_and_the_routine_is_not_stepped_again()
    {
        using var sdk = new SdkHost();
        var ticks = new List<int>();
        var callbacks = new List<bool>();
        Ticker(ticks, 100).StartCoroutine("mine", false, callbacks.Add);
        sdk.Host.RunFrames(3);

        // This Ticker call creates a new, unstarted enumerator; the running one is found by the
        // key "mine".
        Ticker(ticks, 100).StopCoroutine("mine");

        Assert.False(CoroutineController.IsCoroutineRunning("mine"));
        Assert.Empty(callbacks);
        var ticksAtStop = ticks.Count;
        sdk.Host.RunFrames(3);
        Assert.Equal([true], callbacks);
        Assert.Equal(ticksAtStop, ticks.Count);

        // The key was freed by the earlier stop, so a second stop finds nothing and logs an error.
        CoroutineController.StopCoroutine("mine");
        Assert.Contains("[CoroutineController] : Coroutine does NOT exist! Key: mine", sdk.Lines(LogChannel.Error));
    }

    /// <summary>
    /// With steps of 0.1 s and a delay of 1 s, nothing may fire after 0.9 s, and by 1.2 s only the
    /// real-time variant has fired. Once the scale returns to 1, the scaled variant fires too, and
    /// the real-time one must not fire again, so both end at 1.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_delayed_action_at_time_scale_zero_fires_only_in_real_time(bool ignoreTimeScale, bool firesWhileStopped)
    {
        using var sdk = new SdkHost(stepSeconds: 0.1);
        sdk.Host.TimeScale = 0;
        var fired = 0;

        CoroutineController.DoAfterGivenTime(1f, () => fired++, null, false, ignoreTimeScale);
        sdk.Host.RunSeconds(0.9);
        Assert.Equal(0, fired);
        sdk.Host.RunSeconds(0.3);
        Assert.Equal(firesWhileStopped ? 1 : 0, fired);

        sdk.Host.TimeScale = 1;
        sdk.Host.RunSeconds(1.2);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void The_action_extension_waits_in_real_time_and_a_keyed_delay_refuses_a_second()
    {
        using var sdk = new SdkHost(stepSeconds: 0.1);
        sdk.Host.TimeScale = 0;
        var fired = new List<string>();

        ((Action)(() => fired.Add("first"))).DoAfterGivenTime(0.5f, "delay");
        ((Action)(() => fired.Add("second"))).DoAfterGivenTime(0.5f, "delay");
        // A different kind of wait still shares the key, so this is the second of the two refusals
        // counted below.
        CoroutineController.DoAfterFixedUpdate(() => fired.Add("third"), "delay", true);
        sdk.Host.RunSeconds(1);

        Assert.Equal(["first"], fired);
        Assert.Equal(2, sdk.Lines(LogChannel.Error).Count(l => l.Contains("Coroutine ALREADY exists! Key: delay")));
    }

    /// <summary>
    /// The delay is started with null as its key, so the stop request does not reach it and the
    /// action still fires after 0.5 s.
    /// </summary>
    [Fact]
    public void A_delay_without_a_key_cannot_be_stopped()
    {
        using var sdk = new SdkHost(stepSeconds: 0.1);
        var fired = 0;

        CoroutineController.DoAfterGivenTime(0.5f, () => fired++, null, false, true);
        CoroutineController.StopCoroutine("");
        sdk.Host.RunSeconds(1);

        Assert.Equal(1, fired);
    }

    /// <summary>
    /// Records one number per step and then yields. The end is noticed one step after the last
    /// tick: with a count of 3, three steps add 0, 1 and 2, and the fourth finishes the routine.
    /// </summary>
    private IEnumerator Ticker(List<int> ticks, int count)
    {
        for (var i = 0; i < count; i++)
        {
            ticks.Add(i);
            yield return null;
        }
    }

    private void Subscribe()
    {
        CoroutineController.CoroutineStarted += c => _events.Add("started " + Name(c));
        CoroutineController.CoroutineFinished += (c, stopped) => _events.Add($"finished {Name(c)} {stopped}");
    }

    /// <summary>
    /// Names coroutines by order of first sight, so it suits tests with two at most; a third would
    /// also be called "second".
    /// </summary>
    private string Name(NimCoroutine coroutine)
    {
        if (!_names.TryGetValue(coroutine, out var name))
        {
            name = _names.Count == 0 ? "first" : "second";
            _names[coroutine] = name;
        }
        return name;
    }
}
