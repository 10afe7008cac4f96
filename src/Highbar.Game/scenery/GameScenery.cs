/*
 * Turns one SceneryRigSettings record into live scene objects and components. Build sets the
 * global render settings first, then adds the theme manager, the fog easing, the effects and
 * finally the cameras, whose handler it returns. AddPoolItems is a separate step that takes its
 * copy counts from the same record, so Build alone registers no pool items. The private helpers
 * only create objects and copy values into them; easing, blending and switching framings are left
 * to the components they set up.
 */
using System.Numerics;
using Highbar.Engine.Content;
using Highbar.Engine.Core;
using Highbar.Engine.Rendering;

namespace ZelkGames;

/// <summary>
/// The scenery of the game scene: sky, sun and the menu fog (which the settings manager records as
/// the scene's defaults), the theme manager with the shipped theme sets, the camera with its five
/// framings, the fog easing, the burst effects and the splat service, and the effects' pool items.
/// </summary>
public sealed class GameScenery
{
    public const string CameraName = "Main Camera";

    public GameScenery(ContentLibrary content) => Settings = AuthoredRecord.Load<SceneryRigSettings>(content, SceneryRigSettings.ContentPath);

    /// <summary>
    /// Takes a ready-made record as it is; no validation happens here.
    /// </summary>
    public GameScenery(SceneryRigSettings settings) => Settings = settings;

    public SceneryRigSettings Settings { get; }

    /// <summary>The theme manager the last build made.</summary>
    public LevelThemeManager? ThemeManager { get; private set; }

    /// <summary>Builds the scenery into the scene being built; returns the camera handler.</summary>
    public VirtualCameraHandler Build()
    {
        Lighting();
        var themes = new SceneObject(nameof(LevelThemeManager)).AddComponent<LevelThemeManager>();
        themes.themeSetups = ThemeLibrary.CopyOfSets();
        ThemeManager = themes;
        var fog = new SceneObject(nameof(FogDistanceManager)).AddComponent<FogDistanceManager>();
        // Only the target distances go here, since Lighting has already put the menu fog in the
        // render settings. With the default settings the fog eases from 35–150 to 28–120 over 1.5
        // seconds.
        fog.startFog = Settings.PlayFog.Start;
        fog.endFog = Settings.PlayFog.End;
        fog.transitionTime = Settings.FogTransitionTime;
        Effects();
        return Cameras(Settings.Camera);
    }

    /// <summary>The pool items of the effects, for the scene's pool.</summary>
    public void AddPoolItems(ObjectPooler pool) =>
        EffectLooks.AddTo(pool, EngineRuntime.Current.Templates, Settings.SplashCopies, Settings.Splatter.Copies);

    /// <summary>
    /// Writes to whichever render settings are current at the call, so they must be those of the
    /// scene being built.
    /// </summary>
    private void Lighting()
    {
        var render = RenderSettings.Current;
        render.Skybox = SceneryMaterials.Sky;
        render.FogEnabled = true;
        render.FogStartDistance = Settings.MenuFog.Start;
        render.FogEndDistance = Settings.MenuFog.End;
        var sun = new SceneObject("Sun").AddComponent<DirectionalLight>();
        Settings.Light.Apply(sun);
    }

    private void Effects()
    {
        var particles = new SceneObject(nameof(ParticleManager)).AddComponent<ParticleManager>();
        particles.zelkParticle = EffectLooks.GemBurst(particles.Transform);
        particles.foamCubesParticle = EffectLooks.FoamCubes(particles.Transform);

        var s = Settings.Splatter;
        var splats = new SceneObject(nameof(SplatterSystem)).AddComponent<SplatterSystem>();
        // Shapes sets how many different sprites are drawn (4 by default); the number of pooled
        // splats is Copies, which AddPoolItems passes on.
        splats.SplatterSprites = EffectLooks.SplatSprites(s.Shapes);
        splats.NumberOfSplattersPerEmission = s.NumberOfSplattersPerEmission;
        splats.MinScale = s.MinScale;
        splats.MaxScale = s.MaxScale;
        splats.MinAngle = s.MinAngle;
        splats.MaxAngle = s.MaxAngle;
        splats.MinIntensity = s.MinIntensity;
        splats.MaxIntensity = s.MaxIntensity;
        splats.MinAlpha = s.MinAlpha;
        splats.MaxAlpha = s.MaxAlpha;
        splats.FadesIn = s.FadesIn;
        splats.FadeInDuration = s.FadeInDuration;
        splats.FadeInStartingScale = s.FadeInStartingScale;
        splats.FadesOut = s.FadesOut;
        splats.SecondsUntilFadeOutStarts = s.SecondsUntilFadeOutStarts;
        splats.FadeOutDuration = s.FadeOutDuration;
    }

    private static VirtualCameraHandler Cameras(CameraRigSettings settings)
    {
        var cameraObject = new SceneObject(CameraName) { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.NearClip = settings.NearClip;
        camera.FarClip = settings.FarClip;
        // The real camera starts with the play framing's field of view, although each virtual
        // camera carries its own.
        camera.FieldOfView = settings.Player.FieldOfView;
        var brain = cameraObject.AddComponent<CameraBrain>();
        brain.DefaultBlend = new CameraBlend(settings.DefaultBlend, settings.DefaultBlendCurve);
        brain.IgnoreTimeScale = settings.BlendInRealTime;
        // From and To must match the object names given to the framings below, or be "*"; renaming
        // a framing there without changing the settings leaves its blend unmatched.
        foreach (var b in settings.Blends) brain.CustomBlends.Add(new CustomBlend(b.From, b.To, new CameraBlend(b.Duration, b.Curve)));

        var rig = new SceneObject("VirtualCameras");
        var details = new VirtualCameraDetails
        {
            StartCam = Framing(rig, "StartCam", settings.Start, settings),
            PlayerCam = Framing(rig, "PlayerCam", settings.Player, settings),
            FinishCam = Framing(rig, "FinishCam", settings.Finish, settings),
            NearDeathCam = Framing(rig, "NearDeathCam", settings.NearDeath, settings),
            CharacterSelectionCam = Framing(rig, "CharacterSelectionCam", settings.Selection, settings),
        };
        // The follow component and the handler share this one details object, so both work on the
        // same five virtual cameras.
        rig.AddComponent<CameraFollowTargets>().cameraDetails = details;
        var handler = rig.AddComponent<VirtualCameraHandler>();
        handler.cameraDetails = details;
        return handler;
    }

    private static VirtualCamera Framing(SceneObject rig, string name, CameraFraming framing, CameraRigSettings settings)
    {
        // Named after the framing: the camera blends are chosen by these names.
        var o = new SceneObject(name, rig.Transform);
        var cam = o.AddComponent<VirtualCamera>();
        cam.FollowOffset = framing.FollowOffset;
        cam.LookAtOffset = framing.LookAtOffset;
        cam.FollowDamping = framing.FollowDamping;
        cam.LookAtDamping = framing.LookAtDamping;
        // Clip planes come from the rig settings and equal the real camera's, so among the
        // framings only the field of view differs in the lens.
        cam.Lens = new Lens(CameraProjection.Perspective, framing.FieldOfView, 5f, settings.NearClip, settings.FarClip);
        // Off until the handler switches it on.
        cam.Enabled = false;
        // Places the camera as if its follow target stood at the world origin: the default offset
        // puts it at (18, 3, -3).
        o.Transform.Position = new Vector3(framing.FollowOffset.X, framing.FollowOffset.Y, framing.FollowOffset.Z);
        return cam;
    }
}
