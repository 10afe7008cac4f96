using System.Numerics;
using Highbar.Engine.Animation;
using Highbar.Engine.Core;
using Highbar.Engine.Ragdoll;
using Highbar.Engine.Rendering;
using ZelkGames;
using ZelkGames.Framework;

namespace Highbar.Showcase;

/// <summary>
/// Every theme in turn on the second level: the start view over the platform with the gymnast
/// waiting, then the opening jump (the camera blends to the play view and the fog eases in) and
/// the gymnast hanging from the second bar with the next one in view, and last the looks of the
/// pieces that move (a turning wheel with its grips, a rail with its grip, a slide) on the finish
/// platform. Each theme lasts <see cref="FramesPerTheme"/> frames: the start view is settled by
/// frame <see cref="StartShotFrame"/> of it, the play view by <see cref="PlayShotFrame"/> and the
/// moving pieces by <see cref="GalleryShotFrame"/>, which is where the README's pictures are taken.
/// </summary>
internal static class ThemesShowcase
{
    public const string Level = "level_02";
    public const int JumpFrame = 150;
    public const int GalleryFrame = 360;
    public const int FramesPerTheme = 480;
    public const int StartShotFrame = 140;
    public const int PlayShotFrame = 350;
    public const int GalleryShotFrame = 470;
    private const string SceneName = "themes-showcase";

    public static void Build()
    {
        ZelkFramework.RemoteConfig.IsGeneratingZelk = true;
        var runtime = EngineRuntime.Current;
        LevelScenes.RegisterAll(runtime.Scenes, runtime.Content);
        var tour = new SceneObject("ThemeTour");
        runtime.Scenes.MoveToPersistent(tour);
        var component = tour.AddComponent<ThemeTour>();
        component.themes = AllThemes();
        if (!runtime.Scenes.IsRegistered(SceneName)) runtime.Scenes.Register(SceneName, _ => component.BuildScene());
    }

    /// <summary>Every theme once, in the order of the sets.</summary>
    private static List<LevelThemeDetails> AllThemes()
    {
        var seen = new List<LevelThemeDetails>();
        for (int s = ThemeLibrary.Sets.Count - 1; s >= 0; s--)
            foreach (var theme in ThemeLibrary.Sets[s].Themes)
                if (!seen.Contains(theme)) seen.Add(theme);
        return seen;
    }

    /// <summary>Builds one theme's scene at a time and moves the stand-in gymnast through it.</summary>
    private sealed class ThemeTour : Component
    {
        public List<LevelThemeDetails> themes = new();
        private int frame = -1;
        private int index = -1;
        private StandIn? standIn;

        protected override void OnUpdate()
        {
            if (themes.Count == 0) return;
            frame++;
            int local = frame % FramesPerTheme;
            var scenes = EngineRuntime.Current.Scenes;
            if (local == 0)
            {
                index = (index + 1) % themes.Count;
                Highbar.Engine.Diagnostics.Log.Info($"theme showcase: {themes[index].Name}");
                scenes.Load(SceneName, LoadSceneMode.Single);
            }
            if (local == 1) scenes.Load(Level, LoadSceneMode.Additive);
            if (local == JumpFrame) Jump();
            if (local == GalleryFrame) Gallery.Show(themes[index]);
        }

        /// <summary>The scene around the level: hub, pool, the game's scenery showing this theme alone, the stand-in.</summary>
        public void BuildScene()
        {
            new SceneObject("Hub").AddComponent<EventDelegateManager>();
            // Records the menu fog the scenery sets below as the scene's defaults, as in the game scene.
            new SceneObject(nameof(SettingsManager)).AddComponent<SettingsManager>();
            var pool = new SceneObject(nameof(ObjectPooler)).AddComponent<ObjectPooler>();
            LevelPiecePool.AddTo(pool, EngineRuntime.Current.Templates);
            var scenery = new GameScenery(EngineRuntime.Current.Content);
            scenery.AddPoolItems(pool);
            scenery.Build();
            scenery.ThemeManager!.themeSetups = [new ThemeSetup { Name = "showcase", Themes = [themes[index]] }];
            standIn = StandIn.Create();
        }

        private void Jump()
        {
            EventDelegateManager.Instance?.RaiseCharacterInitialJump();
            standIn?.JumpTo(2);
        }
    }

    /// <summary>The looks of the moving pieces, standing on the finish platform, and a camera on them.</summary>
    private static class Gallery
    {
        private static readonly Vector3 WheelCentre = new(1f, 7.2f, 45.5f);
        private const float WheelRadius = 2f;

