/*
 * Builds the part lists of four toy vehicles from simple solids, sized as fractions of the card
 * width so that a figure scales with its card. ToyTemplateBuilder makes the shared materials once,
 * then calls Make for each vehicle card and places the parts in list order. Make picks one private
 * builder, which shapes the vehicle's own body and takes eyes, lights and wheels from common
 * helpers as needed. Fixed parts hold their place in their mesh vertices and sit at the origin,
 * while wheels, axles and propeller are modelled round their own centre and placed by At. The
 * ground is y = 0.
 */
using System.Numerics;
using Kirnavel.Engine.Graphics;

namespace Kirnavel.ContentBuilder.Models;

/// <summary>
/// Toy vehicles standing on their cards, front towards +z: a car, a bus and a tractor on four wheels
/// ("WheelFL", "WheelFR", "WheelRL", "WheelRR", each on its axle so the drive clip can roll it, with a hub that
/// shows the turn), and an aeroplane with a propeller ("Propeller") on its nose. Friendly eyes look out of the
/// windscreen.
/// </summary>
public static class VehicleFigure
{
    /// <summary>
    /// WheelSet reads meaning from the order: the first two are the front pair, and even indexes go
    /// to -x, odd ones to +x. Reordering the names would put wheels under the wrong name.
    /// </summary>
    public static readonly string[] Wheels = { "WheelFL", "WheelFR", "WheelRL", "WheelRR" };
    /// <summary>
    /// ToyTemplateBuilder compares part names with this exact text to choose the flying animator
    /// controller, so a vehicle with a part of this name is animated as an aircraft.
    /// </summary>
    public const string PROPELLER = "Propeller";

    /// <summary>The materials the vehicles share.</summary>
    public sealed record SharedMaterials(Material Tyre, Material Hub, Material Glass, Material Light, LetterFigure.FaceMaterials Face)
    {
        /// <summary>
        /// ToyTemplateBuilder adds these to the bundle before any part is placed. The paints made
        /// inside the vehicle methods are not listed here; they are added when their part is
        /// placed.
        /// </summary>
        public IEnumerable<Material> All => new[] { Tyre, Hub, Glass, Light, Face.White, Face.Dark, Face.Feet };
    }

    /// <summary>
    /// Make one set per bundle and pass it to each vehicle. AssetSet tells materials apart by
    /// reference, so a second set would be written again under the same names.
    /// </summary>
    public static SharedMaterials Materials(LetterFigure.FaceMaterials face) => new(
        new Material("vehicle_tyre") { Color = new Vector4(0.16f, 0.16f, 0.2f, 1f) },
        new Material("vehicle_hub") { Color = new Vector4(0.85f, 0.87f, 0.92f, 1f) },
        new Material("vehicle_glass") { Color = new Vector4(0.62f, 0.84f, 0.98f, 1f) },
        new Material("vehicle_light") { Color = new Vector4(1f, 0.9f, 0.35f, 1f) },
        face);

    /// <summary>
    /// Must list the same names as the switch in Make, which throws for any other. The match is
    /// case-sensitive, and null gives false.
    /// </summary>
    public static bool Knows(string vehicle) => vehicle is "car" or "bus" or "tractor" or "airplane";

    /// <summary>
    /// The order of the returned list matters: a "Parent/Child" part has to come after its parent,
    /// because ToyTemplateBuilder looks the parent up among the parts already placed.
    /// </summary>
    public static IReadOnlyList<ToyPart> Make(string vehicle, SharedMaterials shared, float cardWidth) => vehicle switch
    {
        "car" => Car(shared, cardWidth),
        "bus" => Bus(shared, cardWidth),
        "tractor" => Tractor(shared, cardWidth),
        "airplane" => Airplane(shared, cardWidth),
        _ => throw new ArgumentException($"No vehicle figure '{vehicle}'.", nameof(vehicle)),
    };

