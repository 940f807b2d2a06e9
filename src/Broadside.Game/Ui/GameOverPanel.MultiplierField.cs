using Broadside.Engine.Interface;

namespace Broadside.Game.Ui;

public sealed partial class GameOverPanel
{
    /// <summary>One field of the multiplier row: its place, its caption and its multiplier.</summary>
    public sealed class MultiplierField
    {
        public RectTransform Field;
        public TextLabel FieldText;
        public int MultiplierValue;

        public MultiplierField(RectTransform field, TextLabel fieldText, int multiplierValue)
        {
            Field = field;
            FieldText = fieldText;
            MultiplierValue = multiplierValue;
        }
    }
}
