/*
 * Carries what CreateGameAsync inserts for a game; the database assigns the id.
 */
namespace NimbusGM.Server.Storage;

public sealed record NewGame(string Name, string SecretSalt, string SecretHash, string ReceiptPublicKey, string GameSettings);
