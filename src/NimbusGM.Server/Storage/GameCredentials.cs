namespace NimbusGM.Server.Storage;

/// <summary>What the server keeps to check a game's secret: never the secret itself.</summary>
public sealed record GameCredentials(int GameId, string Name, string SecretSalt, string SecretHash, string ReceiptPublicKey);
