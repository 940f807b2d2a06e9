namespace NimbusGM.Server.Storage;

/// <summary>
/// The server's storage. Every write completes only after its transaction has committed; a write that
/// could not be taken or committed throws <see cref="StoreUnavailableException"/>.
/// </summary>
public interface IGameStore : IAsyncDisposable
{
    /// <summary>Creates or upgrades the schema. Called once at start, before any other call.</summary>
    Task MigrateAsync(CancellationToken cancellationToken = default);

    Task PingAsync(CancellationToken cancellationToken = default);

    Task<int> CreateGameAsync(NewGame game, CancellationToken cancellationToken = default);

    Task<GameCredentials?> FindGameAsync(int gameId, CancellationToken cancellationToken = default);

    Task<IReadOnlyList<GameSummary>> ListGamesAsync(CancellationToken cancellationToken = default);

    /// <summary>Each setter returns false when the game does not exist.</summary>
    Task<bool> SetGameSettingsAsync(int gameId, string gameSettingsJson, CancellationToken cancellationToken = default);

    Task<bool> SetRemoteSettingsAsync(int gameId, string remoteSettingsJson, CancellationToken cancellationToken = default);

    /// <summary>A null definition ends the game's A/B test.</summary>
    Task<bool> SetAbTestAsync(int gameId, string? abTestJson, CancellationToken cancellationToken = default);

    /// <summary>Replaces the game's whole table of quality levels per device model.</summary>
    Task<bool> SetQualityLevelsAsync(int gameId, IReadOnlyDictionary<string, int> levels, CancellationToken cancellationToken = default);

    /// <summary>Finds or creates the player of (game, device id), stores its facts and reads what the reply needs.</summary>
    Task<PlayerHandshake> InitializePlayerAsync(int gameId, PlayerFacts facts, CancellationToken cancellationToken = default);

    /// <summary>
    /// Stores a batch of step records, less what it resends of the player's last committed batch within the resend
    /// window (see <see cref="ProgressOutcome"/>), and keeps the batch as the player's last one.
    /// </summary>
    Task<ProgressOutcome> AddProgressAsync(int gameId, long playerId, IReadOnlyList<ProgressRecord> records, CancellationToken cancellationToken = default);

    /// <summary>Stores the records not stored before (by player, key and content); returns how many were new, or null for an unknown player.</summary>
    Task<int?> AddSessionRecordsAsync(int gameId, long playerId, IReadOnlyList<SessionRecord> records, CancellationToken cancellationToken = default);

    /// <summary>Marks the game's records with these keys confirmed; returns how many were newly confirmed.</summary>
    Task<int> ConfirmSessionRecordsAsync(int gameId, IReadOnlyList<string> keys, CancellationToken cancellationToken = default);

    /// <summary>The per-player writes below return false (or their UnknownPlayer outcome) when the player is not of this game.</summary>
    Task<bool> AddLegacySessionAsync(int gameId, long playerId, LegacySession session, CancellationToken cancellationToken = default);

    Task<PaymentOutcome> AddPaymentAsync(int gameId, long playerId, PaymentRecord payment, CancellationToken cancellationToken = default);

    Task<bool> SetAttributionAsync(int gameId, long playerId, Attribution attribution, CancellationToken cancellationToken = default);

    Task<bool> SetPushTokenAsync(int gameId, long playerId, string pushToken, CancellationToken cancellationToken = default);

    Task<bool> SetAbTestMembershipAsync(int gameId, long playerId, int abTestId, int abTestGroup, CancellationToken cancellationToken = default);

    Task<bool> SetAdvertiserIdAsync(int gameId, long playerId, string advertiserId, CancellationToken cancellationToken = default);

    Task AddPerformanceReportAsync(int gameId, PerformanceReport report, CancellationToken cancellationToken = default);

    Task<PlayerProfile?> GetPlayerAsync(int gameId, long playerId, CancellationToken cancellationToken = default);

    Task<IReadOnlyList<StoredProgressRecord>> ListProgressAsync(int gameId, long playerId, CancellationToken cancellationToken = default);

    Task<long> CountProgressRecordsAsync(int gameId, CancellationToken cancellationToken = default);

    Task<IReadOnlyList<StoredSessionRecord>> ListSessionRecordsAsync(int gameId, long playerId, CancellationToken cancellationToken = default);

    Task<long> CountPaymentsAsync(int gameId, CancellationToken cancellationToken = default);

    Task<long> CountPerformanceReportsAsync(int gameId, CancellationToken cancellationToken = default);
}
