using System.Numerics;

namespace Broadside.Desktop.Rendering;

/// <summary>
/// The one place where the engine's left-handed world (x right, y up, z forward) becomes Raylib's right-handed
/// one: z is mirrored. Points and directions negate z; a row-vector matrix M becomes S·M·S with S = diag(1, 1, −1)
/// and is transposed into Raylib's column order; a mirror reverses winding, so triangles swap two corners.
/// </summary>
internal static class RightHandedSpace
{
    public static Vector3 Point(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>An engine local-to-world matrix (v' = v·M) as the model matrix Raylib's DrawMesh expects.</summary>
    public static Matrix4x4 ModelMatrix(Matrix4x4 m)
    {
        m.M13 = -m.M13;
        m.M23 = -m.M23;
        m.M43 = -m.M43;
        m.M31 = -m.M31;
        m.M32 = -m.M32;
        m.M34 = -m.M34;
        return Matrix4x4.Transpose(m);
    }

    /// <summary>The corner order of triangle corner <paramref name="corner"/> (0, 1, 2) after mirroring.</summary>
    public static int Corner(int corner) => corner == 0 ? 0 : 3 - corner;
}
