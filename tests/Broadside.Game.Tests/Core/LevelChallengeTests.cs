/*
 * Walks the game's level list in order and compares each level file with the one before it, so
 * that difficulty never drops. Track length must grow strictly, while the number of boards, the
 * speed of the fastest hazard mover and, later on, the number of hazards may also stay equal.
 * Editing one level can therefore break the check against either neighbour.
 */
using Broadside.Game.Core;
using Broadside.Game.Core.Levels;

namespace Broadside.Game.Tests.Core;

[Collection(GameCollection.Name)]
public class LevelChallengeTests
{
    // The first three tracks show every kind of hazard once, at the edge, as a first look; the count grows from there.
    private const int FirstCountedLevel = 4;

    [Fact]
    public void Every_track_is_longer_with_as_many_boards_hazards_and_as_fast_hazard_movers_as_the_level_before()
    {
        var content = GameContent.Load();
        LevelFile? before = null;
        var number = 0;

        foreach (var name in content.Scene.Levels!)
        {
            Assert.True(content.Levels.TryLoad(name, out var level, out var error), error?.ToString());
            number++;
            if (before is not null)
            {
                var at = $"level {name} after the one before";
                Assert.True(level.Track!.Length > before.Track!.Length, at + ": length");
                Assert.True(level.Gates!.Count >= before.Gates!.Count, at + ": boards");
                Assert.True(FastestHazardMover(level) >= FastestHazardMover(before), at + ": hazard movers' speed");
                // The first comparison of counts is level 5 against level 4; level 4 itself may
                // have fewer hazards than level 3.
                if (number > FirstCountedLevel) Assert.True(Hazards(level) >= Hazards(before), $"{at}: {Hazards(level)} hazards after {Hazards(before)}");
            }
            before = level;
        }
    }

    private static int Hazards(LevelFile level) =>
        (level.Obstacles?.Count ?? 0) + (level.Bombs?.Count ?? 0) + HazardMovers(level).Count();

    /// <summary>
    /// A level without hazard movers counts as speed 0, since Max throws on an empty sequence of
    /// floats.
    /// </summary>
    private static float FastestHazardMover(LevelFile level) => HazardMovers(level).Select(m => m.Speed).DefaultIfEmpty(0f).Max();

    /// <summary>
    /// Movers that carry coins are a reward, so they add neither to the count nor to the speed.
    /// </summary>
    private static IEnumerable<SideMoverData> HazardMovers(LevelFile level) =>
        (level.SideMovers ?? []).Where(m => m.Carries != "Coin");
}
