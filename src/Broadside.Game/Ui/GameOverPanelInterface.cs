/*
 * Creates the result panel's objects in code and fills the fields of GameOverPanel, which does the
 * rest once it is opened. Build makes the backdrop and the panel component, then the message, the
 * faces, the reward box, both layouts and the coins, in drawing order. The two layouts share
 * RewardParts, so their common elements stay in the same places. Texts that depend on the result
 * start empty and buttons start without handlers, because the panel sets them when it opens. The
 * panel and both layout groups start inactive.
 */
using System.Numerics;
using Broadside.Engine.Interface;
using Broadside.Engine.Scene;

namespace Broadside.Game.Ui;

/// <summary>
/// Builds the result panel over a dimmed screen: the outcome message at the top, the emoji with its glow, the
/// multiplied reward with a coin, then each layout's group (the multiplier row with its gauge, the reward label and
/// the buttons), and the coin burst that flies to <c>coinTarget</c>. Hidden until opened.
/// </summary>
public static class GameOverPanelInterface
{
    /// <summary>
    /// The number of coin objects made for the burst; the animator gets them all in its list.
    /// </summary>
    public const int CoinCount = 10;

    private static readonly Color Gold = new(1f, 0.8f, 0.16f);
    private static readonly Color Dark = new(0.05f, 0.09f, 0.2f);
    /// <summary>
    /// Ordered from the lowest multiplier to the highest: blue, green, orange, red. BuildAdGroup
    /// picks by position, so the order matters.
    /// </summary>
    private static readonly Color[] FieldColors =
    [
        new(0.16f, 0.58f, 1f), new(0.27f, 0.78f, 0.33f), new(1f, 0.58f, 0.13f), new(0.93f, 0.22f, 0.2f),
    ];

    /// <summary>
    /// The multipliers are placed from left to right in the order given, and the panel's gauge
    /// relies on that order. An empty list is accepted and gives a row without fields. The
    /// coinTarget object belongs to the caller and is only referred to.
    /// </summary>
    public static GameOverPanel Build(Canvas canvas, bool adsAvailable, IReadOnlyList<int> multipliers, GameObject coinTarget)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(multipliers);
        var rect = canvas.CreateChild("GameOverPanel");
        rect.FillParent();
        // The dim backdrop takes every press, so nothing behind the panel can be touched while it is open.
        GameInterface.Panel(rect, new Color(0.02f, 0.05f, 0.14f, 0.72f), "", raycast: true);
        var panel = rect.GameObject.AddComponent<GameOverPanel>();
        // Set before the panel can be opened, since the first Open chooses the layout by it.
        panel._adsAvailable = adsAvailable;

        var top = rect.CreateChild("TopArea");
        top.Place(new Vector2(0.5f, 1f), new Vector2(1000, 340), new Vector2(0, -300));
        panel._topArea = top;
        var message = GameInterface.Label(top.CreateChild("Message"), "", 120, Color.White, TextAlignment.MiddleCenter);
        message.RectTransform.FillParent();
        message.OutlineWidth = 8f;
        panel._levelCompleteMessage = message;

        BuildEmojis(rect, panel);

