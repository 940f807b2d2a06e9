using Broadside.Engine.Hosting;
using Broadside.Game.Runner;

namespace Broadside.Game.Tests.Runner;

/// <summary>Steers a crew by scripted drags, as a player's finger would: toward a route's x between its z marks, straight on elsewhere.</summary>
internal static class ScriptedHelm
{
    // The drag in pixels that moves the crew one unit sideways.
    public const float PixelsPerUnit = 35f / (35f * 1.6f / 60f);

    /// <summary>The better board of each pair of level 1 (a boat, two boats, doubling, +20), then its column of three up arrows.</summary>
    public static readonly (float From, float To, float X)[] Level1Route = [(54, 71, -5.5f), (112, 129, 5.5f), (171, 188, -5.5f), (229, 246, -5.5f), (258, 281, -5f)];

    /// <summary>
    /// Presses, then drags one step a frame until <paramref name="arrived"/> holds or 90 seconds of frames pass, and
    /// lets go without running another frame. Returns the number of steering frames.
    /// </summary>
    public static int Sail(HeadlessHost host, CrewController crew, (float From, float To, float X)[] route, Func<bool> arrived)
    {
        var pointerX = 540f;
        host.Input.SetPointer(0, pointerX, 900, pressed: true);
        host.RunFrames(1);
        var frames = 0;
        while (!arrived() && frames < 60 * 90)
        {
            frames++;
            var z = crew.Transform.Position.Z;
            var target = 0f;
            foreach (var (from, to, x) in route)
                if (z > from && z < to) target = x;
            // A first nudge makes the press a drag, which starts the runner stage.
            var delta = frames == 1 ? 40f : Math.Clamp((target - crew.Transform.Position.X) * PixelsPerUnit, -35f, 35f);
            pointerX += delta;
            host.Input.SetPointer(0, pointerX, 900, pressed: true);
            host.RunFrames(1);
        }
        host.Input.SetPointer(0, pointerX, 900, pressed: false);
        return frames;
    }
}
