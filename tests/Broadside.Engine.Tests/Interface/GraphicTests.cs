/*
 * Checks the values that images and labels work out for drawing: the filled part of a rectangle,
 * the radial sector, the text version and the final colour. Each test builds a canvas in a
 * headless host, adds a component to a child, sets properties and reads the derived value. Apart
 * from the colour test, no frame is run, so those values must follow from the setters alone.
 */
using System.Numerics;
using Broadside.Engine.Hosting;
using Broadside.Engine.Interface;

namespace Broadside.Engine.Tests.Interface;

public class GraphicTests
{
    /// <summary>
    /// The 200 × 100 rectangle is centred on its pivot, so it runs from -100 to 100 in x and -50 to
    /// 50 in y, with y upward. A quarter from the right starts at 100 - 50 = 50; half from the top
    /// starts at 0. Amounts are held to 0..1: 1.5 gives the full height and -1 a width of 0.
    /// </summary>
    [Theory]
    [InlineData(ImageFillMethod.Horizontal, ImageFillOrigin.Left, 0.25f, -100f, -50f, 50f, 100f)]
    [InlineData(ImageFillMethod.Horizontal, ImageFillOrigin.Right, 0.25f, 50f, -50f, 50f, 100f)]
    [InlineData(ImageFillMethod.Vertical, ImageFillOrigin.Top, 0.5f, -100f, 0f, 200f, 50f)]
    [InlineData(ImageFillMethod.Vertical, ImageFillOrigin.Bottom, 1.5f, -100f, -50f, 200f, 100f)]
    [InlineData(ImageFillMethod.Horizontal, ImageFillOrigin.Left, -1f, -100f, -50f, 0f, 100f)]
    public void A_linear_fill_shows_the_part_of_the_rectangle_next_to_its_origin(
        ImageFillMethod method, ImageFillOrigin origin, float amount, float x, float y, float width, float height)
    {
        using var host = new HeadlessHost();
        var rect = Canvas.Create(host.World).CreateChild("Bar");
        rect.SizeDelta = new Vector2(200, 100);
        var image = rect.GameObject.AddComponent<Image>();

        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;

        Assert.Equal(new Rect(x, y, width, height), image.FilledLocalRect);
    }

    /// <summary>
    /// The expected pair is the start angle and the signed sweep in degrees. Bottom is 270 and Top
    /// is 90; the sweep is 360 times the amount, negative when clockwise, so 0.25 gives -90.
    /// </summary>
    [Theory]
    [InlineData(ImageFillOrigin.Bottom, true, 0.25f, 270f, -90f)]
    [InlineData(ImageFillOrigin.Top, false, 0.5f, 90f, 180f)]
    public void A_radial_fill_sweeps_from_its_origin_side_in_its_direction(ImageFillOrigin origin, bool clockwise, float amount, float start, float sweep)
    {
        using var host = new HeadlessHost();
        var image = Canvas.Create(host.World).CreateChild("Dial").GameObject.AddComponent<Image>();

        image.FillMethod = ImageFillMethod.Radial360;
        image.FillOrigin = origin;
        image.FillClockwise = clockwise;
        image.FillAmount = amount;

        Assert.Equal(new Vector2(start, sweep), image.RadialSector);
    }

    [Fact]
    public void A_label_counts_its_text_changes_and_not_repeats()
    {
        using var host = new HeadlessHost();
        var label = Canvas.Create(host.World).CreateChild("Level").GameObject.AddComponent<TextLabel>();

        label.Text = "LEVEL 12";
        // Setting equal text must leave Version alone, while different text raises it by exactly
        // one.
        var first = label.Version;
        label.Text = "LEVEL 12";
        var repeated = label.Version;
        label.Text = "LEVEL 13";

        Assert.Equal((first, first + 1), (repeated, label.Version));
    }

    [Fact]
    public void The_draw_colour_carries_the_group_alpha_and_the_button_state_tint()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas.Create(host.World);
        var panel = canvas.CreateChild("Panel");
        panel.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var rect = panel.CreateChild("Button");
        var button = rect.GameObject.AddComponent<Button>();
        var image = rect.GameObject.AddComponent<Image>();
        image.Color = new Color(1f, 0.5f, 0f, 0.8f);
        host.RunFrames(1);
        var normal = image.DrawColor;

        // No frame runs after this, so the disabled tint must show on the next read. Group alpha
        // gives 0.8 × 0.5 = 0.4; the tint then takes 0.5 green to 0.39 and alpha 0.4 to 0.2.
        button.Interactable = false;

        Assert.Equal(new Color(1f, 0.5f, 0f, 0.4f), normal);
        Assert.Equal(new Color(0.78f, 0.39f, 0f, 0.2f), image.DrawColor);
    }
}
