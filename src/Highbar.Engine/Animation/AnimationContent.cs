using Highbar.Engine.Content;

namespace Highbar.Engine.Animation;

/// <summary>Reads clips and controllers from the content folder and compiles them for a skeleton.</summary>
public static class AnimationContent
{
    /// <exception cref="ContentException">Missing, malformed or naming joints the skeleton lacks.</exception>
    public static AnimationClip LoadClip(ContentLibrary library, string path, Skeleton skeleton)
    {
        var data = library.Load<AnimationClipData>(path);
        return AnimationClip.Compile(data, skeleton, library.DisplayName(path));
    }

    /// <summary>
    /// Loads a controller and every clip its states name; clip paths are relative to the
    /// controller's folder, and a clip named by several motions is read once.
    /// </summary>
    /// <exception cref="ContentException">With every problem found in the controller or its clips.</exception>
    public static AnimatorController LoadController(ContentLibrary library, string path, Skeleton skeleton)
    {
        var data = library.Load<AnimatorControllerData>(path);
        string folder = Path.GetDirectoryName(path.Replace('\\', '/'))?.Replace('\\', '/') ?? "";
        var cache = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        AnimationClip Resolve(string clipRef)
        {
            string clipPath = folder.Length == 0 ? clipRef : folder + "/" + clipRef;
            if (!cache.TryGetValue(clipPath, out var clip)) cache[clipPath] = clip = LoadClip(library, clipPath, skeleton);
            return clip;
        }
        return AnimatorController.Build(data, skeleton, Resolve, library.DisplayName(path));
    }
}
