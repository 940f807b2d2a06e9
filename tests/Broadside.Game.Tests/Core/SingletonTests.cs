/*
 * Checks how a singleton lookup behaves with no manager, with one already placed, during quit and
 * with a duplicate. Private component types stand in for managers, so the lookups don't depend on
 * what real ones do, except in the duplicate test, which uses GameController. A fresh GameTestHost
 * per test clears earlier instances and gives an empty scene, which the root counts rely on.
 */
using Broadside.Engine.Logging;
using Broadside.Engine.Scene;
using Broadside.Game.Core;

namespace Broadside.Game.Tests.Core;

[Collection(GameCollection.Name)]
public class SingletonTests
{
    [Fact]
    public void A_lookup_with_no_manager_in_the_scene_creates_one_named_after_the_type_and_then_returns_it()
    {
        using var game = new GameTestHost();

        var first = Probe.instance;
        var second = Probe.instance;

        Assert.NotNull(first);
        Assert.Same(first, second);
        Assert.Equal(typeof(Probe).FullName, first.GameObject.Name);
        // One root after two lookups shows that the second created nothing.
        Assert.Equal(1, game.World.RootCount);
    }

    [Fact]
    public void A_lookup_finds_the_manager_already_in_the_scene()
    {
        using var game = new GameTestHost();
        var placed = new GameObject("Placed").AddComponent<Probe>();

        Assert.Same(placed, Probe.instance);
    }

    [Fact]
    public void While_quitting_a_lookup_of_a_manager_never_registered_gives_none_and_creates_nothing()
    {
        using var game = new GameTestHost();
        var asker = new GameObject("Asker").AddComponent<QuitAsker>();

        game.Host.Quit();

        Assert.True(asker.Asked);
        Assert.Null(asker.Found);
        Assert.Equal(1, asker.RootsWhenAsked);
    }

    [Fact]
    public void A_second_manager_that_runs_the_base_handler_removes_itself_and_the_first_keeps_its_data()
    {
        using var game = new GameTestHost();
        var first = new GameObject("First").AddComponent<GameController>();
        first.winningReward = 70;

        var second = new GameObject("Second").AddComponent<GameController>();
        game.Host.RunFrames(1);

        // The variable still holds a reference, so this passes through the component's own ==
        // operator, which treats a removed component as null. Assert.Null would test the bare
        // reference.
        Assert.True(second == null);
        Assert.Same(first, GameController.instance);
        Assert.Equal(70, GameController.instance!.winningReward);
        Assert.True(game.Host.Log.Contains("Instance of Broadside.Game.Core.GameController already exists, removing Second", LogChannel.Exception));
    }

    private sealed class Probe : Singleton<Probe>
    {
    }

    /// <summary>
    /// Separate from Probe and added by no test, so no existing instance can answer the lookup made
    /// while quitting.
    /// </summary>
    private sealed class Never : Singleton<Never>
    {
    }

    private sealed class QuitAsker : Component
    {
        public bool Asked;
        public Never? Found;
        public int RootsWhenAsked;

        protected override void OnApplicationQuit()
        {
            Asked = true;
            Found = Never.instance;
            // Counted inside the quit callback, right after the lookup: 1 means that only the
            // Asker object exists.
            RootsWhenAsked = World.RootCount;
        }
    }
}
