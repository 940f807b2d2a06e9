using Broadside.Engine.Interface;
using Broadside.Engine.Scene;

namespace Broadside.Game.Ui;

public sealed partial class GameOverPanel
{
    /// <summary>The plain layout's elements, set in the scene.</summary>
    public sealed class NonAdGroup
    {
        /// <summary>Not read by the panel.</summary>
        public RectTransform? EarnedAmountArea;

        /// <summary>The layout's root.</summary>
        public GameObject GroupMainObject = null!;

        public Button ClaimButton = null!;
        public TextLabel ClaimButtonText = null!;
        public TextLabel EarnedAmountText = null!;

        /// <summary>Where the coin burst starts.</summary>
        public RectTransform InitialCoinTransform = null!;
    }
}
