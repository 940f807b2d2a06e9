/*
 * Fixes the order in which components receive Awake, OnEnable, Start, Update, LateUpdate,
 * OnDisable and OnDestroy. Each scenario instantiates a template, whose recorder components find
 * the CallLog through the world and append "name.handler" to it. Every action is wrapped in a log
 * step, so the finished log reads as one segment per action and can be compared with a single
 * string. A separate test checks that an exception in one handler stops neither the frame nor
 * later updates.
 */
using Broadside.Engine.Hosting;
using Broadside.Engine.Logging;
using Broadside.Engine.Scene;

namespace Broadside.Engine.Tests.Scene;

public class LifecycleTests
{
    /// <summary>
    /// Segments between bars match the scenario's steps in order, and "-" is a step that called
    /// nothing. In the "destroy" row the third step, Destroy itself, logs nothing; OnDisable and
    /// OnDestroy come in the next frame, which no longer updates the object.
    /// </summary>
    [Theory]
    [InlineData("create active", "A.Awake A.OnEnable | A.Start A.Update A.LateUpdate | A.Update A.LateUpdate")]
    [InlineData("create inactive then activate", "- | - | A.Awake A.OnEnable | A.Start A.Update A.LateUpdate")]
    [InlineData("deactivate", "A.Awake A.OnEnable | A.Start A.Update A.LateUpdate | A.OnDisable | -")]
    [InlineData("destroy", "A.Awake A.OnEnable | A.Start A.Update A.LateUpdate | - | A.OnDisable A.OnDestroy")]
    [InlineData("parent deactivated", "P.Awake P.OnEnable C.Awake C.OnEnable | P.OnDisable C.OnDisable | P.OnEnable C.OnEnable")]
    [InlineData("component added during Update", "A.Awake A.OnEnable | A.Start A.Update B.Awake B.OnEnable A.LateUpdate | B.Start A.Update B.Update A.LateUpdate B.LateUpdate")]
    [InlineData("destroy during Awake", "A.Awake | A.OnDestroy")]
    [InlineData("disabled component wakes but is not enabled", "A.Awake | - | A.OnEnable | A.Start A.Update A.LateUpdate")]
    public void Handlers_run_in_the_documented_order(string scenario, string expected)
    {
        using var host = new HeadlessHost();
        var log = new CallLog();
        host.World.AddSystem(log);
        var world = host.World;
        GameObject? a = null;
        // Runs one frame as its own segment, so calls from two frames cannot blend.
        void Frame() => log.Step(() => host.RunFrames(1));

        switch (scenario)
        {
            case "create active":
                log.Step(() => world.Instantiate(Build("A")));
                Frame();
                Frame();
                break;
            case "create inactive then activate":
                log.Step(() => a = world.Instantiate(Build("A", active: false)));
                Frame();
                log.Step(() => a!.SetActive(true));
                Frame();
                break;
            case "deactivate":
                log.Step(() => a = world.Instantiate(Build("A")));
                Frame();
                log.Step(() => a!.SetActive(false));
                Frame();
                break;
            case "destroy":
                log.Step(() => a = world.Instantiate(Build("A")));
                Frame();
                log.Step(() => EngineObject.Destroy(a));
                Frame();
                break;
            case "parent deactivated":
                // Neither object records updates and no frame is run, so the log holds only what
                // instantiation and SetActive call directly. The parent comes before the child in
                // both directions.
                log.Step(() => a = world.Instantiate(new Template("P", w =>
                {
                    var parent = Recorded(w, "P", updates: false);
                    Recorded(w, "C", updates: false).Transform.SetParent(parent.Transform);
                    return parent;
                })));
                log.Step(() => a!.SetActive(false));
                var child = a!.Transform.GetChild(0).GameObject;
                // Deactivating a parent leaves the child's own flag alone, which is how the child
                // comes back when the parent is switched on.
                Assert.True(child.ActiveSelf);
                Assert.False(child.ActiveInHierarchy);
                log.Step(() => a.SetActive(true));
                break;
            case "component added during Update":
                // B wakes and is enabled inside A's Update, but joins neither Update nor
                // LateUpdate in that frame. Its Start comes first in the next one.
                log.Step(() => world.Instantiate(Build("A", spawnOnFirstUpdate: "B")));
                Frame();
                Frame();
                break;
            case "destroy during Awake":
                // The object was never enabled, so OnDestroy comes without OnEnable or OnDisable
                // before it.
                log.Step(() => world.Instantiate(Build("A", destroyInAwake: true)));
                Frame();
                break;
            case "disabled component wakes but is not enabled":
                log.Step(() => a = world.Instantiate(Build("A", enabled: false)));
                Frame();
                // Enabling calls OnEnable at once, while Start waits for the following frame.
                // Awake had already run although the component was disabled.
                log.Step(() => a!.GetComponent<Recorder>()!.Enabled = true);
                Frame();
                break;
        }

        Assert.Equal(expected, log.ToString());
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_frame_goes_on()
    {
        using var host = new HeadlessHost();
        var log = new CallLog();
        host.World.AddSystem(log);
        host.World.Instantiate(Build("Bad", throwInUpdate: true));
        host.World.Instantiate(Build("Good"));

        host.RunFrames(2);

        Assert.Contains("Good.Update", log.ToString());
        // Two frames give two logged exceptions, so a component that throws is not switched off
        // and is called again in the next frame.
        Assert.Equal(2, host.Log.Lines.Count(l => l.Channel == LogChannel.Exception && l.Message.Contains("update failed")));
    }

    /// <summary>
    /// Makes a template whose factory sets up the recorder before anything wakes. The options are
    /// assigned after AddComponent, which works because handlers run only once the factory has
    /// returned the object.
    /// </summary>
    private static Template Build(string label, bool active = true, bool enabled = true, string? spawnOnFirstUpdate = null,
        bool destroyInAwake = false, bool throwInUpdate = false) =>
        new(label, w =>
        {
            var go = Recorded(w, label, updates: true);
            var r = go.GetComponent<Recorder>()!;
            r.SpawnOnFirstUpdate = spawnOnFirstUpdate;
            r.DestroyInAwake = destroyInAwake;
            r.ThrowInUpdate = throwInUpdate;
            r.Enabled = enabled;
            // A second recorder that must stay silent: the first one's Awake destroys the object,
            // so this one gets neither Awake nor OnDestroy. Otherwise the log would show those
            // entries twice.
            if (destroyInAwake) go.AddComponent<Recorder>();
            go.SetActive(active);
            return go;
        });

    private static GameObject Recorded(World world, string name, bool updates)
    {
        var go = new GameObject(world, name);
        if (updates) go.AddComponent<Recorder>();
        else go.AddComponent<QuietRecorder>();
        return go;
    }

    private sealed class CallLog
    {
        private readonly List<List<string>> _steps = [];

        public void Add(string entry)
        {
            // Needed when a test logs without calling Step, as the exception test does; there
            // would be no segment to append to.
            if (_steps.Count == 0) _steps.Add([]);
            _steps[^1].Add(entry);
        }

        /// <summary>Runs one step of a scenario; what it logs forms one segment.</summary>
        public void Step(Action action)
        {
            // Opened before the action runs, so an action that triggers no handler still leaves an
            // empty segment, printed as "-".
            _steps.Add([]);
            action();
        }

        public override string ToString() => string.Join(" | ", _steps.Select(s => s.Count == 0 ? "-" : string.Join(' ', s)));
    }

    /// <summary>
    /// Logs the handlers other than the per-frame ones, which Recorder adds.
    /// </summary>
    private class QuietRecorder : Component
    {
        protected void Record(string hook) => World.GetSystem<CallLog>()!.Add($"{Name}.{hook}");

        protected override void Awake() => Record("Awake");

        protected override void OnEnable() => Record("OnEnable");

        protected override void Start() => Record("Start");

        protected override void OnDisable() => Record("OnDisable");

        protected override void OnDestroy() => Record("OnDestroy");
    }

    private sealed class Recorder : QuietRecorder
    {
        private bool _spawned;

        public string? SpawnOnFirstUpdate { get; set; }

        public bool DestroyInAwake { get; set; }

        public bool ThrowInUpdate { get; set; }

        protected override void Awake()
        {
            base.Awake();
            // Runs after the base call, so the log has the Awake entry before the destruction
            // takes effect.
            if (DestroyInAwake) Destroy(GameObject);
        }

        protected override void Update()
        {
            // Recorded ahead of the throw, so even a failing update leaves its entry.
            Record("Update");
            if (ThrowInUpdate) throw new InvalidOperationException("update failed");
            if (SpawnOnFirstUpdate is null || _spawned) return;
            // Limits spawning to one object however many frames run. The new recorder has no name
            // to spawn, so the chain ends with it.
            _spawned = true;
            new GameObject(World, SpawnOnFirstUpdate).AddComponent<Recorder>();
        }

        protected override void LateUpdate() => Record("LateUpdate");
    }
}
