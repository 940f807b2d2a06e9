/*
 * Builds a sample heads-up display once, then a developer console page that adjusts it while it
 * runs. Build creates a canvas and hangs every element under it through the Panel, Shape and Text
 * helpers, which each make a child, place it and add one component. Buttons and console entries
 * call into the director or hold lambdas over the created elements, so they work on the live
 * objects long after Build returns. The elements therefore have to exist before the page is
 * filled. Amounts shown, such as coins and level, are fixed text.
 */
using System.Numerics;
using Broadside.Desktop.Rendering;
using Broadside.Engine.Camera;
using Broadside.Engine.Interface;
using Broadside.Engine.Rendering;
using Broadside.Engine.Scene;

namespace Broadside.Desktop.Scenes;

/// <summary>
/// The demonstration's interface, laid out against 1080 × 1920: a coin purse and level badge on top with a
/// progress bar, a radial cooldown, a big battle button, a locked upgrade button (unpressable) and a hint over
/// the sea; plus a "Demo" page in the developer console.
/// </summary>
internal static class DemoInterface
{
    public const string Title = "LEVEL 1";

    /// <summary>
    /// The director's views and templates may still be unset at this point, because SwitchView and
    /// FloatNumber check them when called and return without effect if one is missing.
    /// </summary>
    public static void Build(World world, DemoDirector director, CameraBrain brain, WorldText crewLabel)
    {
        var canvas = Canvas.Create(world, "HUD");
        canvas.MatchWidthOrHeight = 0.5f;

        // Anchors are fractions of the parent with y upward, so (0, 1) is the top left corner.
        // That is why offsets from the top edge are negative and those from the bottom edge
        // positive.
        var purse = Panel(canvas.RectTransform, "Purse", new Vector2(0, 1), new Vector2(330, 110), new Vector2(40, -60), Colors.FromRgb(0x1E2A4A, 0.75f));
        var coin = Shape(purse, "Coin", new Vector2(0, 0.5f), new Vector2(84, 84), new Vector2(14, 0), Colors.FromRgb(0xFFC53D), InterfaceRenderer.CircleSprite);
        Shape(coin.RectTransform, "Shine", new Vector2(0.5f, 0.5f), new Vector2(44, 44), Vector2.Zero, Colors.FromRgb(0xFFE08A), InterfaceRenderer.CircleSprite);
        // Right alignment lets a longer amount grow toward the coin. Insets and widths add up to
        // 14 + 84 + 210 + 18 = 326 of the purse's 330, so neither part can grow much without
        // widening the panel.
        Text(purse, "Coins", "1,250", new Vector2(1, 0.5f), new Vector2(210, 100), new Vector2(-18, 0), 62f, TextAlignment.MiddleRight);

        var badge = Panel(canvas.RectTransform, "Level badge", new Vector2(1, 1), new Vector2(330, 110), new Vector2(-40, -60), Colors.FromRgb(0x2F80ED, 0.9f));
        Text(badge, "Level", Title, new Vector2(0.5f, 0.5f), new Vector2(320, 100), Vector2.Zero, 60f, TextAlignment.MiddleCenter);

        var track = Panel(canvas.RectTransform, "Progress", new Vector2(0.5f, 1), new Vector2(760, 44), new Vector2(0, -210), Colors.FromRgb(0x1E2A4A, 0.6f));
        // The fill is the track's 760 less 10 at each end, and its 44 height less 8 above and
        // below, so resize the two together. It is kept in a local because the console's Progress
        // entry changes it later.
        var fill = Shape(track, "Fill", new Vector2(0, 0.5f), new Vector2(740, 28), new Vector2(10, 0), Colors.FromRgb(0x4CFF5A), InterfaceRenderer.RoundedSprite);
        fill.FillAmount = 0.62f;

        var cooldown = Shape(canvas.RectTransform, "Cooldown", new Vector2(1, 0), new Vector2(150, 150), new Vector2(-60, 420), Colors.FromRgb(0x1E2A4A, 0.7f), InterfaceRenderer.CircleSprite);
        var sweep = Shape(cooldown.RectTransform, "Sweep", new Vector2(0.5f, 0.5f), new Vector2(130, 130), Vector2.Zero, Colors.FromRgb(0xFFC53D), InterfaceRenderer.CircleSprite);
        // Switches this image to a clockface-style fill that begins at the top; the ring stays
        // visible because the sweep is 20 units smaller than the disc behind it.
        sweep.FillMethod = ImageFillMethod.Radial360;
        sweep.FillOrigin = ImageFillOrigin.Top;
        sweep.FillAmount = 0.7f;
        // The text is not tied to the sweep: a change to its 0.7 fill needs the same change here.
        Text(cooldown.RectTransform, "Cooldown text", "70%", new Vector2(0.5f, 0.5f), new Vector2(150, 80), Vector2.Zero, 40f, TextAlignment.MiddleCenter);

        var battle = Shape(canvas.RectTransform, "Battle button", new Vector2(0.5f, 0), new Vector2(560, 170), new Vector2(0, 190), Colors.FromRgb(0xFF8A1F), InterfaceRenderer.RoundedSprite);
        var battleButton = battle.GameObject.AddComponent<Button>();
        // Shares its action with the C key and the console button, so all three flip between the
        // same two views.
        battleButton.OnClick.AddListener(director.SwitchView);
        var battleText = Text(battle.RectTransform, "Battle text", "BATTLE!", new Vector2(0.5f, 0.5f), new Vector2(560, 170), Vector2.Zero, 86f, TextAlignment.MiddleCenter);
        battleText.Outline = true;
        battleText.OutlineColor = Colors.FromRgb(0xA34700);
        battleText.OutlineWidth = 5f;

        var upgrade = Shape(canvas.RectTransform, "Upgrade button", new Vector2(0, 0), new Vector2(230, 150), new Vector2(50, 200), Colors.FromRgb(0x2ECC71), InterfaceRenderer.RoundedSprite);
        var upgradeButton = upgrade.GameObject.AddComponent<Button>();
        // Starts unpressable; the console's "Upgrade pressable" entry can turn it on while
        // running.
        upgradeButton.Interactable = false;
        Text(upgrade.RectTransform, "Upgrade text", "INCOME\n500", new Vector2(0.5f, 0.5f), new Vector2(230, 150), Vector2.Zero, 40f, TextAlignment.MiddleCenter);

        var hint = Text(canvas.RectTransform, "Hint", "DRAG TO STEER\nthrough the gates", new Vector2(0.5f, 0), new Vector2(1000, 200), new Vector2(0, 430), 64f, TextAlignment.MiddleCenter);
        // The outline is set here because the Text helper only turns on the shadow.
        hint.Outline = true;
        hint.OutlineColor = Colors.FromRgb(0x0B3D66);
        hint.OutlineWidth = 5f;

        var page = world.DeveloperConsole.AddPage("Demo");
        // Each entry pairs a getter with a setter, so the console reads the current value and not
        // a copy from build time. Negative input is raised to 0: entering -1 stores 0. The time
        // scale below has the same limit, while the frame rate is passed on as typed.
        page.AddFloat("Camera blend seconds", () => brain.DefaultBlendSeconds, v => brain.DefaultBlendSeconds = Math.Max(0f, v));
        page.AddFloat("Time scale", () => world.Time.TimeScale, v => world.Time.TimeScale = Math.Max(0f, v));
        page.AddInt("Target frame rate", () => world.Application.TargetFrameRate, v => world.Application.TargetFrameRate = v);
        page.AddBool("Crew label shown", () => crewLabel.GameObject.ActiveSelf, v => crewLabel.GameObject.SetActive(v));
        page.AddText("Crew label", () => crewLabel.Text, v => crewLabel.Text = v);
        page.AddFloat("Progress", () => fill.FillAmount, v => fill.FillAmount = v);
        page.AddBool("Upgrade pressable", () => upgradeButton.Interactable, v => upgradeButton.Interactable = v);
        page.AddButton("Switch camera view", director.SwitchView);
        // Called this way, the number leaves the director's two-second timer as it was; only the G
        // key and the timer itself restart it. Successive calls alternate between +20 and -10,
        // whatever started them.
        page.AddButton("Float a number", director.FloatNumber);
        // Halves the display size and not the current resolution, so pressing it twice does not
        // give a quarter. Integer division drops an odd pixel: 1081 becomes 540. Sizes and the
        // full-screen state are read at the press.
        page.AddButton("Half render resolution", () => world.Application.SetResolution(world.Application.DisplayWidth / 2, world.Application.DisplayHeight / 2, world.Application.FullScreen));
        page.AddButton("Full render resolution", () => world.Application.SetResolution(world.Application.DisplayWidth, world.Application.DisplayHeight, world.Application.FullScreen));
    }

    /// <summary>
    /// Returns the transform and not the image, since panels serve as parents for further elements.
    /// </summary>
    private static RectTransform Panel(RectTransform parent, string name, Vector2 anchor, Vector2 size, Vector2 offset, Color color) =>
        Shape(parent, name, anchor, size, offset, color, InterfaceRenderer.RoundedSprite).RectTransform;

    /// <summary>
    /// Returns the image so that callers can set its fill or add a Button to the same object.
    /// </summary>
    private static Image Shape(RectTransform parent, string name, Vector2 anchor, Vector2 size, Vector2 offset, Color color, string sprite)
    {
        var rect = parent.CreateChild(name);
        rect.Place(anchor, size, offset);
        var image = rect.GameObject.AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        return image;
    }

    /// <summary>
    /// Turns the shadow on for every label made here; a caller that wants none has to clear it on
    /// the returned label.
    /// </summary>
    private static TextLabel Text(RectTransform parent, string name, string text, Vector2 anchor, Vector2 size, Vector2 offset, float fontSize, TextAlignment alignment)
    {
        var rect = parent.CreateChild(name);
        rect.Place(anchor, size, offset);
        var label = rect.GameObject.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Alignment = alignment;
        label.Shadow = true;
        return label;
    }
}
