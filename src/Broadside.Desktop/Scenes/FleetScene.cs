/*
 * Lines up every boat rank and enemy ship type along z, each with a text label beside it, under
 * one fixed view. Build runs two loops, boats then ships, and both place their names through
 * Label.
 */
using System.Numerics;
using Broadside.Engine.Rendering;
using Broadside.Engine.Scene;
using Broadside.Game.Art;

namespace Broadside.Desktop.Scenes;

/// <summary>A gallery: the seven ranks of the player's boat in a row with their names, and the three pirate types behind.</summary>
internal static class FleetScene
{
    public const string Name = "Fleet";

    public static void Build(World world)
    {
        SceneProps.Sea(world);
        SceneBasics.CameraRig(world);
        SceneBasics.View(world, "Gallery view", new Vector3(16, 20, -18), new Vector3(0, 0, 14), 55f);
        for (var rank = 1; rank <= BoatModels.RankCount; rank++)
        {
            // Ranks count from 1, hence the - 1 here and in RankNames: rank 1 is at z = 0, rank 7
            // at 31.2, short of the first ship at 42.
            var z = (rank - 1) * 5.2f;
            var boat = SceneProps.Boat(world, rank, new Vector3(-2f, 0, z));
            boat.Transform.EulerAngles = new Vector3(0, -90, 0);
            Label(world, BoatModels.RankNames[rank - 1], new Vector3(4.5f, 1.2f, z));
        }
        for (var type = 0; type < EnemyShipModels.TypeCount; type++)
        {
            // Types count from 0 and index TypeNames directly; they stand at z = 42, 50 and 58.
            var z = 42f + type * 8f;
            SceneProps.EnemyShip(world, type, new Vector3(-2f, 0, z), -90f);
            Label(world, EnemyShipModels.TypeNames[type], new Vector3(5.5f, 1.2f, z));
        }
    }

    private static void Label(World world, string text, Vector3 position)
    {
        var go = new GameObject(world, text);
        go.Transform.Position = position;
        var label = go.AddComponent<WorldText>();
        label.Text = text;
        label.Size = 0.9f;
    }
}