    private static IReadOnlyList<ToyPart> Car(SharedMaterials m, float cw)
    {
        // For a card width of 1 the car is 0.5 long and 0.25 wide, on wheels of radius 0.065.
        float length = cw * 0.5f, width = cw * 0.25f, r = cw * 0.065f, low = cw * 0.12f, cabin = cw * 0.1f;
        var paint = new Material("car_paint") { Color = new Vector4(0.93f, 0.26f, 0.22f, 1f) };
        // The underside lies a little below the wheel centres, so the body hides the middle of the
        // axles. With a card width of 1, b is 0.052, top (the bonnet line) 0.172 and the roof
        // 0.272.
        float b = r * 0.8f, top = b + low;
        // Seen from the side, front to the right: bonnet, windscreen, roof, back window, boot.
        var body = Side("car_body", paint, width, new Vector2[]
        {
            new(-0.5f * length, b), new(0.5f * length, b), new(0.5f * length, top - low * 0.1f), new(0.44f * length, top),
            new(0.2f * length, top), new(0.06f * length, top + cabin), new(-0.28f * length, top + cabin), new(-0.4f * length, top),
            new(-0.5f * length, top),
        });
        // The glass is 4% wider than the body, so it stands out 2% of the width on each side
        // instead of flickering in the same plane as the paint. Its outline stays inside the
        // cabin's, so it shows at the sides only.
        var windows = Side("car_windows", m.Glass, width * 1.04f, new Vector2[]
        {
            new(-0.37f * length, top + cw * 0.008f), new(0.17f * length, top + cw * 0.008f), new(0.06f * length, top + cabin - cw * 0.014f),
            new(-0.27f * length, top + cabin - cw * 0.014f),
        });
        var parts = new List<ToyPart> { body, windows };
        parts.AddRange(Lights("car", m, width, b + low * 0.55f, length / 2f, cw));
        // On the windscreen, which leans back from its foot at 0.2 of the length to its top at 0.06.
        parts.AddRange(Eyes("car", m, top + cabin * 0.45f, 0.2f * length - 0.14f * length * 0.45f, cw * 0.045f));
        parts.AddRange(WheelSet("car", m, width / 2f, cw * 0.05f, length * 0.31f, -length * 0.31f, r, r));
        return parts;
    }

    private static IReadOnlyList<ToyPart> Bus(SharedMaterials m, float cw)
    {
        // For a card width of 1 the body runs from y = 0.052 to 0.302, and the heights of windows,
        // stripe, lights and eyes are fractions of bodyH above the bottom.
        float length = cw * 0.64f, width = cw * 0.27f, r = cw * 0.065f, bodyH = cw * 0.25f;
        var paint = new Material("bus_paint") { Color = new Vector4(1f, 0.76f, 0.18f, 1f) };
        float bottom = r * 0.8f;
        var parts = new List<ToyPart>
        {
            Side("bus_body", paint, width, new Vector2[]
            {
                new(-length / 2f, bottom), new(length / 2f, bottom), new(length / 2f, bottom + bodyH * 0.92f), new(length * 0.46f, bottom + bodyH),
                new(-length / 2f, bottom + bodyH),
            }),
            // A band of windows round the upper half, standing a little proud of the paint.
            Solid("bus_windows", m.Glass, mesh => SolidParts.Box(mesh, new Vector3(0, bottom + bodyH * 0.68f, length * 0.02f), new Vector3(width * 1.02f, bodyH * 0.32f, length * 0.9f))),
            Solid("bus_stripe", new Material("bus_stripe_paint") { Color = new Vector4(0.2f, 0.45f, 0.9f, 1f) },
                mesh => SolidParts.Box(mesh, new Vector3(0, bottom + bodyH * 0.3f, 0), new Vector3(width * 1.02f, bodyH * 0.07f, length * 1.005f))),
        };
        parts.AddRange(Lights("bus", m, width, bottom + bodyH * 0.2f, length / 2f, cw));
        // The eyes share the height of the window band's middle, 0.68 of the body, and sit just in
        // front of the flat front face at half the length.
        parts.AddRange(Eyes("bus", m, bottom + bodyH * 0.68f, length / 2f + length * 0.0f + cw * 0.004f, cw * 0.055f));
        parts.AddRange(WheelSet("bus", m, width / 2f, cw * 0.05f, length * 0.34f, -length * 0.32f, r, r));
        return parts;
    }

