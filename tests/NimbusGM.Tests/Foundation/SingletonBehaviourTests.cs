/*
 * Checks that the first component of a singleton type stays the instance, that a later one has its
 * object destroyed, and that reading a missing instance logs an error and gives null. Manager
 * counts its OnAwake calls to show which component was initialized.
 */
using Broadside.Engine.Logging;
using Broadside.Engine.Scene;
using NimbusGM.Foundation;

namespace NimbusGM.Tests.Foundation;

[Collection(SdkStatics.Name)]
public class SingletonBehaviourTests
{
    [Fact]
    public void A_second_component_destroys_its_object_and_the_first_keeps_its_role_and_state()
    {
        using var sdk = new SdkHost();
        var firstObject = new GameObject("first");
        var first = firstObject.AddComponent<Manager>();
        first.State = "kept";
        sdk.Host.RunFrames(1);

        var secondObject = new GameObject("second");
        var second = secondObject.AddComponent<Manager>();
        // Gives the host a frame in which to carry out the destruction.
        sdk.Host.RunFrames(1);

        Assert.Same(first, Manager.Instance);
        Assert.Equal(1, first.OnAwakeCalls);
        Assert.Equal("kept", first.State);
        Assert.Equal(0, second.OnAwakeCalls);
        // The variable still holds a reference, so this depends on GameObject's own equality
        // operator treating a destroyed object as null; Assert.Null would not see it.
        Assert.True(secondObject == null);
        Assert.False(firstObject == null);
    }

    [Fact]
    public void Reading_the_instance_with_none_in_the_scene_logs_the_error_and_gives_none()
    {
        using var sdk = new SdkHost();
        Manager.ResetForTests();

        Assert.Null(Manager.Instance);
        Assert.Contains(
            "An instance of " + typeof(Manager).FullName + " is needed in the scene, but there is none.",
            sdk.Lines(LogChannel.Error));
    }

    public sealed class Manager : SingletonBehaviour<Manager>
    {
        public string State = "";

        public int OnAwakeCalls;

        protected override void OnAwake() => OnAwakeCalls++;
    }
}
