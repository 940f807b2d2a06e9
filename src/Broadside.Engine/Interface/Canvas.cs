using System.Numerics;
using Broadside.Engine.Scene;

namespace Broadside.Engine.Interface;

/// <summary>
/// The root of an interface tree, drawn over the scene. Its rectangle is the screen
/// (<see cref="Application.ScreenWidth"/> × <see cref="Application.ScreenHeight"/> pixels) measured in reference
/// units: the tree is laid out against <see cref="ReferenceResolution"/> and scaled by <see cref="ScaleFactor"/>
/// to the screen, matching its width, its height or a blend of the two. Inside a canvas children draw over their
/// parent and later siblings over earlier ones; canvases draw in <see cref="SortingOrder"/> (higher on top), then
/// in the order they were enabled. Put it on a root object: its transform is set every frame.
/// </summary>
public sealed class Canvas : Component
{
    private Vector2 _referenceResolution = new(1080f, 1920f);
    private float _matchWidthOrHeight;
    private RectTransform? _rect;

    internal int EnableOrder;

    /// <summary>The size the interface is authored for; 1080 × 1920 portrait.</summary>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (value.X <= 0f || value.Y <= 0f) throw new ArgumentOutOfRangeException(nameof(value), "Both sides must be positive.");
            _referenceResolution = value;
            Refresh();
        }
    }

    /// <summary>0 scales by the width ratio, 1 by the height ratio, between blends the two logarithmically.</summary>
    public float MatchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set
        {
            _matchWidthOrHeight = Math.Clamp(value, 0f, 1f);
            Refresh();
        }
    }

    /// <summary>Canvases with a higher order draw over, and are hit before, those with a lower one.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Screen pixels per reference unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var app = World.Application;
            var logWidth = MathF.Log2(app.ScreenWidth / _referenceResolution.X);
            var logHeight = MathF.Log2(app.ScreenHeight / _referenceResolution.Y);
            return MathF.Pow(2f, logWidth + (logHeight - logWidth) * _matchWidthOrHeight);
        }
    }

    /// <summary>The screen in reference units: the size children are laid out in.</summary>
    public Vector2 CanvasSize
    {
        get
        {
            var app = World.Application;
            return new Vector2(app.ScreenWidth, app.ScreenHeight) / ScaleFactor;
        }
    }

    public RectTransform RectTransform => _rect ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Creates a root object with a canvas (and its rectangle) in <paramref name="world"/>.</summary>
    public static Canvas Create(World world, string name = "Canvas")
    {
        var go = new GameObject(world, name);
        go.AddComponent<RectTransform>();
        return go.AddComponent<Canvas>();
    }

    /// <summary>Creates an interface object with its rectangle directly under the canvas.</summary>
    public RectTransform CreateChild(string name) => RectTransform.CreateChild(name);

    protected override void Awake()
    {
        RectTransform.OwnCanvas = this;
        Refresh();
    }

    protected override void OnEnable() => World.Interface.Register(this);

    protected override void OnDisable() => World.Interface.Unregister(this);

    protected override void OnDestroy()
    {
        if (_rect is not null && ReferenceEquals(_rect.OwnCanvas, this)) _rect.OwnCanvas = null;
    }

    /// <summary>Puts the canvas's rectangle over the screen at the current scale.</summary>
    internal void Refresh()
    {
        if (_rect is null) return;
        var app = World.Application;
        var scale = ScaleFactor;
        var t = Transform;
        var scaleVector = new Vector3(scale, scale, 1f);
        if (t.LocalScale != scaleVector) t.LocalScale = scaleVector;
        if (t.LocalRotation != Quaternion.Identity) t.LocalRotation = Quaternion.Identity;
        _rect.Pivot = new Vector2(0.5f, 0.5f);
        _rect.AnchoredPosition = new Vector2(app.ScreenWidth * 0.5f, app.ScreenHeight * 0.5f);
    }
}
