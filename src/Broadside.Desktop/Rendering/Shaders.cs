/*
 * Holds GLSL source as constant strings, to be compiled in vertex and fragment pairs. The lit
 * fragment stage accepts either lit vertex stage, because both write the same four outputs; the
 * two water stages form their own pair. Outputs and inputs meet by name and type, so a renamed
 * variable has to change on both sides of a pair. Light, fog, camera and time values are uniforms
 * without initial values here, so drawing code has to supply them to each program that reads them.
 */
namespace Broadside.Desktop.Rendering;

/// <summary>GLSL 330 sources: the lit shader (one directional light, sky and ground ambient, distance fog) and the sea.</summary>
internal static class Shaders
{
    /// <summary>
    /// Positions and normals go to world space, where the fragment stage does its lighting. The
    /// normal uses w = 0 so that translation cannot shift it. Fog is 1 - exp(-d * d) with d =
    /// distance * fogDensity: at density 0.01, a vertex 100 units away gets d = 1 and about 0.63
    /// fog, and one 50 units away about 0.22.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 viewPos;
        uniform float fogDensity;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        out float fragFog;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            float d = length(fragPosition - viewPos) * fogDensity;
            fragFog = clamp(1.0 - exp(-d * d), 0.0, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The lit vertex stage for many copies of one mesh in one draw: each copy's model matrix is an instance attribute.</summary>
    public const string LitInstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 viewPos;
        uniform float fogDensity;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        out float fragFog;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragNormal = normalize(mat3(instanceTransform) * vertexNormal);
            fragColor = vertexColor;
            float d = length(world.xyz - viewPos) * fogDensity;
            fragFog = clamp(1.0 - exp(-d * d), 0.0, 1.0);
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// The normal is normalised again because interpolation shortens it, and flipped on back faces
    /// so that both sides of a thin surface are lit. lightDir points the way the light travels,
    /// hence the minus, and needs unit length for diffuse to stay within 0 to 1. Ambient is all sky
    /// at n.y = 1, all ground at -1 and an even mix at 0. The rim term adds up to 0.25 at grazing
    /// angles, but only about 0.03 where dot(n, toEye) is 0.5. A nonzero unlit skips all this, yet
    /// fog still applies.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        in float fragFog;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform int unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 base = fragColor * colDiffuse;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 color = base.rgb;
            if (unlit == 0)
            {
                float diffuse = max(dot(n, -lightDir), 0.0);
                vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
                vec3 toEye = normalize(viewPos - fragPosition);
                float edge = 1.0 - max(dot(n, toEye), 0.0);
                color = base.rgb * (ambient + lightColor * diffuse) + vec3(edge * edge * edge * 0.25);
            }
            // Fog changes slowly over a model's small faces, so it is worked out per vertex.
            finalColor = vec4(mix(color, fogColor, fragFog), base.a);
        }
        """;

    /// <summary>
    /// Waves are sampled at world x and z, so neighbouring vertices at one spot move together
    /// whatever mesh they belong to. The three amplitudes limit the swell to 0.45 units either way.
    /// Fade is 1 up to 78 units from the grid centre, 0.5 at 98 and 0 from 118 on, so a finer grid
    /// of another size needs these numbers changed too. The height is added after matModel, which
    /// is why view and projection are applied separately afterwards.
    /// </summary>
    public const string WaterVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform float time;
        out vec3 fragPosition;
        out vec4 fragColor;
        float wave(vec2 p)
        {
            return 0.22 * sin(p.x * 0.31 + time * 1.1)
                 + 0.16 * sin(p.y * 0.43 - time * 1.5 + p.x * 0.17)
                 + 0.07 * sin((p.x - p.y) * 0.9 + time * 2.4);
        }
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            // Calm toward the edge of the fine grid (centred 90 units ahead; z is mirrored here), so it meets the flat tiles without cracks.
            float edge = max(abs(world.x), abs(world.z + 90.0));
            float fade = clamp((118.0 - edge) / 40.0, 0.0, 1.0);
            world.y += wave(world.xz) * fade;
            fragPosition = world.xyz;
            fragColor = vertexColor;
            gl_Position = matProjection * matView * world;
        }
        """;

    /// <summary>
    /// A flat sea gives slope 0 and crest 0.5; a slope of 0.1 already reaches full shallow colour
    /// and -0.1 full deep colour. The derivative normal may point down, so it is turned upward
    /// before use. The deep colour shifts to a fixed blue over 220 horizontal units. Sky reflection
    /// grows with the fourth power of the viewing angle term, up to 0.55. Fog comes last so that it
    /// also dims the sun glint, and it is worked out per pixel here.
    /// </summary>
    public const string WaterFragment = """
        #version 330
        in vec3 fragPosition;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform vec3 skyColor;
        uniform float time;
        out vec4 finalColor;
        void main()
        {
            // Faceted normal from the screen-space slope of the displaced surface: the low-poly sea look.
            vec3 n = normalize(cross(dFdx(fragPosition), dFdy(fragPosition)));
            if (n.y < 0.0) n = -n;
            vec3 eyeOffset = viewPos - fragPosition;
            float eyeDistance = length(eyeOffset);
            vec3 toEye = eyeOffset / eyeDistance;
            vec4 base = fragColor * colDiffuse;
            // Brightness relative to a flat sea, exaggerated, so the facets of the swell read clearly.
            float slope = dot(n, -lightDir) - (-lightDir.y);
            float crest = clamp(0.5 + slope * 5.0, 0.0, 1.0);
            float far = clamp(length(fragPosition.xz - viewPos.xz) / 220.0, 0.0, 1.0);
            vec3 deep = mix(base.rgb * vec3(0.55, 0.75, 0.95), vec3(0.05, 0.35, 0.75), far);
            vec3 shallow = base.rgb * 1.2 + vec3(0.10, 0.14, 0.10);
            vec3 color = mix(deep, shallow, crest);
            float facing = 1.0 - max(dot(n, toEye), 0.0);
            facing *= facing;
            float fresnel = facing * facing;
            color = mix(color, skyColor, fresnel * 0.55);
            vec3 h = normalize(toEye - lightDir);
            color += lightColor * pow(max(dot(n, h), 0.0), 90.0) * 0.9;
            float d = eyeDistance * fogDensity;
            color = mix(color, fogColor, clamp(1.0 - exp(-d * d), 0.0, 1.0));
            finalColor = vec4(color, 1.0);
        }
        """;
}
