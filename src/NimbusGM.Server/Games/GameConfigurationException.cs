namespace NimbusGM.Server.Games;

/// <summary>A settings, remote settings, A/B test or quality file that cannot be used; the message says why.</summary>
public sealed class GameConfigurationException : Exception
{
    public GameConfigurationException(string message) : base(message)
    {
    }
}
