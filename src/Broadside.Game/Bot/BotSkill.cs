namespace Broadside.Game.Bot;

/// <summary>
/// How well the bot plays, from one number between 0 (a distracted beginner) and 1 (a sharp regular): how far
/// ahead it looks, how late it reacts, how far its finger strays from where it means to steer, and how often it
/// misreads which of two boards is the better one.
/// </summary>
public readonly record struct BotSkill
{
    private BotSkill(float level)
    {
        Level = level;
        LookAhead = Lerp(14f, 45f, level);
        ReactionSeconds = Lerp(0.45f, 0.08f, level);
        AimNoise = Lerp(2.4f, 0.15f, level);
        WrongChoiceChance = Lerp(0.3f, 0f, level);
        HazardMargin = Lerp(0.1f, 0.6f, level);
    }

    /// <summary>The skill asked for, clamped to 0..1.</summary>
    public float Level { get; }

    /// <summary>World units of track ahead of the crew that the bot takes into account.</summary>
    public float LookAhead { get; }

    /// <summary>Seconds between seeing something and acting on it: steering follows the plan made this long ago, taps wait this long.</summary>
    public float ReactionSeconds { get; }

    /// <summary>Standard deviation, in world units, of the error between the steering aimed at and the steering done.</summary>
    public float AimNoise { get; }

    /// <summary>The chance of taking the worse board of a pair, rolled once per pair.</summary>
    public float WrongChoiceChance { get; }

    /// <summary>Extra world units of room the bot keeps from rocks and bombs.</summary>
    public float HazardMargin { get; }

    public static BotSkill Of(float level) => new(float.IsNaN(level) ? 0.5f : Math.Clamp(level, 0f, 1f));

    private static float Lerp(float atZero, float atOne, float t) => atZero + (atOne - atZero) * t;
}
