/*
 * Builds the model of a bar's frame and the object tree of its grip, both from theme specs and a
 * palette. Frame wraps FrameModel in a template, while Grip prepares three models: a full rod, a
 * unit half rod and the fixed ends. All of them share the same half length, so posts, rod, caps
 * and sleeves line up about the origin. Most parts are made in a loop over side -1 and 1, which
 * mirrors them across x. Models are handed over as build functions, and the template callbacks
 * place them.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Rendering;

namespace ZelkGames;

/// <summary>A theme's bar frame and grip looks. The grip lies along x through the origin, <see cref="PieceLookTemplates.GripHalfLength"/> each way.</summary>
public static class BarLooks
{
    private const float Half = PieceLookTemplates.GripHalfLength;
    private const float Reach = PieceLookTemplates.UprightLength;
    /// <summary>How far below the grip the floors of the themes lie, for anchoring wires.</summary>
    private const float FloorBelow = 11f;

    /// <summary>
    /// Triangle of the flag: the first two points lie on the pole, just under its top at 1.3, and
    /// the third is the tip. FrameModel turns it about y, so the tip at 0.75 ends up at z = -0.75
    /// from the pole.
    /// </summary>
    private static readonly Vector2[] Pennant = [new(0f, 1.28f), new(0f, 0.88f), new(0.75f, 1.1f)];

    public static Template Frame(string theme, BarFrameLookSpec spec, ThemePalette palette)
    {
        var model = LookModel.Deferred(theme + ".BarFrame", () => FrameModel(theme + ".BarFrame", spec, palette));
        return new Template(model.Name, root =>
        {
            root.AddComponent<RegularBarVisualHandler>();
            model.Place(root.Transform);
        });
    }

    public static LookModel FrameModel(string name, BarFrameLookSpec spec, ThemePalette palette)
    {
        var m = new ModelBuilder(name);
        // Posts stand 0.12 outside the grip's ends; joints, collars, hooks and the flag use the
        // same x to stay on them.
        float x = Half + 0.12f;
        var post = m.With(palette[spec.Post]);
        foreach (float side in new[] { -1f, 1f })
        {
            // Hanging frames run upward from just above the grip, the other styles downward from
            // just below it. The 0.1 gap at the grip's height is where the joint sits.
            var top = new Vector3(side * x, spec.Style == BarFrameStyle.Hanging ? 0.1f : -0.1f, 0f);
            var far = new Vector3(side * x, spec.Style == BarFrameStyle.Hanging ? Reach : -Reach, 0f);
            if (spec.SquarePosts) post.Beam(top, far, spec.PostRadius);
            else post.Cylinder(top, far, spec.PostRadius, 8, caps: false);
        }
        if (spec.Style == BarFrameStyle.HighBar)
        {
            var wire = m.With(palette[spec.Wire]);
            foreach (float side in new[] { -1f, 1f })
                foreach (float z in new[] { -3.4f, 3.4f })
                {
                    var from = new Vector3(side * x, -0.2f, 0f);
                    // Each post gets two wires, one to either side along z, both leaning 3.4
                    // further out. The anchor block is centred on this end point.
                    var to = new Vector3(side * (x + 3.4f), -FloorBelow, z);
                    wire.Cylinder(from, to, 0.025f, 4, caps: false);
                    wire.Paint(0.8f).Box(to, new Vector3(0.45f, 0.2f, 0.45f));
                    // Paint stays set on the pen, so it is reset here; otherwise the next wire
                    // would take the block's shade.
                    wire.Paint();
                }
        }
        if (spec.Style == BarFrameStyle.Hanging)
        {
            // A hook at each end where the cable meets the grip.
            var hook = m.With(palette[spec.Wire]);
            // The hook widens or narrows from 0.1 to the cable's radius and reaches up to 0.45,
            // overlapping the cable, which starts at 0.1.
            foreach (float side in new[] { -1f, 1f })
                hook.Frustum(new Vector3(side * x, -0.05f, 0f), new Vector3(side * x, 0.45f, 0f), 0.1f, spec.PostRadius, 6);
        }
        var joint = m.With(palette[spec.JointMaterial]);
        joint.Mask = spec.JointMasked ? 1f : 0f;
        float j = spec.JointSize;
        foreach (float side in new[] { -1f, 1f })
        {
            var at = new Vector3(side * x, 0f, 0f);
            // JointSize is a full width, hence the halves for radii. A cap of size 0.4 runs from y
            // = -0.12 to 0.2 and narrows from radius 0.2 to 0.06; a ring lies around the x axis. A
            // shape without a case here adds no joint.
            switch (spec.Joint)
            {
                case JointShape.Sphere: joint.Sphere(at, j / 2f, 4, 10); break;
                case JointShape.Cube: joint.Box(at, new Vector3(j)); break;
                case JointShape.Cap: joint.Frustum(at - new Vector3(0f, j * 0.3f, 0f), at + new Vector3(0f, j * 0.5f, 0f), j * 0.5f, j * 0.15f, 8); break;
                case JointShape.Ring: joint.Cylinder(at - new Vector3(side * j * 0.2f, 0f, 0f), at + new Vector3(side * j * 0.2f, 0f, 0f), j / 2f, 10); break;
            }
        }
        if (spec.Collar is { } collar)
        {
            // The extra 0.04 of radius keeps the collar outside the post's surface.
            var c = m.With(palette[collar]);
            foreach (float side in new[] { -1f, 1f })
                c.Cylinder(new Vector3(side * x, -0.6f, 0f), new Vector3(side * x, -0.3f, 0f), spec.PostRadius + 0.04f, 8);
        }
        if (spec.Flag is { } flag)
        {
            var f = m.With(palette[flag]);
            // The flag goes on the +x post alone; its pole rises from the grip's height.
            var foot = new Vector3(x, 0f, 0f);
            m.With(palette[spec.Post]).Cylinder(foot, foot + new Vector3(0f, 1.3f, 0f), 0.03f, 5);
            // The pennant streams back along the course, in the z–y plane.
            f.With(Matrix4x4.CreateRotationY(MathF.PI / 2f) * Matrix4x4.CreateTranslation(foot), p => p.Prism(Pennant, -0.02f, 0.02f));
        }
        return m.Build();
    }

    /// <summary>A grip look: rigid rod while free, two halves bending at a bone while held; caps and sleeves stay.</summary>
    public static Template Grip(string name, GripLookSpec spec, ThemePalette palette)
    {
        var rod = LookModel.Deferred(name + ".Rod", () => RodModel(name + ".Rod", spec, palette, alongX: true));
        var half = LookModel.Deferred(name + ".Half", () => RodModel(name + ".Half", spec, palette, alongX: false));
        var fixedParts = LookModel.Deferred(name + ".Ends", () => FixedParts(name + ".Ends", spec, palette));
        return new Template(name, root =>
        {
            var look = root.AddComponent<BarVisualHandler>();
            var rigid = new SceneObject("Rigid", root.Transform);
            look.barMesh = rod.PlaceOn(rigid);

            var bent = new SceneObject("Bent", root.Transform);
            var rig = bent.AddComponent<BarBendRig>();
            // The half model has length and diameter 1, so the rig needs the real measures to
            // match the rigid rod.
            rig.halfLength = Half;
            rig.thickness = spec.Thickness;
            var bone = new SceneObject("Bone", bent.Transform);
            rig.bone = bone.Transform;
            var left = new SceneObject("Left", bent.Transform);
            var right = new SceneObject("Right", bent.Transform);
            // Both sides use the same model; they differ only in which rig field their transform
            // goes to.
            half.PlaceOn(left);
            half.PlaceOn(right);
            rig.leftHalf = left.Transform;
            rig.rightHalf = right.Transform;
            // The bent version starts hidden, so a new grip shows just the rigid rod. The handler
            // holds references to both.
            bent.SetActive(false);
            look.barSkinnedMesh = rig;
            look.barBone = bone.Transform;

            // Placed under the root rather than under Rigid or Bent, so hiding either one leaves
            // the ends in view.
            fixedParts.Place(root.Transform);
        });
    }

    /// <summary>The rod: along x at full length, or (for the halves) a unit piece along y of diameter 1, scaled by the rig.</summary>
    private static LookModel RodModel(string name, GripLookSpec spec, ThemePalette palette, bool alongX)
    {
        var m = new ModelBuilder(name);
        var pen = m.With(palette[spec.Material]);
        Vector3 a, b;
        float radius;
        // The full rod has its real size here, while a half is left at unit size for the rig to
        // scale.
        if (alongX) { a = new Vector3(-Half, 0f, 0f); b = new Vector3(Half, 0f, 0f); radius = spec.Thickness / 2f; }
        else { a = new Vector3(0f, -0.5f, 0f); b = new Vector3(0f, 0.5f, 0f); radius = 0.5f; }
        int bands = spec.TapeBands;
        if (bands == 0)
        {
            pen.Cylinder(a, b, radius, 10);
            return m.Build();
        }
        // Tape bands spread over the middle, bare rod between them.
        int pieces = bands * 2 + 1;
        // Odd pieces are tape, and the first and last are bare: 2 bands make 5 pieces, each a
        // fifth of the rod, with tape at 1 and 3.
        for (int i = 0; i < pieces; i++)
        {
            pen.Mask = i % 2 == 1 ? 1f : 0f;
            // The casts keep the division from truncating to 0. Tape is 6% thicker than the rod,
            // so its edges show.
            pen.Cylinder(Vector3.Lerp(a, b, i / (float)pieces), Vector3.Lerp(a, b, (i + 1) / (float)pieces), radius * (i % 2 == 1 ? 1.06f : 1f), 10);
        }
        return m.Build();
    }

    private static LookModel FixedParts(string name, GripLookSpec spec, ThemePalette palette)
    {
        var m = new ModelBuilder(name);
        var cap = m.With(palette[spec.CapMaterial]);
        cap.Mask = spec.CapMasked ? 1f : 0f;
        // This is the rod's full thickness, not its radius, so the factors below all exceed the
        // rod: thickness 0.1 means a rod radius of 0.05, but a sphere of 0.09, a disc of 0.14 and
        // a sleeve of 0.085.
        float r = spec.Thickness;
        foreach (float side in new[] { -1f, 1f })
        {
            var end = new Vector3(side * Half, 0f, 0f);
            switch (spec.Caps)
            {
                case GripCap.Sphere: cap.Sphere(end, r * 0.9f, 3, 8); break;
                // The disc reaches 0.04 inside the rod's end and 0.06 beyond it, which covers the
                // end face.
                case GripCap.Disc: cap.Cylinder(end - new Vector3(side * 0.04f, 0f, 0f), end + new Vector3(side * 0.06f, 0f, 0f), r * 1.4f, 10); break;
                case GripCap.Cube: cap.Box(end, new Vector3(r * 1.6f)); break;
            }
        }
        if (spec.Sleeves is { } sleeves)
        {
            var s = m.With(palette[sleeves]);
            // Each sleeve is 0.3 long and stops 0.05 short of the grip's end.
            foreach (float side in new[] { -1f, 1f })
                s.Cylinder(new Vector3(side * (Half - 0.35f), 0f, 0f), new Vector3(side * (Half - 0.05f), 0f, 0f), r * 0.85f, 8);
        }
        return m.Build();
    }
}
