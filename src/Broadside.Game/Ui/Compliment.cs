using System.Numerics;
using Broadside.Engine.Device;
using Broadside.Engine.Interface;
using Broadside.Engine.Scene;
using Broadside.Engine.Tweening;

namespace Broadside.Game.Ui;

/// <summary>A praise word that grows in (0.5 s), stays (1 s) and shrinks away (0.5 s).</summary>
public sealed class Compliment : Component
{
    private RandomSource? _random;
    private readonly List<string> _successWords = ["Great", "Excellent", "Perfect", "Amazing", "VeryGood", "Waouh!!", "Success", "Awesome"];
    private TextLabel? _successWord;
    private Tween _successWordTween;

    public IReadOnlyList<string> SuccessWords => _successWords;

        /// <summary>Picks the word: the world's random source, so a seeded game repeats it; a test may set its own.</summary>
    internal RandomSource Random
    {
        get => _random ??= World.GetSystem<RandomSource>() ?? new RandomSource();
        set => _random = value;
    }

    /// <summary>Scene configuration: the label that shows the word.</summary>
    internal void Configure(TextLabel successWord) => _successWord = successWord;

    protected override void Start() => _successWord?.GameObject.SetActive(false);

    public void ShootRandomWord(Action? onStartAction, Action? onCompleteAction)
    {
        if (_successWord is null) return;
        var label = _successWord;
        label.Text = _successWords[Random.Range(0, _successWords.Count)];
        var word = label.Transform;
        word.LocalScale = Vector3.Zero;
        label.GameObject.SetActive(true);

        _successWordTween.Kill();
        word.KillTweens();

        word.TweenScale(Vector3.One, 0.5f).SetEase(Ease.OutBack).OnStart(onStartAction).OnComplete(() =>
        {
            _successWordTween = word.TweenScale(Vector3.Zero, 0.5f).SetEase(Ease.InBack).SetDelay(1f).OnComplete(() =>
            {
                onCompleteAction?.Invoke();
                label.GameObject.SetActive(false);
            });
        });
    }
}
