using Broadside.Game.Battle;
using Broadside.Game.Runner;

namespace Broadside.Game.Bot;

/// <summary>
/// The bot's sense of how strong the crew is, on a log scale so that gains add up: twice the boats counts as much
/// as four times one boat's health times its damage (a battle of nearest-target fire goes roughly with the square
/// of the numbers), and a higher level counts a little even within a rank, for the multiplying boards to come.
/// Losing the last boat is worth far less than anything else.
/// </summary>
internal sealed class CrewValue
{
    public const float LostValue = -60f;

    private const float LevelWeight = 0.3f;
    private const int Ranks = 7;

    // ln(health × damage per second) by rank; a player's rough idea when no boat is there to read.
    private static readonly float[] FallbackRankStrength = [6.4f, 7.2f, 7.9f, 8.6f, 9.3f, 9.9f, 10.5f];

    private readonly float[] _rankStrength = new float[Ranks];
    private int _capacity = 7;
    private int _minLevel = 1;
    private int _maxLevel = 1000;

    public CrewValue() => Array.Copy(FallbackRankStrength, _rankStrength, Ranks);

    /// <summary>Reads the boats' rank stats and the crew's bounds, as a player learns them from the ships they have seen.</summary>
    public void Learn(CrewController crew)
    {
        _minLevel = crew.minLevel;
        _maxLevel = crew.maxLevel;
        var formation = crew.formation;
        if (formation is null) return;
        _capacity = formation.formationNodes.Count;
        if (formation.boats.Count == 0) return;
        var ships = formation.boats[0].ships;
        for (var r = 0; r < Ranks && r < ships.Count; r++)
        {
            var s = ships[r];
            var dps = s.attackCooldown > 0f ? s.attackPower / s.attackCooldown : s.attackPower;
            if (s.health > 0 && dps > 0f) _rankStrength[r] = MathF.Log(s.health * dps);
        }
    }

    public float Of(int level, int boats)
    {
        if (boats <= 0) return LostValue;
        level = Math.Clamp(level, _minLevel, _maxLevel);
        var rank = CrewController.GetRankToEvolve(level);
        return 2f * MathF.Log(Math.Min(boats, _capacity)) + _rankStrength[Math.Clamp(rank, 1, Ranks) - 1] + LevelWeight * MathF.Log(level);
    }

    /// <summary>What passing a board would add to the crew's value (negative for a loss).</summary>
    public float BoardGain(BoardBehaviour.BoardFunctionality functionality, int coef, int level, int boats)
    {
        var now = Of(level, boats);
        return functionality switch
        {
            BoardBehaviour.BoardFunctionality.AddSub => Of((int)Math.Clamp((long)level + coef, int.MinValue, int.MaxValue), boats) - now,
            BoardBehaviour.BoardFunctionality.Multiplier => Of(Multiply(level, coef), boats) - now,
            _ => Of(level, (int)Math.Clamp((long)boats + coef, 0, _capacity)) - now,
        };
    }

    public float LevelGain(int change, int level, int boats) => Of(level + change, boats) - Of(level, boats);

    /// <summary>What losing <paramref name="sunk"/> boats would cost (a negative gain).</summary>
    public float SinkGain(int sunk, int level, int boats) => sunk <= 0 ? 0f : Of(level, boats - sunk) - Of(level, boats);

    private static int Multiply(int level, int coef)
    {
        if (coef > 0) return (int)Math.Min((long)level * coef, int.MaxValue);
        return coef == 0 ? 0 : (int)(level / -(long)coef);
    }
}
