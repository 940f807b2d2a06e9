namespace NimbusGM.Server.Games;

/// <summary>A new game's id and the two secrets shown once: its secret key and its test store signing key.</summary>
public sealed record CreatedGame(int GameId, string Name, string SecretKey, string TestStorePrivateKey);
