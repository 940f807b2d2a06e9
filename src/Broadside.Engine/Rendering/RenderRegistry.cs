using Broadside.Engine.Camera;
using Broadside.Engine.Effects;
using Broadside.Engine.Scene;

namespace Broadside.Engine.Rendering;

/// <summary>
/// The drawable components of one world that are enabled on active objects, kept as they are enabled and
/// disabled so a renderer walks plain lists each frame instead of the scene tree. Found through
/// <see cref="Of"/>, which registers it on the world the first time.
/// </summary>
public sealed class RenderRegistry
{
    private readonly List<MeshRenderer> _meshRenderers = [];
    private readonly List<WorldText> _texts = [];
    private readonly List<ParticleEffect> _particles = [];
    private readonly List<RenderCamera> _cameras = [];
    private readonly List<CameraView> _views = [];

    public static RenderRegistry Of(World world)
    {
        var registry = world.GetSystem<RenderRegistry>();
        if (registry is null)
        {
            registry = new RenderRegistry();
            world.AddSystem(registry);
        }
        return registry;
    }

    public IReadOnlyList<MeshRenderer> MeshRenderers => _meshRenderers;

    public IReadOnlyList<WorldText> Texts => _texts;

    public IReadOnlyList<ParticleEffect> ParticleEffects => _particles;

    public IReadOnlyList<RenderCamera> Cameras => _cameras;

    public IReadOnlyList<CameraView> Views => _views;

    /// <summary>The camera the scene is drawn from: the first enabled one tagged "MainCamera", else the first enabled one.</summary>
    public RenderCamera? MainCamera
    {
        get
        {
            for (var i = 0; i < _cameras.Count; i++)
                if (_cameras[i].CompareTag(RenderCamera.MainCameraTag)) return _cameras[i];
            return _cameras.Count > 0 ? _cameras[0] : null;
        }
    }

    internal void Add(MeshRenderer r) => _meshRenderers.Add(r);

    internal void Remove(MeshRenderer r) => _meshRenderers.Remove(r);

    internal void Add(WorldText t) => _texts.Add(t);

    internal void Remove(WorldText t) => _texts.Remove(t);

    internal void Add(ParticleEffect p) => _particles.Add(p);

    internal void Remove(ParticleEffect p) => _particles.Remove(p);

    internal void Add(RenderCamera c) => _cameras.Add(c);

    internal void Remove(RenderCamera c) => _cameras.Remove(c);

    internal void Add(CameraView v) => _views.Add(v);

    internal void Remove(CameraView v) => _views.Remove(v);
}
