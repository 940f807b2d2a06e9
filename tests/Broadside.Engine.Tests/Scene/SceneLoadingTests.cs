/*
 * Covers changing scenes and looking up resources by path. Scenes are registered as builder
 * functions, and LoadScene destroys roots that were not marked to be kept, runs the builder, then
 * wakes what it made. Small watcher components note what they saw in Awake and OnDestroy, so the
 * tests can check that order from outside. Failed lookups are reported by return value: false for
 * a scene, null for a resource.
 */
using Broadside.Engine.Hosting;
using Broadside.Engine.Scene;

namespace Broadside.Engine.Tests.Scene;

public class SceneLoadingTests
{
    [Fact]
    public void Loading_a_scene_destroys_what_is_not_kept_and_builds_the_new_one_before_waking_it()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        world.Scenes.Register("First", w =>
        {
            new GameObject(w, "Level").AddComponent<Watcher>();
            var service = new GameObject(w, "Service");
            service.AddComponent<Watcher>();
            EngineObject.DontDestroyOnLoad(service);
        });
        world.Scenes.Register("Second", w =>
        {
            var go = new GameObject(w, "Next");
            var watcher = go.AddComponent<Watcher>();
            // Set after AddComponent: Awake must still see it, as the tree wakes once built.
            watcher.Configured = true;
        });
        world.LoadScene("First");
        host.RunFrames(1);
        var level = world.FindObjectOfType<Watcher>()!;
        // Roots keep creation order: Level is at index 0 and Service at 1.
        var service = world.GetRoot(1).GetComponent<Watcher>()!;

        Assert.True(world.LoadScene("Second"));

        Assert.True(level == null);
        // No frame has run since LoadScene, so OnDestroy was called within the load itself. The
        // flag can be read because the C# object still exists.
        Assert.True(level!.Destroyed);
        Assert.True(service);
        Assert.False(service.Destroyed);
        // The kept root moves up to index 0 and the new scene's root follows it.
        Assert.Equal(["Service", "Next"], Enumerable.Range(0, world.RootCount).Select(i => world.GetRoot(i).Name));
        Assert.True(world.GetRoot(1).GetComponent<Watcher>()!.ConfiguredInAwake);
        Assert.Equal("Second", world.ActiveSceneName);
    }

    [Fact]
    public void An_unknown_scene_is_refused_with_an_error_and_changes_nothing()
    {
        using var host = new HeadlessHost();
        new GameObject("Kept");

        Assert.False(host.World.LoadScene("Nowhere"));
        Assert.Equal(1, host.World.RootCount);
        Assert.True(host.Log.Contains("Scene 'Nowhere' is not registered."));
    }

    [Fact]
    public void Resources_give_the_exact_asset_first_then_the_longest_matching_provider()
    {
        using var host = new HeadlessHost();
        var resources = host.World.Resources;
        var exact = new Template("Levels/Level_1", w => new GameObject(w, "One"));
        resources.Register(exact);
        resources.RegisterProvider("Levels/", path => new Template(path, w => new GameObject(w, path)));
        resources.RegisterProvider("Levels/Special_", _ => "special");

        Assert.Same(exact, resources.Load<Template>("Levels/Level_1"));
        Assert.Equal("Levels/Level_3", resources.Load<Template>("Levels/Level_3")!.Name);
        // This path matches both prefixes, and the longer "Levels/Special_" wins although it was
        // registered last.
        Assert.Equal("special", resources.Load<string>("Levels/Special_x"));
        // The chosen provider returns a string, not a Template, so the result is null. The search
        // does not fall back to the shorter "Levels/" prefix, which could have made one.
        Assert.Null(resources.Load<Template>("Levels/Special_x"));
        Assert.Null(resources.Load<Template>("Missing"));
    }

    private sealed class Watcher : Component
    {
        public bool Configured { get; set; }

        public bool ConfiguredInAwake { get; private set; }

        public bool Destroyed { get; private set; }

        /// <summary>
        /// Takes a snapshot at wake time, which tells whether the builder had finished setting the
        /// property by then.
        /// </summary>
        protected override void Awake() => ConfiguredInAwake = Configured;

        protected override void OnDestroy() => Destroyed = true;
    }
}
