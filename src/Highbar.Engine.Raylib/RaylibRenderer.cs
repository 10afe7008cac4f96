/*
 * Render drives a whole frame: it clears the screen, runs Draw3D, answers snapshot requests and
 * finishes with Draw2D. Draw3D installs the camera matrices and scene uniforms, then passes
 * batches to DrawBatch, which picks a shader program, sets the material and draws the instances in
 * one call. Meshes, textures, fonts and shaders come from caches owned here and released in
 * Dispose. Much of the work changes global GL state, so the methods restore culling, depth writes,
 * matrices and clipping after use, and flush Raylib's batch before a change that would affect
 * queued draws.
 */
using System.Numerics;
using Highbar.Engine.Rendering;
using Raylib_cs;
using EColor = Highbar.Engine.Core.Color;
using RlColor = Raylib_cs.Color;
using Material = Highbar.Engine.Rendering.Material;
using CameraProjection = Highbar.Engine.Rendering.CameraProjection;

namespace Highbar.Engine.Raylib;

/// <summary>
/// Draws the engine's gathered frames with OpenGL through Raylib: sky, opaque then
/// transparent instanced batches, then the 2D layer. Must be made after the window exists.
/// </summary>
public sealed unsafe partial class RaylibRenderer : IRenderer, IDisposable
{
    private readonly ShaderLibrary shaders;
    private readonly GpuMeshCache meshes = new();
    private readonly TextureCache textures = new();
    private readonly FontCache fonts = new();
    /// <summary>
    /// Holds rectangles already intersected with their parents, so the top one is the whole clip in
    /// force.
    /// </summary>
    private readonly Stack<ScreenRect> clips = new();
    /// <summary>
    /// Scratch space reused by all batches; it only grows, and only the first n entries belong to
    /// the current draw.
    /// </summary>
    private Matrix4x4[] instanceBuffer = new Matrix4x4[256];

    public RaylibRenderer(string shaderFolder)
    {
        shaders = new ShaderLibrary(shaderFolder);
    }

    public bool DrawsFrames => true;

    /// <summary>Batches and instances drawn in the last frame.</summary>
    public int LastBatchCount { get; private set; }
    public int LastInstanceCount { get; private set; }

    /// <summary>The TrueType file behind the default font, or null when the built-in font is used.</summary>
    public string? DefaultFontPath => fonts.DefaultPath;

    public Vector2 MeasureText(FontFace? font, ReadOnlySpan<char> text, float size, float spacing = 0) =>
        fonts.Measure(font, text, size, spacing);

    public void Render(RenderFrame frame)
    {
        LastBatchCount = 0;
        LastInstanceCount = 0;
        // Without a camera the 3D pass is skipped, but snapshot requests are still answered, with
        // a black picture, and the overlay is still drawn.
        if (!frame.HasCamera)
        {
            Raylib_cs.Raylib.ClearBackground(RlColor.Black);
            TakeSceneSnapshots();
            Draw2D(frame.Overlay);
            return;
        }
        var cam = frame.Camera;
        var sky = frame.Settings.Skybox;
        bool drawSky = cam.Clear == CameraClear.Sky && sky is not null;
        // When a sky is drawn, its Color2 is the clear colour; the sky quad later covers the
        // pixels that stay open.
        Raylib_cs.Raylib.ClearBackground(Convert.ToRl(drawSky ? sky!.GetColor(MaterialProperty.Color2) : cam.ClearColor));
        Draw3D(frame, drawSky ? sky : null);
        TakeSceneSnapshots();
        Draw2D(frame.Overlay);
    }

    // ---- sky ----------------------------------------------------------------------------

