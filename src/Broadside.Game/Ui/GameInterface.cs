/*
 * Creates the widgets that sit over the running game and hands them back in a record, so that
 * other builders can wire them up. Build calls one private method per widget, and each makes a
 * child of the canvas, adds its component and passes it the images and labels it works with. Panel
 * and Label are the shared makers of images and texts, and the result panel's builder uses them
 * too. Creation order matters throughout, because a later child is drawn over an earlier one.
 * Nothing is kept between calls, so each Build makes a separate canvas.
 */
using System.Numerics;
using Broadside.Engine.Interface;
using Broadside.Engine.Scene;
using Broadside.Game.Runner;

namespace Broadside.Game.Ui;

/// <summary>
/// Builds the game's interface on one canvas, back to front: the touch catcher, the coin counter, the upgrade
/// panel, the compliment word, the loading cover, the fade and the level error banner. Bright phone-game look:
/// saturated cards with rounded corners, white text with dark outlines. Image sprites name shapes the renderer draws.
/// </summary>
public static class GameInterface
{
    /// <summary>
    /// The sprite names are shared with the result panel's builder, so both draw the same shapes.
    /// </summary>
    public const string RoundedSprite = "RoundedRect";
    public const string CircleSprite = "Circle";
    public const string CoinSprite = "Coin";

    /// <summary>
    /// Label gives this colour to the outline of each text it makes.
    /// </summary>
    private static readonly Color Outline = new(0.05f, 0.09f, 0.2f);
    private static readonly Color Gold = new(1f, 0.8f, 0.16f);

    /// <summary>The pieces other builders wire up.</summary>
    public sealed record Parts(
        Canvas Canvas,
        InputController Input,
        CurrencyElement Currency,
        UpgradePanel Upgrades,
        Compliment Compliment,
        GameObject LoadingCover,
        Image Fade,
        LevelErrorMessage Error);

    /// <summary>
    /// The panels made by addPanels are not part of the returned record, so a caller that needs
    /// them later must keep its own reference from inside the callback. A null callback adds
    /// nothing.
    /// </summary>
    public static Parts Build(World world, Color fadeColor, Action<Canvas>? addPanels = null)
    {
        var canvas = Canvas.Create(world, "Interface");
        var input = BuildCatcher(canvas);
        var currency = BuildCoinCounter(canvas);
        var upgrades = BuildUpgradePanel(canvas);
        var compliment = BuildCompliment(canvas);
        // Further panels go above the game's widgets and below the covers.
        addPanels?.Invoke(canvas);
        // Made after addPanels has run, so the loading cover and the fade also hide whatever the
        // callback added.
        var loading = BuildLoadingCover(canvas);
        var fade = BuildFade(canvas, fadeColor);
        var error = BuildErrorBanner(canvas);
        return new Parts(canvas, input, currency, upgrades, compliment, loading, fade, error);
    }

    /// <summary>
    /// As the first child of the canvas, the catcher lies behind the other widgets, so a button in
    /// front of it gets a press before it does. The image is fully transparent and is there to
    /// receive touches, which is why the controller is given it.
    /// </summary>
    private static InputController BuildCatcher(Canvas canvas)
    {
        var rect = canvas.CreateChild("InputCatcher");
        rect.FillParent();
        var image = rect.GameObject.AddComponent<Image>();
        image.Color = Color.Clear;
        var input = rect.GameObject.AddComponent<InputController>();
        input.Configure(image, multiTouchEnabled: false);
        return input;
    }

    /// <summary>
    /// The component sits on the holder while ShakeElement turns only the container inside it, so a
    /// shake never disturbs the counter's own place on the screen.
    /// </summary>
    private static CurrencyElement BuildCoinCounter(Canvas canvas)
    {
        var holder = canvas.CreateChild("CoinCounter");
        holder.Place(new Vector2(0.5f, 1f), new Vector2(360, 110), new Vector2(0, -70));
        var counter = holder.GameObject.AddComponent<CurrencyElement>();

        var container = holder.CreateChild("CoinContainer");
        container.FillParent();
        Panel(container, new Color(0.05f, 0.1f, 0.22f, 0.6f), RoundedSprite, raycast: false);

        var icon = container.CreateChild("CoinIcon");
        icon.Place(new Vector2(0f, 0.5f), new Vector2(96, 96), new Vector2(10, 0));
        Panel(icon, Gold, CoinSprite, raycast: false);

        // The label is moved 45 to the right of the middle to leave room for the coin. At 240 wide
        // it covers -75 to 165 in a container that runs from -180 to 180.
        var text = Label(container.CreateChild("CoinText"), "0", 64, Color.White, TextAlignment.MiddleCenter);
        text.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(240, 100), new Vector2(45, 0));

