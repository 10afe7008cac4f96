using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Hosting;
using Highbar.Engine.Input;
using Highbar.Game.Tests.game_flow;
using ZelkGames;

namespace Highbar.Game.Tests.character;

/// <summary>
/// A game scene built by hand around the gymnast: the managers (with the input manager fed by a
/// script), a level with its start platform at the origin (grips at x = 1) and a finish platform
/// 40 units ahead, the character without a model, and bars placed by the test.
/// </summary>
internal sealed class CharacterFixture
{
    public const float FinishZ = 40f;
    public const int Width = 540, Height = 960;

    public readonly ScriptedInputSource Script = new();
    public readonly List<string> Missions = new();

    public CharacterFixture()
    {
        InputSystem.Current.SetScreenSize(Width, Height);
        Script.SetScreenSize(Width, Height);
        PlayerInput.AddSource(Script);
        var templates = EngineRuntime.Current.Templates;
        LevelPieceTemplates.Register(templates);
        Flow = new GameFlowFixture();
        using (EngineRuntime.Current.Construct())
        {
            new SceneObject(nameof(InputManager)).AddComponent<InputManager>();
            Level = new SceneObject(nameof(LevelManager)).AddComponent<LevelManager>();
            var start = SceneObject.Instantiate(templates.Get(StartPlatformTemplate.Name), new Vector3(1f, 0f, 0f), Quaternion.Identity);
            Level.StartPlatform = start.GetComponent<StartPlatformHandler>();
            var finish = SceneObject.Instantiate(templates.Get(FinishPlatformTemplate.Name), new Vector3(1f, 0f, FinishZ), Quaternion.Identity);
            Level.FinishPlatform = finish.GetComponent<FinishPlatformHandler>();
            Character = CharacterTemplate.Build(new SceneObject("Character"), withModel: false);
        }
        recordMission = (type, value) => Missions.Add($"{type} {value}");
        CharacterMissionEvents.OnEventReport += recordMission;
    }

    private readonly Action<MissionsType, int> recordMission;

    /// <summary>For allocation checks: the mission log builds a string per report.</summary>
    public void StopRecordingMissions() => CharacterMissionEvents.OnEventReport -= recordMission;

    public GameFlowFixture Flow { get; }
    public GameManager Manager => Flow.Manager;
    public LevelManager Level { get; }
    public CharacterPoseHandler Character { get; }
    public CharacterBarHolder Holder => Character.barHolder!;

    public BarTargetHandler AddBar(float y, float z)
    {
        using var _ = EngineRuntime.Current.Construct();
        var bar = SceneObject.Instantiate(EngineRuntime.Current.Templates.Get(RegularBarTemplate.Name), new Vector3(1f, y, z), Quaternion.Identity);
        return bar.GetComponentInChildren<BarTargetHandler>(includeInactive: true)!;
    }

    public void Press() => Script.Press(new Vector2(Width / 2f, Height / 2f));

    public void Release() => Script.Release();

    /// <summary>Presses play and runs until the opening jump has caught a bar and play has begun.</summary>
    public bool PlayToFirstCatch(HeadlessHost host, int maxFrames = 600)
    {
        Manager.LevelStarted();
        return host.RunUntil(() => Manager.CurrentState == GameStates.Gameplay, maxFrames);
    }
}
