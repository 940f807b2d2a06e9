/*
 * Covers how destroyed engine objects behave while C# references to them remain. EngineObject's
 * comparison and its conversion to bool report such an object as null from the moment Destroy
 * returns, and searches and component lookups skip it. Several tests check before and after
 * running a frame, because both stages must look alike to callers.
 */
using Broadside.Engine.Hosting;
using Broadside.Engine.Scene;

namespace Broadside.Engine.Tests.Scene;

public class DestroyedObjectTests
{
    [Fact]
    public void A_destroyed_object_counts_as_none_at_once_and_after_the_frame()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Ship");
        var marker = go.AddComponent<Marker>();
        var transform = go.Transform;

        EngineObject.Destroy(go);

        Assert.True(go == null);
        // Destroying the object takes its components and transform with it, so references held to
        // them compare as null too, before any frame has run.
        Assert.True(marker == null);
        Assert.True(transform == null);
        Assert.False(go);
        host.RunFrames(1);
        Assert.True(go == null);
        Assert.Equal(0, host.World.RootCount);
        // The reference itself is not null, so the call goes through and yields the text "null"
        // instead of throwing.
        Assert.Equal("null", go!.ToString());
    }

    [Fact]
    public void Comparisons_follow_none_semantics()
    {
        using var host = new HeadlessHost();
        var first = new GameObject("First");
        var second = new GameObject("Second");
        EngineObject.Destroy(first);
        EngineObject.Destroy(second);
        var live = new GameObject("Live");

        Assert.True(live != null);
        Assert.True(live);
        // Each of these equals null, yet they do not equal each other, so equality is not
        // transitive for destroyed objects.
        Assert.False(first == second);
        Assert.True(first != live);
        Assert.True(first == (EngineObject?)null);
    }

    [Fact]
    public void FindObjectOfType_skips_destroyed_and_inactive_objects()
    {
        using var host = new HeadlessHost();
        new GameObject("Destroyed").AddComponent<Marker>();
        EngineObject.Destroy(EngineObject.FindObjectOfType<Marker>()!.GameObject);
        var inactive = new GameObject("Inactive");
        inactive.AddComponent<Marker>();
        inactive.SetActive(false);
        var parentOff = new GameObject("ParentOff");
        var child = new GameObject("Child");
        // The child's own active flag is left on; only its parent is switched off. The search must
        // go by the state of the whole hierarchy.
        child.Transform.SetParent(parentOff.Transform);
        child.AddComponent<Marker>();
        parentOff.SetActive(false);
        var live = new GameObject("Live").AddComponent<Marker>();

        // Same compares references and bypasses the engine's own equality.
        Assert.Same(live, EngineObject.FindObjectOfType<Marker>());
        Assert.Equal([live], EngineObject.FindObjectsOfType<Marker>());
    }

    [Fact]
    public void A_destroyed_component_is_not_found_on_its_object_and_leaves_the_others()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Ship");
        var first = go.AddComponent<Marker>();
        var second = go.AddComponent<Marker>();

        EngineObject.Destroy(first);

        // Checked before the frame runs, so the lookup has to pass over the destroyed component at
        // once. The list is checked again after the frame.
        Assert.Same(second, go.GetComponent<Marker>());
        host.RunFrames(1);
        Assert.Equal([second], go.GetComponents<Marker>());
        Assert.True(go);
    }

    private sealed class Marker : Component
    {
    }
}
