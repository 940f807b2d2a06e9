/*
 * Shows a finished level's outcome and reward, then credits the coins or restarts the level. Open
 * stores the result, picks the layout the first time and refreshes each element; from then on the
 * buttons drive the panel. The amount to credit is kept in _resultEarnedAmount: it starts as the
 * plain reward, the moving gauge rewrites it, and the coin burst reads it when it pays out. A
 * claim therefore has to stop the gauge before anything uses that amount. Both ways out dispose
 * the current level, close the panel and only then load a level.
 */
using System.Globalization;
using System.Numerics;
using Broadside.Engine.Interface;
using Broadside.Engine.Scene;
using Broadside.Engine.Tweening;
using Broadside.Game.Core;
using NimbusGM.Session;

namespace Broadside.Game.Ui;

/// <summary>
/// The result panel at the end of every level: the outcome, the coin reward and one or two buttons. Its layout is
/// chosen once, at the first opening, by <see cref="_adsAvailable"/>: the plain one credits the reward unchanged;
/// the multiplier one slides a gauge over a row of multiplier fields and credits the reward times the field under
/// it. The flag only picks the layout; nothing here shows or calls advertising. The gauge and the count-down run
/// in real time, the coin burst and the glow's spin in game time.
/// </summary>
public sealed partial class GameOverPanel : Component
{
    /// <summary>
    /// Time for one pass of the gauge in one direction; there and back takes 1.2 seconds.
    /// </summary>
    private const float GaugeLegSeconds = 0.6f;
    private const float GlowTurnSeconds = 5f;
    private const float CountDownSeconds = 1f;

    /// <summary>The multiplier row, from left to right.</summary>
    internal MultiplierField[] _multiplierFields = [];

    internal RectTransform? _topArea;
    internal RectTransform? _currencyElement;
    internal RectTransform? _emojiArea;
    internal TextLabel _levelCompleteMessage = null!;
    internal MovingCoinAnimator _movingCoin = null!;
    internal GameObject _emojiBackground = null!;
    internal GameObject _victoryEmoji = null!;
    internal GameObject _defeatEmoji = null!;
    internal Button _rejectButton = null!;
    internal TextLabel _multipliedAmountText = null!;
    internal TextLabel _rejectButtonText = null!;
    internal AdGroup _uiGroupWithAd = new();
    internal NonAdGroup _uiGroupWithNoAd = new();
    /// <summary>
    /// Must be set before the first Open and left alone afterwards. The claim button and the reward
    /// label are cached at that opening, while other methods read this flag each time, so a later
    /// change would mix the two layouts.
    /// </summary>
    internal bool _adsAvailable;

    /// <summary>
    /// These three point into the chosen layout's group and are null until SetUpLayout has run.
    /// </summary>
    private TextLabel? _earnedAmountText;
    private Button? _claimButton;
    private TextLabel? _claimButtonText;
    private Tween _emojiBackgroundTweener;
    private bool _isFirstOpen = true;
    private InLevelParams? _panelParams;
    /// <summary>
    /// The coins a claim will credit, with the multiplier already applied.
    /// </summary>
    private int _resultEarnedAmount;
    private string? _completedText;
    private int _completedLevel;

    /// <summary>
    /// The delegates are made once in the constructor and reused, so opening the panel again does
    /// not create new ones for the listeners and the tween.
    /// </summary>
    private readonly Action _onClaimButtonClicked;
    private readonly Action _onRestartButtonClicked;
    private readonly Action _onGaugeMoved;
    private readonly Action _afterCoins;

    public GameOverPanel()
    {
        _onClaimButtonClicked = OnClaimButtonClicked;
        _onRestartButtonClicked = OnRestartButtonClicked;
        _onGaugeMoved = OnGaugeMoved;
        _afterCoins = AfterCoins;
    }

    private int ResultEarnedAmount
    {
        get => _resultEarnedAmount;
        set
        {
            _resultEarnedAmount = value;
            UpdateCoinAmountText(_multipliedAmountText, value);
        }
    }

