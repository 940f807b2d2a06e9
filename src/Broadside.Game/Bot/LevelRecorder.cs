/*
 * Builds a list of tries by listening to the game's static events. A level start opens a new
 * attempt, and later events fill in that same object until the next start replaces it. The first
 * drag starts the sailing clock and reads the enemy fleet, the finish line stops the clock and
 * reads the crew, and the battle events time the fight. Success or failure then sets the outcome,
 * with the finish flag telling a sinking on the track from a lost battle. Events that arrive
 * before any level has started leave no record.
 */
using Broadside.Engine.Scene;
using Broadside.Game.Battle;
using Broadside.Game.Core;
using Broadside.Game.Runner;
using Broadside.Game.Ui;

namespace Broadside.Game.Bot;

/// <summary>
/// Writes down every try of every level from the game's own events, whoever plays (the bot or a person): the
/// outcome, the crew at the finish, the enemy fleet, the coins, the upgrades and the time spent sailing and
/// fighting. Subscribes when created and unsubscribes when disposed; create it after the game's statics were reset.
/// </summary>
public sealed class LevelRecorder : IDisposable
{
    private readonly World _world;
    private readonly List<LevelAttempt> _attempts = [];
    /// <summary>
    /// Each handler is kept as a delegate so that Dispose removes the very ones the constructor
    /// added.
    /// </summary>
    private readonly Action _onStarted;
    private readonly Action _onParkourStarted;
    private readonly Action _onParkourFinished;
    private readonly Action _onBattleStarted;
    private readonly Action<bool> _onBattleFinished;
    private readonly Action _onSucceed;
    private readonly Action _onFailed;
    private readonly Action _onUpgraded;
    private readonly Action _onCoinChanged;
    private LevelAttempt? _current;
    /// <summary>
    /// The balance at the last look, against which the next coin change is measured.
    /// </summary>
    private int _coins;
    /// <summary>
    /// Negative means not started; zero can't serve for that, as it is a valid game time.
    /// </summary>
    private double _sailStart = -1;
    private double _battleStart = -1;
    /// <summary>
    /// Set once the crew crosses the finish line in the current try.
    /// </summary>
    private bool _finished;

    public LevelRecorder(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
        _onStarted = OnStarted;
        _onParkourStarted = OnParkourStarted;
        _onParkourFinished = OnParkourFinished;
        _onBattleStarted = OnBattleStarted;
        _onBattleFinished = OnBattleFinished;
        _onSucceed = OnSucceed;
        _onFailed = OnFailed;
        _onUpgraded = OnUpgraded;
        _onCoinChanged = OnCoinChanged;
        // Read before subscribing, so the first coin change is measured from the real balance and
        // not from zero.
        _coins = PlayerData.Instance.CurrencyAmount;

        LevelBehaviour.Started += _onStarted;
        InLevelManager.ParkourStarted += _onParkourStarted;
        FinishLineBehaviour.ParkourFinished += _onParkourFinished;
        FightController.BattleStarted += _onBattleStarted;
        FightController.BattleFinished += _onBattleFinished;
        InLevelManager.LevelSucceed += _onSucceed;
        InLevelManager.LevelFailed += _onFailed;
        UpgradeController.Upgraded += _onUpgraded;
        PlayerData.CoinChanged += _onCoinChanged;
    }

    /// <summary>Every try so far, in play order; the last one may be <see cref="LevelOutcome.Unfinished"/>.</summary>
    public IReadOnlyList<LevelAttempt> Attempts => _attempts;

    /// <summary>The try being played, if a level has started.</summary>
    public LevelAttempt? Current => _current;

    /// <summary>
    /// The events are static and would otherwise keep this recorder alive and counting into a later
    /// run.
    /// </summary>
    public void Dispose()
    {
        LevelBehaviour.Started -= _onStarted;
        InLevelManager.ParkourStarted -= _onParkourStarted;
        FinishLineBehaviour.ParkourFinished -= _onParkourFinished;
        FightController.BattleStarted -= _onBattleStarted;
        FightController.BattleFinished -= _onBattleFinished;
        InLevelManager.LevelSucceed -= _onSucceed;
        InLevelManager.LevelFailed -= _onFailed;
        UpgradeController.Upgraded -= _onUpgraded;
        PlayerData.CoinChanged -= _onCoinChanged;
    }

