/*
 * Checks how application-wide messages (pause, focus, quit and screen size) travel from the host
 * to components and event subscribers. The tests register a plain string list as a world system,
 * and the listener components look it up and append to it, so one list holds the order across
 * objects and events. Quitting also has to end the host's frame loop and clear the world.
 */
using Broadside.Engine.Hosting;
using Broadside.Engine.Scene;

namespace Broadside.Engine.Tests.Scene;

public class ApplicationTests
{
    [Fact]
    public void Pause_focus_and_quit_reach_every_live_component_then_the_events()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        host.World.AddSystem(log);
        var app = host.World.Application;
        app.PauseStateChanged += p => log.Add($"event pause {p}");
        app.Quitting += () => log.Add("event quit");
        var first = new GameObject("First");
        first.AddComponent<Listener>();
        var child = new GameObject("Child");
        child.Transform.SetParent(first.Transform);
        // Disabling a component does not cut it off from these messages, unlike the inactive
        // object and the destroyed component set up next, which must stay absent from the log.
        child.AddComponent<Listener>().Enabled = false;
        new GameObject("Off").AddComponent<Listener>().GameObject.SetActive(false);
        EngineObject.Destroy(new GameObject("Gone").AddComponent<Listener>());

        host.Pause(true);
        host.Focus(false);
        host.Quit();

        Assert.Equal(
        [
            "First pause True", "Child pause True", "event pause True",
            "First focus False", "Child focus False",
            "First quit", "Child quit", "event quit",
        ], log);
        Assert.True(app.IsQuitting);
        Assert.False(host.IsRunning);
        // RunFrames returns the number of frames that ran, so zero shows that the host refuses to
        // go on after a quit.
        Assert.Equal(0, host.RunFrames(1));
        Assert.Equal(0, host.World.RootCount);
    }

    [Fact]
    public void A_quit_asked_for_in_a_frame_happens_at_its_end()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        host.World.AddSystem(log);
        new GameObject("Quitter").AddComponent<Quitter>();

        var ran = host.RunFrames(5);

        // One frame of the five asked for has run: the quit waits for the current frame to end,
        // then stops the rest.
        Assert.Equal(1, ran);
        Assert.Equal(["Quitter update", "Quitter quit"], log);
    }

    /// <summary>
    /// A fresh application is 1080 by 1920, so setting that size again raises no event. A zero
    /// width rejects the whole request: the valid height of 500 is not applied either.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 720, 1280, true)]
    [InlineData(1080, 1920, 1080, 1920, false)]
    [InlineData(0, 500, 1080, 1920, false)]
    public void SetResolution_changes_the_screen_size_and_refuses_empty_sizes(int width, int height, int expectedWidth, int expectedHeight, bool raised)
    {
        using var host = new HeadlessHost();
        var app = host.World.Application;
        var changed = false;
        app.ResolutionChanged += (_, _) => changed = true;

        app.SetResolution(width, height);

        Assert.Equal((expectedWidth, expectedHeight), (app.ScreenWidth, app.ScreenHeight));
        Assert.Equal(raised, changed);
    }

    private class Listener : Component
    {
        /// <summary>
        /// The lookup is by type, so the test must register its list before any message is sent.
        /// </summary>
        protected void Record(string text) => World.GetSystem<List<string>>()!.Add($"{Name} {text}");

        protected override void OnApplicationPause(bool pauseStatus) => Record($"pause {pauseStatus}");

        protected override void OnApplicationFocus(bool hasFocus) => Record($"focus {hasFocus}");

        protected override void OnApplicationQuit() => Record("quit");
    }

    private sealed class Quitter : Listener
    {
        protected override void Update()
        {
            Record("update");
            World.Application.Quit();
        }
    }
}
