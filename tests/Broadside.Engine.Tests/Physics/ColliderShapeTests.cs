/*
 * Checks which pairs of box and sphere colliders overlap once position, rotation, scale, local
 * centre and parent scale are applied. Each case describes two shapes in a short text that Make
 * turns into game objects in the host's world, using Vector for the number triples. One frame is
 * then run, and a Recorder on each object writes its trigger enters to a shared list. That list
 * holds one line from each side when the shapes touch and is empty when they do not.
 */
using System.Globalization;
using System.Numerics;
using Broadside.Engine.Hosting;
using Broadside.Engine.Physics;
using Broadside.Engine.Scene;

namespace Broadside.Engine.Tests.Physics;

public class ColliderShapeTests
{
    // Each shape: "box SIZE" or "sphere RADIUS", then optional "at=x,y,z", "rot=x,y,z" (Euler degrees),
    // "scale=x,y,z", "center=x,y,z" (the collider's local centre) and "parent-scale=x,y,z".
    [Theory]
    [InlineData("sphere 0.5", "sphere 0.5 at=0.99,0,0", true)]
    [InlineData("sphere 0.5", "sphere 0.5 at=1.01,0,0", false)]
    [InlineData("sphere 0.5", "sphere 0.5 at=0.6,0.6,0.6", false)] // the bounding boxes overlap, the spheres do not
    [InlineData("sphere 0.5 scale=1,3,1", "sphere 0.5 at=1.99,0,0", true)]
    [InlineData("sphere 0.5 scale=1,3,1", "sphere 0.5 at=2.01,0,0", false)]
    [InlineData("sphere 0.5 center=0,0,2", "sphere 0.5 at=0,0,2.9", true)]
    [InlineData("sphere 0.5 center=0,0,2", "sphere 0.5 at=0,0,0.9", false)]
    [InlineData("sphere 0.5 center=0,0,1 scale=2,2,2", "sphere 0.5 at=0,0,3.4", true)]
    [InlineData("box 1,1,1", "box 1,1,1 at=0.99,0.99,0.99", true)]
    [InlineData("box 1,1,1", "box 1,1,1 at=1.01,0,0", false)]
    [InlineData("box 1,1,1 scale=4,1,1", "box 1,1,1 at=2.49,0,0", true)]
    [InlineData("box 1,1,1 scale=4,1,1", "box 1,1,1 at=0,1.01,0", false)]
    [InlineData("box 1,1,1 center=-0.8,0,0", "box 1,1,1 at=0.15,0,0", true)]
    [InlineData("box 1,1,1 center=0.8,0,0 at=1.7,0,0", "box 1,1,1", false)]
    [InlineData("box 1,1,1 center=1,0,0 rot=0,90,0", "box 1,1,1 at=0,0,-1.9", true)]
    [InlineData("box 1,1,1 center=1,0,0 rot=0,90,0", "box 1,1,1 at=1.9,0,0", false)]
    [InlineData("box 1,1,1 rot=0,45,0", "box 1,1,1 at=1.15,0,0", true)]
    [InlineData("box 1,1,1 rot=0,45,0", "box 1,1,1 at=0.9,0,0.9", false)] // the bounding boxes overlap, the turned box does not
    [InlineData("box 1,1,1 rot=0,45,0", "box 1,1,1 at=0.7,0,0.7 rot=0,45,0", true)]
    [InlineData("box 2,1,1 parent-scale=2,2,2", "box 1,1,1 at=2.4,0,0", true)]
    [InlineData("box 1,1,1", "sphere 0.5 at=0.8,0.8,0", true)]
    [InlineData("box 1,1,1", "sphere 0.5 at=0.9,0.9,0", false)] // past the box's edge, inside its bounds
    [InlineData("box 1,1,1 rot=0,0,45", "sphere 0.5 at=1.15,0,0", true)]
    [InlineData("box 1,1,1 rot=0,0,45", "sphere 0.5 at=0.95,0.95,0", false)]
    [InlineData("box 1,1,1 scale=1,1,6 center=0,0,0.5", "sphere 0.5 at=0,0,6.4", true)]
    [InlineData("box 1,1,1 scale=1,1,6 center=0,0,0.5", "sphere 0.5 at=0,0,-0.6", false)]
    public void Shapes_overlap_in_world_space(string first, string second, bool overlaps)
    {
        using var host = new HeadlessHost(0.02);
        var log = new List<string>();
        // One trigger in the pair is enough for both objects to be told, so A alone is made one.
        Make(host.World, "A", first, trigger: true, log);
        Make(host.World, "B", second, trigger: false, log);

        host.RunFrames(1);

        // Most distances sit just inside or outside the limit. Two spheres of radius 0.5 meet at
        // 1.0, so 0.99 overlaps and 1.01 does not.
        Assert.Equal(overlaps ? ["A>B", "B>A"] : [], log);
    }

