using System.Numerics;
using Broadside.Engine.Input;
using Broadside.Engine.Physics;
using Broadside.Engine.Rendering;
using Broadside.Engine.Effects;
using Broadside.Engine.Routines;
using Broadside.Engine.Scene;
using Broadside.Engine.Tweening;
using Broadside.Game.Battle;
using Broadside.Game.Core;
using Broadside.Game.Ui;

namespace Broadside.Game.Runner;

/// <summary>
/// The player's crew: owns the crew level (1 to 1000) that gates and arrows change, evolves every boat when the
/// level crosses a rank threshold, creates and sinks boats on request, sets up the start of a level from the
/// upgrades, counts the level label and floats the amount of every change above the crew. Its object carries
/// the box collider tagged "Captain" that gates and the finish line react to.
/// </summary>
public sealed class CrewController : Singleton<CrewController>
{
    public const string CaptainTag = FinishLineBehaviour.CaptainTag;
    public const string PositiveFloatingResource = "DamageNumberPositive";
    public const string NegativeFloatingResource = "DamageNumberNegative";

    private const float LabelCountSeconds = 0.5f;
    private const float ColliderCooldownSeconds = 0.5f;
    private const float FloatingHeight = 2f;
    private const int FloatingNumbersPrewarmed = 6;

    private static readonly Action<CrewController, int> ShowLevel = static (crew, value) =>
    {
        if (crew._levelText != null) crew._levelText!.Text = KiloFormatter.KiloFormat(value);
    };

    public int currentLevel = 1;

    /// <summary>Boats created at the start of a level.</summary>
    public int startingBoatAmount = 1;

    public int maxLevel = 1000;

    public int minLevel = 1;

    /// <summary>The rank the boats were last evolved to.</summary>
    public int currentRank;

    private WorldText? _levelText;

    private GameObject? _levelTextArea;

    public FormationBehaviour? formation;

    /// <summary>The template of one friendly boat.</summary>
    public Template? boatPrefab;

    private Template? _positiveFloatingPrefab;

    private Template? _negativeFloatingPrefab;

    private BoxCollider? coll;

    public bool isColliderOnCooldown;

    private static readonly WaitForSeconds ColliderCooldownWait = new(ColliderCooldownSeconds);

    // One instance, reused by every gate: one cooldown runs at a time.
    private readonly WaitRoutine _colliderCooldown;

    public CrewController() => _colliderCooldown = new WaitRoutine(BeginColliderCooldown, EndColliderCooldown);

    public WorldText? LevelText => _levelText;

    public GameObject? LevelTextArea => _levelTextArea;

    /// <summary>The evolution rank (1 to 7) of a crew level.</summary>
    public static int GetRankToEvolve(int level) => level switch
    {
        >= 1000 => 7,
        >= 600 => 6,
        >= 250 => 5,
        >= 100 => 4,
        >= 50 => 3,
        >= 10 => 2,
        _ => 1,
    };

    /// <summary>Scene configuration: the label and its container above the crew.</summary>
    internal void Configure(WorldText? levelText, GameObject? levelTextArea)
    {
        _levelText = levelText;
        _levelTextArea = levelTextArea;
    }

    // Not registered as the instance here: the lookup finds the level's crew.
    protected override void Awake()
    {
        currentRank = GetRankToEvolve(currentLevel);
        UpgradeController.BoatAmountUpgraded += CreateBoat;
        UpgradeController.StartingLevelUpgraded += SetLevel;
        FinishLineBehaviour.ParkourFinished += DisableLevelText;
    }

    protected override void OnDestroy()
    {
        UpgradeController.BoatAmountUpgraded -= CreateBoat;
        UpgradeController.StartingLevelUpgraded -= SetLevel;
        FinishLineBehaviour.ParkourFinished -= DisableLevelText;
    }

    protected override void Start()
    {
        _positiveFloatingPrefab = World.Resources.Load<Template>(PositiveFloatingResource);
        _negativeFloatingPrefab = World.Resources.Load<Template>(NegativeFloatingResource);
        coll = GetComponent<BoxCollider>();
        PrewarmBoats();
        SignedNumberTexts.Prewarm();
        KiloFormatter.Prewarm(maxLevel);
        SetLevel(StartingLevelCoef());
        _levelTextArea?.SetActive(true);
        startingBoatAmount = UpgradeController.instance?.boatAmountLevel[PlayerData.Instance.BoatAmountLevel - 1].coef ?? 1;
        for (var i = 0; i < startingBoatAmount; i++) CreateBoat();
    }

    protected override void Update()
    {
        var input = World.Input;
        if (input.GetKeyDown(Key.Q)) CreateBoat();
        if (input.GetKeyDown(Key.X)) SetLevel(currentLevel + 10);
        if (input.GetKeyDown(Key.C)) SetLevel(currentLevel - 10);
    }

