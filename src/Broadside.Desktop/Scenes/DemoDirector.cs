using System.Numerics;
using Broadside.Engine.Camera;
using Broadside.Engine.Effects;
using Broadside.Engine.Input;
using Broadside.Engine.Scene;

namespace Broadside.Desktop.Scenes;

/// <summary>The demonstration's keys: C switches camera views, G floats a number over the crew (and one floats every 2 s).</summary>
internal sealed class DemoDirector : Component
{
    private float _nextNumber = 0.3f;
    private bool _positive = true;

    public CameraView? Runner { get; set; }

    public CameraView? Battle { get; set; }

    public Transform? Crew { get; set; }

    public Template? Positive { get; set; }

    public Template? Negative { get; set; }

    protected override void Update()
    {
        if (World.Input.GetKeyDown(Key.C)) SwitchView();
        if (World.Input.GetKeyDown(Key.G) || Time.Time >= _nextNumber)
        {
            _nextNumber = Time.Time + 2f;
            FloatNumber();
        }
    }

    /// <summary>Activates the view that is not live and deactivates the other; the camera brain blends across.</summary>
    public void SwitchView()
    {
        if (Runner is null || Battle is null) return;
        var toBattle = Runner.GameObject.ActiveSelf;
        Battle.GameObject.SetActive(toBattle);
        Runner.GameObject.SetActive(!toBattle);
    }

    public void FloatNumber()
    {
        if (Crew is null || Positive is null || Negative is null) return;
        var at = Crew.Position + new Vector3(_positive ? -1.5f : 1.5f, 1f, 0);
        FloatingNumber.Spawn(World, _positive ? Positive : Negative, at, _positive ? "+20" : "-10", Crew);
        _positive = !_positive;
    }
}
