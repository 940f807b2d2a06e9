using System.Numerics;
using Broadside.Engine.Scene;

namespace Broadside.Game.Runner;

/// <summary>
/// A level change floating above the crew: spawned from a template at a place with a text, it keeps its offset
/// from the object it follows, rises and goes away after <see cref="Lifetime"/> seconds of game time.
/// </summary>
public sealed class FloatingText : Component
{
    private Vector3 _offset;
    private float _age;

    public string Text { get; private set; } = "";

    /// <summary>The object followed, or null to stay where spawned.</summary>
    public Transform? Follow { get; private set; }

    public float Lifetime { get; set; } = 1.2f;

    /// <summary>World units risen per second.</summary>
    public float RiseSpeed { get; set; } = 1.5f;

    /// <summary>A template of a floating text; the renderer draws <see cref="Text"/> in the given colour.</summary>
    public static Template CreateTemplate(string name, uint rgb) => new(name, world =>
    {
        var go = new GameObject(world, name);
        go.AddComponent<FloatingText>().Color = rgb;
        return go;
    });

    /// <summary>0xRRGGBB of the text.</summary>
    public uint Color { get; set; } = 0xFFFFFF;

    /// <summary>Spawns <paramref name="template"/> at <paramref name="position"/> showing <paramref name="text"/>, following <paramref name="follow"/>.</summary>
    public static FloatingText Spawn(World world, Template template, Vector3 position, string text, Transform? follow)
    {
        var go = world.Instantiate(template, position, Quaternion.Identity);
        var floating = go.GetComponent<FloatingText>() ?? go.AddComponent<FloatingText>();
        floating.Text = text;
        floating.Follow = follow;
        floating._offset = follow is null ? Vector3.Zero : position - follow.Position;
        return floating;
    }

    protected override void Update()
    {
        _age += Time.DeltaTime;
        if (Follow != null) Transform.Position = Follow!.Position + _offset + new Vector3(0f, RiseSpeed * _age, 0f);
        if (_age >= Lifetime) Destroy(GameObject);
    }
}
