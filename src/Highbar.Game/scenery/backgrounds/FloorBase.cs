using System.Numerics;
using Highbar.Engine.Diagnostics;

namespace ZelkGames;

/// <summary>The level's floor: builds itself from the start platform to the finish platform once it starts.</summary>
public abstract class FloorBase : ZGBehaviour
{
    public abstract void Initialize(Vector3 startPos, Vector3 endPos);

    protected override void OnStart()
    {
        var level = LevelManager.Instance;
        if (level == null || level.StartPlatform == null || level.FinishPlatform == null)
        {
            Log.Error($"{GetType().Name}: no level with a start and a finish platform to span; the floor stays as it is.");
            return;
        }
        Initialize(level.StartPlatform.Transform.Position, level.FinishPlatform.Transform.Position);
    }
}

/// <summary>The level's background: builds itself from 40 units before the start point to 40 units past the finish point.</summary>
public abstract class BackgroundBase : ZGBehaviour
{
    /// <summary>How far the background reaches beyond each end of the course.</summary>
    public static readonly Vector3 EndMargin = new(0f, 0f, 40f);

    public abstract void Initialize(Vector3 startPos, Vector3 endPos);

    protected override void OnStart()
    {
        var level = LevelManager.Instance;
        var start = level != null ? level.CharacterStartPoint : null;
        var finish = level != null && level.FinishPlatform != null ? level.FinishPlatform.FinishPoint : null;
        if (start == null || finish == null)
        {
            Log.Error($"{GetType().Name}: no level with a start point and a finish point to span; the background stays as it is.");
            return;
        }
        Initialize(start.Position - EndMargin, finish.Position + EndMargin);
    }
}
