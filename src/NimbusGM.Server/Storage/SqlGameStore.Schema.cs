namespace NimbusGM.Server.Storage;

public abstract partial class SqlGameStore
{
    // Each entry upgrades the schema by one version; entries are never edited once released, only appended.
    // Tokens: {ID32} and {ID64} an identity primary key, {I64} a 64-bit integer, {F64} a double. Times are Unix milliseconds.
    private static readonly string[][] SchemaMigrations =
    [
        [
            """
            CREATE TABLE games (
                id {ID32},
                name TEXT NOT NULL,
                secret_salt TEXT NOT NULL,
                secret_hash TEXT NOT NULL,
                receipt_public_key TEXT NOT NULL,
                game_settings TEXT NOT NULL,
                remote_settings TEXT NOT NULL,
                ab_test TEXT NULL,
                created_at {I64} NOT NULL)
            """,
            """
            CREATE TABLE quality_levels (
                game_id INTEGER NOT NULL,
                device_model TEXT NOT NULL,
                quality_setting INTEGER NOT NULL,
                PRIMARY KEY (game_id, device_model))
            """,
            """
            CREATE TABLE players (
                id {ID64},
                game_id INTEGER NOT NULL,
                device_id TEXT NOT NULL,
                platform INTEGER NOT NULL,
                environment INTEGER NOT NULL,
                user_age INTEGER NOT NULL,
                lang TEXT NOT NULL,
                device_model TEXT NOT NULL,
                device_os TEXT NOT NULL,
                client_version {F64} NOT NULL,
                advertiser_id TEXT NULL,
                push_token TEXT NULL,
                conversion_data TEXT NULL,
                ref_source TEXT NULL,
                ref_campaign TEXT NULL,
                ref_ad_group TEXT NULL,
                ref_creative TEXT NULL,
                last_progress_digest TEXT NULL,
                last_progress_at {I64} NULL,
                last_progress_resent INTEGER NOT NULL DEFAULT 0,
                progress_resends INTEGER NOT NULL DEFAULT 0,
                created_at {I64} NOT NULL,
                last_seen_at {I64} NOT NULL,
                UNIQUE (game_id, device_id))
            """,
            """
            CREATE TABLE ab_test_memberships (
                player_id {I64} NOT NULL,
                ab_test_id INTEGER NOT NULL,
                ab_test_group INTEGER NOT NULL,
                reported_by_client INTEGER NOT NULL,
                updated_at {I64} NOT NULL,
                PRIMARY KEY (player_id, ab_test_id))
            """,
            """
            CREATE TABLE progress_records (
                id {ID64},
                game_id INTEGER NOT NULL,
                player_id {I64} NOT NULL,
                step_name TEXT NOT NULL,
                step_count INTEGER NOT NULL,
                step_duration INTEGER NOT NULL,
                status INTEGER NOT NULL,
                received_at {I64} NOT NULL)
            """,
            // No index by player: progress is append-only, and an index spread over every player would dirty one
            // page per player in each commit; rows are in arrival order, which is how they are read.
            """
            CREATE TABLE session_records (
                id {ID64},
                game_id INTEGER NOT NULL,
                player_id {I64} NOT NULL,
                k TEXT NOT NULL,
                content_digest TEXT NOT NULL,
                duration INTEGER NOT NULL,
                impression_data TEXT NOT NULL,
                received_at {I64} NOT NULL,
                confirmed_at {I64} NULL,
                UNIQUE (player_id, k, content_digest))
            """,
            "CREATE INDEX ix_session_records_game_key ON session_records (game_id, k)",
            """
            CREATE TABLE legacy_sessions (
                id {ID64},
                game_id INTEGER NOT NULL,
                player_id {I64} NOT NULL,
                duration INTEGER NOT NULL,
                rewarded_watched INTEGER NOT NULL,
                interstitial_watched INTEGER NOT NULL,
                banner_watched INTEGER NOT NULL,
                est_banner_revenue INTEGER NOT NULL,
                est_interstitial_revenue INTEGER NOT NULL,
                est_rewarded_revenue INTEGER NOT NULL,
                received_at {I64} NOT NULL)
            """,
            """
            CREATE TABLE payments (
                id {ID64},
                game_id INTEGER NOT NULL,
                player_id {I64} NOT NULL,
                store TEXT NOT NULL,
                transaction_id TEXT NOT NULL,
                product_id TEXT NOT NULL,
                is_subscription INTEGER NOT NULL,
                user_initiated INTEGER NOT NULL,
                price TEXT NULL,
                currency TEXT NULL,
                receipt TEXT NOT NULL,
                received_at {I64} NOT NULL,
                UNIQUE (game_id, store, transaction_id))
            """,
            """
            CREATE TABLE performance_reports (
                id {ID64},
                game_id INTEGER NOT NULL,
                device_model TEXT NOT NULL,
                device_os TEXT NOT NULL,
                quality_setting INTEGER NOT NULL,
                initial_fps INTEGER NOT NULL,
                final_fps INTEGER NOT NULL,
                received_at {I64} NOT NULL)
            """,
        ],
        [
            // The last batch itself replaces its digest: a resend merged with new steps is no longer identical to it.
            "ALTER TABLE players ADD COLUMN last_progress_records TEXT NULL",
            "ALTER TABLE players ADD COLUMN progress_suspected_resends INTEGER NOT NULL DEFAULT 0",
            "ALTER TABLE players DROP COLUMN last_progress_digest",
            "ALTER TABLE players DROP COLUMN last_progress_resent",
        ],
    ];
}
