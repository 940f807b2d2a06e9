/*
 * Checks the life of a component made from a template: the template's builder creates the object,
 * Instantiate puts an instance into the world, and three frames drive it. Probe records each
 * callback in Calls, which gives one sequence to compare.
 */
using System.Collections;
using Broadside.Engine.Hosting;
using Broadside.Engine.Routines;
using Broadside.Engine.Scene;

namespace Broadside.Engine.Tests.Hosting;

public class HeadlessHostTests
{
    [Fact]
    public void A_template_instance_wakes_starts_updates_and_runs_its_routine()
    {
        using var host = new HeadlessHost();
        var template = new Template("Probe", w =>
        {
            var go = new GameObject(w, "Probe");
            go.AddComponent<Probe>();
            return go;
        });

        var probe = host.World.Instantiate(template).GetComponent<Probe>()!;
        host.RunFrames(3);

        // After Awake and OnEnable, frame 1 gives Start and Update, frame 2 gives Update and then
        // the resumed routine, and frame 3 gives the last Update.
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "Update", "routine", "Update"], probe.Calls);
    }

    private sealed class Probe : Component
    {
        public List<string> Calls { get; } = [];

        protected override void Awake() => Calls.Add("Awake");

        protected override void OnEnable() => Calls.Add("OnEnable");

        protected override void Start()
        {
            Calls.Add("Start");
            StartCoroutine(Routine());
        }

        protected override void Update() => Calls.Add("Update");

        private IEnumerator Routine()
        {
            yield return null;
            Calls.Add("routine");
        }
    }
}
