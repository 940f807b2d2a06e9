/*
 * Checks when overlapping colliders receive trigger enter and exit callbacks, and what stops or
 * repeats them. Tests build objects with Box, which attaches a Recorder that writes "name>other"
 * on enter and "name<other" on exit to a list shared by the objects of the test. They then run
 * frames through HeadlessHost and compare that list. Mover, DestroyOther, Cooldown and
 * SpawnOnEnter change the world while it runs, the last three from inside a callback, to show what
 * a change during a step does to the remaining deliveries.
 */
using System.Numerics;
using Broadside.Engine.Hosting;
using Broadside.Engine.Physics;
using Broadside.Engine.Scene;

namespace Broadside.Engine.Tests.Physics;

public class TriggerTests
{
    // One fixed step per frame, so each frame is one physics step.
    private const double Step = 0.02;

    [Fact]
    public void Both_objects_get_one_enter_with_the_other_collider_and_none_while_they_stay_overlapping()
    {
        using var host = new HeadlessHost(Step);
        var log = new List<string>();
        var gate = Box(host.World, "Gate", Vector3.Zero, log, trigger: true);
        var crew = Box(host.World, "Crew", new Vector3(0.5f, 0, 0), log, tag: "Captain");
        var gateSeen = gate.GetComponent<Recorder>()!;

        host.RunFrames(1);
        // Just the gate is a trigger, yet both sides are told, each with the other's collider.
        Assert.Equal(["Gate>Crew", "Crew>Gate"], log);
        Assert.Same(crew, gateSeen.LastOther);
        Assert.True(gateSeen.LastOther!.CompareTag("Captain"));

        host.RunFrames(10);
        // The overlap lasts through ten more steps, so a repeated enter would push the count past
        // 2.
        Assert.Equal(2, log.Count);
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    public void A_pair_triggers_when_at_least_one_collider_is_a_trigger(bool firstIsTrigger, bool secondIsTrigger, bool enters)
    {
        using var host = new HeadlessHost(Step);
        var log = new List<string>();
        Box(host.World, "A", Vector3.Zero, log, trigger: firstIsTrigger);
        Box(host.World, "B", new Vector3(0, 0.5f, 0), log, trigger: secondIsTrigger);

        host.RunFrames(2);

        Assert.Equal(enters ? ["A>B", "B>A"] : [], log);
    }

    /// <summary>
    /// The expected text has one section per frame, parted by bars, and a dash stands for a frame
    /// without callbacks. Taking the crew out reports no exit, but coming back reports a fresh
    /// enter.
    /// </summary>
    [Theory]
    [InlineData("disable and enable the collider", "Gate>Crew Crew>Gate | - | Gate>Crew Crew>Gate")]
    [InlineData("deactivate and activate the object", "Gate>Crew Crew>Gate | - | Gate>Crew Crew>Gate")]
    [InlineData("disable and enable within one frame", "Gate>Crew Crew>Gate | Gate>Crew Crew>Gate | -")]
    [InlineData("leave and come back", "Gate>Crew Crew>Gate | Gate<Crew Crew<Gate | Gate>Crew Crew>Gate")]
    [InlineData("destroy", "Gate>Crew Crew>Gate | - | -")]
    [InlineData("deactivate the parent", "Gate>Crew Crew>Gate | - | Gate>Crew Crew>Gate")]
    public void A_collider_taken_out_forgets_its_contacts_and_enters_again_when_back(string scenario, string expected)
    {
        using var host = new HeadlessHost(Step);
        var log = new List<string>();
        var parent = new GameObject(host.World, "Parent");
        Box(host.World, "Gate", Vector3.Zero, log, trigger: true);
        var crew = Box(host.World, "Crew", new Vector3(0, 0, 0.5f), log);
        // The crew has a parent in each scenario, so that the last one can switch it off from
        // above without touching the crew itself.
        crew.Transform.SetParent(parent.Transform);
        var steps = new List<string>();
        void Frame()
        {
            // Clearing first keeps each section to the callbacks of its own frame.
            log.Clear();
            host.RunFrames(1);
            steps.Add(log.Count == 0 ? "-" : string.Join(' ', log));
        }

        Frame();
        switch (scenario)
        {
            case "disable and enable the collider":
                crew.Enabled = false;
                Frame();
                crew.Enabled = true;
                break;
            case "deactivate and activate the object":
                crew.GameObject.SetActive(false);
                Frame();
                crew.GameObject.SetActive(true);
                break;
            // No step runs while the collider is off, yet the contact is still forgotten. The
            // second frame therefore enters again, and the third is silent because the overlap
            // simply goes on.
            case "disable and enable within one frame":
                crew.Enabled = false;
                crew.Enabled = true;
                Frame();
                break;
            case "leave and come back":
                // Five units away the boxes no longer touch while both stay active, so this is the
                // scenario that does report exits.
                crew.Transform.Position = new Vector3(0, 0, 5);
                Frame();
                crew.Transform.Position = new Vector3(0, 0, 0.5f);
                break;
            case "destroy":
                EngineObject.Destroy(crew.GameObject);
                Frame();
                break;
            case "deactivate the parent":
                parent.SetActive(false);
                Frame();
                parent.SetActive(true);
                break;
        }
        // Closes each scenario with a third frame, after the crew is back or, for "destroy", still
        // gone.
        Frame();

        Assert.Equal(expected, string.Join(" | ", steps));
    }

    [Theory]
    [InlineData("inactive object")]
    [InlineData("disabled collider")]
    [InlineData("destroyed object")]
    [InlineData("destroyed collider")]
    public void Inactive_disabled_and_destroyed_colliders_never_collide(string scenario)
    {
        using var host = new HeadlessHost(Step);
        var log = new List<string>();
        Box(host.World, "Gate", Vector3.Zero, log, trigger: true);
        // Placed exactly on the gate, so an enter would be certain if the collider still took
        // part.
        var crew = Box(host.World, "Crew", Vector3.Zero, log);
        switch (scenario)
        {
            case "inactive object": crew.GameObject.SetActive(false); break;
            case "disabled collider": crew.Enabled = false; break;
            case "destroyed object": EngineObject.Destroy(crew.GameObject); break;
            case "destroyed collider": EngineObject.Destroy(crew); break;
        }

        host.RunFrames(5);

        Assert.Empty(log);
        // The gate is the one left: the crew's collider is out of the physics world, not merely
        // skipped when callbacks are sent.
        Assert.Equal(1, host.World.Physics.ColliderCount);
    }

    [Fact]
    public void Disabled_components_still_hear_their_objects_triggers()
    {
        using var host = new HeadlessHost(Step);
        var log = new List<string>();
        var gate = Box(host.World, "Gate", Vector3.Zero, log, trigger: true);
        Box(host.World, "Crew", Vector3.Zero, log);
        // Disables the listening component and not the collider, so the overlap is still found and
        // the question is just whether the callback arrives.
        gate.GetComponent<Recorder>()!.Enabled = false;

        host.RunFrames(1);

        Assert.Contains("Gate>Crew", log);
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(20f)]
    [InlineData(45f)]
    public void A_mover_crossing_a_thin_trigger_between_fixed_steps_enters_and_exits_once(float speed)
    {
        // Frames of 1/60 s do not line up with the 0.02 s steps; at 45 units/s the crew moves 0.9 per step,
        // under the 1.1 that the crew's length and the gate's thickness add up to.
        using var host = new HeadlessHost();
        var log = new List<string>();
        var gate = Box(host.World, "Gate", new Vector3(0, 0, 5), log, trigger: true);
        // The gate now spans z 4.95 to 5.05, and with half a unit of crew on either side they
        // touch while the crew's centre is between 4.45 and 5.55.
        gate.Size = new Vector3(4, 2, 0.1f);
        var crew = Box(host.World, "Crew", Vector3.Zero, log, tag: "Captain");
        crew.GameObject.AddComponent<Mover>().Speed = speed;

        // Contact ends at 5.55, so running on to 7 leaves 1.45 units of travel. That is more than
        // the 0.9 of one step at the highest speed, so a step can notice the exit.
        host.RunUntil(() => crew.Transform.Position.Z > 7f);

        Assert.Equal(["Gate>Crew", "Crew>Gate", "Gate<Crew", "Crew<Gate"], log);
    }

    [Fact]
    public void A_callback_that_destroys_the_other_object_is_the_only_one_delivered()
    {
        using var host = new HeadlessHost(Step);
        var log = new List<string>();
        var a = Box(host.World, "A", Vector3.Zero, log, trigger: true);
        var b = Box(host.World, "B", Vector3.Zero, log);
        // Both objects try to destroy the other, so whichever is called first must keep the second
        // from being called at all.
        a.GameObject.AddComponent<DestroyOther>();
        b.GameObject.AddComponent<DestroyOther>();

        host.RunFrames(3);

        // The Recorder was added before DestroyOther and writes the one line; three frames give a
        // late enter or exit the chance to show up.
        Assert.Single(log);
        Assert.Empty(host.Log.Lines);
    }

    [Fact]
    public void A_callback_that_switches_the_crew_collider_off_keeps_a_second_gate_from_acting_in_the_same_step()
    {
        using var host = new HeadlessHost(Step);
        var log = new List<string>();
        var left = Box(host.World, "Left", new Vector3(-0.6f, 0, 0), log, trigger: true);
        var right = Box(host.World, "Right", new Vector3(0.6f, 0, 0), log, trigger: true);
        left.GameObject.AddComponent<Cooldown>();
        right.GameObject.AddComponent<Cooldown>();
        var crew = Box(host.World, "Crew", Vector3.Zero, log, tag: "Captain");
        // Two units wide, the crew spans -1 to 1 and overlaps both gates, which end at -0.1 and
        // start at 0.1 and so do not touch each other.
        crew.Size = new Vector3(2, 1, 1);

        host.RunFrames(1);

        // Accepts either gate as the one that acts, so the test does not depend on the order in
        // which pairs are handled.
        Assert.Single(log, line => line.StartsWith("Left>", StringComparison.Ordinal) || line.StartsWith("Right>", StringComparison.Ordinal));
        // The gate's callback has already disabled the crew's collider by the time the crew would
        // be told, so its own enter is dropped as well.
        Assert.DoesNotContain(log, line => line.StartsWith("Crew>", StringComparison.Ordinal));
        Assert.False(crew.Enabled);
    }

    [Fact]
    public void A_collider_added_by_a_callback_joins_at_the_next_step()
    {
        using var host = new HeadlessHost(Step);
        var log = new List<string>();
        var gate = Box(host.World, "Gate", Vector3.Zero, log, trigger: true);
        gate.GameObject.AddComponent<SpawnOnEnter>().Log = log;
        Box(host.World, "Crew", Vector3.Zero, log);

        host.RunFrames(1);
        // The new sphere lies where Gate and Crew are, so it would be logged here if it joined the
        // step that created it.
        Assert.DoesNotContain(log, line => line.Contains("Spawned", StringComparison.Ordinal));

        host.RunFrames(1);
        Assert.Contains("Spawned>Crew", log);
        Assert.Contains("Crew>Spawned", log);
    }

    /// <summary>
    /// Attaches the Recorder along with the collider and returns the collider, so that callers can
    /// resize it, switch it off or add further components to its object.
    /// </summary>
    private static BoxCollider Box(World world, string name, Vector3 position, List<string> log, bool trigger = false, string tag = GameObject.Untagged)
    {
        var go = new GameObject(world, name) { Tag = tag };
        go.Transform.Position = position;
        go.AddComponent<Recorder>().Log = log;
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = trigger;
        return box;
    }

    private sealed class Recorder : Component
    {
        public List<string> Log { get; set; } = [];

        /// <summary>
        /// Keeps the collider from the latest enter, so a test can check which object was passed
        /// and not just its name.
        /// </summary>
        public Collider? LastOther { get; private set; }

        protected override void OnTriggerEnter(Collider other)
        {
            LastOther = other;
            Log.Add($"{Name}>{other.Name}");
        }

        protected override void OnTriggerExit(Collider other) => Log.Add($"{Name}<{other.Name}");
    }

    private sealed class Mover : Component
    {
        public float Speed { get; set; }

        /// <summary>
        /// Moves once per frame by the frame's time rather than in the fixed step, which is what
        /// lets frames and physics steps fall out of line.
        /// </summary>
        protected override void Update() => Transform.Position += new Vector3(0, 0, Speed * Time.DeltaTime);
    }

    private sealed class DestroyOther : Component
    {
        protected override void OnTriggerEnter(Collider other) => Destroy(other.GameObject);
    }

    private sealed class Cooldown : Component
    {
        protected override void OnTriggerEnter(Collider other)
        {
            // Acts on the tag, so a test must pass "Captain" to Box for the crew to be switched
            // off.
            if (other.CompareTag("Captain")) other.Enabled = false;
        }
    }

    private sealed class SpawnOnEnter : Component
    {
        public List<string> Log { get; set; } = [];

        protected override void OnTriggerEnter(Collider other)
        {
            // The spawned sphere overlaps the gate too and sets off this callback again; without
            // this return each new object would spawn another.
            if (other.Name == "Spawned") return;
            var spawned = new GameObject(World, "Spawned");
            spawned.AddComponent<Recorder>().Log = Log;
            spawned.AddComponent<SphereCollider>().IsTrigger = true;
        }
    }
}
