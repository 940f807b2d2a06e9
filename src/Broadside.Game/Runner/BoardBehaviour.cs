using System.Globalization;
using Broadside.Engine.Physics;
using Broadside.Engine.Rendering;
using Broadside.Engine.Scene;

namespace Broadside.Game.Runner;

/// <summary>
/// A gate board that the crew's "Captain" collider passes once: it adds to or subtracts from the crew level,
/// multiplies or divides it, or creates or sinks boats, then hides.
/// </summary>
public class BoardBehaviour : Component
{
    public enum BoardFunctionality
    {
        AddSub = 0,
        Multiplier = 1,
        Creator = 2,
    }

    public BoardFunctionality functionality;

    /// <summary>The gate's number; its sign chooses between the two directions.</summary>
    public int coef;

    private WorldText? _boardText;

    /// <summary>The look for a positive number.</summary>
    public GameObject? greenObject;

    /// <summary>The look for zero or a negative number.</summary>
    public GameObject? redObject;

    private GameObject? _plateObject;

    public bool isTriggered;

    public WorldText? BoardText => _boardText;

    /// <summary>Whichever look is shown.</summary>
    public GameObject? PlateObject => _plateObject;

    /// <summary>Scene configuration: the label on the board.</summary>
    internal void Configure(WorldText? boardText) => _boardText = boardText;

    /// <summary>The board's label for a kind and number: +5, -3, 0, x2, %2 (for −2), %0.</summary>
    public static string LabelFor(BoardFunctionality functionality, int coef)
    {
        var number = coef.ToString(CultureInfo.InvariantCulture);
        if (coef > 0) return (functionality == BoardFunctionality.Multiplier ? "x" : "+") + number;
        if (functionality != BoardFunctionality.Multiplier) return number;
        // The magnitude as unsigned, so the most negative number has one too.
        return "%" + ((uint)-(long)coef).ToString(CultureInfo.InvariantCulture);
    }

    protected override void Start()
    {
        UpdateText();
        ResetBoardColor();
        UpdateBoardColor();
    }

    public void UpdateText()
    {
        if (_boardText != null) _boardText!.Text = LabelFor(functionality, coef);
    }

    public void ResetBoardColor()
    {
        greenObject?.SetActive(false);
        redObject?.SetActive(false);
    }

    public void UpdateBoardColor()
    {
        _plateObject = coef > 0 ? greenObject : redObject;
        _plateObject?.SetActive(true);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(CrewController.CaptainTag) || isTriggered) return;
        isTriggered = true;
        var captain = other.GetComponent<CrewController>();
        if (captain is null) return;
        captain.StartColliderCooldown();
        HandleLevelChange(captain);
        HidePlate();
    }

    public void HandleLevelChange(CrewController captain)
    {
        var level = captain.currentLevel;
        switch (functionality)
        {
            case BoardFunctionality.AddSub:
                captain.SetLevel(Saturate((long)level + coef));
                break;
            case BoardFunctionality.Multiplier:
                // Division truncates towards zero; a divisor of 0 gives 0, which the crew clamps to its minimum.
                captain.SetLevel(coef > 0 ? Saturate((long)level * coef) : coef == 0 ? 0 : (int)(level / -(long)coef));
                break;
            case BoardFunctionality.Creator:
                var times = Math.Abs((long)coef);
                for (long i = 0; i < times; i++)
                {
                    if (coef > 0) captain.CreateBoat();
                    else captain.SinkBoat();
                }
                break;
        }
    }

    /// <summary>Deactivates the gate's whole object.</summary>
    public void HidePlate() => GameObject.SetActive(false);

    private static int Saturate(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);
}
