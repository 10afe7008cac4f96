using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Physics;
using ZelkGames;
using ZelkGames.Framework;

namespace Highbar.Game.Tests.level_pieces;

/// <summary>
/// What the level pieces live among: the game scene's managers, the pool with the pieces' items,
/// the registered templates and layers, and a stand-in for the character's body.
/// </summary>
internal sealed class PieceFixture
{
    public PieceFixture(int currentLevel = 1)
    {
        var runtime = EngineRuntime.Current;
        using (runtime.Construct())
        {
            new SceneObject("settings").AddComponent<SettingsManager>();
            Hub = new SceneObject("hub").AddComponent<EventDelegateManager>();
            Data = new SceneObject("store").AddComponent<UserDataManager>();
            Game = new SceneObject("game").AddComponent<GameManager>();
            Pool = LevelPiecePool.Create();
        }
        Data.CurrentLevel = currentLevel;
        Templates = runtime.Templates;
        LevelPieceTemplates.Register(Templates);
        LevelLayers.Define();
    }

    public EventDelegateManager Hub { get; }
    public UserDataManager Data { get; }
    public GameManager Game { get; }
    public ObjectPooler Pool { get; }
    public TemplateRegistry Templates { get; }

    /// <summary>Level 5 (index 4) is the first bonus level with four regular levels per segment.</summary>
    public const int BonusLevel = 4;

    public static bool IsGeneratingZelk
    {
        set => ZelkFramework.RemoteConfig.IsGeneratingZelk = value;
    }

    public SceneObject Place(string template, Vector3 at) => Templates.Get(template).Instantiate(null, at);

    /// <summary>A body tagged "Character": a small kinematic sphere that is moved by hand.</summary>
    public static SceneObject Character(Vector3 at, float radius = 0.3f)
    {
        var o = new SceneObject("character") { Tag = LevelLayers.CharacterTag };
        o.Transform.Position = at;
        o.AddComponent<Rigidbody>().IsKinematic = true;
        o.AddComponent<SphereCollider>().Radius = radius;
        return o;
    }

    /// <summary>A free body for a hand: no gravity, so it waits where it is put.</summary>
    public static Rigidbody Hand(string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var body = o.AddComponent<Rigidbody>();
        body.UseGravity = false;
        o.AddComponent<SphereCollider>().Radius = 0.05f;
        return body;
    }
}
