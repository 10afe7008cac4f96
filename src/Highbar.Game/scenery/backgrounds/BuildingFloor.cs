using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Diagnostics;

namespace ZelkGames;

/// <summary>
/// A row of buildings under the course, picked at random, from just past the start platform as far
/// as they fit before the finish, closed by one last building when room is left.
/// </summary>
public sealed class BuildingFloor : FloorBase
{
    /// <summary>Room the closing building needs unless it is forced.</summary>
    public const float LastBuildingRoom = 3f;
    /// <summary>The row starts this far past the start platform.</summary>
    public const float StartGap = 2f;

#pragma warning disable IDE1006 // scene-set fields keep the game's names
    public List<BuildingFloorTemplate> buildingFloorTemplates = new();
    public BuildingFloorTemplate? lastBuilding;
    /// <summary>Place the closing building whenever any room is left.</summary>
    public bool forceToAddLastBuilding;
    /// <summary>Gap between buildings.</summary>
    public float spacing = 1f;
#pragma warning restore IDE1006

    /// <summary>The buildings placed, in order along the course.</summary>
    public List<SceneObject> Placed { get; } = new();

    public override void Initialize(Vector3 startPos, Vector3 endPos)
    {
        var p = new Vector3(startPos.X, 0f, startPos.Z + StartGap);
        while (true)
        {
            var pick = SceneryRandom.Pick(buildingFloorTemplates);
            if (pick == null) break;
            float length = pick.Length;
            if (endPos.Z < p.Z + length) break;
            if (length + spacing <= 0f)
            {
                // Nothing would move the row on: stop rather than fill the level with copies at one spot.
                Log.Error($"BuildingFloor: building '{pick.Name}' with spacing {spacing} does not advance the row; row stopped.");
                break;
            }
            Place(pick, p);
            p.Z += spacing + length;
        }
        float room = endPos.Z - p.Z;
        if (lastBuilding != null && (forceToAddLastBuilding ? room > 0f : room > LastBuildingRoom)) Place(lastBuilding, p);
    }

    private void Place(BuildingFloorTemplate building, Vector3 at)
    {
        if (building.Source is null) return;
        var copy = building.Source.Instantiate(Transform, at);
        copy.SetActive(true);
        Placed.Add(copy);
    }
}
