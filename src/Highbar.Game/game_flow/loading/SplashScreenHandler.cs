using System.Collections;
using Highbar.Engine.Core;
using ZelkGames.Framework;

namespace ZelkGames;

/// <summary>
/// Waits in the loader scene until the service framework is ready, then brings in the first
/// game scene in place of the splash.
/// </summary>
public sealed class SplashScreenHandler : ZGBehaviour
{
    private bool isSubscribed;
    private bool isStarted;

    protected override void OnCreate()
    {
        if (ZelkFramework.IsGameReadyToStart) StartNewScene();
        else
        {
            ZelkFramework.OnLoadingCompleted += StartNewScene;
            isSubscribed = true;
        }
        ZelkFramework.StartGDPR();
    }

    protected override void OnDestroy() => Unsubscribe();

    private void StartNewScene()
    {
        Unsubscribe();
        // Once per run: the game scene is replaced by the game manager from here on.
        if (isStarted || !IsAlive(this)) return;
        isStarted = true;
        StartRoutine(NewScene());
    }

    private IEnumerator NewScene()
    {
        yield return WaitForEndOfFrame.Instance;
        LoadingManager.Instance?.LoadScene(GameManager.GameSceneName);
    }

    private void Unsubscribe()
    {
        if (!isSubscribed) return;
        ZelkFramework.OnLoadingCompleted -= StartNewScene;
        isSubscribed = false;
    }
}
