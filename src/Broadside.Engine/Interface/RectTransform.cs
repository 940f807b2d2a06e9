using System.Numerics;
using Broadside.Engine.Scene;

namespace Broadside.Engine.Interface;

/// <summary>
/// An anchored rectangle on an interface object. Its anchors are fractions of the parent rectangle; the size is
/// the anchors' span plus <see cref="SizeDelta"/>; <see cref="AnchoredPosition"/> places the <see cref="Pivot"/>
/// relative to the anchors' reference point. It drives the object's <see cref="Transform"/>: the local position
/// (x, y) is the pivot's place in the parent's space, whose origin is the parent's pivot. Scale and rotation are
/// the transform's own. Under a <see cref="Canvas"/> world positions are screen pixels (origin bottom left).
/// Moving the transform directly (a world-position tween, say) is taken over into the anchored position.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    // What this component last wrote into the transform, to notice moves made through the transform itself.
    private Vector2 _writtenLocal;
    private Vector2 _writtenReference;
    private bool _written;

    private Transform? _parentTransform;
    private RectTransform? _parentRect;

    internal Canvas? OwnCanvas;

    /// <summary>Lower-left anchor, as fractions (0..1) of the parent rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set
        {
            Adopt();
            _anchorMin = value;
            Apply();
        }
    }

    /// <summary>Upper-right anchor, as fractions of the parent rectangle. Equal to <see cref="AnchorMin"/> for a fixed-size element.</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set
        {
            Adopt();
            _anchorMax = value;
            Apply();
        }
    }

    /// <summary>The point of this rectangle that is placed and that it scales and rotates about, as fractions of its size.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set
        {
            Adopt();
            _pivot = value;
            Apply();
        }
    }

    /// <summary>The pivot's offset from the anchors' reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Adopt();
            return _anchoredPosition;
        }
        set
        {
            _anchoredPosition = value;
            Apply();
        }
    }

    /// <summary>The size beyond the anchors' span: the whole size when both anchors are one point.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set
        {
            Adopt();
            _sizeDelta = value;
            Apply();
        }
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offsetMax = OffsetMax;
            _sizeDelta = offsetMax - value;
            AnchoredPosition = value + _sizeDelta * _pivot;
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offsetMin = OffsetMin;
            _sizeDelta = value - offsetMin;
            AnchoredPosition = offsetMin + _sizeDelta * _pivot;
        }
    }

    /// <summary>Width and height in local units (before this object's and its parents' scale).</summary>
    public Vector2 Size => OwnCanvas is not null ? OwnCanvas.CanvasSize : ParentSize * (_anchorMax - _anchorMin) + _sizeDelta;

    /// <summary>The rectangle in this object's own space, whose origin is the pivot.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public Vector3 LocalScale
    {
        get => Transform.LocalScale;
        set => Transform.LocalScale = value;
    }

    public Quaternion LocalRotation
    {
        get => Transform.LocalRotation;
        set => Transform.LocalRotation = value;
    }

    public Vector3 LocalEulerAngles
    {
        get => Transform.LocalEulerAngles;
        set => Transform.LocalEulerAngles = value;
    }

    /// <summary>The pivot's world position: screen pixels under a canvas.</summary>
    public Vector3 Position
    {
        get
        {
            ApplyChain();
            return Transform.Position;
        }
        set => Transform.Position = value;
    }

    /// <summary>The rectangle that bounds the four world corners: screen pixels under a canvas.</summary>
    public Rect ScreenRect
    {
        get
        {
            Span<Vector3> corners = stackalloc Vector3[4];
            GetWorldCorners(corners);
            var min = new Vector2(corners[0].X, corners[0].Y);
            var max = min;
            for (var i = 1; i < 4; i++)
            {
                var c = new Vector2(corners[i].X, corners[i].Y);
                min = Vector2.Min(min, c);
                max = Vector2.Max(max, c);
            }
            return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }
    }

    /// <summary>The parent's rectangle object, or null when the parent has none (the rectangle then sits in a zero-size parent).</summary>
    public RectTransform? ParentRect
    {
        get
        {
            var parent = Transform.Parent;
            if (!ReferenceEquals(parent, _parentTransform))
            {
                _parentTransform = parent;
                _parentRect = parent?.GameObject.GetComponent<RectTransform>();
            }
            else if (_parentRect is not null && _parentRect.IsDestroyed)
            {
                _parentRect = parent?.GameObject.GetComponent<RectTransform>();
            }
            return _parentRect;
        }
    }

    private Vector2 ParentSize => ParentRect?.Size ?? Vector2.Zero;

    /// <summary>Writes the world corners into <paramref name="corners"/> (at least four): lower left, upper left, upper right, lower right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Room for four corners is needed.", nameof(corners));
        ApplyChain();
        var r = Rect;
        var m = Transform.LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.Y + r.Height, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.X + r.Width, r.Y + r.Height, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.X + r.Width, r.Y, 0f), m);
    }

    /// <summary>Whether a screen point (pixels, bottom-left origin) falls inside the rectangle as drawn, rotation and scale included.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        ApplyChain();
        var local = Vector3.Transform(new Vector3(screenPoint, 0f), Transform.WorldToLocalMatrix);
        // A rectangle scaled to nothing has no inverse (NaN), so it contains no point.
        return Rect.Contains(new Vector2(local.X, local.Y));
    }

    /// <summary>Anchors at the parent's corners with no offsets: the rectangle covers its parent exactly.</summary>
    public void FillParent()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        _anchoredPosition = Vector2.Zero;
        Apply();
    }

    /// <summary>Both anchors and the pivot at one point of the parent (0..1 each), with a fixed size and an offset from that point.</summary>
    public void Place(Vector2 anchor, Vector2 size, Vector2 anchoredPosition)
    {
        _anchorMin = anchor;
        _anchorMax = anchor;
        _pivot = anchor;
        _sizeDelta = size;
        _anchoredPosition = anchoredPosition;
        Apply();
    }

    /// <summary>Creates a child object with its own rectangle (centred, 100 × 100) under this one, keeping local values.</summary>
    public RectTransform CreateChild(string name)
    {
        var go = new GameObject(GameObject.World, name);
        var rect = go.AddComponent<RectTransform>();
        go.Transform.SetParent(Transform, worldPositionStays: false);
        rect.Apply();
        return rect;
    }

    protected override void Awake() => Apply();

    /// <summary>Takes a move made through the transform since the last write into the anchored position.</summary>
    internal void Adopt()
    {
        if (!_written) return;
        var local = Transform.LocalPosition;
        var localXy = new Vector2(local.X, local.Y);
        if (localXy != _writtenLocal) _anchoredPosition = localXy - _writtenReference;
    }

    /// <summary>Writes the pivot's place in the parent into the transform's local x and y, keeping z.</summary>
    internal void Apply()
    {
        Adopt();
        var reference = AnchorReference();
        var wanted = reference + _anchoredPosition;
        var local = Transform.LocalPosition;
        if (local.X != wanted.X || local.Y != wanted.Y) Transform.LocalPosition = new Vector3(wanted, local.Z);
        _writtenLocal = wanted;
        _writtenReference = reference;
        _written = true;
    }

    // Queries settle the rectangles above first, so they hold between layout passes (a parent resized in Update, say).
    private void ApplyChain()
    {
        ParentRect?.ApplyChain();
        Apply();
    }

    // The point the anchored position is measured from, in the parent's space (origin at the parent's pivot).
    private Vector2 AnchorReference()
    {
        var parent = ParentRect;
        if (parent is null) return Vector2.Zero;
        var parentSize = parent.Size;
        var parentMin = -parent._pivot * parentSize;
        return parentMin + parentSize * (_anchorMin + (_anchorMax - _anchorMin) * _pivot);
    }
}
