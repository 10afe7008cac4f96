using Highbar.Engine.Core;
using Highbar.Engine.Physics;

namespace ZelkGames;

/// <summary>
/// The physics layers and tags that the level pieces and the character agree on. The slots are
/// fixed so that masks built anywhere mean the same layers; <see cref="Define"/> names them in the
/// engine's layer table, which every fresh runtime starts without.
/// </summary>
public static class LevelLayers
{
    public const string BarBaseName = "BarBase";
    public const string AttachSensorName = "AttachSensor";
    public const string ObstacleName = "Obstacle";

    /// <summary>Colliders of aim targets; the character searches them for the helping hand.</summary>
    public const int BarBase = 8;
    /// <summary>Grip sensors; the character's catch volume meets them.</summary>
    public const int AttachSensor = 9;
    /// <summary>Anything solid a predicted flight must not pass near (triggers on it are not obstacles).</summary>
    public const int Obstacle = 10;

    public const int BarBaseMask = 1 << BarBase;
    public const int AttachSensorMask = 1 << AttachSensor;
    public const int ObstacleMask = 1 << Obstacle;

    /// <summary>The grip's collider, seen by <see cref="BarActivateTrigger"/>.</summary>
    public const string BarTag = "Bar";
    /// <summary>The character's bodies; finish triggers and gems react only to these.</summary>
    public const string CharacterTag = "Character";
    /// <summary>Finish boxes; the character ticks a light haptic when it hits one.</summary>
    public const string BoxTag = "Box";

    /// <summary>Names the three layers (again after a runtime reset) and keeps aim-target colliders out of the simulation.</summary>
    public static void Define()
    {
        DefineOnce(BarBase, BarBaseName);
        DefineOnce(AttachSensor, AttachSensorName);
        DefineOnce(Obstacle, ObstacleName);
        // Aim-target colliders exist only to be found by the bar search; touching nothing spares
        // the trigger bookkeeping of every body that flies through one.
        for (int layer = 0; layer < Layers.Count; layer++)
            if (!Physics.GetIgnoreLayerCollision(BarBase, layer)) Physics.IgnoreLayerCollision(BarBase, layer);
    }

    private static void DefineOnce(int layer, string name)
    {
        if (Layers.NameToLayer(name) != layer) Layers.Define(layer, name);
    }
}