    private static IReadOnlyList<ToyPart> Tractor(SharedMaterials m, float cw)
    {
        float width = cw * 0.24f, rFront = cw * 0.06f, rRear = cw * 0.11f;
        var paint = new Material("tractor_paint") { Color = new Vector4(0.3f, 0.72f, 0.3f, 1f) };
        var cab = new Material("tractor_cab") { Color = new Vector4(0.9f, 0.3f, 0.25f, 1f) };
        // The cabin, roof and base are placed from rearZ, so they move with the rear axle; the
        // hood has its own fixed depth and does not follow frontZ.
        float frontZ = cw * 0.17f, rearZ = -cw * 0.12f;
        // For a card width of 1 the hood spans y = 0.054 to 0.154 and ends at z = 0.07 + 0.13 =
        // 0.2, the depth given to the lights below.
        float hoodBottom = rFront * 0.9f, hoodH = cw * 0.1f;
        var parts = new List<ToyPart>
        {
            Solid("tractor_hood", paint, mesh => SolidParts.Box(mesh, new Vector3(0, hoodBottom + hoodH / 2f, cw * 0.07f), new Vector3(width * 0.7f, hoodH, cw * 0.26f))),
            Solid("tractor_base", paint, mesh => SolidParts.Box(mesh, new Vector3(0, rRear * 0.9f, rearZ + cw * 0.02f), new Vector3(width * 0.8f, cw * 0.07f, cw * 0.16f))),
            Solid("tractor_cabin", m.Glass, mesh => SolidParts.Box(mesh, new Vector3(0, rRear * 0.9f + cw * 0.035f + cw * 0.07f, rearZ + cw * 0.02f), new Vector3(width * 0.78f, cw * 0.14f, cw * 0.14f))),
            Solid("tractor_roof", cab, mesh => SolidParts.Box(mesh, new Vector3(0, rRear * 0.9f + cw * 0.035f + cw * 0.15f, rearZ + cw * 0.02f), new Vector3(width * 0.9f, cw * 0.018f, cw * 0.17f))),
            Solid("tractor_exhaust", m.Tyre, mesh => SolidParts.CylinderY(mesh, new Vector3(width * 0.18f, hoodBottom + hoodH, cw * 0.13f), cw * 0.011f, cw * 0.09f, 14)),
        };
        parts.AddRange(Lights("tractor", m, width * 0.7f, hoodBottom + hoodH * 0.55f, cw * 0.2f, cw));
        // The depth repeats the cabin's front face: its centre at rearZ + 0.02 plus half its 0.14
        // depth, all times the card width. Change the cabin box and this must change too.
        parts.AddRange(Eyes("tractor", m, rRear * 0.9f + cw * 0.035f + cw * 0.075f, rearZ + cw * 0.02f + cw * 0.07f, cw * 0.045f));
        parts.AddRange(WheelSet("tractor", m, width / 2f, cw * 0.045f, frontZ, rearZ, rFront, rRear));
        return parts;
    }