    private static void Make(World world, string name, string description, bool trigger, List<string> log)
    {
        // The first two words are the kind and its size and must both be present; anything other
        // than "box" is built as a sphere.
        var words = description.Split(' ');
        var go = new GameObject(world, name);
        go.AddComponent<Recorder>().Log = log;
        Collider collider;
        if (words[0] == "box")
        {
            var box = go.AddComponent<BoxCollider>();
            // Size is the full edge length: a box of 1,1,1 reaches 0.5 from its centre, so two of
            // them part at a distance of 1.
            box.Size = Vector(words[1]);
            collider = box;
        }
        else
        {
            var sphere = go.AddComponent<SphereCollider>();
            // The sphere stays round under uneven scale and grows by the largest axis. With
            // scale=1,3,1 the radius is 0.5 * 3 = 1.5, so a second sphere of 0.5 is touched at x =
            // 1.99 but not at 2.01.
            sphere.Radius = float.Parse(words[1], CultureInfo.InvariantCulture);
            collider = sphere;
        }
        collider.IsTrigger = trigger;
        foreach (var word in words.AsSpan(2))
        {
            // Splits at the first equals sign, so "at=0,0,2.9" gives the key "at" and the vector
            // (0, 0, 2.9).
            var (key, value) = (word[..word.IndexOf('=')], Vector(word[(word.IndexOf('=') + 1)..]));
            switch (key)
            {
                case "at": go.Transform.Position = value; break;
                // Turned by 45 degrees, a unit box reaches about 0.707 along the axis instead of
                // 0.5, so it meets another unit box at 1.15 (0.707 + 0.5 = 1.207).
                case "rot": go.Transform.EulerAngles = value; break;
                case "scale": go.Transform.LocalScale = value; break;
                // The centre is local, so the object's scale and rotation act on it. With
                // center=0,0,1 and scale=2,2,2 a sphere of 0.5 sits at z = 2 with radius 1, and
                // touches one at 3.4 because 3 + 0.5 is more.
                case "center": collider.Center = value; break;
                case "parent-scale":
                    var parent = new GameObject(world, name + " parent");
                    parent.Transform.LocalScale = value;
                    // Keeping the local values lets the parent's scale take effect: a box 2 wide
                    // under scale 2 reaches 2 from its centre, and 2 + 0.5 is more than 2.4.
                    go.Transform.SetParent(parent.Transform, worldPositionStays: false);
                    break;
                // A misspelt key fails the case instead of leaving the shape at its default
                // placement.
                default: throw new ArgumentException($"Unknown key '{key}'.");
            }
        }
    }

    private static Vector3 Vector(string text)
    {
        // Expects three numbers: fewer throw and extra ones are ignored. The invariant culture
        // keeps the point as decimal sign on any machine.
        var parts = text.Split(',');
        return new Vector3(
            float.Parse(parts[0], CultureInfo.InvariantCulture),
            float.Parse(parts[1], CultureInfo.InvariantCulture),
            float.Parse(parts[2], CultureInfo.InvariantCulture));
    }

    private sealed class Recorder : Component
    {
        public List<string> Log { get; set; } = [];

        protected override void OnTriggerEnter(Collider other) => Log.Add($"{Name}>{other.Name}");
    }
}
