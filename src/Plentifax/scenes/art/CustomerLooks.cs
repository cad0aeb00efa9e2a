/*
 * Builds toy people for the scene out of tinted primitive solids. A CustomerLook holds the
 * colours, build and hair; MakeMeshes turns it into six joint meshes by filling one Kit per mesh,
 * and the private Build hangs those meshes under a scaled root as a Body with head, arms and legs.
 * Each mesh is modelled around its own joint, so the joint offsets in Build and the numbers in the
 * mesh methods must change together. The fixed customer looks keep their meshes in a lazy array
 * matched by index, other looks in a locked dictionary, and every person shares one material.
 * PrepareMeshes can be called ahead to do the mesh work early, but Build also works without it.
 */
using System.Numerics;
using Plentifax.Engine;

namespace Plentifax;

/// <summary>What sits on a customer's head.</summary>
public enum HairStyle { Cap, Bald, Beanie, Short, TopHat, Spiky, Long, Bun, Pigtails, Bob, GreyBun, HardHat }

/// <summary>Small touches that tell two customers apart at a glance.</summary>
[Flags]
public enum LookExtras
{
    /// <summary>
    /// Values are single bits, so a look can combine them: Beard | Glasses is 1 + 4 = 5, and
    /// HasFlag picks each one out again. A new touch needs the next unused power of two.
    /// </summary>
    None = 0,
    Beard = 1,
    Moustache = 2,
    Glasses = 4,
    BowTie = 8,
    Collar = 16,
    Necklace = 32,
    Stripe = 64,
    /// <summary>Work overalls: a bib and straps over the top, trousers in the bottom colour.</summary>
    Overalls = 128,
}

/// <summary>One customer look: a toy person's colours, build and hair.</summary>
public sealed record CustomerLook(
    string name, bool woman, HairStyle hair, LookExtras extras,
    Color skin, Color hairColor, Color top, Color bottom, Color accent,
    float size = 1f, float girth = 1f);

/// <summary>
/// The eleven people who come to the desk, men first. Every look is a small rig with the same
/// joints (Body, Body/Head, Body/ArmL, Body/ArmR, Body/LegL, Body/LegR), so one set of animations
/// moves them all; each joint draws as one tinted mesh.
/// </summary>
public static class CustomerLooks
{
    /// <summary>
    /// Written by hand, not taken from Looks, so it has to be raised when a look is added there.
    /// </summary>
    public const int Count = 11;
    /// <summary>Looks from this index on are women.</summary>
    public const int WomanIndexStart = 6;

    /// <summary>
    /// These paths repeat the names and nesting that the private Build gives its parts; renaming a
    /// part there without changing its path here breaks lookups by path.
    /// </summary>
    public const string BodyPath = "Body";
    public const string HeadPath = "Body/Head";
    public const string ArmLPath = "Body/ArmL";
    public const string ArmRPath = "Body/ArmR";
    public const string LegLPath = "Body/LegL";
    public const string LegRPath = "Body/LegR";

    /// <summary>
    /// The position in this array is the look's index for Build and for the mesh array. Men fill 0
    /// to 5 and women 6 to 10, so a new man has to go in before LongHair and move WomanIndexStart
    /// up by one. The five colours run skin, hair, top, bottom, accent.
    /// </summary>
    public static readonly CustomerLook[] Looks =
    [
        new("RedCap", false, HairStyle.Cap, LookExtras.Stripe, Palette.SkinLight, Color.Hex("#6B4226"),
            Color.Hex("#2BB3A3"), Color.Hex("#2F4A7A"), Color.Hex("#E84A3C")),
        new("Beard", false, HairStyle.Bald, LookExtras.Beard | LookExtras.Glasses, Palette.SkinTan, Color.Hex("#5A3A22"),
            Color.Hex("#E0A526"), Color.Hex("#6E7687"), Color.Hex("#3B3B46"), 1.04f, 1.14f),
        new("Beanie", false, HairStyle.Beanie, LookExtras.None, Palette.SkinDark, Color.Hex("#1E1E24"),
            Color.Hex("#F28C28"), Color.Hex("#34495E"), Color.Hex("#3FAF5A"), 1.08f, 0.92f),
        new("BowTie", false, HairStyle.Short, LookExtras.BowTie, Palette.SkinMedium, Color.Hex("#2B2B2B"),
            Color.Hex("#8E5CC7"), Color.Hex("#C9B27C"), Color.Hex("#E23D4B"), 0.94f, 1.16f),
        new("TopHat", false, HairStyle.TopHat, LookExtras.Moustache | LookExtras.Collar, Palette.SkinPale, Color.Hex("#8C8C96"),
            Color.Hex("#27408B"), Color.Hex("#1F2E5C"), Color.Hex("#2A2A30"), 1.06f),
        new("Spiky", false, HairStyle.Spiky, LookExtras.Stripe, Palette.SkinLight, Color.Hex("#F4C430"),
            Color.Hex("#8CCB3E"), Color.Hex("#3D7BE0"), Color.Hex("#FFFFFF"), 0.88f, 0.95f),
        new("LongHair", true, HairStyle.Long, LookExtras.None, Palette.SkinMedium, Color.Hex("#7A4A2A"),
            Color.Hex("#EE6FA8"), Color.Hex("#EE6FA8"), Color.Hex("#FFFFFF")),
        new("Bun", true, HairStyle.Bun, LookExtras.Necklace, Palette.SkinLight, Color.Hex("#F2D06B"),
            Color.Hex("#6EC3F0"), Color.Hex("#FF7F66"), Color.Hex("#FFFFFF"), 1.02f),
        new("Pigtails", true, HairStyle.Pigtails, LookExtras.None, Palette.SkinPale, Color.Hex("#D9482B"),
            Color.Hex("#FFD23F"), Color.Hex("#FFD23F"), Color.Hex("#2BB3A3"), 0.9f, 0.95f),
        new("Bob", true, HairStyle.Bob, LookExtras.Necklace, Palette.SkinDark, Color.Hex("#1F1F2E"),
            Color.Hex("#16A085"), Color.Hex("#16A085"), Color.Hex("#F5B82E"), 1.04f),
        new("Grandma", true, HairStyle.GreyBun, LookExtras.Glasses, Palette.SkinPale, Color.Hex("#D4D4DC"),
            Color.Hex("#B39DDB"), Color.Hex("#7B4F8C"), Color.Hex("#3B3B46"), 0.95f, 1.1f),
    ];

