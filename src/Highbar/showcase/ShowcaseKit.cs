/*
 * Creates the objects and materials that showcase scenes are assembled from. Lighting writes to
 * the shared RenderSettings.Current, replacing its sky, fog and ambient values, and adds a sun;
 * the other helpers only create new things and return them. Figure is built from repeated calls to
 * Shape. Nothing is reused between calls, so a second call to Lighting or Camera would add a
 * second sun or main camera. The object names matter too: SpritesScene finds the light by the name
 * "Sun".
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Rendering;

namespace Highbar.Showcase;

/// <summary>The pieces most showcases share: palette, sun, sky, camera and simple shapes.</summary>
internal static class ShowcaseKit
{
    public static readonly Color Sky = Color.FromHex("#58B7F0");
    public static readonly Color Horizon = Color.FromHex("#FDE2C8");
    public static readonly Color Bottom = Color.FromHex("#F3A79B");
    public static readonly Color Coral = Color.FromHex("#FF5C6C");
    public static readonly Color Sun = Color.FromHex("#FFD24A");
    public static readonly Color Mint = Color.FromHex("#3FD6B0");
    public static readonly Color Violet = Color.FromHex("#8A6CF0");
    public static readonly Color Stage = Color.FromHex("#5F7FE0");
    public static readonly Color Snow = Color.FromHex("#F7F4EF");

    /// <summary>Sun, ambient, fog and the sky gradient; returns the sky material.</summary>
    public static Material Lighting(float fogStart = 25, float fogEnd = 110)
    {
        var settings = RenderSettings.Current;
        var sky = new Material("Sky", ShaderKind.Sky);
        sky.SetColor(MaterialProperty.Color1, Sky);
        sky.SetColor(MaterialProperty.Color2, Horizon);
        sky.SetColor(MaterialProperty.Color3, Bottom);
        settings.Skybox = sky;
        settings.FogEnabled = true;
        // Fog shares the sky's middle colour, so distant shapes fade into the horizon instead of
        // standing out against it.
        settings.FogColor = Horizon;
        settings.FogStartDistance = fogStart;
        settings.FogEndDistance = fogEnd;
        settings.AmbientLight = new Color(0.46f, 0.47f, 0.55f);

        var sun = new SceneObject("Sun");
        // The sun stays at the world origin, so this target point also serves as its direction;
        // giving it another position would change the angle of the light.
        sun.Transform.LookAt(new Vector3(-0.55f, -1f, 0.35f));
        var light = sun.AddComponent<DirectionalLight>();
        light.Color = new Color(1f, 0.95f, 0.88f);
        light.Intensity = 0.68f;
        return sky;
    }

    public static Camera Camera(Vector3 position, Vector3 lookAt, float fov = 40)
    {
        // The tag needs the qualified name because a plain Camera in an expression here means this
        // method, not the component type.
        var o = new SceneObject("Main Camera") { Tag = Engine.Rendering.Camera.MainCameraTag };
        o.Transform.Position = position;
        o.Transform.LookAt(lookAt);
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = fov;
        cam.FarClip = 400;
        return cam;
    }

    public static MeshRenderer Shape(string name, Mesh mesh, Material material, Vector3 position, Vector3? scale = null, Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        // This is a world position even when a parent is given, whereas the scale below is
        // relative to the parent.
        o.Transform.Position = position;
        o.Transform.LocalScale = scale ?? Vector3.One;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }

    public static Material Lit(string name, Color color, Color? second = null)
    {
        var m = new Material(name) { Color = color };
        if (second is { } s) m.SetColor(MaterialProperty.MColor, s);
        return m;
    }

    /// <summary>A 12-body stand-in for the gymnast: capsules and a head, hanging by the hands at the grip.</summary>
    public static SceneObject Figure(Vector3 grip, Material body, Material skin, Mesh capsule, Mesh sphere)
    {
        // The root sits at the grip, unrotated and unscaled, so the parts' world offsets equal
        // their local ones.
        var root = new SceneObject("Figure");
        root.Transform.Position = grip;
        // (name, centre below the grip, length, radius, tilt about x in degrees)
        (string, Vector3, float, float, float)[] parts =
        {
            ("LowerArm.L", new(0.13f, -0.23f, 0.01f), 0.45f, 0.06f, 3),
            ("LowerArm.R", new(-0.13f, -0.23f, 0.01f), 0.45f, 0.06f, 3),
            ("UpperArm.L", new(0.14f, -0.66f, 0.03f), 0.45f, 0.075f, 5),
            ("UpperArm.R", new(-0.14f, -0.66f, 0.03f), 0.45f, 0.075f, 5),
            ("Spine", new(0, -1.15f, 0.06f), 0.62f, 0.16f, 6),
            ("Pelvis", new(0, -1.55f, 0.1f), 0.34f, 0.15f, 10),
            ("Thigh.L", new(0.09f, -1.92f, 0.2f), 0.5f, 0.085f, 20),
            ("Thigh.R", new(-0.09f, -1.92f, 0.14f), 0.5f, 0.085f, 12),
            ("Shin.L", new(0.09f, -2.38f, 0.4f), 0.48f, 0.07f, 32),
            ("Shin.R", new(-0.09f, -2.4f, 0.26f), 0.48f, 0.07f, 20),
            ("Hands", new(0, 0f, 0f), 0.3f, 0.05f, 90),
        };
        foreach (var (name, centre, length, radius, tilt) in parts)
        {
            // The scale assumes a capsule mesh of radius 0.5 and height 2, as RenderBenchScene
            // passes. The spine, with length 0.62 and radius 0.16, gets (0.32, 0.31, 0.32).
            var r = Shape(name, capsule, name.StartsWith("Hands") ? skin : body, grip + centre, new Vector3(radius * 2, length / 2, radius * 2), root.Transform);
            // The hands turn 90 degrees about z, which lays their capsule sideways along the bar;
            // the other parts tilt forward or back about x.
            r.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(name == "Hands" ? Vector3.UnitZ : Vector3.UnitX, tilt * MathF.PI / 180f);
        }
        // The head is kept out of the table because it uses the sphere mesh; at radius 0.5, a
        // scale of 0.32 makes it 0.32 across. It is the twelfth body.
        Shape("Head", sphere, skin, grip + new Vector3(0, -0.72f, 0.08f), new Vector3(0.32f), root.Transform);
        return root;
    }
}
