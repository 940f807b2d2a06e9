using System.Numerics;
using Broadside.Engine.Scene;

namespace Broadside.Engine.Camera;

/// <summary>
/// Moves its object's <see cref="RenderCamera"/> to the live <see cref="CameraView"/> in the late-update
/// stage, after everything the views follow has moved. The first view is taken at once; when another view
/// becomes live the camera blends from where it is to that view, easing in and out over
/// <see cref="DefaultBlendSeconds"/> (or the view's own <see cref="CameraView.BlendSeconds"/>), in scaled time
/// unless <see cref="UseUnscaledTime"/>. While blending it follows the moving target view; a switch in the
/// middle of a blend starts a new blend from the current placement.
/// </summary>
public sealed class CameraBrain : Component
{
    private RenderCamera? _camera;
    private CameraView? _view;
    private Vector3 _fromPosition;
    private Quaternion _fromRotation = Quaternion.Identity;
    private float _fromFieldOfView;
    private float _blendDuration;
    private float _blendElapsed;

    /// <summary>Seconds a blend between views takes; a setting of each scene, 2 by default. 0 cuts.</summary>
    public float DefaultBlendSeconds { get; set; } = 2f;

    public bool UseUnscaledTime { get; set; }

    /// <summary>The view the camera is at or blending to.</summary>
    public CameraView? ActiveView => _view;

    public bool IsBlending => _view is not null && _blendElapsed < _blendDuration;

    /// <summary>0 at the start of a blend, 1 once the camera sits on the view (eased).</summary>
    public float BlendProgress => _blendDuration <= 0f ? 1f : EaseInOut(_blendElapsed / _blendDuration);

    /// <summary>Ease in and out: slow start, slow end, symmetric (a smoothstep).</summary>
    public static float EaseInOut(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    protected override void Awake() => _camera = GetComponent<RenderCamera>() ?? GameObject.AddComponent<RenderCamera>();

    protected override void LateUpdate()
    {
        var live = CameraView.Live(World);
        if (live is null) return;
        if (!ReferenceEquals(live, _view))
        {
            var first = _view is null;
            _view = live;
            _fromPosition = Transform.Position;
            _fromRotation = Transform.Rotation;
            _fromFieldOfView = _camera!.FieldOfView;
            _blendElapsed = 0f;
            _blendDuration = first ? 0f : live.BlendSeconds >= 0f ? live.BlendSeconds : DefaultBlendSeconds;
        }
        else if (_blendElapsed < _blendDuration)
        {
            _blendElapsed += UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        }
        Apply(BlendProgress);
    }

    private void Apply(float t)
    {
        var view = _view!;
        var camera = _camera!;
        if (t >= 1f)
        {
            Transform.Position = view.Position;
            Transform.Rotation = view.Rotation;
            camera.FieldOfView = view.FieldOfView;
            return;
        }
        Transform.Position = Vector3.Lerp(_fromPosition, view.Position, t);
        Transform.Rotation = Quaternion.Slerp(_fromRotation, view.Rotation, t);
        camera.FieldOfView = _fromFieldOfView + (view.FieldOfView - _fromFieldOfView) * t;
    }
}
