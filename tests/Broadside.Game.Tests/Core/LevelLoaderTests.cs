/*
 * Covers the path from level file to level tree, and the errors given when a file cannot be used.
 * The library's Provide returns either a template or a LevelLoadError, so tests tell success from
 * failure by the type of the result. Faulty files are made by taking the real level 5, damaging
 * one spot through Break and passing the text to LevelLoader.TryParse. Errors name the file, and
 * also the field when the fault lies in a single one.
 */
using System.Text.Json.Nodes;
using Broadside.Engine.Scene;
using Broadside.Game.Core;
using Broadside.Game.Core.Levels;

namespace Broadside.Game.Tests.Core;

[Collection(GameCollection.Name)]
public class LevelLoaderTests
{
    private static readonly GameContent Content = GameContent.Load();

    [Fact]
    public void Every_level_of_the_list_loads_and_builds_a_tree_with_its_track_and_finish_line()
    {
        using var game = new GameTestHost();
        var library = BroadsideGame.CreateLevelLibrary(Content);

        foreach (var name in Content.Scene.Levels!)
        {
            // IsType fails with the actual type if the library returned an error instead of a
            // template.
            var template = Assert.IsType<Template>(library.Provide(LevelLibrary.ResourcePrefix + name));
            var root = game.World.Instantiate(template);

            Assert.Equal("Level_" + name, root.Name);
            Assert.NotNull(root.GetComponent<LevelBehaviour>());
            Assert.NotNull(root.Transform.Find("Track")!.GameObject.GetComponent<TrackSurface>());
            Assert.NotNull(root.Transform.Find("FinishLine")!.GameObject.GetComponent<FinishLineBehaviour>());
        }
    }

    /// <summary>
    /// The first value picks a case in Break, the second is the exact path the error must give,
    /// with list positions counted from 0, and the third is a part of the reason. A new row needs a
    /// case of the same name in Break.
    /// </summary>
    [Theory]
    [InlineData("format 2", "format", "expected format 1, found 2")]
    [InlineData("no finish line", "finishLine", "missing")]
    [InlineData("gate coef text", "gates[0].coef", "expected an integer")]
    [InlineData("gate kind", "gates[1].functionality", "expected one of \"AddSub\", \"Multiplier\", \"Creator\", found \"Divide\"")]
    [InlineData("slot kind", "formation.slots[0].kind", "found \"Centre\"")]
    [InlineData("unknown neighbour", "formation.slots[1].right", "no slot has the id \"Nowhere\"")]
    [InlineData("right slot with a right neighbour", "formation.slots[2].right", "a Right slot has no neighbour on this side")]
    [InlineData("short vector", "coins[3].position", "expected [x, y, z], found 2 numbers")]
    [InlineData("misspelt field", "coinz", "not a field of the level format")]
    [InlineData("misspelt nested field", "finishLine.sise", "not a field of the level format")]
    [InlineData("too few battle places", "battleLine.places", "needs at least 13 places for 7 boats, found 12")]
    [InlineData("side mover without speed", "sideMovers[0].speed", "must be greater than 0, found 0")]
    [InlineData("empty fleet", "enemyFleet.ships", "at least one ship")]
    public void A_level_that_breaks_the_format_is_refused_naming_the_file_and_the_field(string fault, string field, string reason)
    {
        // The file is parsed anew for each row, so one row's damage cannot reach another. Level 5
        // is used as the base, so its file must keep the gates, coins, slots and side movers that
        // Break reaches into.
        var level = JsonNode.Parse(File.ReadAllText(Path.Combine(Content.Root, "levels", "Level_5.json")))!.AsObject();
        Break(level, fault);

        Assert.False(LevelLoader.TryParse(level.ToJsonString(), "content/levels/Level_5.json", out _, out var error));

        Assert.Equal("content/levels/Level_5.json", error.File);
        Assert.Equal(field, error.Field);
        Assert.Contains(reason, error.Reason, StringComparison.Ordinal);
        // Fixes the start of the message, where file and field come before the reason.
        Assert.StartsWith($"Level file \"content/levels/Level_5.json\": field \"{field}\": ", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Neither fault belongs to a field, so Field is null and the reason is looked for in the
    /// message. The second name would climb out of the levels folder and is refused for its
    /// characters.
    /// </summary>
    [Theory]
    [InlineData("Level_99", "the file does not exist")]
    [InlineData("../scene", "the level name may hold only letters, digits")]
    public void A_missing_file_or_a_name_reaching_outside_the_folder_is_an_error_of_the_file(string resource, string reason)
    {
        var library = BroadsideGame.CreateLevelLibrary(Content);

        var error = Assert.IsType<LevelLoadError>(library.Provide("Levels/" + resource));

        Assert.Null(error.Field);
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Malformed_text_is_an_error_of_the_file_with_its_line()
    {
        Assert.False(LevelLoader.TryParse("{\n\"format\": 1,\n}", "content/levels/Level_7.json", out _, out var error));

        Assert.Null(error.Field);
        Assert.Contains("Malformed JSON at line 3", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Changes the level in place, one fault for each call, and leaves the rest as it was so that
    /// the error can only come from that spot. A name without a case changes nothing, and the test
    /// then fails because the level still parses.
    /// </summary>
    private static void Break(JsonObject level, string fault)
    {
        switch (fault)
        {
            case "format 2": level["format"] = 2; break;
            case "no finish line": level.Remove("finishLine"); break;
            case "gate coef text": level["gates"]![0]!["coef"] = "five"; break;
            case "gate kind": level["gates"]![1]!["functionality"] = "Divide"; break;
            case "slot kind": level["formation"]!["slots"]![0]!["kind"] = "Centre"; break;
            case "unknown neighbour": level["formation"]!["slots"]![1]!["right"] = "Nowhere"; break;
            // The third slot is a Right slot, so even the id of an existing slot is refused on
            // that side.
            case "right slot with a right neighbour": level["formation"]!["slots"]![2]!["right"] = "M1"; break;
            case "short vector": level["coins"]![3]!["position"] = new JsonArray(1, 2); break;
            case "misspelt field": level["coinz"] = new JsonArray(); break;
            case "misspelt nested field": level["finishLine"]!["sise"] = new JsonArray(1, 1, 1); break;
            // Taking away one place leaves the 12 that the expected message reports, so the file
            // itself holds 13, just the minimum for its 7 boats.
            case "too few battle places": level["battleLine"]!["places"]!.AsArray().RemoveAt(0); break;
            // The field stays present with the value 0, which tests the range check and not the
            // check for a missing field.
            case "side mover without speed": level["sideMovers"]![0]!["speed"] = 0; break;
            case "empty fleet": level["enemyFleet"]!["ships"] = new JsonArray(); break;
        }
    }
}
