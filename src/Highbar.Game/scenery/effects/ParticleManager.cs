using System.Numerics;
using Highbar.Engine.Rendering;

namespace ZelkGames;

/// <summary>
/// The one-off bursts of the level: the gem pickup and the finish slide's foam cubes. One effect
/// serves every request of its kind: a new request moves it and starts it again.
/// </summary>
public sealed class ParticleManager : MonoSingleton<ParticleManager>
{
    /// <summary>Foam cubes burst this far above the spot asked for.</summary>
    public static readonly Vector3 FoamCubesLift = new(0f, 1f, 0f);

#pragma warning disable IDE1006 // scene-set fields keep the game's names
    public ParticleSystem? zelkParticle;
    public ParticleSystem? foamCubesParticle;
#pragma warning restore IDE1006

    private Action<Vector3>? spawner;
    private Action<Vector3>? foamSpawner;
    private CharacterPoseHandler? character;

    // Empty on purpose: the manager belongs to its game scene.
    protected override void OnCreate() { }

    protected override void OnEnable()
    {
        spawner ??= SpawnZelkParticle;
        ZelkPickupEffects.Spawner = spawner;
    }

    protected override void OnDisable()
    {
        if (ReferenceEquals(ZelkPickupEffects.Spawner, spawner)) ZelkPickupEffects.Spawner = null;
    }

    // The gymnast reaching the foot of the finish pole bursts the foam cubes there.
    protected override void OnStart()
    {
        // Gems picked up in a row replay the burst over the last one's sparks: room for all of them now.
        zelkParticle?.Reserve(zelkParticle.MaxParticles);
        character = FindFirst<CharacterPoseHandler>();
        if (character == null) return;
        foamSpawner ??= SpawnFoamCubesParticle;
        character.OnPoleSlideEnded += foamSpawner;
    }

    protected override void OnDestroy()
    {
        if (character != null && IsAlive(character) && foamSpawner != null) character.OnPoleSlideEnded -= foamSpawner;
        character = null;
        base.OnDestroy();
    }

    public void SpawnZelkParticle(Vector3 position) => Replay(zelkParticle, position, withChildren: false);

    public void SpawnFoamCubesParticle(Vector3 position) => Replay(foamCubesParticle, position + FoamCubesLift, withChildren: true);

    private static void Replay(ParticleSystem? effect, Vector3 position, bool withChildren)
    {
        if (effect == null) return;
        effect.Transform.Position = position;
        // Drops already flying stay where they are (world space); only the emission starts over.
        effect.Stop(withChildren);
        effect.Play(withChildren);
    }
}