    // ---- Proportions of the rig (a look scales them all by its size) ----------------------------
    const float HipHeight = 0.55f;
    const float HipSide = 0.1f;
    /// <summary>
    /// Joint heights are measured from the body's origin, which lies at floor level, before the
    /// root scale is applied.
    /// </summary>
    const float NeckHeight = 1.04f;
    const float ShoulderHeight = 0.99f;
    const float HeadRadius = 0.22f;
    /// <summary>
    /// Measured from the neck joint, not from the floor. At size 1 the bare crown is at 1.04 + 0.25
    /// + 0.22 = 1.51.
    /// </summary>
    static readonly Vector3 HeadCentre = new(0, 0.25f, 0);

    /// <summary>
    /// Carries the shoulder offset along with the meshes because it depends on girth and sex, while
    /// the other joints sit at the same place for every look.
    /// </summary>
    sealed record LookMeshes(Mesh body, Mesh head, Mesh armL, Mesh armR, Mesh legL, Mesh legR, float shoulderX);

    /// <summary>
    /// The first read of Value makes the meshes of all the looks at once, in the order of Looks;
    /// threads that arrive meanwhile wait for that one run.
    /// </summary>
    static readonly Lazy<LookMeshes[]> meshes = new(() => Looks.Select(MakeMeshes).ToArray());
    /// <summary>
    /// White, because the colours come from the tints given to the mesh builder; that lets a single
    /// material serve every look.
    /// </summary>
    static readonly Lazy<Material> material = new(() => Material.Colored(Color.white, "Customer"));

    /// <summary>Builds look <paramref name="index"/> under <paramref name="parent"/>, with every joint in its rest pose.</summary>
    public static GameObject Build(int index, Transform parent) =>
        Build(Looks[index], meshes.Value[index], "Look" + index + "_" + Looks[index].name, parent);

    /// <summary>
    /// The key is a record, so it compares by value: two separately created looks with equal fields
    /// share one entry, while a copy that differs only in name gets its own meshes. Entries are not
    /// removed, so a stream of ever-changing looks would keep growing it.
    /// </summary>
    static readonly Dictionary<CustomerLook, LookMeshes> otherMeshes = new();

    /// <summary>Makes the meshes of every customer look, if not made yet.</summary>
    public static void PrepareMeshes() => _ = meshes.Value;

    /// <summary>Makes the meshes of another look on the same rig (a worker's), if not made yet.</summary>
    public static void PrepareMeshes(CustomerLook look) => MeshesOf(look);

    static LookMeshes MeshesOf(CustomerLook look)
    {
        // The lock stays held while the meshes are made, so two threads asking for the same look
        // can't both build it. A request for a different look waits too.
        lock (otherMeshes)
        {
            // The entry is stored after MakeMeshes returns; if that throws, nothing is cached and
            // the next call tries again.
            if (!otherMeshes.TryGetValue(look, out var m)) otherMeshes[look] = m = MakeMeshes(look);
            return m;
        }
    }

    /// <summary>
    /// Builds any person on the same rig (the workers use it too), named <paramref name="name"/>;
    /// the meshes of a look are made once and shared by every copy.
    /// </summary>
    public static GameObject Build(CustomerLook look, string name, Transform parent)
    {
        return Build(look, MeshesOf(look), name, parent);
    }

