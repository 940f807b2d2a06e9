using System.Numerics;
using Broadside.Engine.Device;
using Broadside.Engine.Interface;
using Broadside.Engine.Scene;
using Broadside.Engine.Tweening;

namespace Broadside.Game.Ui;

/// <summary>
/// The result panel's coin burst: the coins scatter around the start point, then fly one after another to the
/// target. Coin i lands 0.05 × (i + 1) + 1.7 seconds after <see cref="Move"/>, in game time.
/// </summary>
public sealed class MovingCoinAnimator : Component
{
    private const int ScatterRange = 150;
    private const float ScatterSeconds = 0.5f;
    private const float LaunchStep = 0.05f;
    private const float FlightDelay = 0.2f;
    private const float FlightSeconds = 1f;

    /// <summary>The coin images, children of this object, in launch order.</summary>
    internal List<GameObject> _coins = [];

    /// <summary>Where the coins fly to.</summary>
    internal GameObject? _targetPosition;

    /// <summary>Set to 1 each time a coin starts to fly.</summary>
    public float duration;

    private RectTransform? _initialTransform;
    private RandomSource? _random;
    private readonly Vector3 _targetPositionOffset = Vector3.Zero;
    private Action? _firstCoinCollected;
    private Action? _lastCoinCollected;

        /// <summary>Picks the scatter: the world's random source, so a seeded game repeats it; a test may set its own.</summary>
    internal RandomSource Random
    {
        get => _random ??= World.GetSystem<RandomSource>() ?? new RandomSource();
        set => _random = value;
    }

    private bool _hasTarget => _targetPosition != null;

    protected override void Start()
    {
        for (var i = 0; i < _coins.Count; i++) _coins[i].SetActive(false);
    }

    /// <summary>Starts the burst; the callbacks replace those of an earlier burst.</summary>
    public void Move(Action? onFirstCoinCollected, Action? onLastCoinCollected)
    {
        for (var i = 0; i < _coins.Count; i++)
        {
            _coins[i].Transform.LocalPosition = Vector3.Zero;
            _coins[i].Transform.LocalScale = Vector3.One;
        }
        if (_initialTransform != null) Transform.Position = _initialTransform.Position;

        RemoveFirstCoinCollected();
        RemoveLastCoinCollected();
        AddFirstCoinCollected(onFirstCoinCollected);
        AddLastCoinCollected(onLastCoinCollected);

        for (var i = 0; i < _coins.Count; i++)
        {
            var index = i;
            var coin = _coins[i];
            var a = Random.Range(-ScatterRange, ScatterRange);
            var b = Random.Range(-ScatterRange, ScatterRange);
            coin.SetActive(true);
            coin.Transform.TweenLocalMove(new Vector3(a, b, 0f), ScatterSeconds)
                .SetDelay(LaunchStep * (i + 1))
                .OnComplete(() => Fly(coin, index));
        }
    }

    public void SetInitialTransform(RectTransform rectTransform) => _initialTransform = rectTransform;

    public void SetTargetPosition(GameObject target)
    {
        if (_targetPosition != null) _targetPosition.Transform.Position = target.Transform.Position;
    }

    public float GetDuration() => duration;

    private void Fly(GameObject coin, int index)
    {
        duration = 1f;
        var target = (_targetPosition != null ? _targetPosition.Transform.Position : Transform.Position) + _targetPositionOffset;
        coin.Transform.TweenMove(target, FlightSeconds)
            .SetEase(Ease.InSine)
            .SetDelay(FlightDelay)
            .OnComplete(() => Land(coin, index));
    }

    private void Land(GameObject coin, int index)
    {
        coin.SetActive(false);
        coin.Transform.KillTweens();
        if (index == 0) _firstCoinCollected?.Invoke();
        if (index == _coins.Count - 1) _lastCoinCollected?.Invoke();
    }

    private void AddFirstCoinCollected(Action? callback) => _firstCoinCollected += callback;

    private void RemoveFirstCoinCollected() => _firstCoinCollected = null;

    private void AddLastCoinCollected(Action? callback) => _lastCoinCollected += callback;

    private void RemoveLastCoinCollected() => _lastCoinCollected = null;
}