    /// <summary>
    /// Null until the first opening has chosen a layout, so a Close before that only hides the
    /// panel itself. Open clears _isFirstOpen before it relies on this being set.
    /// </summary>
    private GameObject? ChosenGroup => _isFirstOpen ? null : _adsAvailable ? _uiGroupWithAd.GroupMainObject : _uiGroupWithNoAd.GroupMainObject;

    /// <summary>
    /// Can be called again for each level. The button is shown and unlocked every time because both
    /// the claim and the restart leave it hidden and locked.
    /// </summary>
    public void Open(InLevelParams inLevelParams)
    {
        ArgumentNullException.ThrowIfNull(inLevelParams);
        _panelParams = inLevelParams;
        if (_isFirstOpen)
        {
            SetUpLayout();
            _isFirstOpen = false;
        }
        GameObject.SetActive(true);
        ChosenGroup!.SetActive(true);
        _claimButton!.GameObject.SetActive(true);
        _claimButton.Interactable = true;
        UpdatePanel();
    }

    public void Close()
    {
        if (ChosenGroup is { } group) group.SetActive(false);
        GameObject.SetActive(false);
    }

    /// <summary>Locks the panel, stops the gauge, counts the reward down and flies the coins; the last one moves on to the next level.</summary>
    public void OnClaimButtonClicked()
    {
        _claimButton!.Interactable = false;
        // Stops the gauge first, so the amount can't change between this press and the payout.
        // With a reward of 50 on a x3 field, the count-down starts at 150 and 150 is credited.
        MultiplierMovement(false);
        PlayScoreAnimation(_resultEarnedAmount, 0, _earnedAmountText!, "", null);
        OnPopupExit(_afterCoins);
    }

    /// <summary>Loads the same level again, crediting nothing.</summary>
    public void OnRestartButtonClicked()
    {
        _claimButton!.Interactable = false;
        _claimButton.GameObject.SetActive(false);
        // The old level is disposed before the same level number is loaded again. No coin burst is
        // played on this path, and the burst is what credits the reward.
        LevelController.instance!.Dispose();
        Close();
        NimGm.PlayerProgress?.StopProgress(0);
        LevelController.instance.LoadLevel(PlayerData.Instance.PlayerLevel);
    }

    /// <summary>
    /// Runs once the burst is over, so the reward has been credited before the level changes. A
    /// player on level 7 goes on to level 8.
    /// </summary>
    private void AfterCoins()
    {
        LevelController.instance!.Dispose();
        Close();
        NimGm.PlayerProgress?.StopProgress(1);
        LevelController.instance.LoadLevel(PlayerData.Instance.PlayerLevel + 1);
    }

