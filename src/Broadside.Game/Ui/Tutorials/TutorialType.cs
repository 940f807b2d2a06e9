namespace Broadside.Game.Ui;

/// <summary>The kinds of hint the tutorial controller keeps, one hint each.</summary>
public enum TutorialType
{
    Tap = 0,
    Drag = 1,
    Hold = 2,
    Swipe = 3,
}
