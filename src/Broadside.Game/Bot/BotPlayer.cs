using System.Globalization;
using Broadside.Engine.Hosting;
using Broadside.Engine.Interface;
using Broadside.Engine.Scene;
using Broadside.Game.Core;
using Broadside.Game.Runner;
using Broadside.Game.Ui;

namespace Broadside.Game.Bot;

/// <summary>
/// A player made of code. It looks at the game as a person would (the panels and buttons on screen, the boards,
/// arrows, coins and hazards on the track, the crew's level and boats) and acts only through the engine's injected
/// pointer: taps on the buttons it finds on screen, a press on the play area and sideways drags to steer. At a
/// level start it buys upgrades by its policy, then sails; at the battle view it taps the battle button; on the
/// result panel it claims a win, and restarts a loss until it has had its tries at the level, then skips it.
/// Told to lose (<see cref="BotOptions.Lose"/>) it steers for the worst it can meet short of losing its last boat.
/// Add it to the world's input stage (<see cref="FrameStage.Input"/>); it stages its input before the frame latches it.
/// </summary>
public sealed class BotPlayer : IFrameSystem
{
    private const float DeadZone = 0.15f;
    private const float StartNudge = 14f;
    private const float EdgeRoom = 40f;
    private const int MaxUpgradeTaps = 40;
    private const int PlanHistory = 256;

    private readonly BotOptions _options;
    private readonly BotSkill _skill;
    private readonly Random _random;
    private readonly BotFinger _finger;
    private readonly SteeringPlanner _planner = new();
    private readonly Func<bool> _misread;
    private readonly double[] _planTimes = new double[PlanHistory];
    private readonly float[] _planTargets = new float[PlanHistory];
    private readonly Button?[] _upgradeButtons = new Button?[3];
    private readonly TextLabel?[] _upgradePrices = new TextLabel?[3];

    private LevelController? _levels;
    private PanelManager? _panels;
    private InLevelManager? _inLevel;
    private InputController? _input;

    private LevelBehaviour? _level;
    private CrewController? _crew;
    private ForwardMover? _mover;
    private int _levelNumber;
    private int _tries;
    private bool _trackRead;
    private int _upgradeTaps;
    private int _nextRoundRobin;
    private bool _resultTapped;
    private Step _pending;
    private double _actAt;
    private int _planCount;
    private float _noise;
    private double _noiseUntil;

