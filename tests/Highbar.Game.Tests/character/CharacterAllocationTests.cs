using Highbar.Engine.Physics;
using ZelkGames;

namespace Highbar.Game.Tests.character;

/// <summary>
/// The gymnast's steady frames allocate nothing: swinging on a bar, flying after a release. The
/// physics library's own garbage (its time-of-impact solver) is counted apart.
/// </summary>
public sealed class CharacterAllocationTests : GameTest
{
    private readonly CharacterFixture f;

    public CharacterAllocationTests()
    {
        f = new CharacterFixture();
        f.Flow.Data.CurrentLevel = 2; // past the tutorial
        f.StopRecordingMissions();
    }

    private long BytesOutsideThePhysicsLibrary(int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        long library = Physics.LibraryAllocatedBytes;
        Frame(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before - (Physics.LibraryAllocatedBytes - library);
    }

    public static TheoryData<string> Phases => new() { "swinging", "flying" };

    [Theory]
    [MemberData(nameof(Phases))]
    public void A_steady_frame_of_the_gymnast_allocates_nothing(string phase)
    {
        var bar = f.AddBar(2.5f, 0.3f);
        _ = f.AddBar(2.5f, 6f);
        Frame(3);
        f.Character.isCharacterJumpSequenceFinished = true;
        f.Manager.CurrentState = GameStates.Gameplay;
        f.Character.CalculateCenterOfMassAndVelocity();
        f.Press();
        Frame();
        Assert.True(f.Holder.TryCatch(bar.sensor!));
        Host.RunSeconds(phase == "flying" ? 1f : 0.2f); // a release needs 0.7 s on the bar
        if (phase == "flying")
        {
            f.Release();
            Host.RunSeconds(0.5f); // past the launch's held arc
            Assert.False(f.Holder.IsAttached);
        }
        Frame(10);
        Assert.Equal(0, BytesOutsideThePhysicsLibrary(40));
    }
}
