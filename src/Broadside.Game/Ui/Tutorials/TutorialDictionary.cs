namespace Broadside.Game.Ui;

/// <summary>The hint of each kind, filled in the scene.</summary>
public sealed class TutorialDictionary : Dictionary<TutorialType, Tutorial>
{
}
