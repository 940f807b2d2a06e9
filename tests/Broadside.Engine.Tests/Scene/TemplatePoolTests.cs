/*
 * Checks pooling of objects made from a template: Rent hands out a copy, Return disables it and
 * keeps it for the next Rent. The recorder component logs its handlers into a list owned by the
 * test and stores its position when enabled, which shows what state a copy is in as it comes back
 * to life. Other tests check that routines and tweens end on return, that free copies outlive a
 * scene load, and that World.Release chooses between returning and destroying.
 */
using System.Collections;
using System.Numerics;
using Broadside.Engine.Hosting;
using Broadside.Engine.Scene;
using Broadside.Engine.Tweening;

namespace Broadside.Engine.Tests.Scene;

public class TemplatePoolTests
{
    [Fact]
    public void A_copy_wakes_and_starts_once_and_is_enabled_and_disabled_each_time_it_is_rented_and_returned()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        var pool = host.World.Pool(Recorded(calls));

        pool.Prewarm(1);
        // Prewarming wakes the copy and leaves it disabled. Start is missing because no frame has
        // run while the copy was active.
        Assert.Equal("Awake OnEnable OnDisable", Take(calls));
        var first = pool.Rent();
        host.RunFrames(1);
        Assert.Equal("OnEnable Start", Take(calls));
        Assert.True(pool.Return(first));
        // A second return is refused, so the same copy cannot be listed as free twice and given to
        // two renters.
        Assert.False(pool.Return(first));
        var again = pool.Rent();
        host.RunFrames(1);

        // Start is absent although a frame ran during this second rental: it belongs to the copy's
        // life, not to each rental.
        Assert.Equal("OnDisable OnEnable", Take(calls));
        Assert.Same(first, again);
        Assert.Equal(0, pool.FreeCount);
    }

    [Fact]
    public void A_copy_is_placed_and_parented_before_its_enable_handler_and_rented_again_at_the_parents_origin()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        var pool = host.World.Pool(Recorded(calls));
        var parent = new GameObject(host.World, "Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);

        var placed = pool.Rent(new Vector3(1, 2, 3), Quaternion.Identity, parent.Transform);
        // The parent stands at x = 10, yet the copy is at (1, 2, 3), so the position passed to
        // Rent is in world space and is set before OnEnable.
        Assert.Equal(new Vector3(1, 2, 3), placed.GetComponent<Recorder>()!.PositionAtEnable);
        Assert.Same(parent.Transform, placed.Transform.Parent);
        pool.Return(placed);
        var origin = pool.Rent(parent.Transform);

        Assert.Same(placed, origin);
        // Renting with only a parent clears the earlier placement and puts the copy at the
        // parent's own position.
        Assert.Equal(new Vector3(10, 0, 0), origin.GetComponent<Recorder>()!.PositionAtEnable);
    }

    [Fact]
    public void Returning_stops_the_copys_routines_and_the_tweens_of_its_root()
    {
        using var host = new HeadlessHost();
        var pool = host.World.Pool(Recorded([]));
        var go = pool.Rent();
        var recorder = go.GetComponent<Recorder>()!;
        recorder.StartCoroutine(recorder.Count());
        go.Transform.TweenMove(new Vector3(0, 0, 100), 1f);
        host.RunFrames(2);

        pool.Return(go);
        var ticks = recorder.Ticks;
        // Renting the copy again makes it active, so a routine or tween that had merely been
        // paused by the return would now go on and change the count or the position.
        pool.Rent();
        host.RunSeconds(1);

        Assert.Equal(ticks, recorder.Ticks);
        Assert.Equal(Vector3.Zero, go.Transform.Position);
    }

    [Fact]
    public void Free_copies_survive_a_scene_load_and_a_copy_destroyed_while_rented_is_gone_and_never_handed_out()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        world.Scenes.Register("Empty", static _ => { });
        var pool = world.Pool(Recorded([]));
        pool.Prewarm(2);
        var level = new GameObject(world, "Level");
        // Parented to the level, this copy is destroyed along with it by the scene load, while the
        // returned one is kept.
        var rented = pool.Rent(level.Transform);
        var free = pool.Rent();
        pool.Return(free);

        world.LoadScene("Empty");
        host.RunFrames(1);

        Assert.True(rented == null);
        Assert.False(pool.Return(rented!));
        Assert.False(free == null);
        // The surviving free copy goes out first. The next Rent then has to supply a different
        // object from the destroyed one.
        Assert.Same(free, pool.Rent());
        Assert.NotSame(rented, pool.Rent());
    }

    [Fact]
    public void Release_returns_a_pooled_copy_and_destroys_any_other_object()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var pool = world.Pool(Recorded([]));
        var pooled = pool.Rent();
        var plain = new GameObject(world, "Plain");
        var otherPool = world.Pool(Recorded([]));

        world.Release(pooled);
        // Releasing a copy that is already free does nothing: it is not counted twice, and it is
        // not destroyed as an object outside a pool would be.
        world.Release(pooled);
        world.Release(plain);
        host.RunFrames(1);

        Assert.Equal(1, pool.FreeCount);
        // Both templates have the same name, but a pool accepts back only copies it made itself.
        Assert.False(otherPool.Return(pool.Rent()));
        Assert.True(plain == null);
    }

    /// <summary>
    /// Empties the log as it reads it, so each assertion sees only the calls made since the last
    /// one.
    /// </summary>
    private static string Take(List<string> calls)
    {
        var text = string.Join(" ", calls);
        calls.Clear();
        return text;
    }

    /// <summary>
    /// Each call makes a new template and so a separate pool. The list is assigned before the copy
    /// wakes, so even the Awake entry reaches the test's list.
    /// </summary>
    private static Template Recorded(List<string> calls) => new("Recorded", w =>
    {
        var go = new GameObject(w, "Recorded");
        go.AddComponent<Recorder>().Calls = calls;
        return go;
    });

    private sealed class Recorder : Component
    {
        public List<string> Calls = [];
        public Vector3 PositionAtEnable;
        public int Ticks;

        /// <summary>
        /// Counts before yielding, so starting the routine already adds one tick.
        /// </summary>
        public IEnumerator Count()
        {
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }

        protected override void Awake() => Calls.Add("Awake");

        protected override void OnEnable()
        {
            PositionAtEnable = Transform.Position;
            Calls.Add("OnEnable");
        }

        protected override void Start() => Calls.Add("Start");

        protected override void OnDisable() => Calls.Add("OnDisable");
    }
}
