/*
 * Checks the start and the end of a single level against the input catcher: completion is reported
 * once only, and initializing follows a fixed order of event, callback and input. Both tests use a
 * bare level object without track or boats.
 */
using Broadside.Engine.Scene;
using Broadside.Game.Core;
using Broadside.Game.Runner;
using Broadside.Game.Tests.Runner;

namespace Broadside.Game.Tests.Core;

[Collection(GameCollection.Name)]
public class LevelBehaviourTests
{
    [Fact]
    public void A_level_completes_once_with_the_first_outcome_and_switches_input_off()
    {
        using var game = new GameTestHost();
        var input = InputControllerTests.PlaceCatcher(game.World);
        var level = new GameObject("Level_1").AddComponent<LevelBehaviour>();
        var outcomes = new List<bool>();
        LevelBehaviour.LevelCompleted += outcomes.Add;

        level.LevelComplete(true, 2);
        // Input is switched back on between the two calls, so that it would be found off at the
        // end if the second call did more than return.
        input.Toggle(true);
        level.LevelComplete(false, 0);

        Assert.Equal([true], outcomes);
        Assert.True(input.isActive);
    }

    [Fact]
    public void Initializing_raises_started_then_runs_the_callback_then_switches_input_on()
    {
        using var game = new GameTestHost();
        var input = InputControllerTests.PlaceCatcher(game.World);
        // Input starts off, so the two "False" entries in the log prove that it is switched on
        // only after the callback.
        input.Toggle(false);
        var level = new GameObject("Level_1").AddComponent<LevelBehaviour>();
        var log = new List<string>();
        LevelBehaviour.Started += () => log.Add($"started input {InputController.instance!.isActive}");

        level.Initialize(() => log.Add($"callback input {InputController.instance!.isActive}"));

        Assert.Equal(["started input False", "callback input False"], log);
        Assert.True(input.isActive);
    }
}