    private double Now => _world.Time.TimeAsDouble;

    private LevelBehaviour? Level => LevelController.instance?.CurrentLevel;

    private void OnStarted()
    {
        var level = PlayerData.Instance.PlayerLevel;
        var previous = _current;
        // Losing level 3 and starting it again gives try 2; a different level, or the same one
        // after a win, starts at 1.
        var again = previous is not null && previous.Level == level && !previous.Won;
        _current = new LevelAttempt { Level = level, Try = again ? previous!.Try + 1 : 1 };
        _attempts.Add(_current);
        _sailStart = -1;
        _battleStart = -1;
        _finished = false;
        _coins = PlayerData.Instance.CurrencyAmount;
    }

    private void OnParkourStarted()
    {
        if (_current is null) return;
        _sailStart = Now;
        // Read at the start of sailing, so a try that sinks on the track still has its fleet's
        // numbers.
        ReadFleet(_current);
    }

    private void OnParkourFinished()
    {
        // Only the first crossing counts; a repeat would lengthen the time and read the crew
        // again.
        if (_current is null || _finished) return;
        _finished = true;
        if (_sailStart >= 0) _current.SailingSeconds = Now - _sailStart;
        ReadCrew(_current);
    }

    private void OnBattleStarted()
    {
        if (_current is not null) _battleStart = Now;
    }

    /// <summary>
    /// Takes the time only; the outcome is left to OnSucceed and OnFailed.
    /// </summary>
    private void OnBattleFinished(bool won)
    {
        if (_current is not null && _battleStart >= 0) _current.BattleSeconds = Now - _battleStart;
    }

    private void OnSucceed()
    {
        if (_current is not null) _current.Outcome = LevelOutcome.Won;
    }

    private void OnFailed()
    {
        // A failure only fills an open outcome, so it can't overwrite a win or an earlier failure.
        if (_current is null || _current.Outcome != LevelOutcome.Unfinished) return;
        if (!_finished)
        {
            // No finish line was reached, so the sailing time and the crew are taken at the moment
            // of failure.
            if (_sailStart >= 0) _current.SailingSeconds = Now - _sailStart;
            ReadCrew(_current);
            _current.Outcome = LevelOutcome.SunkOnTrack;
            return;
        }
        _current.Outcome = LevelOutcome.LostBattle;
    }

    private void OnUpgraded()
    {
        if (_current is not null) _current.UpgradesBought++;
    }

    private void OnCoinChanged()
    {
        var coins = PlayerData.Instance.CurrencyAmount;
        // Only rises count, and spending just moves the baseline: 100, 130, 50, 60 earns 30 + 10 =
        // 40.
        if (_current is not null && coins > _coins) _current.CoinsEarned += coins - _coins;
        _coins = coins;
    }

    private void ReadCrew(LevelAttempt attempt)
    {
        var crew = Level?.GetComponentInChildren<CrewController>();
        // Without a crew the attempt keeps its zeros.
        if (crew is null) return;
        attempt.CrewLevel = crew.currentLevel;
        attempt.Boats = crew.formation?.boats.Count ?? 0;
    }

    private void ReadFleet(LevelAttempt attempt)
    {
        var fight = Level?.GetComponentInChildren<FightController>();
        if (fight is null) return;
        var ships = fight.enemyShips;
        var health = 0;
        var damage = 0f;
        for (var i = 0; i < ships.Count; i++)
        {
            health += ships[i].health;
            // Power 10 with a cooldown of 0.5 s adds 20; a ship without a positive cooldown adds
            // health but no damage, which avoids dividing by zero.
            if (ships[i].attackCooldown > 0f) damage += ships[i].attackPower / ships[i].attackCooldown;
        }
        attempt.EnemyShips = ships.Count;
        attempt.EnemyHealth = health;
        attempt.EnemyDamagePerSecond = damage;
    }
}