    /// <summary>Clamps to [<see cref="minLevel"/>, <see cref="maxLevel"/>], counts the label, evolves the boats and floats the requested change.</summary>
    public void SetLevel(int levelToSet)
    {
        var previous = currentLevel;
        var level = Math.Clamp(levelToSet, minLevel, maxLevel);
        UpdateLevelText(level);
        currentLevel = level;
        HandleEvolution();
        // The requested change, not the clamped one; kept in range for requests near the ends of int.
        FireLevelChangeText((int)Math.Clamp((long)levelToSet - previous, int.MinValue, int.MaxValue));
    }

    /// <summary>The starting level of the upgrade the player owns, as on the first frame.</summary>
    public void SetLevel() => SetLevel(StartingLevelCoef());

    public void ChangeLevel(int amount) => SetLevel(currentLevel + amount);

    public int GetLevel() => currentLevel;

    public void HandleEvolution()
    {
        var rank = GetRankToEvolve(currentLevel);
        if (currentRank == rank) return;
        if (formation != null)
        {
            var boats = formation!.boats;
            for (var i = 0; i < boats.Count; i++) boats[i].Evolve(rank);
        }
        currentRank = rank;
    }

    /// <summary>
    /// Takes a boat from the pool (made there if none is free), brings it to the rank of the current level and
    /// hands it to the formation; a full formation ignores it.
    /// </summary>
    public void CreateBoat()
    {
        if (formation == null || boatPrefab is null || formation!.IsFormationGroupFull()) return;
        var boat = World.Pool(boatPrefab).Rent();
        if (boat.GetComponent<FriendlyShipController>() is { } ship)
        {
            ship.PrepareForReuse();
            ship.Evolve(GetRankToEvolve(currentLevel));
        }
        formation.AddBoat(boat);
    }

    /// <summary>The last boat dies; its death removes it from the formation at once, so calls sink consecutive boats.</summary>
    public void SinkBoat()
    {
        if (formation == null || formation!.IsFormationGroupEmpty()) return;
        formation.GetLastBoat().Die();
    }

    public void UpdateLevelText(int levelToSet) =>
        World.Tweens.Counter(this, currentLevel, levelToSet, LabelCountSeconds, ShowLevel);

    public void DisableLevelText() => _levelTextArea?.SetActive(false);

    public void FireLevelChangeText(int levelChangeAmount)
    {
        if (levelChangeAmount > 0) FirePositiveText(levelChangeAmount);
        else if (levelChangeAmount < 0) FireNegativeText(levelChangeAmount);
    }

    public void FirePositiveText(int n) => Float(_positiveFloatingPrefab, SignedNumberTexts.Change(n));

    public void FireNegativeText(int n) => Float(_negativeFloatingPrefab, SignedNumberTexts.Change(n));

    /// <summary>Switches the crew's collider off for 0.5 s of game time; a running cooldown is left alone.</summary>
    public void StartColliderCooldown()
    {
        if (isColliderOnCooldown) return;
        RunCoroutine(_colliderCooldown.Begin(ColliderCooldownWait));
    }

    private void BeginColliderCooldown()
    {
        isColliderOnCooldown = true;
        if (coll is not null) coll.Enabled = false;
    }

    private void EndColliderCooldown()
    {
        if (coll is not null) coll.Enabled = true;
        isColliderOnCooldown = false;
    }

    private void Float(Template? template, string text)
    {
        if (template is null) return;
        var at = (_levelTextArea != null ? _levelTextArea!.Transform.Position : Transform.Position) + new Vector3(0f, FloatingHeight, 0f);
        FloatingNumber.Spawn(World, template, at, text, Transform);
    }

    // Made while the level loads: enough free boats for a full formation and as many again sinking at once, room
    // for them in the formation's lists, and the floating numbers of a quick run of gates and arrows.
    private void PrewarmBoats()
    {
        if (_positiveFloatingPrefab is not null) World.Pool(_positiveFloatingPrefab).Prewarm(FloatingNumbersPrewarmed);
        if (_negativeFloatingPrefab is not null) World.Pool(_negativeFloatingPrefab).Prewarm(FloatingNumbersPrewarmed);
        if (formation == null || boatPrefab is null) return;
        var slots = formation!.formationNodes.Count;
        World.Pool(boatPrefab).Prewarm(slots * 2);
        formation.Reserve(slots * 2);
    }

    private int StartingLevelCoef() =>
        UpgradeController.instance?.startingLevel[PlayerData.Instance.BoatStartingLevel - 1].coef ?? 1;
}
