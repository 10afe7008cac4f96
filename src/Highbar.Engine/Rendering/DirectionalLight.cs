using System.Numerics;
using Highbar.Engine.Core;

namespace Highbar.Engine.Rendering;

/// <summary>A sun: parallel light shining along its transform's forward. The first enabled one lights the scene.</summary>
public sealed class DirectionalLight : Component
{
    public Color Color { get; set; } = new(1f, 0.97f, 0.92f);
    public float Intensity { get; set; } = 1f;

    public Vector3 Direction => Transform.Forward;

    protected override void OnEnable() => RenderSystem.Get().AddLight(this);

    protected override void OnDisable() => RenderSystem.Get().RemoveLight(this);
}
