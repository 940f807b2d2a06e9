using System.Numerics;
using Broadside.Engine.Interface;
using Broadside.Engine.Scene;
using Broadside.Game.Core;
using Broadside.Game.Runner;

namespace Broadside.Game.Bot;

/// <summary>
/// What the bot can see of the interface: a button counts as on screen when it is pressable and the topmost
/// thing under the middle of its screen rectangle is the button itself (no cover, panel or fade over it).
/// </summary>
internal static class BotScreen
{
    // Fractions of the screen tried, in turn, for a press that must land on the play area.
    private static readonly Vector2[] PlayAreaPoints = [new(0.5f, 0.5f), new(0.5f, 0.62f), new(0.3f, 0.55f), new(0.7f, 0.55f)];

    /// <summary>The fade is mostly opaque: the scene and the panels under it cannot be read.</summary>
    public static bool IsCovered()
    {
        var fade = CrossfadeBehaviour.Instance;
        if (fade == null || !fade.GameObject.ActiveInHierarchy) return false;
        var image = fade.GetComponent<Image>();
        return image is not null && image.IsActiveAndEnabled && image.Color.A * image.GroupAlpha > 0.5f;
    }

    /// <summary>Whether <paramref name="button"/> can be tapped now, and where.</summary>
    public static bool TryFindButton(World world, Button? button, out Vector2 centre)
    {
        centre = default;
        if (button == null || !button.IsInteractable || IsCovered()) return false;
        var rect = button.GetComponent<RectTransform>();
        if (rect is null) return false;
        centre = rect.ScreenRect.Center;
        var hit = world.Interface.Raycast(centre);
        return hit is not null && (ReferenceEquals(hit, button.GameObject) || hit.Transform.IsChildOf(button.Transform));
    }

    /// <summary>A point where a press reaches the full-screen touch catcher (the play area), if one is free.</summary>
    public static bool TryFindPlayArea(World world, out Vector2 point)
    {
        var app = world.Application;
        for (var i = 0; i < PlayAreaPoints.Length; i++)
        {
            point = PlayAreaPoints[i] * new Vector2(app.ScreenWidth, app.ScreenHeight);
            var hit = world.Interface.Raycast(point);
            if (hit is not null && hit.GetComponent<InputController>() is not null) return true;
        }
        point = default;
        return false;
    }
}
