using Highbar.Engine.Core;

namespace Highbar.Engine.Rendering;

/// <summary>
/// Sits on the real camera and drives it from the virtual cameras: the enabled one of highest
/// priority is live (the latest enabled wins a tie); when another becomes live the camera
/// blends to it from wherever it stands, even mid-blend.
/// </summary>
public sealed class CameraBrain : Component
{
    private VirtualCamera? live;
    private VirtualCamera? from;
    private CameraPose fromPose;
    private CameraBlend blend;
    private float blendElapsed;
    private bool blending;
    private bool hasOutput;
    private Camera? camera;

    public CameraBlend DefaultBlend { get; set; } = new(2f, BlendCurve.EaseInOut);
    public List<CustomBlend> CustomBlends { get; } = new();

    /// <summary>Blend and damp in real time, so camera moves carry on while the world is slowed or stopped.</summary>
    public bool IgnoreTimeScale { get; set; }

    /// <summary>Also copy field of view, orthographic size and clip planes to the camera.</summary>
    public bool ApplyLens { get; set; } = true;

    public VirtualCamera? LiveCamera => live;
    public bool IsBlending => blending;
    /// <summary>Blend weight of the live camera, 0..1 (1 when not blending).</summary>
    public float BlendWeight => blending ? blend.Evaluate(blendElapsed / blend.Duration) : 1;
    public CameraPose Output { get; private set; }

    /// <summary>Raised when a virtual camera goes live: (new, previous or null).</summary>
    public event Action<VirtualCamera, VirtualCamera?>? CameraActivated;

    protected override void OnEnable() => VirtualCameraSystem.Get().Add(this);

    protected override void OnDisable() => VirtualCameraSystem.Get().Remove(this);

    /// <summary>The blend used from one camera to another: the last matching custom blend, else the default.</summary>
    public CameraBlend BlendBetween(VirtualCamera? a, VirtualCamera b)
    {
        for (int i = CustomBlends.Count - 1; i >= 0; i--)
        {
            var c = CustomBlends[i];
            if ((c.From == "*" || (a is not null && c.From == a.Name)) && (c.To == "*" || c.To == b.Name)) return c.Blend;
        }
        return DefaultBlend;
    }

    internal void Step(VirtualCamera? best, float dt)
    {
        if (best is null)
        {
            live = null;
            blending = false;
            return;
        }
        if (!ReferenceEquals(best, live))
        {
            var previous = live;
            if (previous is null || !hasOutput)
            {
                blending = false;
            }
            else
            {
                blend = BlendBetween(previous, best);
                if (blend.IsCut)
                {
                    blending = false;
                }
                else
                {
                    // Mid-blend (or from a camera that just went away): start from the camera as it stands.
                    bool frozen = blending || !previous.IsActiveAndEnabled;
                    from = frozen ? null : previous;
                    fromPose = Output;
                    blendElapsed = 0;
                    blending = true;
                }
            }
            live = best;
            CameraActivated?.Invoke(best, previous);
        }

        var target = best.State;
        CameraPose pose;
        if (blending)
        {
            blendElapsed += dt;
            if (blendElapsed >= blend.Duration)
            {
                blending = false;
                pose = target;
            }
            else
            {
                if (from is not null && !from.IsActiveAndEnabled)
                {
                    // The camera blended from went away: hold its last framing.
                    fromPose = from.State;
                    from = null;
                }
                var start = from?.State ?? fromPose;
                pose = CameraPose.Lerp(start, target, blend.Evaluate(blendElapsed / blend.Duration));
            }
        }
        else
        {
            pose = target;
        }
        Output = pose;
        hasOutput = true;
        Apply(pose);
    }

    private void Apply(CameraPose pose)
    {
        Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        if (!ApplyLens) return;
        // Looked up again only when the one found has gone.
        if (camera is null || camera.destroyed) camera = GetComponent<Camera>();
        if (camera is null) return;
        camera.FieldOfView = pose.Lens.FieldOfView;
        camera.OrthographicSize = pose.Lens.OrthographicSize;
        camera.NearClip = pose.Lens.NearClip;
        camera.FarClip = pose.Lens.FarClip;
    }
}

/// <summary>
/// Updates every enabled virtual camera, then lets each brain pick its live camera and blend,
/// after the late calls (targets have moved) and before drawing.
/// </summary>
public sealed class VirtualCameraSystem : EngineSystem
{
    private readonly List<VirtualCamera> cameras = new();
    private readonly List<CameraBrain> brains = new();

    public static VirtualCameraSystem Get()
    {
        var rt = EngineRuntime.Current;
        return rt.GetSystem<VirtualCameraSystem>() ?? rt.AddSystem(new VirtualCameraSystem());
    }

    /// <summary>Before the render system.</summary>
    public override int Order => RenderSystem.RenderOrder - 100;

    public IReadOnlyList<VirtualCamera> Cameras => cameras;

    internal void Add(VirtualCamera c) => cameras.Add(c);
    internal void Remove(VirtualCamera c) => cameras.Remove(c);
    internal void Add(CameraBrain b) => brains.Add(b);
    internal void Remove(CameraBrain b) => brains.Remove(b);

    /// <summary>The enabled virtual camera of highest priority (latest enabled on a tie), or null.</summary>
    public VirtualCamera? Best()
    {
        VirtualCamera? best = null;
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (best is null || c.Priority > best.Priority || (c.Priority == best.Priority && c.ActivationStamp > best.ActivationStamp)) best = c;
        }
        return best;
    }

    protected internal override void OnBeforeRender()
    {
        if (cameras.Count == 0 && brains.Count == 0) return;
        bool realTime = brains.Count > 0 && brains[0].IgnoreTimeScale;
        float dt = realTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        for (int i = 0; i < cameras.Count; i++) cameras[i].UpdateState(dt);
        var best = Best();
        for (int i = 0; i < brains.Count; i++) brains[i].Step(best, dt);
    }
}