    /// <summary>
    /// Runs only at the first opening and caches what stays the same from then on: the claim
    /// button, its caption, the reward label and the point the coins start from.
    /// </summary>
    private void SetUpLayout()
    {
        if (_adsAvailable)
        {
            _claimButton = _uiGroupWithAd.ClaimButton;
            _claimButtonText = _uiGroupWithAd.ClaimButtonText;
        }
        else
        {
            _claimButton = _uiGroupWithNoAd.ClaimButton;
            _claimButtonText = _uiGroupWithNoAd.ClaimButtonText;
        }
        _claimButton.OnClick.RemoveAllListeners();
        _claimButton.OnClick.AddListener(_onClaimButtonClicked);

        _rejectButton.GameObject.SetActive(_adsAvailable);
        _earnedAmountText = _adsAvailable ? _uiGroupWithAd.EarnedAmountText : _uiGroupWithNoAd.EarnedAmountText;
        _movingCoin.SetInitialTransform(_adsAvailable ? _uiGroupWithAd.InitialCoinTransform : _uiGroupWithNoAd.InitialCoinTransform);

        // The captions belong to the multiplier row, which the plain layout never shows.
        if (!_adsAvailable) return;
        for (var i = 0; i < _multiplierFields.Length; i++)
            _multiplierFields[i].FieldText.Text = "x" + _multiplierFields[i].MultiplierValue.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The reward is reset before the gauge starts, because the gauge's updates overwrite the
    /// amount. In the other order a multiplied value could be lost.
    /// </summary>
    private void UpdatePanel()
    {
        UpdateCurrencyElement();
        UpdateEndMessage();
        UpdateEmoji();
        if (_adsAvailable) MultiplierMovement(true);
        UpdateClaimButton();
        UpdateRejectButton();
    }

    private void UpdateCurrencyElement()
    {
        var earned = _panelParams!.EarnedCoin;
        // A reward of 0 takes the second branch and reads +0.
        _earnedAmountText!.Text = earned > 0 ? SignedNumberTexts.Change(earned) : "+" + earned.ToString(CultureInfo.InvariantCulture);
        // In the plain layout this is the final amount; in the multiplier layout it holds until
        // the gauge's first update.
        _resultEarnedAmount = earned;
        _multipliedAmountText.Text = KiloFormatter.KiloFormat(earned);
    }

    private void UpdateEndMessage() => _levelCompleteMessage.Text = _panelParams!.IsSuccess ? CompletedText(PlayerData.Instance.PlayerLevel) : "TRY\nAGAIN";

    // Made once per level number, so a level played again opens its panel without formatting.
    private string CompletedText(int level)
    {
        if (_completedText is null || _completedLevel != level)
        {
            _completedText = string.Format(CultureInfo.InvariantCulture, "LEVEL {0}\nCOMPLETED!", level);
            _completedLevel = level;
        }
        return _completedText;
    }

    /// <summary>
    /// Exactly one of the two faces is shown, and the glow appears only after a win.
    /// </summary>
    private void UpdateEmoji()
    {
        var won = _panelParams!.IsSuccess;
        _emojiBackground.SetActive(won);
        _victoryEmoji.SetActive(won);
        _defeatEmoji.SetActive(!won);
        if (won) PlayEmojiBGAnimation();
    }

    private void PlayEmojiBGAnimation()
    {
        // The spin loops without end, so the one from an earlier win has to be stopped, or two
        // tweens would turn the same glow.
        _emojiBackgroundTweener.Kill();
        var glow = _emojiBackground.Transform;
        glow.LocalRotation = Quaternion.Identity;
        // A full turn ends in the rotation it started from, so a shortest-path mode would not move
        // at all. With linear easing and a restart at 360 degrees the loop shows no jump, at a
        // steady 72 degrees per second.
        _emojiBackgroundTweener = glow.TweenLocalRotate(new Vector3(0f, 0f, 360f), GlowTurnSeconds, RotateMode.Beyond360)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Restart);
    }

    private void UpdateClaimButton()
    {
        var won = _panelParams!.IsSuccess;
        // The listeners are cleared at each opening. Otherwise they would pile up and one press
        // would run the handler several times.
        _claimButton!.OnClick.RemoveAllListeners();
        // In the multiplier layout the button runs the claim handler after a loss too, so skipping
        // credits whatever the reward is and moves on to the next level. Restarting is left to the
        // second button.
        if (_adsAvailable)
        {
            _claimButtonText!.Text = won ? "CLAIM" : "SKIP";
            _claimButton.OnClick.AddListener(_onClaimButtonClicked);
            return;
        }
        // The plain layout has a single button, so after a loss that button has to restart the
        // level.
        if (won)
        {
            _claimButtonText!.Text = "CLAIM";
            _claimButton.OnClick.AddListener(_onClaimButtonClicked);
            World.Log.Info("param suc");
        }
        else
        {
            _claimButtonText!.Text = "Restart";
            _claimButton.OnClick.AddListener(_onRestartButtonClicked);
            World.Log.Info("param fal");
        }
    }

    private void UpdateRejectButton()
    {
        // Cleared before the layout is checked, so the hidden button of the plain layout keeps no
        // handler.
        _rejectButton.OnClick.RemoveAllListeners();
        if (!_adsAvailable)
        {
            _rejectButton.GameObject.SetActive(false);
            return;
        }
        var won = _panelParams!.IsSuccess;
        _rejectButtonText.Text = won ? "Lose" : "RESTART";
        _rejectButton.OnClick.AddListener(won ? _onClaimButtonClicked : _onRestartButtonClicked);
    }