    private static IReadOnlyList<ToyPart> Airplane(SharedMaterials m, float cw)
    {
        var paint = new Material("airplane_paint") { Color = new Vector4(0.3f, 0.55f, 0.95f, 1f) };
        var trim = new Material("airplane_trim") { Color = new Vector4(1f, 1f, 1f, 1f) };
        // y is the height of the fuselage's centre, from which wings, tail, legs, eyes and
        // propeller are measured.
        float y = cw * 0.12f, length = cw * 0.55f;
        var parts = new List<ToyPart>
        {
            Solid("airplane_fuselage", paint, mesh => mesh.Ellipsoid(new Vector3(0, y, 0), new Vector3(cw * 0.07f, cw * 0.07f, length / 2f), 24, 14)),
            Solid("airplane_wings", trim, mesh => SolidParts.Box(mesh, new Vector3(0, y - cw * 0.01f, cw * 0.02f), new Vector3(cw * 0.62f, cw * 0.016f, cw * 0.12f))),
            Solid("airplane_tail", trim, mesh =>
            {
                SolidParts.Box(mesh, new Vector3(0, y + cw * 0.005f, -length * 0.42f), new Vector3(cw * 0.24f, cw * 0.012f, cw * 0.07f));
                // The upright fin starts at y + 0.005 of the card width, inside the fuselage, so
                // no gap shows at its foot.
                SolidParts.Box(mesh, new Vector3(0, y + cw * 0.06f, -length * 0.43f), new Vector3(cw * 0.012f, cw * 0.11f, cw * 0.08f));
            }),
            Solid("airplane_legs", m.Tyre, mesh =>
            {
                foreach (float side in new[] { -1f, 1f })
                {
                    SolidParts.Box(mesh, new Vector3(side * cw * 0.06f, y * 0.45f, cw * 0.05f), new Vector3(cw * 0.01f, y * 0.7f, cw * 0.01f));
                    // The centre height equals the radius, so these small wheels touch the ground.
                    // They are part of the legs' mesh and cannot roll by themselves.
                    SolidParts.CylinderX(mesh, new Vector3(side * cw * 0.06f, cw * 0.025f, cw * 0.05f), cw * 0.025f, cw * 0.02f, 18);
                }
            }),
        };
        parts.AddRange(Eyes("airplane", m, y + cw * 0.025f, length * 0.36f, cw * 0.045f));
        // Modelled round the origin and then placed at the nose, so that it spins about its own
        // centre. For a card width of 1 the blade reaches 0.1 from a centre at 0.12, clearing the
        // ground by 0.02, and its back face is 0.005 ahead of the nose.
        var propeller = new MeshBuilder();
        SolidParts.Box(propeller, Vector3.Zero, new Vector3(cw * 0.2f, cw * 0.02f, cw * 0.01f));
        propeller.Ellipsoid(new Vector3(0, 0, cw * 0.01f), new Vector3(cw * 0.022f), 12, 8);
        parts.Add(new ToyPart(PROPELLER, propeller.ToMesh("airplane_propeller"), m.Hub, new Vector3(0, y, length / 2f + cw * 0.01f)));
        return parts;
    }

