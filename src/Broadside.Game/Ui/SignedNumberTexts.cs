using System.Globalization;

namespace Broadside.Game.Ui;

/// <summary>
/// The texts of signed changes floated above the crew, "+5" and "-3". Each text of a value within ten thousand
/// either way is made once and kept, so a gate or an arrow allocates no text once its value has been seen;
/// <see cref="Prewarm"/> makes the common ones up front.
/// </summary>
public static class SignedNumberTexts
{
    private const int CachedRange = 10_000;
    private const int PrewarmedRange = 1_000;
    private static readonly string?[] Texts = new string?[2 * CachedRange + 1];
    private static bool s_prewarmed;

    /// <summary>"+n" for a gain, "n" (with its minus sign) for a loss, "0" for none.</summary>
    public static string Change(int amount)
    {
        if (amount < -CachedRange || amount > CachedRange) return Make(amount);
        return Texts[amount + CachedRange] ??= Make(amount);
    }

    /// <summary>Makes the texts of changes up to a thousand either way, once per process.</summary>
    public static void Prewarm()
    {
        if (s_prewarmed) return;
        for (var amount = -PrewarmedRange; amount <= PrewarmedRange; amount++) Change(amount);
        s_prewarmed = true;
    }

    private static string Make(int amount)
    {
        var number = amount.ToString(CultureInfo.InvariantCulture);
        return amount > 0 ? "+" + number : number;
    }
}
