/*
 * Builds whole humanoid figures and checks what HumanoidFigure puts together: bodies and their
 * hierarchy, joints, colliders, materials, and the drawn model. Several tests build two or three
 * figures in a row, because figures share controllers, rigs and meshes, and only a later figure
 * can show whether the right things are shared and the rest kept apart. Figures come from
 * MakeFigure, from HumanoidFigure.Build with explicit options, or from a template registered with
 * the runtime. Parts in the rig and bodies on the puppet are matched by index throughout, with the
 * root at index 0.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Physics;
using Highbar.Engine.Ragdoll;
using Highbar.Engine.Rendering;

namespace Highbar.Engine.Tests.Ragdoll;

public sealed class HumanoidFigureTests : RagdollTest
{
    [Fact]
    public void The_registered_template_builds_a_standing_human_with_its_hands_as_bodies()
    {
        // Registration only stores the recipe under a name; the figure comes from Instantiate,
        // placed at x = 1 so that the hand positions checked below cannot pass by being measured
        // from the world's origin.
        HumanoidFigure.Register(Runtime.Templates, "Gymnast", new() { Controller = GymnastController });
        var root = Runtime.Templates.Get("Gymnast").Instantiate(position: new Vector3(1f, 0f, 0f));
        var puppet = root.GetComponent<Puppet>()!;
        Frame();

        Assert.Equal(13, puppet.Bodies.Count);
        Assert.Equal("Pelvis", puppet.RootBody!.Name);
        Assert.Equal(75f, puppet.Bodies.Sum(b => b.Mass), 3);
        // Every body hangs below its parent body, the root below the figure's object.
        var parts = puppet.Rig!.Parts;
        Assert.Same(root.Transform, puppet.RootBody.Transform.Parent);
        // Starts at 1 because part 0 is the root, whose parent is the figure's object and was
        // checked just above. Parent is an index into the same order as Bodies.
        for (int i = 1; i < parts.Count; i++)
            Assert.Same(puppet.Bodies[parts[i].Parent].Transform, puppet.Bodies[i].Transform.Parent);

        var model = root.GetComponentInChildren<FigureModel>()!;
        var renderers = new List<MeshRenderer>();
        model.SceneObject.GetComponentsInChildren(renderers);
        // The figure stands at height 0, so the highest drawn point is its height and the lowest
        // its soles: 1.8 within 0.04, and the ground within 0.03.
        float top = renderers.Max(r => r.WorldBounds().Max.Y), bottom = renderers.Min(r => r.WorldBounds().Min.Y);
        Assert.InRange(top, 1.76f, 1.84f);
        Assert.InRange(bottom, -0.03f, 0.03f);

        // Left and right share the plane, drawn and placed a little either side of the grip line.
        Assert.Equal(1f - 0.19f, puppet.Bodies[parts.ToList().FindIndex(p => p.Name == HumanoidRig.HandL)].Position.X, 4);
        // With the figure at x = 1 the hands belong at 0.81 and 1.19, left on the lower side.
        // Swapped sides would fail here even though the spacing was right.
        Assert.Equal(1f + 0.19f, puppet.Bodies[parts.ToList().FindIndex(p => p.Name == HumanoidRig.HandR)].Position.X, 4);
    }

    /// <summary>A controller read ahead on a worker thread is the one the figures share; one that cannot be read is still reported by the first figure.</summary>
    [Theory]
    [InlineData(Animation.GymnastControllerTests.ControllerPath, true)]
    [InlineData("animation/gymnast/missing.json", false)]
    public void A_read_ahead_controller_is_shared_and_a_missing_one_is_still_reported_by_the_first_figure(string path, bool exists)
    {
        Runtime.UseContent(Animation.GymnastControllerTests.RepositoryContent());
        var options = new HumanoidFigureOptions { ControllerPath = path, WithModel = false };
        // Reading ahead must not throw here even for the missing path, or the test would end
        // before it reaches the figure that has to report the failure.
        HumanoidFigure.ReadAhead(Runtime.Content, options);
        if (!exists)
        {
            // The failed read has to surface as a ContentException from Build, on the caller's
            // side, instead of being lost on the worker.
            Assert.Throws<Highbar.Engine.Content.ContentException>(() => HumanoidFigure.Build(new SceneObject("first"), options));
            return;
        }
        var first = HumanoidFigure.Build(new SceneObject("first"), options);
        var second = HumanoidFigure.Build(new SceneObject("second"), options);
        Assert.NotNull(first.Animator!.Controller);
        // Same instance, not merely equal content: a figure that read the file again for itself
        // would fail.
        Assert.Same(first.Animator.Controller, second.Animator!.Controller);
    }

    [Fact]
    public void No_part_collides_with_another_and_every_joint_has_its_limits()
    {
        var puppet = MakeFigure();
        var colliders = new List<Collider>();
        puppet.SceneObject.GetComponentsInChildren(colliders);
        Assert.Equal(13, colliders.Count);
        // Visits each unordered pair once, 13 * 12 / 2 = 78 of them. Neighbours and distant parts
        // alike must be ignored, since limbs overlap at the joints and cross each other in a tuck.
        for (int a = 0; a < colliders.Count; a++)
            for (int b = a + 1; b < colliders.Count; b++)
                Assert.True(Engine.Physics.Physics.GetIgnoreCollision(colliders[a], colliders[b]), $"{colliders[a].Name} and {colliders[b].Name} collide");

        // Thirteen bodies in one tree are joined by twelve hinges. The group counts below add up
        // to the same number, 6 + 4 + 1 + 1, so no muscle is left in another group.
        Assert.Equal(12, puppet.Muscles.Count);
        Assert.All(puppet.Muscles, m => Assert.True(m.Hinge.UseLimits));
        Assert.Equal(6, puppet.Muscles.Count(m => m.Group == MuscleGroup.Arm));
        Assert.Equal(4, puppet.Muscles.Count(m => m.Group == MuscleGroup.Leg));
        Assert.Single(puppet.Muscles, m => m.Group == MuscleGroup.Spine);
        Assert.Single(puppet.Muscles, m => m.Group == MuscleGroup.Head);
    }

    [Fact]
    public void Colours_of_a_skin_recolour_the_figures_own_materials()
    {
        var a = MakeFigure(withModel: true).Model!;
        var b = MakeFigure(withModel: true).Model!;
        // Four different colours, so that a mix-up shows: the first two go to the suit's base and
        // M colours, the last two to the skin's.
        var skin = new FigureColors(Color.Blue, Color.Yellow, Color.White, Color.Black);
        a.Colors = skin;
        Assert.Equal(Color.Blue, a.SuitMaterial!.Color);
        Assert.Equal(Color.Yellow, a.SuitMaterial.GetColor(MaterialProperty.MColor));
        Assert.Equal(Color.White, a.SkinMaterial!.Color);
        Assert.Equal(Color.Black, a.SkinMaterial.GetColor(MaterialProperty.MColor));
        // Checked after a was recoloured; a material shared between figures would have turned blue
        // here as well.
        Assert.Equal(FigureColors.Default.Body, b.SuitMaterial!.Color); // the other figure keeps its own
    }

    [Fact]
    public void A_second_figure_draws_with_the_first_ones_piece_meshes_and_its_own_materials()
    {
        var a = MakeFigure(withModel: true).Model!;
        var b = MakeFigure(withModel: true).Model!;
        var ra = new List<MeshRenderer>();
        var rb = new List<MeshRenderer>();
        a.SceneObject.GetComponentsInChildren(ra);
        b.SceneObject.GetComponentsInChildren(rb);
        Assert.Equal(ra.Count, rb.Count);
        // Pairs renderers by index, which relies on both figures listing their pieces in the same
        // order. The mesh must be one shared object while the material must not be, as colours are
        // set per figure.
        for (int i = 0; i < ra.Count; i++)
        {
            Assert.Same(ra[i].Mesh, rb[i].Mesh);
            Assert.NotSame(ra[i].Material, rb[i].Material);
        }
        // Pieces of other shapes or masks keep meshes of their own.
        Assert.True(ra.Select(r => r.Mesh).Distinct().Count() > 4);
    }

    /// <summary>Figures share their rig and pieces only with figures of the same size.</summary>
    [Theory]
    [InlineData(1.2f, 50f)]
    [InlineData(2.1f, 90f)]
    public void A_figure_of_another_size_built_after_a_standard_one_has_its_own_height_and_mass(float height, float mass)
    {
        // The standard figure is built first so that anything kept for its size is there to be
        // handed out wrongly to the next one.
        var standard = MakeFigure(withModel: true);
        var other = HumanoidFigure.Build(new SceneObject("other"), new HumanoidFigureOptions { Controller = GymnastController, Height = height, Mass = mass });
        var again = HumanoidFigure.Build(new SceneObject("again"), new HumanoidFigureOptions { Controller = GymnastController, Height = height, Mass = mass });

        Assert.Equal(mass, other.Bodies.Sum(b => b.Mass), 3);
        var renderers = new List<MeshRenderer>();
        other.Model!.SceneObject.GetComponentsInChildren(renderers);
        // The height may be off by 2 percent: 1.176 to 1.224 for a figure of 1.2.
        Assert.InRange(renderers.Max(r => r.WorldBounds().Max.Y), height * 0.98f, height * 1.02f);
        Assert.NotSame(standard.Rig, other.Rig);
        Assert.Same(other.Rig, again.Rig);
        // Looks at the standard figure again, since building the others must not have altered the
        // masses it already had.
        Assert.Equal(75f, standard.Bodies.Sum(b => b.Mass), 3);
    }

    /// <summary>Figures share what their rig works out, but not across gravities.</summary>
    [Fact]
    public void A_figure_under_twice_the_gravity_holds_its_joints_with_twice_the_torque()
    {
        var first = MakeFigure();
        // Uses the size of the present gravity, or 9.81 when that is zero, because doubling zero
        // would leave nothing to compare.
        float g = MathF.Abs(Engine.Physics.Physics.Gravity.Y);
        Engine.Physics.Physics.Gravity = new Vector3(0f, -2f * (g > 0f ? g : 9.81f), 0f);
        var second = MakeFigure();
        Assert.Equal(first.Muscles.Count, second.Muscles.Count);
        // Both torques are read after gravity was doubled, so a ratio of 2 also needs the first
        // figure to have kept the torque worked out when it was built.
        for (int i = 0; i < first.Muscles.Count; i++)
            Assert.InRange(second.Muscles[i].HoldingTorque / first.Muscles[i].HoldingTorque, 1.999f, 2.001f);
    }
}