    /// <summary>A side outline (x forward, y up) as a rounded board as wide as the vehicle, turned to lie along it.</summary>
    private static ToyPart Side(string name, Material material, float width, IReadOnlyList<Vector2> outline)
    {
        var mesh = new MeshBuilder();
        SolidParts.Board(mesh, outline, width);
        // A turn of -90 degrees about y takes the outline's +x to +z, so the front of the drawing
        // becomes the front of the vehicle and the board's thickness lies across it.
        return new ToyPart(name, mesh.ToMesh(name), material, Vector3.Zero) { Turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f) };
    }

    /// <summary>
    /// The build action works in the vehicle's own coordinates, so the part sits at the origin. Use
    /// it for parts that need no turn of their own, since their pivot is the vehicle's origin and
    /// not their middle.
    /// </summary>
    private static ToyPart Solid(string name, Material material, Action<MeshBuilder> build)
    {
        var mesh = new MeshBuilder();
        build(mesh);
        return new ToyPart(name, mesh.ToMesh(name), material, Vector3.Zero);
    }

    private static IEnumerable<ToyPart> Lights(string name, SharedMaterials m, float width, float y, float frontZ, float cw)
    {
        var mesh = new MeshBuilder();
        foreach (float side in new[] { -1f, 1f })
        {
            // Centred on the front face, so half of each lamp is sunk into the body and half
            // stands out.
            mesh.Ellipsoid(new Vector3(side * width * 0.33f, y, frontZ), new Vector3(cw * 0.022f, cw * 0.018f, cw * 0.008f), 12, 8);
        }

        yield return new ToyPart(name + "_lights", mesh.ToMesh(name + "_lights"), m.Light, Vector3.Zero);
    }

    /// <summary>Two eyes looking forward out of a front surface at depth <paramref name="frontZ"/>.</summary>
    private static IEnumerable<ToyPart> Eyes(string name, SharedMaterials m, float y, float frontZ, float size)
    {
        var white = new MeshBuilder();
        var dark = new MeshBuilder();
        foreach (float side in new[] { -1f, 1f })
        {
            // The whites reach from 0.25 of the size behind the surface to 0.55 in front, which
            // keeps them seated on sloping or curved fronts.
            white.Ellipsoid(new Vector3(side * size * 1.05f, y, frontZ + size * 0.15f), new Vector3(size * 0.85f, size, size * 0.4f));
            // The pupils reach 0.68 of the size forward, past the white's 0.55, so they stay
            // visible. They sit slightly inward and lower than the whites.
            dark.Ellipsoid(new Vector3(side * size * 0.95f, y - size * 0.15f, frontZ + size * 0.5f), new Vector3(size * 0.4f, size * 0.5f, size * 0.18f));
        }

        yield return new ToyPart(name + "_eyes", white.ToMesh(name + "_eyes"), m.Face.White, Vector3.Zero);
        yield return new ToyPart(name + "_pupils", dark.ToMesh(name + "_pupils"), m.Face.Dark, Vector3.Zero);
    }

    /// <summary>Four wheels on their axles at the sides; each wheel object sits on its axle, a hub bar across its face.</summary>
    private static IEnumerable<ToyPart> WheelSet(string name, SharedMaterials m, float halfWidth, float tyreWidth,
        float frontZ, float rearZ, float frontRadius, float rearRadius)
    {
        // Keyed by the exact radius, so wheels of one size share their meshes and the bundle holds
        // them once.
        var meshes = new Dictionary<float, (Mesh Tyre, Mesh Hub)>();
        (Mesh, Mesh) Meshes(float r)
        {
            if (!meshes.TryGetValue(r, out var pair))
            {
                // Keeps mesh names apart when the radii differ: the tractor's front tyre is
                // "tractor_tyre" and its rear one "tractor_tyre_1", while the car and bus need no
                // suffix.
                string suffix = meshes.Count == 0 ? "" : "_" + meshes.Count;
                var tyre = new MeshBuilder();
                SolidParts.CylinderX(tyre, Vector3.Zero, r, tyreWidth);
                var hub = new MeshBuilder();
                // The bar and the cap are both wider than the tyre, so they show on its two faces;
                // the bar makes the roll visible on an otherwise round wheel.
                SolidParts.Box(hub, Vector3.Zero, new Vector3(tyreWidth * 1.15f, r * 1.5f, r * 0.3f));
                SolidParts.CylinderX(hub, Vector3.Zero, r * 0.4f, tyreWidth * 1.1f, 16);
                pair = (tyre.ToMesh(name + "_tyre" + suffix), hub.ToMesh(name + "_hub" + suffix));
                meshes[r] = pair;
            }

            return pair;
        }

        // An axle across under each pair holds the wheels to the body.
        foreach (var (z, r, axle) in new[] { (frontZ, frontRadius, "front"), (rearZ, rearRadius, "rear") })
        {
            var mesh = new MeshBuilder();
            // The length ends at the wheels' centres, which lie 0.3 of a tyre width outside the
            // body on each side.
            SolidParts.CylinderX(mesh, Vector3.Zero, r * 0.28f, 2 * halfWidth + tyreWidth * 0.6f, 14);
            yield return new ToyPart($"{name}_{axle}_axle", mesh.ToMesh($"{name}_{axle}_axle"), m.Hub, new Vector3(0, r, z));
        }

        for (int i = 0; i < Wheels.Length; i++)
        {
            bool front = i < 2;
            float side = i % 2 == 0 ? -1f : 1f;
            float r = front ? frontRadius : rearRadius;
            var (tyre, hub) = Meshes(r);
            // A height equal to the radius rests the tyre on the ground, also when front and rear
            // sizes differ.
            var at = new Vector3(side * (halfWidth + tyreWidth * 0.3f), r, front ? frontZ : rearZ);
            yield return new ToyPart(Wheels[i], tyre, m.Tyre, at);
            // Follows its wheel in the list and sits at the wheel's centre, so it rolls along as
            // the wheel's child.
            yield return new ToyPart(Wheels[i] + "/Hub", hub, m.Hub, Vector3.Zero);
        }
    }
}
