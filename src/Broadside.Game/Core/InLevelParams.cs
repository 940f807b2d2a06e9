namespace Broadside.Game.Core;

/// <summary>What the result panel is opened with.</summary>
public sealed class InLevelParams
{
    public InLevelParams(bool isSuccess, int earnedCoin, Action? onCompleted)
    {
        IsSuccess = isSuccess;
        EarnedCoin = earnedCoin;
        OnCompleted = onCompleted;
    }

    public bool IsSuccess { get; }

    /// <summary>The coin reward to offer.</summary>
    public int EarnedCoin { get; }

    /// <summary>Carried with the record; the result panel does not run it.</summary>
    public Action? OnCompleted { get; }
}