    /// <summary>
    /// The sky goes in after the opaque objects as a quad at the far end of the depth range, so
    /// only the pixels nothing covers are shaded.
    /// </summary>
    private void DrawSky(RenderFrame frame, Material sky)
    {
        var p = shaders.Sky;
        var cam = frame.Camera;
        p.Set(p.Color1, sky.GetColor(MaterialProperty.Color1));
        p.Set(p.Color2, sky.GetColor(MaterialProperty.Color2));
        p.Set(p.Color3, sky.GetColor(MaterialProperty.Color3));
        p.Set(p.Screen, new Vector2(Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight()));
        p.Set(p.Right, cam.Right);
        p.Set(p.Up, cam.Up);
        p.Set(p.Forward, cam.Forward);
        bool ortho = cam.Lens.Projection == CameraProjection.Orthographic;
        // The field of view is in degrees, and dividing by 360 instead of 180 yields half the
        // angle in radians: 60 degrees gives tan(30°), about 0.577. Z tells the shader whether the
        // projection is orthographic.
        p.Set(p.Lens, new Vector3(MathF.Tan(cam.Lens.FieldOfView * MathF.PI / 360f), cam.Aspect, ortho ? 1 : 0));
        // Queued vertices are drawn with the matrices in force at flush time, so they must go out
        // before the matrices change.
        Rlgl.DrawRenderBatchActive();
        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        // With identity matrices the corners below are clip-space coordinates, and -1 to 1 covers
        // the whole screen.
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib_cs.Raylib.BeginShaderMode(p.Shader);
        // Just nearer than the cleared depth of 1, so the quad passes the depth test where nothing
        // was drawn and fails behind nearer objects.
        const float farDepth = 0.99999f;
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(-1, -1, farDepth);
        Rlgl.Vertex3f(1, -1, farDepth);
        Rlgl.Vertex3f(1, 1, farDepth);
        Rlgl.Vertex3f(-1, 1, farDepth);
        Rlgl.End();
        // Leaving the shader mode flushes the quad, so this has to happen before the culling,
        // depth and matrix state is put back.
        Raylib_cs.Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
    }

    // ---- 3D -----------------------------------------------------------------------------

