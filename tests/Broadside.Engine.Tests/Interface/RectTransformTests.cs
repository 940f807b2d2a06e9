/*
 * Checks where anchored, stretched, scaled and rotated rectangles land on the screen, with y
 * upward from the bottom left. Tests set the display size through the world's application, place
 * children on a canvas and run a frame so that the new size takes effect. Expected values follow
 * from a 1080 × 1920 reference that is scaled to the display.
 */
using System.Numerics;
using Broadside.Engine.Hosting;
using Broadside.Engine.Interface;

namespace Broadside.Engine.Tests.Interface;

public class RectTransformTests
{
    /// <summary>
    /// Match 0 scales by width and 1 by height. At 1080 × 2400 with match 1 the scale is 2400 /
    /// 1920 = 1.25, so the button is 500 × 200, its bottom is at 250 and its left at 540 - 250 =
    /// 290.
    /// </summary>
    [Theory]
    // Bottom-centre button, 400 × 160 reference units, 200 above the bottom edge.
    [InlineData(1080, 1920, 0f, 0.5f, 0f, 340f, 200f, 400f, 160f)]
    [InlineData(540, 960, 0f, 0.5f, 0f, 170f, 100f, 200f, 80f)]
    [InlineData(1080, 2400, 0f, 0.5f, 0f, 340f, 200f, 400f, 160f)]
    [InlineData(1080, 2400, 1f, 0.5f, 0f, 290f, 250f, 500f, 200f)]
    // The same button anchored at the top right instead (its pivot there too).
    [InlineData(1080, 1920, 0f, 1f, 1f, 660f, 1560f, 400f, 160f)]
    [InlineData(540, 960, 0f, 1f, 1f, 330f, 780f, 200f, 80f)]
    public void An_anchored_rectangle_lands_on_the_screen_scaled_from_the_reference_resolution(
        int screenWidth, int screenHeight, float match, float anchorX, float anchorY, float x, float y, float width, float height)
    {
        using var host = new HeadlessHost();
        host.World.Application.SetDisplaySize(screenWidth, screenHeight);
        var canvas = Canvas.Create(host.World);
        canvas.MatchWidthOrHeight = match;
        var button = canvas.CreateChild("Button");
        // The top-right cases move inward from the corner: x = 1080 - 20 - 400 = 660 and y = 1920
        // - 200 - 160 = 1560.
        var offset = anchorY == 0f ? new Vector2(0, 200) : new Vector2(-20, -200);

        button.Place(new Vector2(anchorX, anchorY), new Vector2(400, 160), offset);
        host.RunFrames(1);

        AssertRect(new Rect(x, y, width, height), button.ScreenRect);
    }

    [Fact]
    public void Stretched_children_follow_their_parent_through_its_pivot_scale_and_a_screen_resize()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas.Create(host.World);
        var panel = canvas.CreateChild("Panel");
        panel.Place(Vector2.Zero, new Vector2(200, 100), new Vector2(100, 100));
        var inner = panel.CreateChild("Inner");
        inner.FillParent();
        inner.OffsetMin = new Vector2(10, 10);
        inner.OffsetMax = new Vector2(-10, -10);
        host.RunFrames(1);
        AssertRect(new Rect(110, 110, 180, 80), inner.ScreenRect);

        // The panel grows about its pivot at (100, 100), so the inset of 10 becomes 20 and the
        // corner lands at 120. It is read without a frame in between.
        panel.LocalScale = new Vector3(2, 2, 1);
        AssertRect(new Rect(120, 120, 360, 160), inner.ScreenRect);

        // Half the reference size, so every number of the scaled rectangle halves.
        host.World.Application.SetDisplaySize(540, 960);
        host.RunFrames(1);
        AssertRect(new Rect(60, 60, 180, 80), inner.ScreenRect);
    }

    [Fact]
    public void A_move_through_the_transform_becomes_the_anchored_position_and_survives_a_resize()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas.Create(host.World);
        var coin = canvas.CreateChild("Coin");
        coin.Place(new Vector2(1, 1), new Vector2(50, 50), Vector2.Zero);
        host.RunFrames(1);

        // The anchor is the top-right corner (1080, 1920), which leaves an offset of (-100, -100).
        // At half size that offset is 50 pixels from (540, 960), hence (490, 910).
        coin.Transform.Position = new Vector3(980, 1820, 0);
        Assert.Equal(new Vector2(-100, -100), coin.AnchoredPosition);

        host.World.Application.SetDisplaySize(540, 960);
        host.RunFrames(1);
        Assert.Equal(new Vector3(490, 910, 0), coin.Position);
    }

    /// <summary>
    /// Upright, the 40 × 200 bar reaches 20 sideways and 100 up from its centre, so a point 80 up
    /// is inside and 80 sideways is not. A quarter turn swaps the two.
    /// </summary>
    [Theory]
    [InlineData(0f, 80f, 0f, false)]
    [InlineData(0f, 0f, 80f, true)]
    [InlineData(90f, 80f, 0f, true)]
    [InlineData(90f, 0f, 80f, false)]
    public void Hit_testing_follows_the_rotation_about_the_pivot(float degrees, float dx, float dy, bool inside)
    {
        using var host = new HeadlessHost();
        var canvas = Canvas.Create(host.World);
        // A tall, thin bar at the centre of the screen; turned a quarter it lies flat.
        var bar = canvas.CreateChild("Bar");
        bar.Place(new Vector2(0.5f, 0.5f), new Vector2(40, 200), Vector2.Zero);
        bar.LocalEulerAngles = new Vector3(0, 0, degrees);
        host.RunFrames(1);

        Assert.Equal(inside, bar.ContainsScreenPoint(new Vector2(540 + dx, 960 + dy)));
    }

    private static void AssertRect(Rect expected, Rect actual)
    {
        // A small tolerance absorbs float rounding from the scaling.
        Assert.Equal(expected.X, actual.X, 0.01f);
        Assert.Equal(expected.Y, actual.Y, 0.01f);
        Assert.Equal(expected.Width, actual.Width, 0.01f);
        Assert.Equal(expected.Height, actual.Height, 0.01f);
    }
}