        // CurrencyElement.Start writes the player's total only when it has a label, so this must
        // happen before the component starts. Until then the text stays at 0.
        counter.Configure(text, container.GameObject);
        return counter;
    }

    /// <summary>
    /// Fills the panel's button and price fields directly and gives each button one of the panel's
    /// own click methods. The cards are 300 wide and stand at -330, 0 and 330, which leaves gaps of
    /// 30 and covers -480 to 480 of the 1000 wide panel. A fourth card would need new offsets.
    /// </summary>
    private static UpgradePanel BuildUpgradePanel(Canvas canvas)
    {
        var panelRect = canvas.CreateChild("UpgradePanel");
        panelRect.Place(new Vector2(0.5f, 0f), new Vector2(1000, 380), new Vector2(0, 150));
        var panel = panelRect.GameObject.AddComponent<UpgradePanel>();

        (panel.upgradeIncomeButton, panel.incomeButtonPriceText) =
            UpgradeButton(panelRect, "IncomeButton", "INCOME", "IconIncome", new Color(0.27f, 0.78f, 0.33f), -330, panel.OnIncomeButtonClicked);
        (panel.upgradeStartingLevelButton, panel.startingLevelButtonPriceText) =
            UpgradeButton(panelRect, "StartingLevelButton", "START LEVEL", "IconStartingLevel", new Color(1f, 0.58f, 0.13f), 0, panel.OnUpgradeStartingLevelButtonClicked);
        (panel.upgradeStartingBoatAmountButton, panel.startingBoatAmountPriceText) =
            UpgradeButton(panelRect, "BoatAmountButton", "BOATS", "IconBoats", new Color(0.16f, 0.58f, 1f), 330, panel.OnUpgradeStartingBoatAmountLevel);

        // Opened at each level start.
        panelRect.GameObject.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Returns the button and its price label as a pair, because the panel changes both later; the
    /// icon and the title are fixed here. The value x is the card's offset from the middle of the
    /// parent.
    /// </summary>
    private static (Button, TextLabel) UpgradeButton(RectTransform parent, string name, string title, string iconSprite, Color color, float x, Action onClick)
    {
        var rect = parent.CreateChild(name);
        rect.Place(new Vector2(0.5f, 0.5f), new Vector2(300, 360), new Vector2(x, 0));
        // Only the card's own image takes presses. The images laid on it are made with raycast
        // off, so a press on the icon or the price row still counts as a press on the card.
        Panel(rect, color, RoundedSprite, raycast: true);
        var button = rect.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(onClick);

        var icon = rect.CreateChild("Icon");
        icon.Place(new Vector2(0.5f, 1f), new Vector2(150, 150), new Vector2(0, -24));
        Panel(icon, new Color(1f, 1f, 1f, 0.92f), iconSprite, raycast: false);

        var titleLabel = Label(rect.CreateChild("Name"), title, 44, Color.White, TextAlignment.MiddleCenter);
        titleLabel.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(290, 60), new Vector2(0, -40));

        var priceRow = rect.CreateChild("Price");
        priceRow.Place(new Vector2(0.5f, 0f), new Vector2(260, 80), new Vector2(0, 18));
        Panel(priceRow, new Color(0f, 0f, 0f, 0.25f), RoundedSprite, raycast: false);
        var coin = priceRow.CreateChild("CoinIcon");
        coin.Place(new Vector2(0f, 0.5f), new Vector2(60, 60), new Vector2(14, 0));
        Panel(coin, Gold, CoinSprite, raycast: false);
        // The 0 is only a starting text; the panel holds this label in order to write the real
        // price.
        var price = Label(priceRow.CreateChild("PriceText"), "0", 52, Color.White, TextAlignment.MiddleCenter);
        price.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(180, 70), new Vector2(30, 0));
        return (button, price);
    }

    /// <summary>
    /// The component sits on the outer rectangle and the word on a child, so the two can be handled
    /// apart. The word starts empty, so nothing is seen until a compliment is written.
    /// </summary>
    private static Compliment BuildCompliment(Canvas canvas)
    {
        var rect = canvas.CreateChild("Compliment");
        rect.Place(new Vector2(0.5f, 0.5f), new Vector2(900, 200), new Vector2(0, 420));
        var compliment = rect.GameObject.AddComponent<Compliment>();
        var word = Label(rect.CreateChild("Word"), "", 120, Gold, TextAlignment.MiddleCenter);
        word.RectTransform.FillParent();
        // Must follow the Label call, which sets the width to 4 and would overwrite a value set
        // earlier.
        word.OutlineWidth = 6f;
        compliment.Configure(word);
        return compliment;
    }

    /// <summary>
    /// The cover is left active, so it hides the game from the moment the interface is built. Its
    /// image takes touches, which keeps them from the widgets behind it while it is shown. The
    /// whole object is returned so that the caller can switch it on and off.
    /// </summary>
    private static GameObject BuildLoadingCover(Canvas canvas)
    {
        var rect = canvas.CreateChild("LoadingCover");
        rect.FillParent();
        Panel(rect, new Color(0.13f, 0.6f, 0.96f), "", raycast: true);
        rect.GameObject.AddComponent<Core.LoadingPanel>();

        var title = Label(rect.CreateChild("Title"), "BROADSIDE", 150, Color.White, TextAlignment.MiddleCenter);
        title.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(1000, 220), new Vector2(0, 180));
        title.OutlineWidth = 8f;
        var loading = Label(rect.CreateChild("Loading"), "Loading...", 60, new Color(1f, 1f, 1f, 0.9f), TextAlignment.MiddleCenter);
        loading.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(800, 100), new Vector2(0, -60));
        return rect.GameObject;
    }

    /// <summary>
    /// The colour is used with the alpha it comes with, so an opaque one starts with the screen
    /// covered. The image itself is returned because a transition works by changing its colour.
    /// </summary>
    private static Image BuildFade(Canvas canvas, Color fadeColor)
    {
        var rect = canvas.CreateChild("Crossfade");
        rect.FillParent();
        // The fade stays in place, transparent, between transitions; it must not take the touches meant for the game.
        var image = Panel(rect, fadeColor, "", raycast: false);
        rect.GameObject.AddComponent<Core.CrossfadeBehaviour>();
        return image;
    }

    /// <summary>
    /// The component is on the holder and is handed the banner as a separate object, so the banner
    /// can be hidden without switching off the component that has to show it again. The banner lets
    /// touches through to what lies behind it.
    /// </summary>
    private static LevelErrorMessage BuildErrorBanner(Canvas canvas)
    {
        var holder = canvas.CreateChild("LevelError");
        holder.Place(new Vector2(0.5f, 1f), new Vector2(1040, 260), new Vector2(0, -200));
        var message = holder.GameObject.AddComponent<LevelErrorMessage>();
        var banner = holder.CreateChild("Banner");
        banner.FillParent();
        Panel(banner, new Color(0.86f, 0.16f, 0.2f, 0.95f), RoundedSprite, raycast: false);
        var text = Label(banner.CreateChild("Text"), "", 36, Color.White, TextAlignment.MiddleCenter);
        text.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(1000, 240), Vector2.Zero);
        message.Configure(banner.GameObject, text);
        return message;
    }

    /// <summary>
    /// Adds a new Image on each call, so call it once per rectangle. The raycast argument has no
    /// default, which makes each caller decide whether the shape blocks touches.
    /// </summary>
    internal static Image Panel(RectTransform rect, Color color, string sprite, bool raycast)
    {
        var image = rect.GameObject.AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        image.RaycastTarget = raycast;
        return image;
    }

    /// <summary>
    /// Each label gets the dark outline at width 4. Large texts set a wider one on the returned
    /// label, as the loading title does with 8.
    /// </summary>
    internal static TextLabel Label(RectTransform rect, string text, float size, Color color, TextAlignment alignment)
    {
        var label = rect.GameObject.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        label.Outline = true;
        label.OutlineColor = Outline;
        label.OutlineWidth = 4f;
        return label;
    }
}