        public static void Show(LevelThemeDetails theme)
        {
            if (theme.FlywheelVisual is { } wheel)
            {
                var o = wheel.Instantiate(null, WheelCentre);
                o.Transform.LocalScale = new Vector3(WheelRadius);
                o.AddComponent<Turn>().DegreesPerSecond = -40f;
                for (int i = 0; i < 2; i++)
                {
                    float a = MathF.PI * (0.2f + i);
                    var at = WheelCentre + new Vector3(0f, MathF.Sin(a), MathF.Cos(a)) * WheelRadius * 1.03f;
                    theme.MovingBarVisual?.Instantiate(null, at);
                }
            }
            if (theme.LinearRailBarVisual is { } rail)
            {
                var o = rail.Instantiate(null, new Vector3(1f, 12.5f, 41f));
                var from = new Vector3(1f, 12.5f, 41f);
                var to = new Vector3(0f, 14f, 53f);
                o.GetComponent<RailBuilder>()?.BuildRail(from, to);
                theme.MovingBarVisual?.Instantiate(null, Vector3.Lerp(from, to + Vector3.UnitX, 0.45f));
            }
            theme.SlideVisual?.Instantiate(null, new Vector3(1f, 6.5f, 48.5f));

            var camera = new SceneObject("GalleryCam").AddComponent<VirtualCamera>();
            camera.Priority = 100;
            camera.Transform.Position = new Vector3(17f, 11f, 33f);
            camera.Transform.LookAt(new Vector3(1f, 8.5f, 48f));
            camera.Lens = new Lens(CameraProjection.Perspective, 50f, 5f, 0.3f, 600f);
        }

        private sealed class Turn : Component
        {
            public float DegreesPerSecond;

            protected override void OnUpdate() =>
                Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitX, DegreesPerSecond * Time.DeltaTime * MathF.PI / 180f);
        }
    }

    /// <summary>
    /// The gymnast as animated (no physics): waiting on the start platform, then flying in an arc to
    /// a bar and hanging from it, its follow point leading the play camera like the character's.
    /// </summary>
    private sealed class StandIn : Component
    {
        /// <summary>From the grip down to the figure's feet while it hangs by straight arms.</summary>
        private const float HangDrop = 2.3f;

        private Puppet? puppet;
        private Transform? follow;
        private Vector3 from, to;
        private float flight = -1f;
        private bool placed;
        private int targetBar;

        public static StandIn Create()
        {
            var root = new SceneObject("StandIn");
            var puppet = HumanoidFigure.Build(root, new HumanoidFigureOptions { ControllerPath = CharacterTemplate.ControllerPath });
            puppet.MappingWeight = 0f;
            foreach (var body in puppet.Bodies) body.UseGravity = false;
            var standIn = root.AddComponent<StandIn>();
            standIn.puppet = puppet;
            standIn.follow = new SceneObject("FollowPoint").Transform;
            return standIn;
        }

        public void JumpTo(int bar)
        {
            targetBar = bar;
            flight = 0f;
            from = Transform.Position;
            if (Grip(bar) is { } grip) to = grip;
            puppet?.Animator?.Play("Main");
            puppet?.Animator?.SetFloat("MainBlend", 1f);
            puppet?.Animator?.SetFloat("FlyingBlend", 1f);
        }

        protected override void OnUpdate()
        {
            if (!placed && LevelManager.Instance is { IsInitialized: true } level && level.CharacterStartPoint is { } start)
            {
                placed = true;
                Transform.Position = start.Position;
                Transform.Rotation = start.Rotation;
                puppet?.Animator?.Play("Idle");
                Component.FindFirst<CameraFollowTargets>()?.SetFollowTarget(follow);
            }
            if (flight >= 0f)
            {
                flight += Time.DeltaTime / 1.3f;
                float t = Math.Clamp(flight, 0f, 1f);
                // A ballistic-looking arc from the platform up to the grip, the body hanging below it on arrival.
                var hang = to - new Vector3(0f, HangDrop, 0f);
                var p = Vector3.Lerp(from, hang, t) + new Vector3(0f, 3.5f * 4f * t * (1f - t), 0f);
                Transform.Position = p;
                if (flight >= 1f)
                {
                    flight = -1f;
                    puppet?.Animator?.SetFloat("MainBlend", 0f);
                    puppet?.Animator?.SetFloat("HoldingBlend", 0.6f);
                }
            }
            if (follow != null)
            {
                // The character's follow point: the bar while hanging, the centre of mass otherwise.
                follow.Position = flight < 0f && targetBar > 0 ? to : Transform.Position + new Vector3(0f, flight >= 0f ? -1f : 1f, 0f);
            }
        }

        private static Vector3? Grip(int bar)
        {
            var grips = new List<BarTargetHandler>();
            Component.FindAll(grips);
            grips.Sort((a, b) => a.Transform.Position.Z.CompareTo(b.Transform.Position.Z));
            return bar - 1 < grips.Count ? grips[bar - 1].Transform.Position : null;
        }
    }
}