        var currency = rect.CreateChild("CurrencyElement");
        currency.Place(new Vector2(0.5f, 0.5f), new Vector2(520, 150), new Vector2(0, -170));
        panel._currencyElement = currency;
        GameInterface.Panel(currency, new Color(0f, 0f, 0f, 0.35f), GameInterface.RoundedSprite, raycast: false);
        var coin = currency.CreateChild("Coin");
        coin.Place(new Vector2(0f, 0.5f), new Vector2(110, 110), new Vector2(24, 0));
        GameInterface.Panel(coin, Gold, GameInterface.CoinSprite, raycast: false);
        var amount = GameInterface.Label(currency.CreateChild("Amount"), "0", 96, Gold, TextAlignment.MiddleCenter);
        amount.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(360, 140), new Vector2(50, 0));
        amount.OutlineWidth = 6f;
        // Both layouts use this one label, so it lies outside their groups.
        panel._multipliedAmountText = amount;

        // Both groups are built whatever the flag says. The reject button is made with the
        // multiplier layout, yet the panel also reaches for it in the plain one in order to hide
        // it, so leaving this group out would break that layout.
        panel._uiGroupWithAd = BuildAdGroup(rect, panel, multipliers);
        panel._uiGroupWithNoAd = BuildNonAdGroup(rect);
        // Made last, so the coins fly over everything else in the panel.
        panel._movingCoin = BuildCoins(rect, coinTarget);

        // Hidden only after everything is in place; GameOverPanel.Open makes it active again.
        rect.GameObject.SetActive(false);
        return panel;
    }

    /// <summary>
    /// The glow is created before the faces, so it is drawn behind them, and it is a separate
    /// object, so its spin does not turn the face.
    /// </summary>
    private static void BuildEmojis(RectTransform panelRect, GameOverPanel panel)
    {
        var area = panelRect.CreateChild("EmojiArea");
        area.Place(new Vector2(0.5f, 0.5f), new Vector2(420, 420), new Vector2(0, 260));
        panel._emojiArea = area;

        var glow = area.CreateChild("EmojiBackground");
        glow.Place(new Vector2(0.5f, 0.5f), new Vector2(520, 520), Vector2.Zero);
        for (var i = 0; i < 4; i++)
        {
            // Four crossed rays make a star that shows its spin.
            var ray = glow.CreateChild("Ray" + i);
            ray.Place(new Vector2(0.5f, 0.5f), new Vector2(520, 70), Vector2.Zero);
            // The rays stand at 0, 45, 90 and 135 degrees. Each bar runs through the centre and
            // shows at both ends, so four of them give eight evenly spaced points.
            ray.LocalEulerAngles = new Vector3(0, 0, i * 45f);
            GameInterface.Panel(ray, new Color(1f, 0.92f, 0.45f, 0.45f), GameInterface.RoundedSprite, raycast: false);
        }
        panel._emojiBackground = glow.GameObject;
        panel._victoryEmoji = Face(area, "VictoryEmoji", Gold, smiling: true);
        panel._defeatEmoji = Face(area, "DefeatEmoji", new Color(0.55f, 0.75f, 1f), smiling: false);
    }

    /// <summary>
    /// Draws a face from plain shapes, with the mood set by size and shape alone. The happy one has
    /// eyes of 46 by 46 and a wide oval mouth; the sad one has eyes flattened to 46 by 30 and a
    /// short bar for a mouth.
    /// </summary>
    private static GameObject Face(RectTransform area, string name, Color color, bool smiling)
    {
        var face = area.CreateChild(name);
        face.Place(new Vector2(0.5f, 0.5f), new Vector2(300, 300), Vector2.Zero);
        GameInterface.Panel(face, color, GameInterface.CircleSprite, raycast: false);
        foreach (var x in new[] { -60f, 60f })
        {
            var eye = face.CreateChild("Eye");
            eye.Place(new Vector2(0.5f, 0.5f), new Vector2(46, smiling ? 46 : 30), new Vector2(x, 40));
            GameInterface.Panel(eye, Dark, GameInterface.CircleSprite, raycast: false);
        }
        var mouth = face.CreateChild("Mouth");
        mouth.Place(new Vector2(0.5f, 0.5f), smiling ? new Vector2(160, 60) : new Vector2(110, 26), new Vector2(0, -60));
        GameInterface.Panel(mouth, Dark, smiling ? GameInterface.CircleSprite : GameInterface.RoundedSprite, raycast: false);
        return face.GameObject;
    }

    /// <summary>
    /// Returns the group, but also writes the fields and the reject button straight into the panel,
    /// because those are not part of AdGroup.
    /// </summary>
    private static GameOverPanel.AdGroup BuildAdGroup(RectTransform panelRect, GameOverPanel panel, IReadOnlyList<int> multipliers)
    {
        var root = panelRect.CreateChild("GroupWithAd");
        root.FillParent();
        var group = new GameOverPanel.AdGroup { GroupMainObject = root.GameObject };

        var row = root.CreateChild("MultiplierArea");
        row.Place(new Vector2(0.5f, 0.5f), new Vector2(1000, 140), new Vector2(0, -20));
        group.MultiplierArea = row;
        // Divides 980 units evenly among the fields. Math.Max guards the division when the list is
        // empty.
        var width = 980f / Math.Max(1, multipliers.Count);
        var fields = new GameOverPanel.MultiplierField[multipliers.Count];
        for (var i = 0; i < multipliers.Count; i++)
        {
            var field = row.CreateChild("Field" + i);
            // Each field is 8 narrower than its share, which leaves a gap between neighbours. With
            // five multipliers the share is 196, so the fields are 188 wide and their centres run
            // from -392 to 392 in steps of 196.
            field.Place(new Vector2(0.5f, 0.5f), new Vector2(width - 8, 120), new Vector2(-490 + width * (i + 0.5f), 0));
            // Turns a multiplier into a colour index held between 0 and 3: 2 gives 0, 3 gives 1, 5
            // gives 3. A 1 is raised to 0 and a 10 is lowered to 3, so no value can fall outside
            // the array.
            var strength = Math.Min(FieldColors.Length - 1, Math.Max(0, multipliers[i] - 2));
            GameInterface.Panel(field, FieldColors[strength], GameInterface.RoundedSprite, raycast: false);
            // The caption stays empty here; the panel writes it from the multiplier when it is
            // first opened.
            var text = GameInterface.Label(field.CreateChild("Text"), "", 56, Color.White, TextAlignment.MiddleCenter);
            text.RectTransform.FillParent();
            fields[i] = new GameOverPanel.MultiplierField(field, text, multipliers[i]);
        }
        panel._multiplierFields = fields;

        // The panel copies the anchored positions of these markers to the gauge, so all three need
        // the same parent and the same anchor. A marker moved elsewhere would send the gauge to
        // the wrong place.
        group.MultiplierGaugeStartPos = Marker(row, "GaugeStart", new Vector2(-480, 0));
        group.MultiplierGaugeEndPos = Marker(row, "GaugeEnd", new Vector2(480, 0));
        // Made after the fields, so it is drawn over them. At 190 high it stands out above and
        // below the fields, which are 120 high.
        var gauge = row.CreateChild("Gauge");
        gauge.Place(new Vector2(0.5f, 0.5f), new Vector2(22, 190), new Vector2(-480, 0));
        GameInterface.Panel(gauge, Color.White, GameInterface.RoundedSprite, raycast: false);
        group.MultiplierGauge = gauge;

        (group.EarnedAmountArea, group.EarnedAmountText, group.InitialCoinTransform, group.ClaimButton, group.ClaimButtonText) = RewardParts(root);
        var reject = root.CreateChild("RejectButton");
        // Lies below the claim button: that one reaches down to -570 and this one starts at -605,
        // which leaves a gap of 35.
        reject.Place(new Vector2(0.5f, 0.5f), new Vector2(380, 110), new Vector2(0, -660));
        GameInterface.Panel(reject, new Color(1f, 1f, 1f, 0.15f), GameInterface.RoundedSprite, raycast: true);
        panel._rejectButton = reject.GameObject.AddComponent<Button>();
        panel._rejectButtonText = GameInterface.Label(reject.CreateChild("Text"), "", 52, new Color(1f, 1f, 1f, 0.9f), TextAlignment.MiddleCenter);
        panel._rejectButtonText.RectTransform.FillParent();

        // Both groups start hidden, and the panel shows only the one it has chosen.
        root.GameObject.SetActive(false);
        return group;
    }

    /// <summary>
    /// The plain layout is the shared reward parts and nothing more.
    /// </summary>
    private static GameOverPanel.NonAdGroup BuildNonAdGroup(RectTransform panelRect)
    {
        var root = panelRect.CreateChild("GroupWithNoAd");
        root.FillParent();
        var group = new GameOverPanel.NonAdGroup { GroupMainObject = root.GameObject };
        (group.EarnedAmountArea, group.EarnedAmountText, group.InitialCoinTransform, group.ClaimButton, group.ClaimButtonText) = RewardParts(root);
        root.GameObject.SetActive(false);
        return group;
    }

    /// <summary>
    /// The animator sits on a small holder in the middle of the panel, with the coins as its
    /// children. It has to be given both the coins and the target before the panel plays a burst;
    /// where the burst starts is set by the panel at its first opening.
    /// </summary>
    private static MovingCoinAnimator BuildCoins(RectTransform panelRect, GameObject coinTarget)
    {
        var holder = panelRect.CreateChild("MovingCoins");
        holder.Place(new Vector2(0.5f, 0.5f), new Vector2(10, 10), Vector2.Zero);
        var animator = holder.GameObject.AddComponent<MovingCoinAnimator>();
        for (var i = 0; i < CoinCount; i++)
        {
            var coin = holder.CreateChild("Coin" + i);
            coin.Place(new Vector2(0.5f, 0.5f), new Vector2(90, 90), Vector2.Zero);
            GameInterface.Panel(coin, Gold, GameInterface.CoinSprite, raycast: false);
            animator._coins.Add(coin.GameObject);
        }
        animator._targetPosition = coinTarget;
        return animator;
    }

    // Both layouts show the reward, start the coins and place the claim button in the same spots.
    private static (RectTransform Area, TextLabel Text, RectTransform CoinStart, Button Claim, TextLabel ClaimText) RewardParts(RectTransform root)
    {
        var area = root.CreateChild("EarnedAmountArea");
        area.Place(new Vector2(0.5f, 0.5f), new Vector2(400, 90), new Vector2(0, -290));
        var text = GameInterface.Label(area.CreateChild("Text"), "", 56, Color.White, TextAlignment.MiddleCenter);
        text.RectTransform.FillParent();
        // The same offset as the reward box that Build places at -170, so the coins seem to come
        // out of the amount shown there. If one is moved, the other has to follow.
        var coinStart = Marker(root, "CoinStart", new Vector2(0, -170));
        var (claim, claimText) = BigButton(root, "ClaimButton", new Color(0.27f, 0.78f, 0.33f), new Vector2(0, -480));
        return (area, text, coinStart, claim, claimText);
    }

    /// <summary>
    /// The button comes back without a caption or a listener; GameOverPanel sets both each time it
    /// opens.
    /// </summary>
    private static (Button, TextLabel) BigButton(RectTransform parent, string name, Color color, Vector2 at)
    {
        var rect = parent.CreateChild(name);
        rect.Place(new Vector2(0.5f, 0.5f), new Vector2(560, 180), at);
        GameInterface.Panel(rect, color, GameInterface.RoundedSprite, raycast: true);
        var button = rect.GameObject.AddComponent<Button>();
        var text = GameInterface.Label(rect.CreateChild("Text"), "", 84, Color.White, TextAlignment.MiddleCenter);
        text.RectTransform.FillParent();
        text.OutlineWidth = 6f;
        return (button, text);
    }

    /// <summary>
    /// Makes a rectangle without an image, so nothing is drawn and only its position is used.
    /// </summary>
    private static RectTransform Marker(RectTransform parent, string name, Vector2 at)
    {
        var rect = parent.CreateChild(name);
        rect.Place(new Vector2(0.5f, 0.5f), new Vector2(10, 10), at);
        return rect;
    }
}
