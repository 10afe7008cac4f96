/*
 * Guards the linked physics assembly in two independent ways. One test reads the metadata of the
 * assembly file behind World and lists the Stopwatch members it refers to; the other steps a small
 * world and reads the timing properties it exposes.
 */
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Highbar.Engine.Tests.PhysicsTests;

/// <summary>
/// The build links the physics library with its diagnostic Stopwatch calls taken out
/// (tools/PhysicsTimerStrip). These fail if the package's own assembly is linked again.
/// </summary>
public class PhysicsLibraryTimerTests
{
    [Fact]
    public void The_loaded_physics_library_uses_no_stopwatch_member_but_its_constructor()
    {
        // Taken from the loaded type, so the file inspected is the one the tests run against.
        string path = typeof(World).Assembly.Location;
        using var pe = new PEReader(File.OpenRead(path));
        var metadata = pe.GetMetadataReader();

        var used = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var handle in metadata.MemberReferences)
        {
            var member = metadata.GetMemberReference(handle);
            // A member's parent can also be another kind of handle, such as a generic type's
            // specification, and the cast below is valid only for a type reference.
            if (member.Parent.Kind != HandleKind.TypeReference) continue;
            var type = metadata.GetTypeReference((TypeReferenceHandle)member.Parent);
            if (metadata.GetString(type.Namespace) == "System.Diagnostics" && metadata.GetString(type.Name) == "Stopwatch")
                used.Add(metadata.GetString(member.Name));
        }

        // The world and each island still make their stopwatch; nothing starts, stops or reads one.
        Assert.Equal([".ctor"], used);
    }

    [Fact]
    public void Steps_of_a_jointed_world_record_no_diagnostic_time()
    {
        var world = new World(new AVec2(0, -10));
        var anchor = world.CreateBody(AVec2.Zero, 0, BodyType.Static);
        var bob = world.CreateBody(new AVec2(1, 0), 0, BodyType.Dynamic);
        bob.CreateCircle(0.2f, 1f);
        // Both anchors are given in world coordinates at the origin, so the bob hangs at distance
        // 1 from the pivot and starts level with it.
        JointFactory.CreateRevoluteJoint(world, anchor, bob, AVec2.Zero, AVec2.Zero, useWorldCoordinates: true);

        for (int i = 0; i < 10; i++) world.Step(1f / 60f);

        // Proves that the steps did real work, so the zero times below cannot come from an idle
        // world. Ten steps of 1/60 s under gravity 10 lower the bob by about 0.15, past the 0.1
        // asked for.
        Assert.True(bob.Position.Y < -0.1f, $"the bob swings down, so the steps solved the joint: {bob.Position}");
        Assert.Equal(
            new[] { TimeSpan.Zero, TimeSpan.Zero, TimeSpan.Zero, TimeSpan.Zero, TimeSpan.Zero, TimeSpan.Zero },
            new[] { world.UpdateTime, world.NewContactsTime, world.ControllersUpdateTime, world.ContactsUpdateTime, world.SolveUpdateTime, world.ContinuousPhysicsTime });
    }
}
