using Broadside.Engine.Interface;
using Broadside.Engine.Scene;
using Broadside.Engine.Tweening;

namespace Broadside.Game.Core;

/// <summary>
/// The full-screen fade that hides a level change. Every fade runs on real time, unaffected by the game's time
/// scale; a fade still running when a new one starts is completed at once (its callback runs) first.
/// </summary>
public sealed class CrossfadeBehaviour : Component
{
    static CrossfadeBehaviour() => GameStatics.Register(static () => Instance = null);

    public static CrossfadeBehaviour? Instance { get; private set; }

    /// <summary>Seconds for the image to clear (the scene comes into view).</summary>
    public float CrossfadeIn;

    /// <summary>Seconds for the image to cover the screen (the scene goes out of view).</summary>
    public float CrossfadeOut;

    private Image? _image;
    private Color _openColor;
    private Color _closeColor;

    private Image FadeImage
    {
        get
        {
            if (_image is null)
            {
                _image = GetComponent<Image>() ?? throw new InvalidOperationException("The crossfade needs an image on its own object.");
                _openColor = _image.Color;
                _closeColor = _openColor.WithAlpha(0f);
            }
            return _image;
        }
    }

    protected override void Awake()
    {
        GameObject.SetActive(true);
        if (Instance != null && ReferenceEquals(Instance.World, World) && !ReferenceEquals(Instance, this))
        {
            Destroy(GameObject);
            return;
        }
        Instance = this;
    }

    /// <summary>Covers the screen over <see cref="CrossfadeOut"/> seconds from transparent, then runs the callback.</summary>
    public void BeginTransition(Action? transitionActiveCallback)
    {
        var image = FadeImage;
        CompleteRunningFade(image);
        image.Color = _closeColor;
        GameObject.SetActive(true);
        FadeAlpha(image, 1f, CrossfadeOut).OnComplete(transitionActiveCallback);
    }

    /// <summary>Clears the screen over <see cref="CrossfadeIn"/> seconds (in-out exponential), then runs the callback; the object stays active.</summary>
    public void EndTransition(Action? transitionCompleteCallback)
    {
        var image = FadeImage;
        CompleteRunningFade(image);
        FadeAlpha(image, 0f, CrossfadeIn).SetEase(Ease.InOutExpo).OnComplete(transitionCompleteCallback);
    }

    /// <summary>Covers the screen from its current alpha, runs the callback, then clears it again.</summary>
    public void FullTransition(Action? transitionCompleteCallback)
    {
        var image = FadeImage;
        CompleteRunningFade(image);
        GameObject.SetActive(true);
        FadeAlpha(image, 1f, CrossfadeOut).OnComplete(() =>
        {
            transitionCompleteCallback?.Invoke();
            FadeAlpha(image, 0f, CrossfadeIn);
        });
    }

    private Tween FadeAlpha(Image image, float alpha, float seconds) =>
        World.Tweens.To(image, static i => i.Color.A, static (i, a) => i.Color = i.Color.WithAlpha(a), alpha, seconds).SetUnscaled();

    // Completing the first half of a full transition starts its second half, which is completed too, so the new
    // fade never shares the image with an old one.
    private void CompleteRunningFade(Image image)
    {
        for (var i = 0; i < 4 && World.Tweens.IsTweening(image); i++) World.Tweens.Complete(image);
    }
}
