using Broadside.Engine.Interface;
using Broadside.Engine.Scene;

namespace Broadside.Game.Ui;

/// <summary>An animated hand on the interface with an optional caption; the variants differ only in their animation.</summary>
public abstract class Tutorial : Component
{
    /// <summary>The hand picture that is animated.</summary>
    public RectTransform? HandImage;

    /// <summary>The caption.</summary>
    public TextLabel? Text;

    /// <summary>The speed recorded by <see cref="Animate"/>; the variants record 1 and time their own animation by the speed they were given.</summary>
    public float SpeedMultiplier;

    /// <summary>The hint has finished.</summary>
    public bool IsClicked;

    /// <summary>Shows the hint; an empty <paramref name="text"/> leaves the authored caption.</summary>
    public virtual void Animate(string text, float speedMultiplier)
    {
        IsClicked = false;
        GameObject.SetActive(true);
        SpeedMultiplier = speedMultiplier;
        if (!string.IsNullOrEmpty(text) && Text != null) Text.Text = text;
    }

    /// <summary>Hides the hint and completes the hand's tweens at once.</summary>
    public virtual void OnFinish(Action? onComplete)
    {
        IsClicked = true;
        GameObject.SetActive(false);
        if (HandImage != null) World.Tweens.Kill(HandImage.GameObject, complete: true);
        onComplete?.Invoke();
    }
}
