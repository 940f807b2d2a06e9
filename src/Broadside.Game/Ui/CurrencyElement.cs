using System.Numerics;
using Broadside.Engine.Interface;
using Broadside.Engine.Routines;
using Broadside.Engine.Scene;
using Broadside.Engine.Tweening;
using Broadside.Game.Core;

namespace Broadside.Game.Ui;

/// <summary>The coin counter: counts to the player's new total over a second, and shakes when a purchase fails.</summary>
public sealed class CurrencyElement : Component
{
    private static readonly WaitForSeconds CountTime = new(1f);

    private TextLabel? _currencyText;
    private GameObject? _coinContainer;
    private int _currentCoin;
    private Action? _resetRotation;

    // One wait per change within the last second.
    private readonly WaitRoutinePool _settles;

    public CurrencyElement() => _settles = new WaitRoutinePool(null, SetCurrentCoin);

    /// <summary>Scene configuration: the counter's number and the container that shakes.</summary>
    internal void Configure(TextLabel currencyText, GameObject coinContainer)
    {
        _currencyText = currencyText;
        _coinContainer = coinContainer;
    }

    protected override void Start()
    {
        _currentCoin = PlayerData.Instance.CurrencyAmount;
        if (_currencyText is not null) _currencyText.Text = KiloFormatter.KiloFormat(_currentCoin);
        PlayerData.CoinChanged += OnCoinChanged;
        UpgradeController.InsufficientFundOccured += ShakeElement;
    }

    protected override void OnDestroy()
    {
        PlayerData.CoinChanged -= OnCoinChanged;
        UpgradeController.InsufficientFundOccured -= ShakeElement;
    }

    /// <summary>Swings the coin container three times between +5° and -5° in 0.3 seconds, coming to rest upright.</summary>
    public void ShakeElement()
    {
        if (_coinContainer is null) return;
        var container = _coinContainer.Transform;
        container.KillTweens(complete: true);
        container.LocalRotation = Quaternion.Identity;
        _resetRotation ??= () => container.LocalRotation = Quaternion.Identity;
        container.TweenLocalRotate(new Vector3(0f, 0f, -5f), 0.1f, RotateMode.Shortest)
            .From(new Vector3(0f, 0f, 5f))
            .SetLoops(3, LoopType.Restart)
            .OnComplete(_resetRotation);
    }

    private void OnCoinChanged() => UpdateCoin();

    // Counts from the total of a second ago; a second change within that second counts from the same start,
    // and the later count writes the label last.
    private void UpdateCoin()
    {
        World.Tweens.Counter(this, _currentCoin, PlayerData.Instance.CurrencyAmount, 1f,
            static (self, value) => self.ShowCount(value));
        RunCoroutine(_settles.Begin(CountTime));
    }

    private void ShowCount(int value)
    {
        if (_currencyText is not null) _currencyText.Text = KiloFormatter.KiloFormat(value);
    }

    private void SetCurrentCoin() => _currentCoin = PlayerData.Instance.CurrencyAmount;
}
