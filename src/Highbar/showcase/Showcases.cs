/*
 * Maps scene names to the methods that build them. One table feeds everything: Names lists it,
 * Exists and About look a name up, and Build runs the matching row's method. The rows hold
 * delegates, so no scene is built until Build is called. A new showcase needs only a new row here.
 */
namespace Highbar.Showcase;

/// <summary>
/// Scenes that show one engine feature alone, opened with --scene NAME, so each can be
/// looked at and screenshotted in isolation.
/// </summary>
public static class Showcases
{
    /// <summary>
    /// Names must be unique, because About and Build both stop at the first match and a later
    /// duplicate would never be reached. Row order is the order in which Names lists the scenes.
    /// The description is plain text that nothing checks against the scene, so it has to be edited
    /// by hand when a scene changes.
    /// </summary>
    private static readonly (string Name, string About, Action Build)[] All =
    {
        ("demo", "a level-like scene: sky, fog, cube wall, bars, figure, particles, water, splats, 2D layer", DemoScene.Build),
        ("materials", "shared materials recolouring every object that uses them, and the mask colour", MaterialsScene.Build),
        ("fog-sky", "three-colour sky gradient and linear fog over a receding row of pillars", FogSkyScene.Build),
        ("particles", "bursts, continuous emitters, cone and sphere shapes, world and local space, mesh and sprite particles", ParticlesScene.Build),
        ("cameras", "virtual cameras taking turns, blended by priority", CamerasScene.Build),
        ("water", "the low-poly water grid with fresnel edge colour, regenerated at a new size", WaterScene.Build),
        ("sprites", "flat and camera-facing sprites, procedural splats and tints", SpritesScene.Build),
        ("text", "the 2D layer: rounded rectangles, sprites, clipping and TrueType text at many sizes", TextScene.Build),
        ("ui", "every interface widget: buttons, toggles, a field, scroll views, fills, group opacity, rich text with the gem", UiShowcase.Build),
        ("ads", "the banner along the bottom, then an interstitial and a rewarded video covering the window with their countdowns", AdsShowcase.Build),
        ("consent", "the consent popup over a blurred level, answered step by step, then the review prompt", ConsentShowcase.BuildConsent),
        ("settings-menu", "the main screen's settings menu popping open, switching vibration off and on, and closing", ConsentShowcase.BuildSettingsMenu),
        ("themes", "every theme in turn: the start view over the platform, then the jump into the play view with the next bar in sight", ThemesShowcase.Build),
        ("render-bench", "300 meshes, a 12-body figure and 500 particles, for frame-time measurement", RenderBenchScene.Build),
        ("figure", "the gymnast ragdoll hanging from a bar, tucking and stretching to pump its swing", FigureShowcase.BuildSwing),
        ("figure-poses", "every pose of the gymnast's controller, drawn exactly as animated", FigureShowcase.BuildPoses),
        ("level-pieces", "every level piece alone: start platform, bars free and held, gems, an obstacle, the three finishes, the box patterns", LevelPiecesShowcase.BuildPieces),
        ("level", "the first level built from its file, the camera flying along the course: start, bars, gem arcs and the finish pole", LevelPiecesShowcase.BuildLevel),
        ("screen-main", "the main menu growing its play button and gem panel in", ScreensShowcase.BuildMainMenu),
        ("screen-hud", "the heads-up display in play: score, gems, stage and course bars, the flip text", ScreensShowcase.BuildHud),
        ("screen-game-over", "the game-over screen with score, best, retry and skip", ScreensShowcase.BuildGameOver),
        ("screen-new-best", "the game-over screen after a new best score", ScreensShowcase.BuildNewBest),
        ("screen-stage-complete", "the stage-complete screen crediting 12 gems and offering 60 for a video", ScreensShowcase.BuildStageComplete),
        ("screen-level-complete", "the level-complete screen after a bonus level", ScreensShowcase.BuildLevelComplete),
        ("screen-second-chance", "the second-chance offer counting down", ScreensShowcase.BuildSecondChance),
        ("screen-bonus", "the banner that opens a bonus level", ScreensShowcase.BuildBonusBanner),
    };

    /// <summary>
    /// Evaluated lazily, in table order, each time it is enumerated.
    /// </summary>
    public static IEnumerable<string> Names => All.Select(s => s.Name);

    /// <summary>
    /// The match is exact and case-sensitive: "demo" is found, "Demo" is not, and null or an empty
    /// string gives false.
    /// </summary>
    public static bool Exists(string name) => All.Any(s => s.Name == name);

    /// <summary>
    /// The name must be a known one: First throws InvalidOperationException when no row matches, so
    /// call Exists first for a name that comes from outside.
    /// </summary>
    public static string About(string name) => All.First(s => s.Name == name).About;

    /// <summary>
    /// Runs the scene's builder synchronously on the caller's thread, and an exception thrown by
    /// the builder passes straight through to the caller. For example, "screen-hud" ends up in
    /// ScreensShowcase.BuildHud.
    /// </summary>
    public static void Build(string name)
    {
        foreach (var s in All)
        {
            if (s.Name != name) continue;
            s.Build();
            return;
        }
        // Reached only when no row matched, since a match returns from inside the loop. The
        // message quotes the name so that a mistyped one is easy to spot.
        throw new ArgumentException($"unknown showcase scene '{name}'", nameof(name));
    }
}
