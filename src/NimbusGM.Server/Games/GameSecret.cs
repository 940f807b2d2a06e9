using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;

namespace NimbusGM.Server.Games;

/// <summary>
/// Game secrets: 256 random bits shown once when the game is created. The store keeps only a salted
/// HMAC-SHA256 of the secret; a random 256-bit key needs no slow password hash, so checking one costs
/// microseconds even at full request rate.
/// </summary>
public static class GameSecret
{
    public static string NewSecret() => Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));

    public static (string Salt, string Hash) Protect(string secret)
    {
        var salt = RandomNumberGenerator.GetBytes(16);
        return (Convert.ToBase64String(salt), Convert.ToBase64String(Compute(salt, secret)));
    }

    /// <summary>Compares in constant time, whatever the length or content of the presented secret.</summary>
    public static bool Matches(string presented, string salt, string hash)
    {
        byte[] saltBytes;
        byte[] expected;
        try
        {
            saltBytes = Convert.FromBase64String(salt);
            expected = Convert.FromBase64String(hash);
        }
        catch (FormatException)
        {
            return false;
        }

        return CryptographicOperations.FixedTimeEquals(Compute(saltBytes, presented), expected);
    }

    private static byte[] Compute(byte[] salt, string secret) => HMACSHA256.HashData(salt, Encoding.UTF8.GetBytes(secret));
}
