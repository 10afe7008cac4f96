using Highbar.Engine.Core;

namespace Highbar.Engine.Rendering;

/// <summary>
/// Draws a sprite on a quad: flat in its object's x–y plane (facing −z), or turned to face
/// the camera. The quad's size is the sprite's world size times the object's scale.
/// </summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;

    /// <summary>Always face the camera (keeps the object's scale, ignores its rotation).</summary>
    public bool FaceCamera { get; set; }

    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    /// <summary>Null uses the engine's default sprite material (unlit, alpha blended).</summary>
    public Material? Material { get; set; }

    protected override void OnEnable() => RenderSystem.Get().SpriteRenderers.Add(this);

    protected override void OnDisable() => RenderSystem.Get().SpriteRenderers.Remove(this);
}
