using System.Numerics;
using BenchmarkDotNet.Attributes;
using Highbar.Engine.Animation;
using Highbar.Engine.Content;
using Highbar.Engine.Core;
using Highbar.Engine.Physics;
using Highbar.Engine.Ragdoll;

namespace Highbar.Bench;

/// <summary>
/// One gymnast hanging by its hands and pumping (spring and blend change every step): the
/// frame runs one physics step, so a frame is the figure's muscles, pins and its share of the
/// world step, plus its animator and visible skeleton. <see cref="EmptyStep"/> is the same
/// frame with no figure, to see the figure's own part.
/// </summary>
[MemoryDiagnoser]
public class RagdollBench
{
    private const float Step = 0.02f;
    private EngineRuntime runtime = null!;
    private Puppet puppet = null!;
    private Animator animator = null!;
    private int holdingBlend;
    private int frame;

    [GlobalSetup(Target = nameof(FigureStep))]
    public void SetupFigure()
    {
        runtime = EngineRuntime.Reset();
        Time.FixedDeltaTime = Step;
        var rig = HumanoidRig.Create();
        var controller = AnimationContent.LoadController(FindContent(), "animation/gymnast/controller.json", rig.Skeleton);
        var root = new SceneObject("Gymnast");
        root.Transform.Position = new Vector3(1f, 0f, 0f);
        puppet = HumanoidFigure.Build(root, new HumanoidFigureOptions { Controller = controller, WithModel = false });
        animator = puppet.Animator!;
        animator.Play("Main");
        animator.Evaluate(0f);
        puppet.ResetToAnimatedPose();
        foreach (var hand in new[] { HumanoidRig.HandL, HumanoidRig.HandR })
            puppet.Bodies[rig.IndexOf(hand)].SceneObject.AddComponent<ConfigurableJoint>().SetLinearMotion(ConfigurableJointMotion.Locked);
        puppet.PinWeight = 0f;
        puppet.MappingWeight = 1f;
        puppet.MuscleWeight = 0.3f;
        holdingBlend = animator.ParameterId("HoldingBlend");
        foreach (var body in puppet.Bodies) body.Velocity = new Vector3(0f, 0f, 5f);
        for (int i = 0; i < 200; i++) FigureStep(); // joints built, lists grown, swing under way
    }

    [GlobalSetup(Target = nameof(EmptyStep))]
    public void SetupEmpty()
    {
        runtime = EngineRuntime.Reset();
        Time.FixedDeltaTime = Step;
        for (int i = 0; i < 200; i++) EmptyStep();
    }

    [GlobalCleanup]
    public void Cleanup() => EngineRuntime.Reset();

    [Benchmark]
    public void FigureStep()
    {
        // Pump: tuck and stretch every half second, as the hanging control does.
        float blend = (frame++ / 25) % 2 == 0 ? 0f : 1f;
        animator.SetFloat(holdingBlend, blend);
        puppet.MuscleSpring = 100f + (20f - 100f) * blend;
        runtime.Step(Step);
    }

    [Benchmark(Baseline = true)]
    public void EmptyStep() => runtime.Step(Step);

    private static ContentLibrary FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "animation/gymnast/controller.json"))) return new ContentLibrary(candidate);
        }
        throw new DirectoryNotFoundException("no content folder with the gymnast controller above the benchmark");
    }
}
