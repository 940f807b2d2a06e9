using System.Numerics;
using Broadside.Engine.Interface;
using Broadside.Engine.Scene;

namespace Broadside.Game.Battle;

/// <summary>The health bar above one ship: shown during the battle, turned to face the camera, filled by the ship's health.</summary>
public class HealthBarView : Component
{
    /// <summary>The tag of the scene's main camera object.</summary>
    public const string MainCameraTag = "MainCamera";

    /// <summary>The bar's filled part.</summary>
    public Image? healthBarIndicator;

    /// <summary>The bar as a whole; shown or hidden.</summary>
    public GameObject? healthBarContainer;

    /// <summary>The scene's main camera, whose rotation the bar copies so it lies parallel to the screen.</summary>
    public Transform? cam;

    /// <summary>The ship shown; none while the bar is hidden.</summary>
    public ShipController? shipController;

    public bool isActive;

    protected override void Start()
    {
        cam ??= FindMainCamera();
        DisableHealthBar();
    }

    protected override void Update()
    {
        if (!isActive) return;
        if (cam != null)
        {
            var rotation = cam.Rotation;
            Transform.LookAt(Transform.Position + Vector3.Transform(-Vector3.UnitZ, rotation), Vector3.Transform(Vector3.UnitY, rotation));
        }
        UpdateHealthBar();
    }

    public void ActivateHealthBar(ShipController ship)
    {
        shipController = ship;
        healthBarContainer?.SetActive(true);
        isActive = true;
        if (healthBarContainer != null) healthBarContainer.Transform.LocalPosition = ship.GetShip().healtBarPos;
    }

    public void DisableHealthBar()
    {
        shipController = null;
        healthBarContainer?.SetActive(false);
        isActive = false;
    }

    private void UpdateHealthBar()
    {
        if (healthBarIndicator == null || shipController == null) return;
        healthBarIndicator.FillAmount = (float)shipController.health / shipController.GetShip().health;
    }

    private Transform? FindMainCamera()
    {
        for (var i = 0; i < World.RootCount; i++)
        {
            var found = FindTagged(World.GetRoot(i).Transform);
            if (found is not null) return found;
        }
        return null;
    }

    private static Transform? FindTagged(Transform t)
    {
        if (t.GameObject.ActiveInHierarchy && t.GameObject.CompareTag(MainCameraTag)) return t;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var found = FindTagged(t.GetChild(i));
            if (found is not null) return found;
        }
        return null;
    }

    private void FullFillBar()
    {
        if (healthBarIndicator != null) healthBarIndicator.FillAmount = 1f;
    }
}
