using System.Numerics;
using Highbar.Engine.Animation;

namespace Highbar.Engine.Ragdoll;

/// <summary>
/// A human figure seen from the side: pelvis (the root), spine, head, upper arms, forearms,
/// hands (bodies of their own, so grips can hold them by joints), thighs and shins with the
/// feet. Proportions, masses and joint ranges of an adult, scaled to the height asked for.
/// The figure's origin is between the feet when it stands; left limbs sit at -x, right at +x.
/// </summary>
/// <remarks>
/// Angles turn about +x: positive leans an upward bone (spine, head) forward and swings a
/// hanging bone (arm, leg) backward. So raising an arm forward overhead is about -180°, a hip
/// flexed to bring the knee up is negative and a bent knee is positive.
/// </remarks>
public static class HumanoidRig
{
    public const string Pelvis = "Pelvis", Spine = "Spine", Head = "Head";
    public const string UpperArmL = "UpperArmL", ForearmL = "ForearmL", HandL = "HandL";
    public const string UpperArmR = "UpperArmR", ForearmR = "ForearmR", HandR = "HandR";
    public const string ThighL = "ThighL", ShinL = "ShinL", ThighR = "ThighR", ShinR = "ShinR";

    public const float StandardHeight = 1.8f;
    public const float StandardMass = 75f;

    /// <summary>Names that set both sides at once in clips.</summary>
    public static readonly IReadOnlyDictionary<string, string[]> Aliases = new Dictionary<string, string[]>(StringComparer.Ordinal)
    {
        ["UpperArm"] = [UpperArmL, UpperArmR],
        ["Forearm"] = [ForearmL, ForearmR],
        ["Hand"] = [HandL, HandR],
        ["Thigh"] = [ThighL, ThighR],
        ["Shin"] = [ShinL, ShinR],
    };

    private const float D = PlaneSpace.DegToRad;

    /// <summary>The rig for a figure <paramref name="height"/> tall (top of the head) weighing <paramref name="mass"/>.</summary>
    public static RagdollRig Create(float height = StandardHeight, float mass = StandardMass)
    {
        if (!(height > 0f) || !float.IsFinite(height)) throw new ArgumentOutOfRangeException(nameof(height));
        if (!(mass > 0f) || !float.IsFinite(mass)) throw new ArgumentOutOfRangeException(nameof(mass));
        float s = height / StandardHeight, m = mass / StandardMass;
        Vector2 V(float forward, float up) => new Vector2(forward, up) * s;

        // Measured on a 1.8 tall, 75 mass adult: hip joints at 0.93, waist 1.11, shoulders 1.48,
        // neck 1.53, top of the head 1.8. Masses follow the usual segment fractions, with the hands
        // and forearms a little heavy so the chain from bar to trunk is not too uneven for the solver.
        // Arms and hands turn as if a little longer than they are (see RagdollPart.MinGyration).
        float Solid = 0.17f * s;
        var parts = new List<RagdollPart>
        {
            //   name       parent joint             side         shape start     shape end       radius   mass       limits (deg)             group
            new(Pelvis,    -1, V(0f, 0.93f),         0f,          V(0f, 0.02f),   V(0f, 0.10f),   0.10f*s, 11.0f*m,   0f, 0f,                   MuscleGroup.Spine),
            new(Spine,      0, V(0f, 0.18f),         0f,          V(0f, 0.10f),   V(0f, 0.29f),   0.115f*s, 23.4f*m,  -40f*D, 100f*D,           MuscleGroup.Spine),
            new(Head,       1, V(0f, 0.42f),         0f,          V(0.01f, 0.16f), V(0.01f, 0.16f), 0.105f*s, 5.0f*m, -60f*D, 50f*D,            MuscleGroup.Head, 0.1f*s),
            new(UpperArmL,  1, V(0f, 0.37f),         -0.19f*s,    V(0f, -0.03f),  V(0f, -0.26f),  0.05f*s, 2.5f*m,    -200f*D, 60f*D,           MuscleGroup.Arm, Solid),
            new(ForearmL,   3, V(0f, -0.30f),        -0.19f*s,    V(0f, -0.03f),  V(0f, -0.23f),  0.042f*s, 1.6f*m,   -150f*D, 5f*D,            MuscleGroup.Arm, Solid),
            new(HandL,      4, V(0f, -0.26f),        -0.19f*s,    V(0f, -0.03f),  V(0f, -0.09f),  0.04f*s, 0.7f*m,    -70f*D, 70f*D,            MuscleGroup.Arm, Solid),
            new(UpperArmR,  1, V(0f, 0.37f),         0.19f*s,     V(0f, -0.03f),  V(0f, -0.26f),  0.05f*s, 2.5f*m,    -200f*D, 60f*D,           MuscleGroup.Arm, Solid),
            new(ForearmR,   6, V(0f, -0.30f),        0.19f*s,     V(0f, -0.03f),  V(0f, -0.23f),  0.042f*s, 1.6f*m,   -150f*D, 5f*D,            MuscleGroup.Arm, Solid),
            new(HandR,      7, V(0f, -0.26f),        0.19f*s,     V(0f, -0.03f),  V(0f, -0.09f),  0.04f*s, 0.7f*m,    -70f*D, 70f*D,            MuscleGroup.Arm, Solid),
            new(ThighL,     0, V(0f, 0f),            -0.09f*s,    V(0f, -0.05f),  V(0f, -0.40f),  0.075f*s, 8.5f*m,   -150f*D, 35f*D,           MuscleGroup.Leg),
            new(ShinL,      9, V(0f, -0.45f),        -0.09f*s,    V(0f, -0.04f),  V(0f, -0.425f), 0.055f*s, 4.5f*m,   -2f*D, 150f*D,            MuscleGroup.Leg),
            new(ThighR,     0, V(0f, 0f),            0.09f*s,     V(0f, -0.05f),  V(0f, -0.40f),  0.075f*s, 8.5f*m,   -150f*D, 35f*D,           MuscleGroup.Leg),
            new(ShinR,     11, V(0f, -0.45f),        0.09f*s,     V(0f, -0.04f),  V(0f, -0.425f), 0.055f*s, 4.5f*m,   -2f*D, 150f*D,            MuscleGroup.Leg),
        };
        return new RagdollRig(parts, Aliases);
    }
}
