/*
 * Checks how a frame's duration becomes scaled time and fixed steps. Each test gives HeadlessHost
 * a frame length, runs frames and reads host.Time, while FixedCounter records what a component
 * sees from inside its own steps.
 */
using Broadside.Engine.Hosting;
using Broadside.Engine.Scene;

namespace Broadside.Engine.Tests.Timing;

public class FixedStepTests
{
    /// <summary>
    /// A fixed step is 0.02 s and the remainder is carried over: three frames of 0.05 s make 0.15
    /// s, so 7 steps. Frames of 1 s are cut to 1/3 s, so one gives 16 steps and three give 50.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 60, 1f, 60, 50)]
    [InlineData(0.05, 1f, 3, 7)]
    [InlineData(1.0 / 60, 0f, 60, 0)]
    [InlineData(1.0 / 60, 2f, 30, 50)]
    [InlineData(1.0, 1f, 1, 16)]
    [InlineData(1.0, 1f, 3, 50)]
    public void Fixed_steps_follow_the_accumulated_scaled_time_up_to_the_cap(double step, float timeScale, int frames, int expectedSteps)
    {
        using var host = new HeadlessHost(step) { TimeScale = timeScale };
        var counter = new GameObject("Counter").AddComponent<FixedCounter>();
        host.RunFrames(frames);

        // The handler joins after its Start in the first frame; the steps before it are counted at Start.
        Assert.Equal(expectedSteps, counter.Steps + (int)counter.StepsBeforeStart);
        Assert.Equal(expectedSteps, host.Time.FixedStepCount);
    }

    [Fact]
    public void Inside_a_fixed_step_time_reads_the_fixed_step()
    {
        using var host = new HeadlessHost(0.1);
        var counter = new GameObject("Counter").AddComponent<FixedCounter>();

        host.RunFrames(2);

        // The component saw 0.02 during its step, while the same property reads the frame's 0.1
        // again once the frame is over.
        Assert.Equal(0.02f, counter.DeltaSeen);
        Assert.Equal(0.1f, host.Time.DeltaTime, 5);
        Assert.Equal(0.2f, host.Time.Time, 5);
    }

    [Fact]
    public void A_long_frame_is_capped_in_scaled_time_but_not_in_real_time()
    {
        using var host = new HeadlessHost(2.0);

        host.RunFrames(1);

        Assert.Equal(1f / 3f, host.Time.DeltaTime, 5);
        Assert.Equal(2f, host.Time.UnscaledDeltaTime, 5);
        Assert.Equal(2f, host.Time.RealtimeSinceStartup, 5);
    }

    private sealed class FixedCounter : Component
    {
        public int Steps { get; private set; }

        public long StepsBeforeStart { get; private set; }

        public float DeltaSeen { get; private set; }

        /// <summary>
        /// Steps taken before this component joined are missing from Steps, so their number is kept
        /// to make the totals comparable.
        /// </summary>
        protected override void Start() => StepsBeforeStart = Time.FixedStepCount;

        protected override void FixedUpdate()
        {
            Steps++;
            DeltaSeen = Time.DeltaTime;
        }
    }
}
