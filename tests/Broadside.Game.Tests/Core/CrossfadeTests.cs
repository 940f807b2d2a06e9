/*
 * Exercises the full-screen fade through the alpha of its image and the order in which callbacks
 * write to a log. BeginTransition covers the screen (alpha 1) and EndTransition clears it (alpha
 * 0). The waits are picked around the durations set in PlaceFade, 0.4 seconds to cover and 0.6 to
 * clear, so changing those means changing the waits.
 */
using Broadside.Engine.Interface;
using Broadside.Engine.Scene;
using Broadside.Game.Core;

namespace Broadside.Game.Tests.Core;

[Collection(GameCollection.Name)]
public class CrossfadeTests
{
    [Fact]
    public void Starting_a_fade_while_one_runs_completes_the_running_one_first_and_its_callback_runs()
    {
        using var game = new GameTestHost();
        var (fade, image) = PlaceFade(game.World);
        var log = new List<string>();

        fade.BeginTransition(() => log.Add("covered"));
        // 0.1 of the 0.4 seconds leaves the image partly covered, which proves the fade is still
        // running when the next one starts.
        game.Host.RunSeconds(0.1);
        Assert.InRange(image.Color.A, 0.01f, 0.99f);

        fade.EndTransition(() => log.Add("cleared"));
        // No frame has run since EndTransition, so the interrupted fade must have jumped to its
        // end and called back inside that call.
        Assert.Equal(["covered"], log);
        Assert.Equal(1f, image.Color.A);

        game.Host.RunSeconds(0.65);
        Assert.Equal(["covered", "cleared"], log);
        Assert.Equal(0f, image.Color.A);
        Assert.True(fade.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_full_transition_interrupted_at_its_midpoint_callback_ends_transparent_before_the_new_fade()
    {
        using var game = new GameTestHost();
        var (fade, image) = PlaceFade(game.World);
        var log = new List<string>();

        fade.FullTransition(() => log.Add("middle"));
        game.Host.RunSeconds(0.2);
        fade.BeginTransition(() => log.Add("covered"));

        // Again no frame lies between the new fade and this check: "middle" is in the log exactly
        // once, while "covered" still has its own 0.4 seconds to wait.
        Assert.Equal(["middle"], log);
        game.Host.RunSeconds(0.45);
        Assert.Equal(["middle", "covered"], log);
        Assert.Equal(1f, image.Color.A);
    }

    [Fact]
    public void Fades_run_on_real_time_while_game_time_stands_still()
    {
        using var game = new GameTestHost();
        var (fade, image) = PlaceFade(game.World);
        // At time scale 0 game time does not advance, so a fade counting game time would never
        // reach its callback.
        game.Host.TimeScale = 0f;
        var covered = false;

        fade.BeginTransition(() => covered = true);
        game.Host.RunSeconds(0.45);

        Assert.True(covered);
        Assert.Equal(1f, image.Color.A);
    }

    [Fact]
    public void A_second_fade_in_the_scene_removes_itself_and_the_first_stays_the_instance()
    {
        using var game = new GameTestHost();
        var (first, _) = PlaceFade(game.World);
        var (second, _) = PlaceFade(game.World);
        game.Host.RunFrames(1);

        // The variable still refers to the component, so Assert.Null would fail; it is the ==
        // operator that reports a removed object as null.
        Assert.True(second == null);
        Assert.Same(first, CrossfadeBehaviour.Instance);
    }

    private static (CrossfadeBehaviour, Image) PlaceFade(World world)
    {
        var canvas = Canvas.Create(world);
        var rect = canvas.CreateChild("Fade");
        rect.FillParent();
        var image = rect.GameObject.AddComponent<Image>();
        image.Color = new Color(0f, 0f, 0.2f);
        var fade = rect.GameObject.AddComponent<CrossfadeBehaviour>();
        fade.CrossfadeOut = 0.4f;
        fade.CrossfadeIn = 0.6f;
        return (fade, image);
    }
}