    public BotPlayer(World world, BotOptions options)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(options);
        _options = options;
        _skill = BotSkill.Of(options.Skill);
        _random = new Random(options.Seed);
        _finger = new BotFinger(world.Input);
        _misread = () => _random.NextDouble() < _skill.WrongChoiceChance;
    }

    private enum Step
    {
        None,
        Upgrade,
        StartSailing,
        Battle,
        Result,
    }

    public BotOptions Options => _options;

    public BotSkill Skill => _skill;

    /// <summary>Taps the bot made on buttons (upgrades, battle, result panel).</summary>
    public int Taps { get; private set; }

    void IFrameSystem.Run(World world, FrameStage stage)
    {
        // A tap's lift takes the frame after its press; nothing else is done meanwhile.
        if (_finger.FinishTap()) return;
        if (!FindManagers(world)) return;
        var now = world.Time.UnscaledTimeAsDouble;

        var result = _panels!.gameOverPanel;
        if (result != null && result!.GameObject.ActiveInHierarchy)
        {
            _finger.Lift();
            OnResultPanel(world, result, now);
            return;
        }

        var level = _levels!.CurrentLevel;
        if (level == null)
        {
            _finger.Lift();
            return;
        }
        if (!ReferenceEquals(level, _level)) BeginLevel(level!);
        if (_crew == null || _crew!.formation == null) return;

        var hud = _panels.inGamePanel;
        if (hud != null && hud!._battleButtonContainer.ActiveInHierarchy)
        {
            _finger.Lift();
            if (BotScreen.TryFindButton(world, hud.battleButton, out var at) && Ready(Step.Battle, now)) Tap(at);
            return;
        }

        if (_inLevel!.isFirst)
        {
            OnWaiting(world, now);
            return;
        }

        if (_input!.isActive && _mover != null && _mover!.canMove)
        {
            Steer(world, now);
            return;
        }
        _finger.Lift();
    }

    private bool FindManagers(World world)
    {
        if (_levels == null) _levels = world.FindObjectOfType<LevelController>();
        if (_panels == null) _panels = world.FindObjectOfType<PanelManager>();
        if (_inLevel == null) _inLevel = world.FindObjectOfType<InLevelManager>();
        if (_input == null) _input = world.FindObjectOfType<InputController>();
        return _levels != null && _panels != null && _inLevel != null && _input != null;
    }

    private void BeginLevel(LevelBehaviour level)
    {
        _level = level;
        _crew = level.GetComponentInChildren<CrewController>();
        _mover = level.GetComponentInChildren<ForwardMover>();
        var number = PlayerData.Instance.PlayerLevel;
        _tries = number == _levelNumber ? _tries + 1 : 1;
        _levelNumber = number;
        _trackRead = false;
        _upgradeTaps = 0;
        _resultTapped = false;
        _pending = Step.None;
        _planCount = 0;
        _noiseUntil = 0;
    }

    private void OnWaiting(World world, double now)
    {
        if (BotScreen.IsCovered()) return;
        // Read the track once the crew has its starting boats, before any drag moves the slots.
        if (!_trackRead && _crew!.formation!.boats.Count > 0)
        {
            _planner.Read(_level!, _crew, _inLevel!.GetArrowCoef());
            _trackRead = true;
        }
        if (!_trackRead) return;

        if (_options.Upgrades != UpgradePolicy.Never && _upgradeTaps < MaxUpgradeTaps && ChooseUpgrade() is { } choice)
        {
            if (BotScreen.TryFindButton(world, _upgradeButtons[choice], out var at) && Ready(Step.Upgrade, now))
            {
                _upgradeTaps++;
                Tap(at);
            }
            return;
        }

        if (!Ready(Step.StartSailing, now)) return;
        if (!_finger.IsDown)
        {
            if (BotScreen.TryFindPlayArea(world, out var at)) _finger.Press(at);
            return;
        }
        // The first movement past the drag threshold starts the runner stage.
        _finger.MoveBy(_random.Next(2) == 0 ? -StartNudge : StartNudge, 0f);
    }

    /// <summary>The upgrade the policy buys next (0 income, 1 starting level, 2 boats), read off the panel's price labels; null when none is affordable.</summary>
    private int? ChooseUpgrade()
    {
        var panel = _panels!.upgradePanel;
        if (panel == null || !panel!.GameObject.ActiveInHierarchy) return null;
        _upgradeButtons[0] = panel.upgradeIncomeButton;
        _upgradeButtons[1] = panel.upgradeStartingLevelButton;
        _upgradeButtons[2] = panel.upgradeStartingBoatAmountButton;
        _upgradePrices[0] = panel.incomeButtonPriceText;
        _upgradePrices[1] = panel.startingLevelButtonPriceText;
        _upgradePrices[2] = panel.startingBoatAmountPriceText;
        var coins = PlayerData.Instance.CurrencyAmount;
        if (_options.Upgrades == UpgradePolicy.RoundRobin)
        {
            for (var k = 0; k < 3; k++)
            {
                var i = (_nextRoundRobin + k) % 3;
                if (Price(i) is not { } price || price > coins) continue;
                _nextRoundRobin = i + 1;
                return i;
            }
            return null;
        }
        int? best = null;
        var bestPrice = int.MaxValue;
        for (var i = 0; i < 3; i++)
        {
            if (Price(i) is not { } price || price > coins || price >= bestPrice) continue;
            best = i;
            bestPrice = price;
        }
        return best;
    }

    private int? Price(int i)
    {
        var label = _upgradePrices[i];
        var button = _upgradeButtons[i];
        if (label is null || button is null || !button.IsInteractable) return null;
        return int.TryParse(label.Text, NumberStyles.None, CultureInfo.InvariantCulture, out var price) ? price : null;
    }

    private void Steer(World world, double now)
    {
        if (!_finger.IsDown)
        {
            // Lifted to take a new grip away from the screen's edge.
            if (BotScreen.TryFindPlayArea(world, out var at)) _finger.Press(at);
            return;
        }
        var crew = _crew!;
        var dt = world.Time.DeltaTime;
        var planned = _planner.Plan(crew, _skill.LookAhead, _skill.HazardMargin, _skill.ReactionSeconds, _mover!.speed, dt, _misread, _options.Lose);
        Remember(now, planned);
        if (now >= _noiseUntil)
        {
            _noise = Gaussian() * _skill.AimNoise;
            _noiseUntil = now + 0.5 + 0.4 * _random.NextDouble();
        }
        var aim = Math.Clamp(Recall(now - _skill.ReactionSeconds) + _noise, -SteeringPlanner.PackedAim, SteeringPlanner.PackedAim);
        var dx = aim - crew.Transform.Position.X;
        if (MathF.Abs(dx) < DeadZone || dt <= 0f) return;

        var nodes = crew.formation!.formationNodes;
        var speed = nodes.Count > 0 ? nodes[0].speed : 1f;
        var limit = PlayerData.Instance.inputOffset * 1.5f;
        var pixels = Math.Clamp(dx / (dt * speed), -limit, limit);
        var width = world.Application.ScreenWidth;
        var x = _finger.Position.X + pixels;
        if (x < EdgeRoom || x > width - EdgeRoom)
        {
            _finger.Lift();
            return;
        }
        _finger.MoveBy(pixels, 0f);
    }

    private void OnResultPanel(World world, GameOverPanel panel, double now)
    {
        if (_resultTapped) return;
        var won = panel._victoryEmoji.ActiveSelf;
        var wanted = won ? "CLAIM" : _tries < _options.Tries ? "RESTART" : "SKIP";
        var fallback = won ? "LOSE" : _tries < _options.Tries ? "SKIP" : "RESTART";
        if (!FindCaption(world, panel, wanted, out var at) && !FindCaption(world, panel, fallback, out at)) return;
        if (!Ready(Step.Result, now)) return;
        _resultTapped = true;
        Tap(at);
    }

    private static bool FindCaption(World world, GameOverPanel panel, string caption, out System.Numerics.Vector2 at) =>
        Matches(world, panel._uiGroupWithAd.ClaimButton, panel._uiGroupWithAd.ClaimButtonText, caption, out at)
        || Matches(world, panel._rejectButton, panel._rejectButtonText, caption, out at)
        || Matches(world, panel._uiGroupWithNoAd.ClaimButton, panel._uiGroupWithNoAd.ClaimButtonText, caption, out at);

    private static bool Matches(World world, Button? button, TextLabel? text, string caption, out System.Numerics.Vector2 at)
    {
        at = default;
        return text is not null && string.Equals(text.Text, caption, StringComparison.OrdinalIgnoreCase)
            && BotScreen.TryFindButton(world, button, out at);
    }

    private void Tap(System.Numerics.Vector2 at)
    {
        _finger.Lift();
        _finger.Tap(at);
        _pending = Step.None;
        Taps++;
    }

    /// <summary>True once the reaction time has passed since the bot first saw that it could take this step.</summary>
    private bool Ready(Step step, double now)
    {
        if (_pending != step)
        {
            _pending = step;
            _actAt = now + _skill.ReactionSeconds * (0.7 + 0.6 * _random.NextDouble());
            if (step == Step.Result) _actAt += _options.ResultPauseSeconds;
        }
        return now >= _actAt;
    }

    private void Remember(double now, float target)
    {
        var i = _planCount++ % PlanHistory;
        _planTimes[i] = now;
        _planTargets[i] = target;
    }

    /// <summary>The plan made at <paramref name="time"/> (the newest one no later), or the oldest one kept.</summary>
    private float Recall(double time)
    {
        var kept = Math.Min(_planCount, PlanHistory);
        var result = _planTargets[(_planCount - kept) % PlanHistory];
        for (var k = 1; k <= kept; k++)
        {
            var i = (_planCount - k) % PlanHistory;
            if (_planTimes[i] <= time) return _planTargets[i];
        }
        return result;
    }

    private float Gaussian()
    {
        var u1 = 1.0 - _random.NextDouble();
        var u2 = _random.NextDouble();
        return (float)(Math.Sqrt(-2.0 * Math.Log(u1)) * Math.Cos(2.0 * Math.PI * u2));
    }
}