    static GameObject Build(CustomerLook look, LookMeshes m, string name, Transform parent)
    {
        var root = new GameObject(name, parent);
        // Scaling the root sizes meshes and joint offsets together, so the code below works in
        // unscaled units. Girth is not applied here, as it is already in the body mesh and the
        // shoulder offset.
        root.transform.localScale = new Vector3(look.size);

        var body = Part("Body", m.body, root.transform, Vector3.Zero);
        // The lookup relies on Shapes.Create having put a MeshRenderer on the part.
        var bodyRenderer = body.GetComponent<MeshRenderer>()!;
        bodyRenderer.dropShadow = true;
        // Size is multiplied in by hand here, unlike the offsets below. For the Beard look the
        // radius is 0.36 * 1.04 * 1.14, about 0.427. The shadow is switched on for the body alone,
        // so limbs don't add their own.
        bodyRenderer.shadowRadius = 0.36f * look.size * look.girth;
        Part("Head", m.head, body.transform, new Vector3(0, NeckHeight, 0));
        // The left side is negative x. Arms, legs and head are children of the body, so moving the
        // body carries the whole person.
        Part("ArmL", m.armL, body.transform, new Vector3(-m.shoulderX, ShoulderHeight, 0));
        Part("ArmR", m.armR, body.transform, new Vector3(m.shoulderX, ShoulderHeight, 0));
        Part("LegL", m.legL, body.transform, new Vector3(-HipSide, HipHeight, 0));
        Part("LegR", m.legR, body.transform, new Vector3(HipSide, HipHeight, 0));
        return root;
    }

    static GameObject Part(string name, Mesh mesh, Transform parent, Vector3 at)
    {
        // The part gets a position but no turn, which is what makes this the rest pose.
        var go = Shapes.Create(name, mesh, material.Value, parent);
        go.transform.localPosition = at;
        return go;
    }

    /// <summary>
    /// Half the chest width used in BodyMesh (0.36 or 0.42 times girth) plus room for an arm of
    /// radius 0.062. A man of girth 1.14 gets 0.21 * 1.14 + 0.065 = 0.304. The arm's share is not
    /// multiplied because girth doesn't thicken arms. If the chest width changes, change this too.
    /// </summary>
    static float ShoulderX(CustomerLook look) => (look.woman ? 0.18f : 0.21f) * look.girth + 0.065f;

    // ---- Meshes ----------------------------------------------------------------------------------

    static LookMeshes MakeMeshes(CustomerLook look)
    {
        float sx = ShoulderX(look);
        // Left and right limbs have the same shape, with nothing mirrored, so a detail added to
        // one side of ArmMesh or LegMesh appears on that same side of both limbs.
        return new LookMeshes(BodyMesh(look), HeadMesh(look), ArmMesh(look), ArmMesh(look), LegMesh(look), LegMesh(look), sx);
    }

