using System.Numerics;
using Broadside.Engine.Interface;
using Broadside.Engine.Rendering;
using Broadside.Engine.Scene;

namespace Broadside.Engine.Effects;

/// <summary>
/// A number that pops up at a place, keeps its offset from an object it follows, rises and fades out, then
/// is released: a number spawned with <see cref="Spawn"/> goes back to its template's pool for the next spawn,
/// any other is destroyed. Drawn by the <see cref="WorldText"/> on its object. Templates made by
/// <see cref="CreateTemplate"/> are spawned with <see cref="Spawn"/>; green for gains, red for losses.
/// Moves in scaled time.
/// </summary>
public sealed class FloatingNumber : Component
{
    private WorldText? _text;
    private Vector3 _offset;
    private Vector3 _anchor;
    private float _age;

    public static Color PositiveColor => Colors.FromRgb(0x4CFF5A);

    public static Color NegativeColor => Colors.FromRgb(0xFF3B3B);

    /// <summary>The object followed, or null to stay where spawned.</summary>
    public Transform? Follow { get; private set; }

    /// <summary>Seconds from spawn to gone.</summary>
    public float Lifetime { get; set; } = 1.2f;

    /// <summary>World units risen per second.</summary>
    public float RiseSpeed { get; set; } = 1.5f;

    /// <summary>Fraction of the lifetime after which the text fades.</summary>
    public float FadeFrom { get; set; } = 0.5f;

    /// <summary>Seconds since spawned.</summary>
    public float Age => _age;

    /// <summary>A template of a floating number in <paramref name="color"/>, <paramref name="size"/> world units tall.</summary>
    public static Template CreateTemplate(string name, Color color, float size = 1.2f) => new(name, world =>
    {
        var go = new GameObject(world, name);
        var text = go.AddComponent<WorldText>();
        text.Color = color;
        text.Size = size;
        go.AddComponent<FloatingNumber>();
        return go;
    });

    /// <summary>
    /// Spawns a copy of the template from its pool at <paramref name="position"/> showing <paramref name="text"/>,
    /// following <paramref name="follow"/> if given.
    /// </summary>
    public static FloatingNumber Spawn(World world, Template template, Vector3 position, string text, Transform? follow = null)
    {
        var go = world.Pool(template).Rent(position, Quaternion.Identity);
        var number = go.GetComponent<FloatingNumber>() ?? go.AddComponent<FloatingNumber>();
        number.Begin(text, follow);
        return number;
    }

    private void Begin(string text, Transform? follow)
    {
        _text ??= GetComponent<WorldText>() ?? GameObject.AddComponent<WorldText>();
        _text.Text = text;
        _text.Alpha = 1f;
        Follow = follow;
        _anchor = Transform.Position;
        _offset = follow is null ? Vector3.Zero : Transform.Position - follow.Position;
        _age = 0f;
    }

    protected override void Awake() => _text = GetComponent<WorldText>();

    // A released number keeps no hold on what it followed.
    protected override void OnDisable() => Follow = null;

    protected override void Update()
    {
        _age += Time.DeltaTime;
        var rise = new Vector3(0f, RiseSpeed * _age, 0f);
        // A followed object that is destroyed leaves the number where it last was.
        if (Follow != null) _anchor = Follow!.Position + _offset;
        Transform.Position = _anchor + rise;
        if (_text is not null)
        {
            var t = Lifetime > 0f ? _age / Lifetime : 1f;
            _text.Alpha = t <= FadeFrom ? 1f : Math.Clamp(1f - (t - FadeFrom) / MathF.Max(1e-6f, 1f - FadeFrom), 0f, 1f);
        }
        if (_age >= Lifetime) World.Release(GameObject);
    }
}