    /// <summary>
    /// Any running movement is killed first, even when starting, so reopening the panel never
    /// leaves two loops pulling at one gauge. Each start puts the gauge back at the left end.
    /// </summary>
    private void MultiplierMovement(bool isEnabled)
    {
        var gauge = _uiGroupWithAd.MultiplierGauge;
        if (gauge == null) return;
        World.Tweens.Kill(gauge);
        if (!isEnabled) return;
        gauge.AnchoredPosition = _uiGroupWithAd.MultiplierGaugeStartPos.AnchoredPosition;
        World.Tweens.To(gauge, static g => g.AnchoredPosition, static (g, v) => g.AnchoredPosition = v,
                _uiGroupWithAd.MultiplierGaugeEndPos.AnchoredPosition, GaugeLegSeconds)
            .SetEase(Ease.Linear)
            .SetSnapping()
            .SetLoops(-1, LoopType.Yoyo)
            .SetUnscaled()
            .OnUpdate(_onGaugeMoved);
    }

    /// <summary>The multiplier of the first field to the right of the gauge, or the last field's when none is.</summary>
    private void OnGaugeMoved()
    {
        var fields = _multiplierFields;
        // Without fields or a result the amount stays as it was, which is the unmultiplied reward.
        if (fields.Length == 0 || _panelParams is null) return;
        var gaugeX = _uiGroupWithAd.MultiplierGauge.Position.X;
        // The search depends on the fields being stored from left to right. With fields at 100,
        // 200 and 300 worth 2, 3 and 5, a gauge at 150 gives 3. At 300 no field lies further
        // right, so the last value, 5, stays.
        var value = fields[^1].MultiplierValue;
        for (var i = 0; i < fields.Length; i++)
        {
            if (fields[i].Field.Position.X > gaugeX)
            {
                value = fields[i].MultiplierValue;
                break;
            }
        }
        _resultEarnedAmount = _panelParams.EarnedCoin * value;
        _multipliedAmountText.Text = KiloFormatter.KiloFormat(_resultEarnedAmount);
    }

    /// <summary>
    /// Changes only the label's text. The amount to credit is not touched, so the count-down can
    /// run while the coins are in flight.
    /// </summary>
    private void PlayScoreAnimation(int startValue, int endValue, TextLabel textToUpdate, string prefix, Action? onScoreAnimationCompleted) =>
        World.Tweens.Counter(startValue, endValue, CountDownSeconds, value => textToUpdate.Text = prefix + KiloFormatter.KiloFormat(value))
            .SetEase(Ease.OutCubic)
            .SetUnscaled()
            .OnComplete(onScoreAnimationCompleted);

    /// <summary>
    /// Hides the claim button for the length of the burst, so it can't be pressed a second time.
    /// Open shows it again.
    /// </summary>
    private void OnPopupExit(Action eventToTrigger)
    {
        _claimButton!.GameObject.SetActive(false);
        PlayMovingCoinAnimation(0, null, eventToTrigger);
    }

    private void PlayMovingCoinAnimation(int coin, Action? onFirstCoinCollected, Action? onLastCoinCollected)
    {
        _movingCoin.Move(
            () =>
            {
                // Reads the amount when the callback runs and not when the burst is started, so it
                // must not change in between.
                PlayerData.Instance.ChangeCurrencyAmount(_resultEarnedAmount);
                onFirstCoinCollected?.Invoke();
            },
            () => onLastCoinCollected?.Invoke());
    }

    private void UpdateCoinAmountText(TextLabel textToUpdate, int earnedAmount) => textToUpdate.Text = KiloFormatter.KiloFormat(earnedAmount);

    private void UpdateEarnedAmount(int amount) => ResultEarnedAmount = amount;

    private void UpdateMultiplierElement()
    {
        if (_adsAvailable) MultiplierMovement(true);
    }

    private void TogglePlayerInteraction(bool isInteractable)
    {
        if (_claimButton != null) _claimButton.Interactable = isInteractable;
    }
}
