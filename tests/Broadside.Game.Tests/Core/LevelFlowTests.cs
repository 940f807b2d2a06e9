/*
 * Starts the whole game scene and follows how levels are put in place: at first start, on a change
 * of number, through the developer options and when a level file is missing. A change sets the
 * player's level number at once, then swaps the level behind a fade, so tests run about 1.2
 * seconds before they look at the result. StartGame and Find are the shared helpers: the first
 * loads the scene without running a frame, the second looks objects up by name.
 */
using Broadside.Engine.Interface;
using Broadside.Engine.Logging;
using Broadside.Engine.Scene;
using Broadside.Game.Core;
using Broadside.Game.Ui;

namespace Broadside.Game.Tests.Core;

[Collection(GameCollection.Name)]
public class LevelFlowTests
{
    [Fact]
    public void A_new_player_sees_the_cover_then_the_fade_then_level_1_waiting_with_the_upgrade_panel_and_input_on()
    {
        using var game = StartGame(out var options);
        var cover = Find(game, "LoadingCover");
        var fade = Find(game, "Crossfade").GetComponent<Image>()!;

        Assert.True(cover.ActiveSelf);
        game.Host.RunFrames(1);
        Assert.True(cover.ActiveSelf);
        // After one frame the cover still hides the scene and no level exists yet; it appears only
        // once the fade has covered the screen.
        Assert.Null(LevelController.instance!.CurrentLevel);

        // Long enough for the fade to be nearly opaque, which is the moment the cover is dropped
        // and the level is built unseen.
        game.Host.RunSeconds(0.45);
        Assert.True(fade.Color.A > 0.95f);
        Assert.False(cover.ActiveSelf);
        Assert.Equal("Level_1", LevelController.instance.CurrentLevel!.Name);
        Assert.True(Find(game, "UpgradePanel").ActiveSelf);

        game.Host.RunSeconds(0.7);
        Assert.Equal(0f, fade.Color.A);
        Assert.True(Broadside.Game.Runner.InputController.instance!.isActive);
        Assert.True(game.Host.Log.Contains("level set to 1"));
        Assert.DoesNotContain(game.Host.Log.Lines, l => l.Channel is LogChannel.Exception or LogChannel.Error);
        var page = game.World.DeveloperConsole.FindPage(DeveloperOptions.PageName)!;
        Assert.Equal(["TargetLevelNo", "coinAmount", "targetInputCoef"], page.Fields.Select(f => f.Name));
        Assert.Equal(["LoadLevel", "AddCoin", "SetInputCoef", "ResetPlayerPrefs"], page.Buttons.Select(b => b.Name));
        Assert.NotNull(options);
    }

    /// <summary>
    /// Numbers past the list wrap round: 21 gives (21 - 1) % 20 + 1 = 1 and 45 gives 5. The
    /// player's level keeps the number asked for, and only the choice of file wraps.
    /// </summary>
    [Theory]
    [InlineData(1, "Level_1")]
    [InlineData(20, "Level_20")]
    [InlineData(21, "Level_1")]
    [InlineData(45, "Level_5")]
    public void Level_numbers_cycle_through_the_list_of_twenty(int levelNo, string resource)
    {
        using var game = StartGame(out _);
        game.Host.RunSeconds(1.2);

        LevelController.instance!.ChangeLevelTo(levelNo);
        game.Host.RunSeconds(1.2);

        Assert.Equal(levelNo, PlayerData.Instance.PlayerLevel);
        Assert.Equal(resource, LevelController.instance.CurrentLevel!.Name);
        // Exactly one level may remain, so the previous one must be gone after the swap.
        Assert.Equal(1, CountLevels(game));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(-3, 1)]
    [InlineData(2, 2)]
    public void Changing_to_a_level_below_2_loads_level_1(int requested, int loaded)
    {
        using var game = StartGame(out var options);
        game.Host.RunSeconds(1.2);
        options.TargetLevelNo = requested;

        options.LoadLevel();
        game.Host.RunSeconds(1.2);

        Assert.Equal(loaded, PlayerData.Instance.PlayerLevel);
        Assert.Equal("Level_" + loaded, LevelController.instance!.CurrentLevel!.Name);
    }

    [Fact]
    public void The_level_number_is_set_before_the_fade_so_a_start_handler_reads_the_new_one()
    {
        using var game = StartGame(out _);
        game.Host.RunSeconds(1.2);
        var seen = new List<int>();
        // Subscribed after the opening level has started, so only the change to level 12 is
        // recorded.
        LevelBehaviour.Started += () => seen.Add(PlayerData.Instance.PlayerLevel);

        LevelController.instance!.ChangeLevelTo(12);
        // Checked before any frame runs, so the number cannot come from the fade's callback.
        Assert.Equal(12, PlayerData.Instance.PlayerLevel);
        game.Host.RunSeconds(1.2);

        Assert.Equal([12], seen);
    }

    [Fact]
    public void A_level_that_cannot_be_loaded_shows_an_error_naming_its_file_and_plays_level_1_instead()
    {
        var content = GameContent.Load();
        // With two names in the list, level 2 points at "missing", for which there is no file.
        content.Scene.Levels = ["1", "missing"];
        using var game = StartGame(out _, content);
        game.Host.RunSeconds(1.2);
        var error = Find(game, "LevelError").GetComponent<LevelErrorMessage>()!;

        LevelController.instance!.ChangeLevelTo(2);
        game.Host.RunSeconds(1.2);

        Assert.Contains("content/levels/Level_missing.json", error.Shown, StringComparison.Ordinal);
        Assert.Equal("Level_1", LevelController.instance.CurrentLevel!.Name);
        // The failed load must still finish the transition; otherwise the player would be left
        // with a covered screen.
        Assert.Equal(0f, Find(game, "Crossfade").GetComponent<Image>()!.Color.A);
        Assert.False(Find(game, "LoadingCover").ActiveSelf);

        // The message has been up for part of the run above already, so a further full ShowSeconds
        // is sure to outlast it.
        game.Host.RunSeconds(LevelErrorMessage.ShowSeconds);
        Assert.Equal("", error.Shown);
    }

    internal static GameTestHost StartGame(out DeveloperOptions options, GameContent? content = null)
    {
        var game = new GameTestHost();
        options = BroadsideGame.Register(game.World, content ?? GameContent.Load());
        game.World.LoadScene(BroadsideGame.SceneName);
        return game;
    }

    /// <summary>
    /// Searches each root and its tree depth first and returns the first object with the name. It
    /// does not look at the active state, so hidden objects such as the dropped loading cover are
    /// found too. Throws when nothing matches, which spares callers a null check.
    /// </summary>
    internal static GameObject Find(GameTestHost game, string name)
    {
        for (var i = 0; i < game.World.RootCount; i++)
        {
            var root = game.World.GetRoot(i).Transform;
            var found = root.Name == name ? root : FindBelow(root, name);
            if (found is not null) return found.GameObject;
        }
        throw new InvalidOperationException($"No object '{name}'.");
    }

    private static Transform? FindBelow(Transform t, string name)
    {
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.Name == name) return child;
            // A child's own name is tested before its subtree, and a hit deeper down ends the
            // search at every level of the recursion.
            if (FindBelow(child, name) is { } deeper) return deeper;
        }
        return null;
    }

    private static int CountLevels(GameTestHost game) => game.World.FindObjectsOfType<LevelBehaviour>().Length;
}
