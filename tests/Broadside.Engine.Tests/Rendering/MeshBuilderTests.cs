/*
 * Checks the triangles MeshBuilder emits: which way they face, how nested transforms place them,
 * and that an unmatched Pop throws. The theory builds one shape per name through the same builder,
 * then reads positions three at a time, because each consecutive triple is one triangle. The
 * nesting test needs only the bounds centre, since a small box marks where the stacked transforms
 * put a point.
 */
using System.Numerics;
using Broadside.Engine.Interface;
using Broadside.Engine.Rendering;

namespace Broadside.Engine.Tests.Rendering;

public class MeshBuilderTests
{
    public static TheoryData<string> Primitives => ["box", "wedge", "sphere", "cylinder", "cone", "rotated scaled box"];

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Every_face_of_a_closed_primitive_faces_away_from_its_centre(string primitive)
    {
        var center = new Vector3(3, 1, -2);
        var b = new MeshBuilder();
        switch (primitive)
        {
            case "box": b.Box(center, new Vector3(2, 1, 3), Color.White); break;
            case "wedge": b.Wedge(center, new Vector3(2, 1, 3), default, 0.5f, Color.White); break;
            case "sphere": b.Sphere(center, new Vector3(1, 2, 1), Color.White); break;
            case "cylinder": b.Cylinder(center, 1f, 0.6f, 2f, Color.White); break;
            case "cone": b.Cone(center, 1f, 2f, Color.White); break;
            default:
                b.Push(center, new Vector3(30, 45, 10), new Vector3(1, 3, 0.5f)).Box(Vector3.Zero, Vector3.One, Color.White).Pop();
                break;
        }
        var mesh = b.Build(primitive);

        Assert.True(mesh.TriangleCount > 0);
        var p = mesh.Positions;
        var n = mesh.Normals;
        for (var i = 0; i < p.Length; i += 3)
        {
            var centroid = (p[i] + p[i + 1] + p[i + 2]) / 3f;
            // The cross product's sign follows vertex order, so swapping two corners turns the
            // face inward. These shapes bulge outward around their centre, so an outward face has
            // a positive dot product with the line from centre to centroid.
            var face = Vector3.Cross(p[i + 1] - p[i], p[i + 2] - p[i]);
            Assert.True(Vector3.Dot(face, centroid - center) > 0, $"triangle {i / 3} of the {primitive} faces inward");
            Assert.True(Vector3.Dot(n[i], centroid - center) > 0, $"normal of triangle {i / 3} of the {primitive} points inward");
        }
    }

    [Fact]
    public void Nested_parts_are_placed_by_every_transform_above_them()
    {
        // The inner push acts first: (0, 0, 2) turns to (2, 0, 0), rises to (2, 5, 0), and the
        // outer push moves it to (12, 5, 0).
        var mesh = new MeshBuilder()
            .Push(new Vector3(10, 0, 0))
            .Push(new Vector3(0, 5, 0), new Vector3(0, 90, 0))
            .Box(new Vector3(0, 0, 2), new Vector3(0.1f, 0.1f, 0.1f), Color.White)
            .Pop().Pop()
            .Build("Nested");

        // Turning 90° about y carries local +z to world +x in the left-handed world.
        Assert.Equal(new Vector3(12, 5, 0).X, mesh.BoundsCenter.X, 0.01f);
        Assert.Equal(5f, mesh.BoundsCenter.Y, 0.01f);
        Assert.Equal(0f, mesh.BoundsCenter.Z, 0.01f);
    }

    [Fact]
    public void A_pop_without_a_push_is_refused()
    {
        Assert.Throws<InvalidOperationException>(() => new MeshBuilder().Pop());
    }
}
