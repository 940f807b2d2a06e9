using Broadside.Engine.Interface;
using Broadside.Engine.Scene;

namespace Broadside.Game.Ui;

public sealed partial class GameOverPanel
{
    /// <summary>The multiplier layout's elements, set in the scene.</summary>
    public sealed class AdGroup
    {
        /// <summary>Not read by the panel.</summary>
        public RectTransform? MultiplierArea;

        /// <summary>Not read by the panel.</summary>
        public RectTransform? EarnedAmountArea;

        /// <summary>The layout's root.</summary>
        public GameObject GroupMainObject = null!;

        public TextLabel EarnedAmountText = null!;
        public Button ClaimButton = null!;
        public TextLabel ClaimButtonText = null!;

        /// <summary>The moving gauge.</summary>
        public RectTransform MultiplierGauge = null!;

        /// <summary>The two ends of the gauge's path.</summary>
        public RectTransform MultiplierGaugeStartPos = null!;

        public RectTransform MultiplierGaugeEndPos = null!;

        /// <summary>Where the coin burst starts.</summary>
        public RectTransform InitialCoinTransform = null!;
    }
}
