using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Rendering;

namespace Highbar.Showcase;

/// <summary>Turns its object steadily about an axis.</summary>
internal sealed class Spin : Component
{
    public Vector3 Axis { get; set; } = Vector3.UnitY;
    public float DegreesPerSecond { get; set; } = 45;

    protected override void OnUpdate() =>
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.Normalize(Axis), DegreesPerSecond * MathF.PI / 180f * Time.DeltaTime);
}

/// <summary>Moves its object back and forth along an offset, like a sliding bar.</summary>
internal sealed class Sway : Component
{
    private Vector3 origin;

    public Vector3 Offset { get; set; } = new(0, 0, 2);
    public float Period { get; set; } = 3;
    public float Phase { get; set; }

    protected override void OnStart() => origin = Transform.LocalPosition;

    protected override void OnUpdate() =>
        Transform.LocalPosition = origin + Offset * MathF.Sin((Time.GameTime / Period + Phase) * MathF.Tau);
}

/// <summary>Replays a particle effect (and its children) every few seconds.</summary>
internal sealed class Replay : Component
{
    private float next;

    public float Every { get; set; } = 1.5f;
    public float FirstAt { get; set; }

    protected override void OnStart() => next = Time.GameTime + FirstAt;

    protected override void OnUpdate()
    {
        if (Time.GameTime < next) return;
        next += Every;
        GetComponent<ParticleSystem>()?.Play();
    }
}

/// <summary>Calls a drawing action every frame before rendering (2D layer showcases).</summary>
internal sealed class OverlayPainter : Component
{
    public Action<DrawList2D>? Paint { get; set; }

    protected override void OnLateUpdate() => Paint?.Invoke(RenderSystem.Get().Overlay);
}
