using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Input;

namespace ZelkGames;

/// <summary>Clock stamps, screen shape and re-centring a parent.</summary>
public static partial class Helper
{
    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);
    private static readonly DateTime EpochUtc = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>Local time now since 1 January 1970 local time.</summary>
    public static TimeSpan CurrentTimeSpan => DateTime.Now - Epoch;

    /// <summary>UTC now since 1 January 1970 UTC.</summary>
    public static TimeSpan CurrentTimeSpanUTC => DateTime.UtcNow - EpochUtc;

    /// <summary>A tall screen: height ÷ width above 2.</summary>
    public static bool IsIPhoneX => Screen.Width > 0 && (float)Screen.Height / Screen.Width > 2.0f;

    /// <summary>Moves a parent to the average world position of its direct children without moving them.</summary>
    public static void CenterOnChildren(Transform parent)
    {
        int count = parent.ChildCount;
        if (count == 0) return;
        var children = new Transform[count];
        var sum = Vector3.Zero;
        for (int i = 0; i < count; i++)
        {
            children[i] = parent.GetChild(i);
            sum += children[i].Position;
        }
        for (int i = 0; i < count; i++) children[i].SetParent(null, worldPositionStays: true);
        parent.Position = sum / count;
        for (int i = 0; i < count; i++) children[i].SetParent(parent, worldPositionStays: true);
    }
}
