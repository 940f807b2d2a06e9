/*
 * Checks the game's real scene values and the errors raised for broken ones. The content is loaded
 * once into a static field and shared by the tests, which only read it. The first test compares
 * the upgrade tables with the level files; the second edits a copy of the scene file's JSON in
 * memory and parses that, leaving the file on disk alone.
 */
using Broadside.Game.Core;

namespace Broadside.Game.Tests.Core;

public class SceneValuesTests
{
    private static readonly GameContent Content = GameContent.Load();

    [Fact]
    public void The_scene_values_pace_twenty_levels_and_the_boat_upgrade_stops_at_the_formation_s_slots()
    {
        var scene = Content.Scene;
        Assert.Equal(50, scene.WinningReward);
        Assert.Equal(Enumerable.Range(1, 20).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)), scene.Levels);
        var tables = scene.Upgrades!;
        Assert.All(new[] { tables.Income!, tables.StartingLevel!, tables.BoatAmountLevel! }, table =>
        {
            Assert.Equal(1, table[0].coef);
            // The loop starts by comparing entry 2 with entry 1, so the price of entry 0 takes no
            // part in the rising order.
            for (var i = 2; i < table.Count; i++) Assert.True(table[i].price > table[i - 1].price);
        });
        Assert.True(tables.Income!.Count >= 8 && tables.StartingLevel!.Count >= 8);

        foreach (var name in scene.Levels!)
        {
            Assert.True(Content.Levels.TryLoad(name, out var level, out var error), error?.Message);
            // The largest boat coefficient must equal the slot count of each level, or an upgrade
            // would buy a boat with no slot or leave a slot that can't be filled.
            Assert.Equal(level.Formation!.Slots!.Count, tables.BoatAmountLevel!.Max(s => s.coef));
        }
    }

    [Theory]
    [InlineData("format", "2", "format")]
    [InlineData("CrossfadeOut", "-1", "CrossfadeOut")]
    [InlineData("fadeColor", "\"navy\"", "fadeColor")]
    [InlineData("levels", "[]", "levels")]
    [InlineData("levels", "[\"1\", \"../x\"]", "levels[1]")]
    [InlineData("winningReward", "\"fifty\"", "winningReward")]
    public void Scene_values_that_break_the_format_name_the_file_and_the_field(string key, string value, string field)
    {
        var text = File.ReadAllText(Path.Combine(Content.Root, GameContent.SceneFileName));
        var node = System.Text.Json.Nodes.JsonNode.Parse(text)!.AsObject();
        // The value is itself JSON text, so "[]" becomes an empty array and "\"navy\"" a string.
        // One key changes per case, which ties the error to that field.
        node[key] = System.Text.Json.Nodes.JsonNode.Parse(value);

        var e = Assert.Throws<ContentException>(() => GameContent.Parse(Content.Root, node.ToJsonString(), "content/scene.json"));

        Assert.Equal(field, e.Field);
        Assert.StartsWith($"Content file \"content/scene.json\": field \"{field}\"", e.Message, StringComparison.Ordinal);
    }
}