    /// <summary>
    /// Coordinates start at floor level with +z as the front. Girth widens x and z but leaves
    /// heights alone, so the neck and shoulder joints fit any build.
    /// </summary>
    static Mesh BodyMesh(CustomerLook look)
    {
        var b = new Kit();
        float g = look.girth;
        if (look.woman)
        {
            // The chest spans heights 0.71 to 1.05. The skirt cone starts at 0.38 and is 0.8 tall,
            // so it ends at 1.18, where the neck and skull cover the narrow tip.
            b.RoundBox(new Vector3(0, 0.88f, 0), new Vector3(0.36f * g, 0.34f, 0.24f * g), look.top);
            // The skirt: a cone whose tip hides inside the chest.
            b.Cone(new Vector3(0, 0.38f, 0), 0.3f * g, 0.8f, look.bottom);
            // The waistband is sized to the cone: at height 0.75 the cone's radius is 0.3 * (1.18
            // - 0.75) / 0.8, about 0.161, so a band of 0.16 lies almost flush with it.
            b.Cylinder(new Vector3(0, 0.75f, 0), 0.16f * g, 0.05f, Shade(look.bottom, 0.85f));
        }
        else
        {
            b.RoundBox(new Vector3(0, 0.8f, 0), new Vector3(0.42f * g, 0.48f, 0.28f * g), look.top);
            // The hips reach down to 0.51, below the chest box that ends at 0.56, and cover the
            // tops of the legs, which start at 0.55.
            b.RoundBox(new Vector3(0, 0.57f, 0), new Vector3(0.39f * g, 0.12f, 0.26f * g), look.bottom);
            b.Box(new Vector3(0, 0.615f, 0), new Vector3(0.4f * g, 0.035f, 0.27f * g), Shade(look.bottom, 0.7f));
        }
        // The z of the chest's front face, half the depth of the chest box above (0.24 or 0.28).
        // Everything worn on the chest is placed from it.
        float front = (look.woman ? 0.12f : 0.14f) * g;
        if (look.extras.HasFlag(LookExtras.Overalls))
        {
            // A bib over the chest, held up by two straps, with a pocket on it.
            float chest = look.woman ? 0.8f : 0.74f;
            b.Box(new Vector3(0, chest, front + 0.005f), new Vector3(0.26f * g, 0.26f, 0.02f), look.bottom);
            // The pocket's face ends 0.022 in front of the chest and the bib's at 0.015, so the
            // pocket stands out instead of sharing a surface with the bib.
            b.Box(new Vector3(0, chest + 0.02f, front + 0.017f), new Vector3(0.11f * g, 0.08f, 0.01f), Shade(look.bottom, 0.82f));
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                // A strap runs from chest + 0.11 to chest + 0.31 and so overlaps the bib, whose
                // top is at chest + 0.13. The button below sits on that overlap.
                b.Box(new Vector3(side * 0.1f * g, chest + 0.21f, front + 0.005f), new Vector3(0.045f, 0.2f, 0.02f), look.bottom);
                b.Ball(new Vector3(side * 0.1f * g, chest + 0.12f, front + 0.02f), new Vector3(0.035f), look.accent);
            }
        }
        if (look.extras.HasFlag(LookExtras.Stripe))
            b.Box(new Vector3(0, 0.82f, front), new Vector3(0.43f * g, 0.07f, 0.02f), look.accent);
        if (look.extras.HasFlag(LookExtras.Collar))
        {
            b.Box(new Vector3(0, 0.9f, front), new Vector3(0.1f, 0.22f, 0.02f), Color.white);
            // Moved 0.012 forward so the tie's face clears the white shirt front, which has the
            // same depth.
            b.Box(new Vector3(0, 0.9f, front + 0.012f), new Vector3(0.04f, 0.2f, 0.02f), Color.Hex("#E23D4B"));
        }
        if (look.extras.HasFlag(LookExtras.BowTie))
        {
            b.Ball(new Vector3(-0.045f, 0.99f, front + 0.01f), new Vector3(0.08f, 0.06f, 0.03f), look.accent);
            b.Ball(new Vector3(0.045f, 0.99f, front + 0.01f), new Vector3(0.08f, 0.06f, 0.03f), look.accent);
            b.Ball(new Vector3(0, 0.99f, front + 0.02f), new Vector3(0.035f), Shade(look.accent, 0.8f));
        }
        if (look.extras.HasFlag(LookExtras.Necklace))
            for (int i = -3; i <= 3; i++)
            {
                // Runs from -1 to 1 across seven beads. The height follows a parabola: the ends
                // hang at 1.0, the beads at a = ±1/3 at about 0.956 and the middle one at 0.95.
                float a = i / 3f;
                b.Ball(new Vector3(a * 0.1f, 1.0f - 0.05f * (1f - a * a), front + 0.005f), new Vector3(0.03f), look.accent);
            }
        return b.ToMesh("Body_" + look.name);
    }

    static Mesh HeadMesh(CustomerLook look)
    {
        // Coordinates start at the neck joint, so a turn of the head part pivots at the neck;
        // facial features are placed from the skull's centre c.
        var b = new Kit();
        var c = HeadCentre;
        float r = HeadRadius;
        // The neck spans -0.01 to 0.07 and the skull starts at 0.03, so the two overlap and show
        // no gap.
        b.Cylinder(new Vector3(0, 0.03f, 0), 0.075f, 0.08f, look.skin);
        b.Ball(c, new Vector3(r * 2f), look.skin);
        // A face that reads from across the desk: eyes, rosy cheeks, a nose and a smile.
        b.Ball(c + new Vector3(-0.08f, 0.025f, 0.195f), new Vector3(0.06f, 0.07f, 0.04f), Palette.Eye);
        // An eye's centre lies about 0.212 from the skull's centre, just inside the radius of
        // 0.22, so only a shallow bulge shows. Moving a feature sideways means pulling its z back
        // to keep it on the curve.
        b.Ball(c + new Vector3(0.08f, 0.025f, 0.195f), new Vector3(0.06f, 0.07f, 0.04f), Palette.Eye);
        b.Ball(c + new Vector3(-0.135f, -0.055f, 0.15f), new Vector3(0.07f, 0.045f, 0.03f), Palette.Cheek);
        b.Ball(c + new Vector3(0.135f, -0.055f, 0.15f), new Vector3(0.07f, 0.045f, 0.03f), Palette.Cheek);
        b.Ball(c + new Vector3(0, -0.02f, 0.215f), new Vector3(0.05f, 0.045f, 0.045f), Shade(look.skin, 0.9f));
        // No mouth under a beard: at that height the beard's ball reaches z 0.214 and the mouth
        // only 0.205, so it would be buried.
        if (!look.extras.HasFlag(LookExtras.Beard))
            b.Ball(c + new Vector3(0, -0.095f, 0.19f), new Vector3(0.075f, 0.035f, 0.03f), Color.Hex("#9B3B3B"));
        b.Ball(c + new Vector3(-r, 0, 0), new Vector3(0.05f, 0.08f, 0.06f), look.skin);
        b.Ball(c + new Vector3(r, 0, 0), new Vector3(0.05f, 0.08f, 0.06f), look.skin);

        Hair(b, look, c, r);

        if (look.extras.HasFlag(LookExtras.Beard))
            b.Ball(c + new Vector3(0, -0.13f, 0.1f), new Vector3(0.34f, 0.22f, 0.24f), look.hairColor);
        if (look.extras.HasFlag(LookExtras.Moustache))
        {
            b.Ball(c + new Vector3(-0.04f, -0.065f, 0.205f), new Vector3(0.08f, 0.035f, 0.035f), look.hairColor);
            b.Ball(c + new Vector3(0.04f, -0.065f, 0.205f), new Vector3(0.08f, 0.035f, 0.035f), look.hairColor);
        }
        if (look.extras.HasFlag(LookExtras.Glasses))
        {
            var frame = look.accent;
            b.Ring(c + new Vector3(-0.08f, 0.025f, 0.215f), 0.05f, 0.011f, frame);
            b.Ring(c + new Vector3(0.08f, 0.025f, 0.215f), 0.05f, 0.011f, frame);
            // The bridge is 0.06 wide, the gap between two rims of radius 0.05 centred at ±0.08.
            b.Box(c + new Vector3(0, 0.035f, 0.222f), new Vector3(0.06f, 0.012f, 0.012f), frame);
        }
        return b.ToMesh("Head_" + look.name);
    }

    /// <summary>
    /// Adds hair and headgear to the head's own mesh, so both move with the head and need no extra
    /// part.
    /// </summary>
    static void Hair(Kit b, CustomerLook look, Vector3 c, float r)
    {
        var hair = look.hairColor;
        // A cap of hair tipped back, so it covers the crown and leaves the eyes free.
        var crown = VectorMath.Euler(-22f, 0, 0);
        // There is no default case: a style without a case here leaves the head bare and raises no
        // error.
        switch (look.hair)
        {
            case HairStyle.Cap:
                // Dome sizes are full diameters, so 2.1 * r is a little more than the skull's 2 *
                // r. That margin keeps the shell outside the skin.
                b.Dome(c + new Vector3(0, 0.02f, 0), new Vector3(r * 2.1f), crown, look.accent);
                b.Box(c + new Vector3(0, 0.1f, 0.24f), new Vector3(0.32f, 0.03f, 0.2f), VectorMath.Euler(-6f, 0, 0), Shade(look.accent, 0.7f));
                b.Ball(c + new Vector3(0, r + 0.02f, -0.02f), new Vector3(0.05f), Shade(look.accent, 0.85f));
                b.Ball(c + new Vector3(-0.17f, -0.02f, -0.08f), new Vector3(0.08f, 0.12f, 0.12f), hair);
                b.Ball(c + new Vector3(0.17f, -0.02f, -0.08f), new Vector3(0.08f, 0.12f, 0.12f), hair);
                break;
            case HairStyle.Bald:
                b.Ball(c + new Vector3(-0.19f, 0.0f, -0.06f), new Vector3(0.09f, 0.13f, 0.16f), hair);
                b.Ball(c + new Vector3(0.19f, 0.0f, -0.06f), new Vector3(0.09f, 0.13f, 0.16f), hair);
                b.Ball(c + new Vector3(0, -0.02f, -0.18f), new Vector3(0.3f, 0.13f, 0.1f), hair);
                break;
            case HairStyle.Beanie:
                b.Dome(c + new Vector3(0, 0.04f, -0.005f), new Vector3(r * 2.1f, r * 2.5f, r * 2.1f), VectorMath.Euler(-14f, 0, 0), look.accent);
                // The band repeats the dome's tilt of -14 degrees; change both together or it will
                // cut through the hat.
                b.Cylinder(c + new Vector3(0, 0.07f, -0.02f), r * 1.06f, 0.07f, VectorMath.Euler(-14f, 0, 0), Shade(look.accent, 0.8f));
                b.Ball(c + new Vector3(0, r + 0.14f, -0.05f), new Vector3(0.11f), Color.white);
                break;
            case HairStyle.Short:
                b.Dome(c + new Vector3(0, 0.03f, -0.01f), new Vector3(r * 2.12f, r * 1.8f, r * 2.12f), crown, hair);
                b.RoundBox(c + new Vector3(0.03f, 0.2f, 0.08f), new Vector3(0.3f, 0.08f, 0.18f), VectorMath.Euler(-10f, 0, -8f), hair);
                break;
            case HairStyle.TopHat:
                b.Dome(c + new Vector3(0, 0.0f, -0.02f), new Vector3(r * 2.08f, r * 1.4f, r * 2.08f), crown, hair);
                b.Cylinder(c + new Vector3(0, r + 0.01f, 0), 0.27f, 0.03f, look.accent);
                b.Cylinder(c + new Vector3(0, r + 0.17f, 0), 0.165f, 0.3f, look.accent);
                // The ribbon's radius of 0.168 is just over the hat's 0.165, enough to show on its
                // surface.
                b.Cylinder(c + new Vector3(0, r + 0.06f, 0), 0.168f, 0.06f, Color.Hex("#C0392B"));
                break;
            case HairStyle.Spiky:
                b.Dome(c + new Vector3(0, 0.03f, -0.01f), new Vector3(r * 2.1f, r * 1.6f, r * 2.1f), crown, hair);
                for (int i = 0; i < 7; i++)
                {
                    // Fans seven spikes from -72 to 72 degrees in steps of 24. Even ones pitch by
                    // -20 degrees and odd ones by 5, which staggers them into two rows.
                    float a = (i - 3) * 24f;
                    var tilt = VectorMath.Euler(-20f + (i % 2) * 25f, 0, -a);
                    var dir = Vector3.Transform(Vector3.UnitY, tilt);
                    // The cone is placed by its centre, 0.187 out along its own direction. With a
                    // height of 0.2 its base is sunk in the skull and its tip reaches 0.287, past
                    // the skull's 0.22.
                    b.Cone(c + dir * (r * 0.85f) + new Vector3(0, 0.02f, -0.03f), 0.065f, 0.2f, tilt, hair);
                }
                break;
            case HairStyle.Long:
                b.Dome(c + new Vector3(0, 0.03f, -0.01f), new Vector3(r * 2.16f), crown, hair);
                // The back panel ends 0.35 below the skull's centre, which is 0.1 below the neck
                // joint, so it hangs over the upper back.
                b.RoundBox(c + new Vector3(0, -0.12f, -0.1f), new Vector3(0.46f, 0.46f, 0.2f), hair);
                b.RoundBox(c + new Vector3(-0.2f, -0.1f, 0.02f), new Vector3(0.07f, 0.36f, 0.16f), hair);
                b.RoundBox(c + new Vector3(0.2f, -0.1f, 0.02f), new Vector3(0.07f, 0.36f, 0.16f), hair);
                b.Ball(c + new Vector3(0.12f, 0.16f, 0.12f), new Vector3(0.08f, 0.05f, 0.04f), look.accent);
                break;
            case HairStyle.Bun:
                b.Dome(c + new Vector3(0, 0.03f, -0.01f), new Vector3(r * 2.12f), crown, hair);
                b.Ball(c + new Vector3(0, r + 0.1f, -0.06f), new Vector3(0.2f), hair);
                // The hair tie takes the colour of the top, not the accent.
                b.Torus(c + new Vector3(0, r + 0.02f, -0.05f), 0.07f, 0.02f, look.top);
                break;
            case HairStyle.Pigtails:
                b.Dome(c + new Vector3(0, 0.03f, -0.01f), new Vector3(r * 2.12f), crown, hair);
                foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
                {
                    b.Ball(c + new Vector3(side * 0.25f, -0.02f, -0.05f), new Vector3(0.15f, 0.2f, 0.15f), hair);
                    b.Ball(c + new Vector3(side * 0.2f, 0.06f, -0.04f), new Vector3(0.06f), look.accent);
                }
                break;
            case HairStyle.Bob:
                b.Dome(c + new Vector3(0, 0.03f, -0.01f), new Vector3(r * 2.22f), VectorMath.Euler(-14f, 0, 0), hair);
                b.RoundBox(c + new Vector3(-0.19f, -0.06f, 0.0f), new Vector3(0.1f, 0.26f, 0.34f), hair);
                b.RoundBox(c + new Vector3(0.19f, -0.06f, 0.0f), new Vector3(0.1f, 0.26f, 0.34f), hair);
                b.RoundBox(c + new Vector3(0, -0.05f, -0.14f), new Vector3(0.44f, 0.28f, 0.16f), hair);
                b.Box(c + new Vector3(0, 0.14f, 0.17f), new Vector3(0.32f, 0.07f, 0.06f), VectorMath.Euler(-30f, 0, 0), hair);
                break;
            case HairStyle.HardHat:
                // Short hair peeking out under a safety helmet with a ridge and a brim.
                b.Ball(c + new Vector3(-0.18f, -0.03f, -0.06f), new Vector3(0.08f, 0.12f, 0.14f), hair);
                b.Ball(c + new Vector3(0.18f, -0.03f, -0.06f), new Vector3(0.08f, 0.12f, 0.14f), hair);
                b.Dome(c + new Vector3(0, 0.06f, -0.005f), new Vector3(r * 2.2f, r * 2.3f, r * 2.2f), VectorMath.Euler(-8f, 0, 0), look.accent);
                b.Cylinder(c + new Vector3(0, 0.07f, 0.01f), r * 1.22f, 0.025f, VectorMath.Euler(-8f, 0, 0), Shade(look.accent, 0.88f));
                b.RoundBox(c + new Vector3(0, r + 0.03f, 0), new Vector3(0.06f, 0.06f, 0.4f), VectorMath.Euler(-8f, 0, 0), Shade(look.accent, 0.92f));
                break;
            case HairStyle.GreyBun:
                b.Dome(c + new Vector3(0, 0.03f, -0.01f), new Vector3(r * 2.12f), crown, hair);
                // This bun sits at the back of the skull, at a distance of about one head radius,
                // where the Bun style puts it on the crown.
                b.Ball(c + new Vector3(0, 0.12f, -0.22f), new Vector3(0.17f), hair);
                b.Ball(c + new Vector3(-0.17f, -0.04f, -0.02f), new Vector3(0.1f, 0.14f, 0.14f), hair);
                b.Ball(c + new Vector3(0.17f, -0.04f, -0.02f), new Vector3(0.1f, 0.14f, 0.14f), hair);
                break;
        }
    }

    static Mesh ArmMesh(CustomerLook look)
    {
        // The shoulder is the origin and the arm hangs down -y to the bottom of the hand at
        // -0.485, so turning the part swings the arm from the shoulder.
        var b = new Kit();
        b.Ball(new Vector3(0, -0.02f, 0), new Vector3(0.14f), look.top);
        b.Cylinder(new Vector3(0, -0.19f, 0), 0.062f, 0.34f, look.top);
        b.Cylinder(new Vector3(0, -0.355f, 0), 0.066f, 0.03f, Shade(look.top, 0.85f));
        b.Ball(new Vector3(0, -0.42f, 0), new Vector3(0.13f), look.skin);
        return b.ToMesh("Arm_" + look.name);
    }

    static Mesh LegMesh(CustomerLook look)
    {
        var b = new Kit();
        // Decides the whole leg: a woman without overalls gets bare legs, socks and coloured
        // shoes, and anyone else gets trousers and plain shoes.
        bool skirt = look.woman && !look.extras.HasFlag(LookExtras.Overalls);
        var trousers = skirt ? look.skin : look.bottom;
        b.Cylinder(new Vector3(0, -0.24f, 0), 0.075f, 0.48f, trousers);
        if (skirt) b.Cylinder(new Vector3(0, -0.44f, 0), 0.078f, 0.06f, Color.white);
        // A white accent would make the shoes blend into the white socks, so they take a darker
        // shade of the top instead. LongHair gets darkened pink, while Pigtails keeps its accent.
        var shoes = !skirt ? Palette.Shoe : look.accent == Color.white ? Shade(look.top, 0.8f) : look.accent;
        // The hip is at 0.55 and the sole at -0.515 - 0.04 = -0.555 from it, so the feet meet the
        // floor. Leg length and HipHeight must change together. The forward offset makes the toes
        // point to +z.
        b.RoundBox(new Vector3(0, -0.515f, 0.035f), new Vector3(0.15f, 0.08f, 0.23f), shoes);
        return b.ToMesh("Leg_" + look.name);
    }

    /// <summary>
    /// Scales the colour channels and keeps alpha; a factor below 1 darkens, and nothing is
    /// clamped.
    /// </summary>
    static Color Shade(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);

    /// <summary>Unit solids, tinted and placed into one joint's mesh.</summary>
    sealed class Kit
    {
        /// <summary>
        /// The shared solids measure 1 across, apart from the torus, so the size passed with a ball
        /// or box is its full extent, not a radius.
        /// </summary>
        static readonly Mesh sphere = Primitives.Sphere(14, 9, 0.5f);
        static readonly Mesh cylinder = Primitives.Cylinder(14, 0.5f, 1f);
        static readonly Mesh cone = Primitives.Cone(14, 0.5f, 1f);
        static readonly Mesh box = Primitives.Cube(1f);
        static readonly Mesh roundBox = Primitives.RoundedBox(Vector3.One, 0.25f, 2);
        static readonly Mesh dome = MakeDome(14, 5);
        static readonly Mesh torus = Primitives.Torus(1f, 0.25f, 16, 6);

        /// <summary>
        /// Solids pile up here until ToMesh, so each joint mesh needs a fresh Kit.
        /// </summary>
        readonly MeshBuilder builder = new();

        public void Ball(Vector3 at, Vector3 size, Color c) => builder.Add(sphere, at, Quaternion.Identity, size, c);
        public void Box(Vector3 at, Vector3 size, Color c) => builder.Add(box, at, Quaternion.Identity, size, c);
        public void Box(Vector3 at, Vector3 size, Quaternion turn, Color c) => builder.Add(box, at, turn, size, c);
        public void RoundBox(Vector3 at, Vector3 size, Color c) => builder.Add(roundBox, at, Quaternion.Identity, size, c);
        public void RoundBox(Vector3 at, Vector3 size, Quaternion turn, Color c) => builder.Add(roundBox, at, turn, size, c);
        public void Cylinder(Vector3 at, float radius, float height, Color c) => Cylinder(at, radius, height, Quaternion.Identity, c);
        public void Cylinder(Vector3 at, float radius, float height, Quaternion turn, Color c) =>
            builder.Add(cylinder, at, turn, new Vector3(radius * 2f, height, radius * 2f), c);
        /// <summary>A cone standing on its base at <paramref name="baseAt"/>.</summary>
        public void Cone(Vector3 baseAt, float radius, float height, Color c) =>
            builder.Add(cone, baseAt + new Vector3(0, height / 2f, 0), Quaternion.Identity, new Vector3(radius * 2f, height, radius * 2f), c);
        /// <summary>A cone centred at <paramref name="at"/>, pointing along its turned up axis.</summary>
        public void Cone(Vector3 at, float radius, float height, Quaternion turn, Color c) =>
            builder.Add(cone, at, turn, new Vector3(radius * 2f, height, radius * 2f), c);
        /// <summary>
        /// The position is the middle of the flat underside. The size is that of the whole ball, so
        /// the dome rises only half of size.Y: the beanie's 2.5 * r gives 0.275.
        /// </summary>
        public void Dome(Vector3 at, Vector3 size, Quaternion turn, Color c) => builder.Add(dome, at, turn, size, c);
        /// <summary>
        /// The unit torus has a ring radius of 1 and a tube of 0.25, so a thickness of t needs a
        /// scale of 4 * t along the axis. Across the ring the tube follows the radius instead: a
        /// spectacle rim of radius 0.05 is 0.0125 thick that way and 0.011 along its axis.
        /// </summary>
        public void Torus(Vector3 at, float radius, float thickness, Color c) =>
            builder.Add(torus, at, Quaternion.Identity, new Vector3(radius, thickness * 4f, radius), c);
        /// <summary>An upright ring facing forward (a spectacle rim).</summary>
        public void Ring(Vector3 at, float radius, float thickness, Color c) =>
            builder.Add(torus, at, VectorMath.Euler(90f, 0, 0), new Vector3(radius, thickness * 4f, radius), c);

        public Mesh ToMesh(string name) => builder.ToMesh(name);

        /// <summary>The top half of a unit ball, closed underneath.</summary>
        static Mesh MakeDome(int segments, int rings)
        {
            var b = new MeshBuilder();
            for (int r = 0; r <= rings; r++)
            {
                // The angle from the top: 0 at the pole and a quarter turn at the rim, in steps of
                // 18 degrees for five rings.
                float lat = MathF.PI / 2f * r / rings;
                // Runs one past the last segment, so each ring ends with a second vertex where it
                // began. The quads can then use s + 1 without wrapping round.
                for (int s = 0; s <= segments; s++)
                {
                    float lon = MathF.Tau * s / segments;
                    var n = new Vector3(MathF.Sin(lat) * MathF.Cos(lon), MathF.Cos(lat), MathF.Sin(lat) * MathF.Sin(lon));
                    // On a ball around the origin the outward direction n is also the normal; half
                    // of it gives the radius of 0.5.
                    b.AddVertex(n * 0.5f, n);
                }
            }
            int stride = segments + 1;
            for (int r = 0; r < rings; r++)
                for (int s = 0; s < segments; s++)
                {
                    int a = r * stride + s;
                    // The corners go around the quad's edge. With 14 segments the stride is 15, so
                    // r = 1, s = 2 gives 17, 18, 33, 32. In the top ring the two upper corners
                    // coincide at the pole, which leaves a triangle.
                    b.AddQuad(a, a + 1, a + stride + 1, a + stride);
                }
            // The underside gets its own centre and rim vertices because their normals point
            // straight down; sharing the shell's rim would smooth the lighting across the sharp
            // edge.
            int centre = b.AddVertex(Vector3.Zero, -Vector3.UnitY);
            int first = b.vertexCount;
            for (int s = 0; s <= segments; s++)
            {
                float lon = MathF.Tau * s / segments;
                b.AddVertex(new Vector3(MathF.Cos(lon), 0, MathF.Sin(lon)) * 0.5f, -Vector3.UnitY);
            }
            // Closes the bottom with a fan around the centre. With 14 segments and 5 rings the
            // centre is vertex 90 and the rim is 91 to 105, so the last triangle uses 90, 104 and
            // 105.
            for (int s = 0; s < segments; s++) b.AddFacingTriangle(centre, first + s, first + s + 1);
            return b.ToMesh("Dome");
        }
    }
}
