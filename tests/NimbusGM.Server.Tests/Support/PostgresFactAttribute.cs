namespace NimbusGM.Server.Tests.Support;

/// <summary>A test that needs the PostgreSQL server named by NIMBUSGM_TEST_PG; skipped with a message without one.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public const string Variable = "NIMBUSGM_TEST_PG";

    public PostgresFactAttribute()
    {
        if (string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(Variable)))
        {
            Skip = $"No PostgreSQL server: {Variable} is not set (.ci/run starts one).";
        }
    }
}