    private void Draw3D(RenderFrame frame, Material? sky)
    {
        var cam = frame.Camera;
        // Begin a 3D pass for its state (depth test, matrix stack), then put our own
        // matrices in: the engine's axes are left-handed and its projection maps them to GL.
        Raylib_cs.Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60, CameraProjection3D()));
        // The engine's matrices follow the row-vector convention of System.Numerics, while Raylib
        // expects column-vector ones, hence the transposes.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(cam.ProjectionMatrix));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(cam.ViewMatrix));

        // Uniform values stay with their program, so setting them once per frame serves all its
        // batches. The sky program is absent because DrawSky sets its own.
        SetSceneUniforms(shaders.Lit, frame);
        SetSceneUniforms(shaders.Sprite, frame);
        SetSceneUniforms(shaders.Water, frame);
        shaders.Water.Set(shaders.Water.Time, frame.Time);

        var opaque = frame.Opaque;
        for (int i = 0; i < opaque.Count; i++) DrawBatch(opaque[i]);
        // The sky must precede the transparent batches, which blend with whatever colour is
        // already there.
        if (sky is not null) DrawSky(frame, sky);

        if (frame.Transparent.Count > 0)
        {
            Rlgl.DrawRenderBatchActive();
            // Transparent surfaces are still tested against opaque depth but do not write their
            // own, so they cannot hide one another. They are drawn in list order; no sorting
            // happens here.
            Rlgl.DisableDepthMask();
            var transparent = frame.Transparent;
            for (int i = 0; i < transparent.Count; i++) DrawBatch(transparent[i]);
            // Must be switched back on, since clearing the depth buffer for the next frame also
            // needs depth writes.
            Rlgl.EnableDepthMask();
        }
        Raylib_cs.Raylib.EndMode3D();
    }

    /// <summary>
    /// The full name is needed because CameraProjection alone means the engine's type here.
    /// </summary>
    private static Raylib_cs.CameraProjection CameraProjection3D() => Raylib_cs.CameraProjection.Perspective;

    private void SetSceneUniforms(ShaderProgram p, RenderFrame frame)
    {
        var s = frame.Settings;
        p.Set(p.ViewPos, frame.Camera.Position);
        // Without a light the colour is black, and the direction is still a unit vector rather
        // than zero.
        p.Set(p.LightDir, frame.HasLight ? frame.LightDirection : Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f)));
        var lc = frame.HasLight ? frame.LightColor : EColor.Black;
        p.Set(p.LightColor, new Vector3(lc.R, lc.G, lc.B));
        var amb = s.AmbientLight;
        p.Set(p.Ambient, new Vector3(amb.R, amb.G, amb.B));
        p.Set(p.FogColor, s.FogColor);
        p.Set(p.Fog, new Vector3(s.FogStartDistance, s.FogEndDistance, s.FogEnabled ? 1 : 0));
    }

    private void DrawBatch(DrawBatch batch)
    {
        int n = batch.Count;
        // Empty batches leave before the counters, so they do not show in the statistics.
        if (n == 0 || batch.Mesh.VertexCount == 0) return;
        var material = batch.Material;
        var p = shaders.For(material.Shader);
        SetMaterialUniforms(p, material);

        var texture = batch.Texture;
        p.Set(p.Textured, texture is null ? 0 : 1);
        // The material belongs to the program and is shared by its batches, so the texture is set
        // every time; otherwise the previous batch's would remain.
        p.Material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture is null ? textures.White : textures.Get(texture);
        p.Material.Maps[(int)MaterialMapIndex.Albedo].Color = RlColor.White;

        // Grows to double the size or to n, whichever is larger: from 256, 300 instances give 512
        // and 600 give 600. Old contents need no copying because the loop below refills the
        // buffer.
        if (instanceBuffer.Length < n) instanceBuffer = new Matrix4x4[Math.Max(n, instanceBuffer.Length * 2)];
        var instances = batch.Instances;
        for (int i = 0; i < n; i++)
        {
            ref readonly var inst = ref instances[i];
            // Column-vector form for GL, with the tint riding in the unused bottom row.
            var m = Matrix4x4.Transpose(inst.World);
            // After the transpose the translation sits in the fourth column, and the bottom row is
            // the constant 0, 0, 0, 1 of an affine matrix. The vertex shader must therefore not
            // read that row as part of the transform.
            m.M41 = inst.Tint.R;
            m.M42 = inst.Tint.G;
            m.M43 = inst.Tint.B;
            m.M44 = inst.Tint.A;
            instanceBuffer[i] = m;
        }

        // Culling is global state, so it is turned off for this draw only and restored right
        // after.
        if (material.DoubleSided) Rlgl.DisableBackfaceCulling();
        var gpu = meshes.Get(batch.Mesh);
        fixed (Matrix4x4* transforms = instanceBuffer)
        {
            Raylib_cs.Raylib.DrawMeshInstanced(gpu, p.Material, transforms, n);
        }
        if (material.DoubleSided) Rlgl.EnableBackfaceCulling();
        LastBatchCount++;
        LastInstanceCount += n;
    }

    private static void SetMaterialUniforms(ShaderProgram p, Material m)
    {
        // The program must be the one ShaderLibrary.For returns for this material's shader, as the
        // cases below set uniforms specific to it.
        p.Set(p.Color, m.GetColor(MaterialProperty.Color));
        switch (m.Shader)
        {
            case ShaderKind.Water:
                p.Set(p.FresColor, m.GetColor(MaterialProperty.FresColor));
                p.Set(p.Wave, new Vector3(m.GetFloat("_WaveHeight", 0.15f), m.GetFloat("_WaveSpeed", 1f), m.GetFloat("_WaveLength", 4f)));
                break;
            case ShaderKind.Sprite:
                break;
            default:
                // Several shader kinds share the lit program, so the mode is written for each
                // batch to replace the one left by the last.
                p.Set(p.Mode, m.Shader switch { ShaderKind.Background => 1, ShaderKind.Unlit => 2, _ => 0 });
                p.Set(p.MColor, m.GetColor(MaterialProperty.MColor));
                if (m.Shader == ShaderKind.Background)
                {
                    p.Set(p.ForwardFogColor, m.GetColor(MaterialProperty.ForwardFogColor));
                    p.Set(p.DepthFogColor, m.GetColor(MaterialProperty.DepthFogColor));
                    p.Set(p.DepthFog, new Vector2(m.GetFloat("_DepthFogStart", 20f), m.GetFloat("_DepthFogEnd", 90f)));
                }
                break;
        }
    }

    // ---- 2D -----------------------------------------------------------------------------

    private void Draw2D(DrawList2D list)
    {
        var commands = list.Commands;
        if (commands.IsEmpty) return;
        // Commands run in list order, later ones painting over earlier ones, and start with no
        // clip.
        clips.Clear();
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            var rect = new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Width, c.Rect.Height);
            var color = Convert.ToRl(c.Color);
            switch (c.Kind)
            {
                case Draw2DKind.Rect:
                    Raylib_cs.Raylib.DrawRectangleRec(rect, color);
                    break;
                case Draw2DKind.RoundedRect:
                    // A radius of half a pixel or less is drawn as a plain rectangle.
                    if (c.Radius <= 0.5f) Raylib_cs.Raylib.DrawRectangleRec(rect, color);
                    else Raylib_cs.Raylib.DrawRectangleRounded(rect, Roundness(c.Rect, c.Radius), Segments(c.Radius), color);
                    break;
                case Draw2DKind.RectOutline:
                    if (c.Radius <= 0.5f) Raylib_cs.Raylib.DrawRectangleLinesEx(rect, c.Thickness, color);
                    else Raylib_cs.Raylib.DrawRectangleRoundedLinesEx(rect, Roundness(c.Rect, c.Radius), Segments(c.Radius), c.Thickness, color);
                    break;
                case Draw2DKind.Sprite:
                {
                    var tex = textures.Get(c.Sprite!);
                    // Source is a fraction of the texture: X 0.25 on a texture 256 wide starts at
                    // pixel 64.
                    var src = new Rectangle(c.Source.X * tex.Width, c.Source.Y * tex.Height, c.Source.Width * tex.Width, c.Source.Height * tex.Height);
                    // DrawTexturePro turns the sprite about origin and places that point at the
                    // destination's position. A 40 by 20 rectangle at (100, 50) gets origin (20,
                    // 10) and position (120, 60), so it turns about its centre and covers the same
                    // area when unrotated.
                    var origin = new Vector2(rect.Width / 2, rect.Height / 2);
                    var dst = new Rectangle(rect.X + origin.X, rect.Y + origin.Y, rect.Width, rect.Height);
                    Raylib_cs.Raylib.DrawTexturePro(tex, src, dst, origin, c.Rotation, color);
                    break;
                }
                case Draw2DKind.Text:
                    if (c.Rotation == 0) fonts.Draw(c.Font, c.TextSpan, new Vector2(c.Rect.X, c.Rect.Y), c.FontSize, c.Spacing, color, c.GlyphSize);
                    else DrawRotatedText(c, color);
                    break;
                case Draw2DKind.PushClip:
                {
                    // A nested clip can only narrow the one around it.
                    var clip = clips.Count > 0 ? ScreenRect.Intersect(clips.Peek(), c.Rect) : c.Rect;
                    clips.Push(clip);
                    ApplyClip(clip);
                    break;
                }
                case Draw2DKind.Triangles:
                    DrawTriangles(list, c);
                    break;
                case Draw2DKind.PopClip:
                    // A pop without a matching push is tolerated and simply leaves clipping off.
                    if (clips.Count > 0) clips.Pop();
                    if (clips.Count > 0) ApplyClip(clips.Peek());
                    else Raylib_cs.Raylib.EndScissorMode();
                    break;
            }
        }
        // Clips left open by the list are closed here, so they do not carry over into later
        // drawing.
        if (clips.Count > 0)
        {
            clips.Clear();
            Raylib_cs.Raylib.EndScissorMode();
        }
    }

    private static void ApplyClip(ScreenRect r)
    {
        // Switching the scissor flushes queued shapes, so they keep the clip they were issued
        // under.
        Raylib_cs.Raylib.EndScissorMode();
        // The scissor takes whole pixels: X 10.4 with width 20.2 becomes 10 and 21.
        Raylib_cs.Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
    }

    /// <summary>
    /// Raylib wants the radius as a share of half the shorter side: radius 10 on 100 by 40 gives 20
    /// / 40 = 0.5. The lower bound of 1 avoids dividing by zero for an empty rectangle, and the
    /// clamp stops at fully round ends.
    /// </summary>
    private static float Roundness(ScreenRect r, float radius) =>
        Math.Clamp(radius * 2 / MathF.Max(1, MathF.Min(r.Width, r.Height)), 0, 1);

    /// <summary>
    /// Segments per corner: radius 20 gives 10, radius 4 is raised to 6 and radius 100 is held at
    /// 24.
    /// </summary>
    private static int Segments(float radius) => Math.Clamp((int)(radius / 2), 6, 24);

    /// <summary>
    /// Call while the window is still open, because unloading needs its GL context.
    /// </summary>
    public void Dispose()
    {
        fonts.Dispose();
        textures.Dispose();
        meshes.Dispose();
        shaders.Dispose();
    }
}
