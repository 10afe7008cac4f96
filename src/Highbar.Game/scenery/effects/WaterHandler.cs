using System.Numerics;
using Highbar.Engine.Physics;
using Highbar.Engine.Rendering;

namespace ZelkGames;

/// <summary>The water object of a water floor: sizes its surface to the level and splashes where something falls in.</summary>
public sealed class WaterHandler : ZGBehaviour
{
#pragma warning disable IDE1006 // scene-set fields keep the game's names
    public WaterSurface? water;
    /// <summary>The trigger volume under the surface; optional.</summary>
    public BoxCollider? waterSensor;
#pragma warning restore IDE1006

    /// <summary>Grid of ⌈size⌉ cells along the course and ⌈depth⌉ across, centred at <paramref name="pos"/> along z.</summary>
    public void UpdateSizeAndPos(float size, float pos, float depth)
    {
        if (water != null)
        {
            water.GridSizeZ = (int)MathF.Ceiling(size);
            water.GridSizeX = (int)MathF.Ceiling(depth);
        }
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, p.Y, pos);
        if (water != null) water.Regenerate();
        if (waterSensor != null)
        {
            var box = waterSensor.Size;
            waterSensor.Size = new Vector3(box.X, box.Y, size);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (GameManager.Instance is { } game && game.CurrentState == GameStates.Reviving) return;
        var at = other.Transform.Position;
        WaterSplashHandler.SplashAt(new Vector3(at.X, Transform.Position.Y, at.Z));
    }
}
