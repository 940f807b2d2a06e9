/*
 * Each frame enters through DrawToTexture or DrawDirect, and both end in DrawScene, which records
 * the drawing size that DrawSky and DrawTexts read later. DrawOpaque draws what it can and parks
 * transparent renderers in a scratch array; DrawTransparent must empty that array before DrawTexts
 * fills it again. Engine positions stay left-handed until they are handed to Raylib, where
 * RightHandedSpace mirrors them. Scratch arrays grow by need, are reused between frames and are
 * cleared after use where they hold object references. Construction, drawing and Dispose all need
 * the window's graphics context to be alive.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Broadside.Engine.Camera;
using Broadside.Engine.Effects;
using Broadside.Engine.Rendering;
using Broadside.Engine.Scene;
using Raylib_cs;
using Color = Raylib_cs.Color;
using EngineShading = Broadside.Engine.Rendering.Shading;
using Material = Raylib_cs.Material;

namespace Broadside.Desktop.Rendering;

/// <summary>
/// Draws a world's scene: the sky gradient, opaque meshes, the sea, transparent meshes far to near, particles,
/// then world-space texts. Below the window's size it draws into a render texture of the world's rendering
/// resolution that the window stretches over itself, so a lower resolution set by code really draws fewer
/// pixels; at the window's size it draws straight into the window.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    // Engine-space sun: high, from behind the camera's left shoulder, so the faces toward the player are lit.
    private static readonly Vector3 SunDirection = Vector3.Normalize(new Vector3(0.35f, -0.85f, 0.75f));
    private static readonly Vector3 SunColor = new(0.78f, 0.75f, 0.68f);
    private static readonly Vector3 AmbientSky = new(0.62f, 0.68f, 0.76f);
    private static readonly Vector3 AmbientGround = new(0.42f, 0.42f, 0.48f);
    private const float FogDensity = 1f / 650f;

    // World texts fade out between these camera depths, so far gate numbers do not crowd the horizon.
    private const float TextFadeStart = 70f;
    /// <summary>
    /// Also the cut-off in DrawTexts: a text at this depth or beyond is dropped before any layout
    /// work, which matches the fade reaching zero here.
    /// </summary>
    private const float TextFadeEnd = 110f;

    private readonly MeshCache _meshes = new();
    private readonly TextPainter _text;
    private readonly Shader _lit;
    private readonly Shader _litInstanced;
    private readonly Shader _water;
    private Material _litMaterial;
    private Material _instancedMaterial;
    private Material _waterMaterial;
    private readonly Texture2D _particleTexture;
    /// <summary>
    /// Uniform locations belong to one shader program, so each of the three programs keeps its own
    /// set, even the two that share a fragment source.
    /// </summary>
    private readonly LitUniforms _litUniforms;
    private readonly LitUniforms _waterUniforms;
    private readonly LitUniforms _instancedUniforms;
    private readonly int _unlitLocation;
    private readonly int _instancedUnlitLocation;
    private readonly int _timeLocation;
    private readonly int _skyLocation;
    private RenderTexture2D _target;
    /// <summary>
    /// Tells whether _target currently owns a GPU texture. Unloading leaves the old ids in the
    /// struct, so this flag, not _target itself, decides whether to reuse or unload it.
    /// </summary>
    private bool _hasTarget;
    /// <summary>
    /// Shared by transparent meshes and, later in the frame, world texts. The two uses must not
    /// overlap.
    /// </summary>
    private Sorted[] _sorted = new Sorted[64];
    private Batched[] _batched = new Batched[256];
    /// <summary>
    /// Matrices for one instanced draw, overwritten by each group. It holds no references, so
    /// unlike the other scratch arrays it needs no clearing.
    /// </summary>
    private Matrix4x4[] _instances = new Matrix4x4[64];
    private MeshRenderer[] _seas = new MeshRenderer[4];
    private int _width;
    private int _height;
    /// <summary>
    /// Last value sent to the lit shader's "unlit" uniform, which saves repeated uploads. The start
    /// value -1 matches neither 0 nor 1, so the first draw sends it. Code that sets the uniform
    /// elsewhere must update this too.
    /// </summary>
    private int _unlit = -1;
    private int _instancedUnlit = -1;

    public SceneRenderer(TextPainter text)
    {
        _text = text;
        _lit = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        _water = Raylib.LoadShaderFromMemory(Shaders.WaterVertex, Shaders.WaterFragment);
        _litUniforms = new LitUniforms(_lit);
        _waterUniforms = new LitUniforms(_water);
        _unlitLocation = Raylib.GetShaderLocation(_lit, "unlit");
        _litInstanced = Raylib.LoadShaderFromMemory(Shaders.LitInstancedVertex, Shaders.LitFragment);
        // Instanced drawing feeds one matrix per instance through a vertex attribute, so the model
        // matrix slot must hold an attribute location instead of a uniform's.
        _litInstanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_litInstanced, "instanceTransform");
        _instancedUniforms = new LitUniforms(_litInstanced);
        _instancedUnlitLocation = Raylib.GetShaderLocation(_litInstanced, "unlit");
        _instancedMaterial = Raylib.LoadMaterialDefault();
        _instancedMaterial.Shader = _litInstanced;
        _timeLocation = Raylib.GetShaderLocation(_water, "time");
        _skyLocation = Raylib.GetShaderLocation(_water, "skyColor");
        _litMaterial = Raylib.LoadMaterialDefault();
        _litMaterial.Shader = _lit;
        _waterMaterial = Raylib.LoadMaterialDefault();
        _waterMaterial.Shader = _water;

        // A soft white dot: colour white everywhere (so blending never darkens), alpha falling off to the rim.
        var dot = Raylib.GenImageColor(64, 64, new Color(255, 255, 255, 0));
        for (var y = 0; y < 64; y++)
        {
            for (var x = 0; x < 64; x++)
            {
                // The centre lies between pixels 31 and 32, hence 31.5. The distance is scaled so
                // that 32 pixels is 1; the corner pixel (0, 0) comes to about 1.39, and the clamp
                // turns that into alpha 0.
                var d = MathF.Sqrt((x - 31.5f) * (x - 31.5f) + (y - 31.5f) * (y - 31.5f)) / 32f;
                var a = Math.Clamp(1f - d, 0f, 1f);
                // The square root keeps the middle of the dot fuller than a straight falloff: at
                // half the radius alpha is 0.707 of 255, or 180, instead of 127.
                Raylib.ImageDrawPixel(ref dot, x, y, new Color(255, 255, 255, (int)(255 * MathF.Sqrt(a))));
            }
        }
        // The upload copies the pixels to the GPU, so the image in main memory can be released
        // straight away.
        _particleTexture = Raylib.LoadTextureFromImage(dot);
        Raylib.UnloadImage(dot);
        Raylib.SetTextureFilter(_particleTexture, TextureFilter.Bilinear);
    }

    /// <summary>
    /// Holds a picture only after DrawToTexture and until the next DrawDirect, which unloads it.
    /// OpenGL keeps render textures bottom row first, so whoever draws it must flip it vertically.
    /// </summary>
    public Texture2D Texture => _target.Texture;

    public int Width => _target.Texture.Width;

    public int Height => _target.Texture.Height;

    /// <summary>Meshes uploaded so far.</summary>
    public int UploadedMeshes => _meshes.Count;

    /// <summary>
    /// True when the world renders at the window's own size: the scene is then drawn straight into the window
    /// (<see cref="DrawDirect"/>), since a texture of the same size would only add a full-screen copy and make
    /// the rasteriser finish the scene before the window's pass can start.
    /// </summary>
    public static bool FitsWindow(World world, int windowWidth, int windowHeight) =>
        world.Application.ScreenWidth == windowWidth && world.Application.ScreenHeight == windowHeight;

    /// <summary>Draws the scene into its texture, of the world's rendering resolution.</summary>
    public void DrawToTexture(World world)
    {
        var app = world.Application;
        EnsureTarget(app.ScreenWidth, app.ScreenHeight);
        Raylib.BeginTextureMode(_target);
        // Takes the size from the texture and not from the application, because EnsureTarget
        // raises a zero or negative size to 1.
        DrawScene(world, _target.Texture.Width, _target.Texture.Height);
        Raylib.EndTextureMode();
    }

    /// <summary>Draws the scene into the frame being drawn (between BeginDrawing and EndDrawing), of the given size.</summary>
    public void DrawDirect(World world, int width, int height)
    {
        // Drawing straight to the window makes the texture dead weight, so it is released. With
        // the flag cleared, EnsureTarget creates a new one if a later frame goes through
        // DrawToTexture.
        if (_hasTarget)
        {
            Raylib.UnloadRenderTexture(_target);
            _hasTarget = false;
        }
        DrawScene(world, width, height);
        // Texts are still queued in Raylib's batch at this point; flushing puts them on screen
        // before the caller changes any state or draws over them.
        Rlgl.DrawRenderBatchActive();
    }

    private void DrawScene(World world, int width, int height)
    {
        _width = width;
        _height = height;
        var registry = RenderRegistry.Of(world);
        var camera = registry.MainCamera;

        // The horizon colour serves twice: as the background below the sky gradient and as the fog
        // colour given to the shaders. Without a camera a fixed colour fills the frame and nothing
        // else is drawn.
        var horizon = camera?.SkyHorizon ?? Engine.Rendering.Colors.FromRgb(0xBFE6FF);
        Raylib.ClearBackground(RaylibColor.From(horizon));
        if (camera is null) return;
        DrawSky(camera);

        var eye = camera.Transform.Position;
        var camera3D = new Camera3D
        {
            Position = RightHandedSpace.Point(eye),
            Target = RightHandedSpace.Point(eye + camera.Transform.Forward),
            Up = RightHandedSpace.Point(camera.Transform.Up),
            FovY = camera.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        // The sky gradient is only queued in the batch while DrawMesh submits at once, so the
        // flush gets the sky on screen before any mesh.
        Rlgl.DrawRenderBatchActive();
        // BeginMode3D reads the clip planes when it builds its projection, so they have to be set
        // before it.
        Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
        Raylib.BeginMode3D(camera3D);
        SetFrameUniforms(world, RightHandedSpace.Point(eye), horizon, camera.SkyTop);

        // The count says how many entries at the front of _sorted are waiting for DrawTransparent;
        // nothing in between may write to that array.
        var transparent = DrawOpaque(registry, eye);
        DrawTransparent(transparent);
        DrawParticles(registry, camera3D);
        Raylib.EndMode3D();

        // Runs after EndMode3D because texts are placed in pixels, not in the 3D projection. Depth
        // testing is off by then, so a mesh nearer to the camera does not hide them.
        DrawTexts(registry, camera);
    }

    /// <summary>
    /// Must run before the window closes, since each unload needs the graphics context. The
    /// TextPainter was passed in and is left to its owner.
    /// </summary>
    public void Dispose()
    {
        _meshes.Dispose();
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        Raylib.UnloadTexture(_particleTexture);
        Raylib.UnloadShader(_lit);
        Raylib.UnloadShader(_litInstanced);
        Raylib.UnloadShader(_water);
    }

    private void EnsureTarget(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        // Recreating the texture is costly, so it happens only on the first use, after DrawDirect
        // released it, or when the size changes.
        if (_hasTarget && _target.Texture.Width == width && _target.Texture.Height == height) return;
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        _target = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        _hasTarget = true;
    }

    private void DrawSky(RenderCamera camera)
    {
        // The horizon is where a point far ahead at eye height lands on screen; the gradient ends there.
        var forward = camera.Transform.Forward;
        var flat = new Vector3(forward.X, 0f, forward.Z);
        var height = _height;
        var horizonY = 0;
        // A camera looking straight up or down has no horizontal direction, and normalising a zero
        // vector would give NaN. The horizon then stays at 0 and no gradient is drawn.
        if (flat.LengthSquared() > 1e-6f)
        {
            var far = camera.Transform.Position + Vector3.Normalize(flat) * 100000f;
            var screen = camera.WorldToScreenPoint(far);
            // Screen points count y from the bottom and Raylib from the top: in a height of 720, a
            // y of 500 becomes 220. A horizon above the picture clamps to 0, one below it to the
            // full height.
            horizonY = Math.Clamp(height - (int)screen.Y, 0, height);
        }
        if (horizonY > 0)
            Raylib.DrawRectangleGradientV(0, 0, _width, horizonY, RaylibColor.From(camera.SkyTop), RaylibColor.From(camera.SkyHorizon));
    }

    /// <summary>
    /// The eye arrives already mirrored into Raylib's space, while the sun is mirrored here; the
    /// shaders need both in the same space as the converted meshes.
    /// </summary>
    private void SetFrameUniforms(World world, Vector3 eye, Engine.Interface.Color fog, Engine.Interface.Color sky)
    {
        var sun = RightHandedSpace.Point(SunDirection);
        var fogColor = new Vector3(fog.R, fog.G, fog.B);
        _litUniforms.Set(_lit, sun, eye, fogColor);
        _instancedUniforms.Set(_litInstanced, sun, eye, fogColor);
        _waterUniforms.Set(_water, sun, eye, fogColor);
        Raylib.SetShaderValue(_water, _timeLocation, world.Time.UnscaledTime, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_water, _skyLocation, new Vector3(sky.R, sky.G, sky.B), ShaderUniformDataType.Vec3);
    }

    /// <summary>
    /// Opaque renderers grouped by mesh and material: a group of several is one instanced draw, since a software
    /// rasteriser pays far more per draw call than per triangle. Transparent ones are collected for later.
    /// </summary>
    private int DrawOpaque(RenderRegistry registry, Vector3 eye)
    {
        var renderers = registry.MeshRenderers;
        var transparent = 0;
        var batched = 0;
        var water = 0;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            // The later uses of Mesh! rely on this check, as renderers that fail it enter none of
            // the lists.
            if (r.Mesh is null || r.Mesh.VertexCount == 0) continue;
            // Tested before the water case, so a transparent water material is sorted with the
            // transparent meshes; DrawMesh still picks the water shader for it.
            if (r.Material.Transparent)
            {
                if (transparent == _sorted.Length) Array.Resize(ref _sorted, _sorted.Length * 2);
                var center = r.Transform.TransformPoint(r.Mesh.BoundsCenter);
                // The squared distance sorts the same as the real one and saves a square root.
                // Both points are in engine space, so the eye must not be mirrored here.
                _sorted[transparent++] = new Sorted(Vector3.DistanceSquared(center, eye), r);
                continue;
            }
            if (r.Material.Shading == EngineShading.Water)
            {
                if (water == _seas.Length) Array.Resize(ref _seas, _seas.Length * 2);
                _seas[water++] = r;
                continue;
            }
            if (batched == _batched.Length) Array.Resize(ref _batched, _batched.Length * 2);
            // Identity hashes serve only as sort keys that bring equal mesh and material pairs
            // together. Different objects can share a hash, so the grouping below compares
            // references.
            _batched[batched++] = new Batched(RuntimeHelpers.GetHashCode(r.Mesh), RuntimeHelpers.GetHashCode(r.Material), r);
        }
        var span = _batched.AsSpan(0, batched);
        span.Sort(static (a, b) => a.Mesh != b.Mesh ? a.Mesh.CompareTo(b.Mesh) : a.Material.CompareTo(b.Material));
        // Walks runs of equal pairs, with end exclusive: for pairs A, A, B the first run is 0 to 2
        // and drawn instanced, the second is B alone through DrawMesh. A hash collision can split
        // a run into more draws but never mix two meshes.
        for (var start = 0; start < span.Length;)
        {
            var first = span[start].Renderer;
            var end = start + 1;
            while (end < span.Length && ReferenceEquals(span[end].Renderer.Mesh, first.Mesh) && ReferenceEquals(span[end].Renderer.Material, first.Material)) end++;
            if (end - start == 1) DrawMesh(first);
            else DrawInstanced(span[start..end]);
            start = end;
        }
        // Drops the references so the array does not keep removed renderers alive.
        span.Clear();
        // The sea last: where a hull already stands the depth test skips its costly fragments.
        for (var i = 0; i < water; i++) DrawMesh(_seas[i]);
        _seas.AsSpan(0, water).Clear();
        return transparent;
    }

    private void DrawInstanced(Span<Batched> group)
    {
        // Doubles, or jumps to the group's size if that is more: from 64, a group of 100 gives 128
        // and a group of 200 gives 200.
        if (group.Length > _instances.Length) Array.Resize(ref _instances, Math.Max(group.Length, _instances.Length * 2));
        for (var i = 0; i < group.Length; i++) _instances[i] = RightHandedSpace.ModelMatrix(group[i].Renderer.Transform.LocalToWorldMatrix);
        // Mesh and material are the same objects throughout the group, so the first renderer's
        // colour, shading and culling hold for all instances.
        var first = group[0].Renderer;
        var material = first.Material;
        var unlit = material.Shading == EngineShading.Unlit ? 1 : 0;
        if (unlit != _instancedUnlit)
        {
            _instancedUnlit = unlit;
            Raylib.SetShaderValue(_litInstanced, _instancedUnlitLocation, unlit, ShaderUniformDataType.Int);
        }
        if (material.DoubleSided) Rlgl.DisableBackfaceCulling();
        _instancedMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibColor.From(material.Color);
        // Raylib reads the matrices through a raw pointer, so the array is pinned to stop the
        // garbage collector moving it during the call.
        fixed (Matrix4x4* transforms = _instances)
            Raylib.DrawMeshInstanced(_meshes.Get(first.Mesh!), _instancedMaterial, transforms, group.Length);
        if (material.DoubleSided) Rlgl.EnableBackfaceCulling();
    }

    private void DrawTransparent(int count)
    {
        if (count == 0) return;
        var span = _sorted.AsSpan(0, count);
        // Comparing b to a puts the farthest first, so nearer surfaces blend over those behind
        // them.
        span.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
        Raylib.BeginBlendMode(BlendMode.Alpha);
        // Depth is still tested against the opaque scene but no longer written, so overlapping
        // transparent meshes do not cut each other out.
        Rlgl.DisableDepthMask();
        for (var i = 0; i < span.Length; i++) DrawMesh((MeshRenderer)span[i].Item);
        Rlgl.EnableDepthMask();
        Raylib.EndBlendMode();
        span.Clear();
    }

    /// <summary>
    /// Draws one renderer with the shared material of its shader, whose tint is overwritten on each
    /// call. Culling is turned back on afterwards because the next draw expects it.
    /// </summary>
    private void DrawMesh(MeshRenderer r)
    {
        var material = r.Material;
        var gpu = _meshes.Get(r.Mesh!);
        var model = RightHandedSpace.ModelMatrix(r.Transform.LocalToWorldMatrix);
        if (material.DoubleSided) Rlgl.DisableBackfaceCulling();
        if (material.Shading == EngineShading.Water)
        {
            _waterMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibColor.From(material.Color);
            Raylib.DrawMesh(gpu, _waterMaterial, model);
        }
        else
        {
            var unlit = material.Shading == EngineShading.Unlit ? 1 : 0;
            if (unlit != _unlit)
            {
                _unlit = unlit;
                Raylib.SetShaderValue(_lit, _unlitLocation, unlit, ShaderUniformDataType.Int);
            }
            _litMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibColor.From(material.Color);
            Raylib.DrawMesh(gpu, _litMaterial, model);
        }
        if (material.DoubleSided) Rlgl.EnableBackfaceCulling();
    }

    private void DrawParticles(RenderRegistry registry, Camera3D camera3D)
    {
        var effects = registry.ParticleEffects;
        if (effects.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (var e = 0; e < effects.Count; e++)
        {
            var effect = effects[e];
            var particles = effect.Particles;
            if (particles.Length == 0) continue;
            // The blend mode is set per effect, and switching modes flushes the batch, so queued
            // particles keep the mode they were added under.
            Raylib.BeginBlendMode(effect.Additive ? BlendMode.Additive : BlendMode.Alpha);
            for (var i = 0; i < particles.Length; i++)
            {
                effect.Evaluate(particles[i], out var size, out var color);
                // Varies the size by particle: a Seed of 0 gives 0.75 of the evaluated size, 0.5
                // leaves it unchanged and 1 gives 1.25.
                size *= 0.75f + 0.5f * particles[i].Seed;
                Raylib.DrawBillboard(camera3D, _particleTexture, RightHandedSpace.Point(particles[i].Position), size, RaylibColor.From(color));
            }
            Raylib.EndBlendMode();
        }
        // Billboards wait in the batch, and ending an alpha blend need not flush it. They must be
        // drawn before depth writes come back on, or their quads would enter the depth buffer.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private void DrawTexts(RenderRegistry registry, RenderCamera camera)
    {
        var texts = registry.Texts;
        var count = 0;
        for (var i = 0; i < texts.Count; i++)
        {
            var t = texts[i];
            if (t.Text.Length == 0 || t.Alpha <= 0f) continue;
            var screen = camera.WorldToScreenPoint(t.Transform.Position);
            // Z is the depth from the camera; this drops texts behind it or inside the near plane
            // as well as those fully faded.
            if (screen.Z <= camera.NearClip || screen.Z >= TextFadeEnd) continue;
            if (count == _sorted.Length) Array.Resize(ref _sorted, _sorted.Length * 2);
            _sorted[count++] = new Sorted(screen.Z, t, t.SortingOrder);
        }
        if (count == 0) return;
        var span = _sorted.AsSpan(0, count);
        // Lower sorting orders are drawn first and so end up underneath; within one order the
        // farther text goes first.
        span.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : b.Distance.CompareTo(a.Distance));
        for (var i = 0; i < span.Length; i++)
        {
            var t = (WorldText)span[i].Item;
            var screen = camera.WorldToScreenPoint(t.Transform.Position);
            var size = t.Size * camera.PixelsPerUnitAt(screen.Z);
            // Text this small could not be read, so its layout and drawing are skipped.
            if (size < 3f) continue;
            var layout = _text.Layout(t, t.Text);
            var width = layout.MaxWidth * size;
            var block = TextPainter.BlockHeight(layout.LineCount, size);
            // Top left corner of the text block, centred on the projected point, with y turned to
            // count from the top: height 720, y 400 and a block of 40 give 300.
            var anchor = new Vector2(screen.X - width * 0.5f, _height - screen.Y - block * 0.5f);
            // Full strength up to depth 70, then a straight fade: at 90 it is (110 - 90) / 40, or
            // half.
            var alpha = t.Alpha * Math.Clamp((TextFadeEnd - screen.Z) / (TextFadeEnd - TextFadeStart), 0f, 1f);
            _text.Draw(layout, anchor, width, 0.5f, size, RaylibColor.From(t.Color, alpha),
                RaylibColor.From(t.OutlineColor, alpha), t.Outline * size);
        }
        span.Clear();
    }

    /// <summary>
    /// Distance is squared for meshes but a plain depth for texts, so the two kinds must not be
    /// sorted together. Item is an object so that one array can hold either; only texts set Order.
    /// </summary>
    private readonly record struct Sorted(float Distance, object Item, int Order = 0);

    private readonly record struct Batched(int Mesh, int Material, MeshRenderer Renderer);

    /// <summary>
    /// Looks up the locations once so that each frame only sends values. Raylib gives -1 for a
    /// uniform the program does not have, and setting that location does nothing.
    /// </summary>
    private readonly struct LitUniforms
    {
        private readonly int _lightDir;
        private readonly int _lightColor;
        private readonly int _ambientSky;
        private readonly int _ambientGround;
        private readonly int _viewPos;
        private readonly int _fogColor;
        private readonly int _fogDensity;

        public LitUniforms(Shader shader)
        {
            _lightDir = Raylib.GetShaderLocation(shader, "lightDir");
            _lightColor = Raylib.GetShaderLocation(shader, "lightColor");
            _ambientSky = Raylib.GetShaderLocation(shader, "ambientSky");
            _ambientGround = Raylib.GetShaderLocation(shader, "ambientGround");
            _viewPos = Raylib.GetShaderLocation(shader, "viewPos");
            _fogColor = Raylib.GetShaderLocation(shader, "fogColor");
            _fogDensity = Raylib.GetShaderLocation(shader, "fogDensity");
        }

        /// <summary>
        /// The shader must be the one this set was built from, because the locations mean nothing
        /// in another program.
        /// </summary>
        public void Set(Shader shader, Vector3 sun, Vector3 eye, Vector3 fog)
        {
            Raylib.SetShaderValue(shader, _lightDir, sun, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, _lightColor, SunColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, _ambientSky, AmbientSky, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, _ambientGround, AmbientGround, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, _viewPos, eye, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, _fogColor, fog, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, _fogDensity, FogDensity, ShaderUniformDataType.Float);
        }
    }
}
