/*
 * Builds the swipe hint's caption, path points and hand, and stores them in the DragTutorial that
 * animates them. Animate reads the points' positions when it runs, so they must be in place before
 * the hint is played.
 */
using System.Numerics;
using Broadside.Engine.Interface;

namespace Broadside.Game.Ui;

/// <summary>Builds the swipe hint: a hand that sweeps left and right across the lower screen, with its caption; hidden until played.</summary>
public static class SwipeHintInterface
{
    public static DragTutorial Build(Canvas canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var rect = canvas.CreateChild("SwipeHint");
        rect.FillParent();
        var hint = rect.GameObject.AddComponent<DragTutorial>();

        var caption = GameInterface.Label(rect.CreateChild("Caption"), "SWIPE TO STEER", 64, Color.White, TextAlignment.MiddleCenter);
        caption.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(900, 100), new Vector2(0, 700));
        hint.Text = caption;

        // The path ends where it starts, so the endless restart loop shows no jump: 520 units
        // right, then 520 back, in one second.
        var points = new[] { new Vector2(-260, 560), new Vector2(260, 560), new Vector2(-260, 560) };
        hint._pathTransforms = new Engine.Scene.Transform[points.Length];
        for (var i = 0; i < points.Length; i++)
        {
            // Points are laid-out children rather than fixed coordinates, so the path follows the
            // canvas size.
            var point = rect.CreateChild("PathPoint" + i);
            point.Place(new Vector2(0.5f, 0f), new Vector2(10, 10), points[i]);
            hint._pathTransforms[i] = point.Transform;
        }

        var hand = rect.CreateChild("Hand");
        hand.Place(new Vector2(0.5f, 0f), new Vector2(130, 130), points[0]);
        // Raycasts are off for the hand and its tip, so they do not take presses meant for the
        // game.
        GameInterface.Panel(hand, new Color(1f, 1f, 1f, 0.85f), GameInterface.CircleSprite, raycast: false);
        var tip = hand.CreateChild("Tip");
        tip.Place(new Vector2(0.5f, 0.5f), new Vector2(60, 60), Vector2.Zero);
        GameInterface.Panel(tip, new Color(0.13f, 0.6f, 0.96f, 0.9f), GameInterface.CircleSprite, raycast: false);
        // Without a hand, Animate returns before starting the sweep.
        hint.HandImage = hand;

        rect.GameObject.SetActive(false);
        return hint;
    }
}
