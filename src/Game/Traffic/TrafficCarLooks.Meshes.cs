/*
 * Builds the meshes and materials that make a traffic car visible and hangs them on its
 * transforms. Dress turns a car number into shape, dimensions and paint, then passes the wheel
 * pivots and light groups to DressWheels and DressLamps; each visible part becomes a new child
 * object through Renderer. Parts creates one shared set of resources on first use, and LampGroup
 * adds lamp meshes to it as shapes need them, both under the same lock. Dress a car only once,
 * because existing parts are not looked for and a second call would add another set.
 */
using System.Numerics;
using NineCalls.Engine;

namespace NineCalls.Game.Traffic;

/// <summary>The visible parts of traffic cars: one body mesh per shape (paint comes from the material, trim from
/// vertex colours), shared wheel and lamp meshes, and a handful of shared materials so many cars draw together.</summary>
public static partial class TrafficCarLooks
{
    static readonly Vector4 White = Vector4.One;
    static readonly Vector4 Glass = new(0.10f, 0.13f, 0.17f, 1);
    static readonly Vector4 Trim = new(0.16f, 0.16f, 0.17f, 1);
    static readonly Vector4 Chrome = new(0.72f, 0.72f, 0.74f, 1);
    static readonly Vector4 TailGlass = new(0.35f, 0.05f, 0.05f, 1);

    /// <summary>
    /// One instance serves all dressed cars, so treat its meshes and materials as read-only: a
    /// change made for one car would reach the others.
    /// </summary>
    sealed class Shared
    {
        public readonly Dictionary<Shape, Mesh> bodies = new();
        /// <summary>
        /// Slot i holds the material for Paints[i]; Dress relies on the two arrays keeping the same
        /// order.
        /// </summary>
        public readonly Material[] paints = new Material[Paints.Length];
        public Material taxi = null!, tyre = null!, hub = null!, head = null!, brake = null!, amber = null!;
        public Mesh wheel = null!, lamp = null!;
        public Material white = null!;
        /// <summary>
        /// Keyed by shape and group number (0 head, 1 brake, 2 left, 3 right). Dimensions are not
        /// in the key, so a shape must come with the same length, width and wheel radius each time;
        /// the first spec seen fixes the mesh.
        /// </summary>
        public readonly Dictionary<(Shape, int), Mesh> lampGroups = new();
    }

    static Shared? shared;
    /// <summary>
    /// Guards both the creation of the shared set and the later additions to lampGroups.
    /// </summary>
    static readonly object sharedLock = new();

    static Shared Parts()
    {
        lock (sharedLock)
        {
            if (shared != null) return shared;
            var s = new Shared();
            for (int i = 0; i < Paints.Length; i++) s.paints[i] = Material.Lit(Paints[i], $"CarPaint{i}");
            s.taxi = Material.Lit(TaxiYellow, "CarPaintTaxi");
            s.tyre = Material.Lit(new Vector4(0.08f, 0.08f, 0.08f, 1), "Tyre");
            s.hub = Material.Lit(new Vector4(0.75f, 0.75f, 0.78f, 1), "WheelHub");
            s.head = new Material(new Vector4(1f, 0.97f, 0.85f, 1), "HeadLamp") { unlit = true, emissive = new Vector4(1f, 0.95f, 0.8f, 1) };
            s.brake = new Material(new Vector4(1f, 0.08f, 0.05f, 1), "BrakeLamp") { unlit = true, emissive = new Vector4(1f, 0.1f, 0.05f, 1) };
            s.amber = new Material(new Vector4(1f, 0.62f, 0.05f, 1), "Indicator") { unlit = true, emissive = new Vector4(1f, 0.6f, 0.05f, 1) };
            s.white = Material.Lit(Vector4.One, "CarTrim");
            s.wheel = WheelMesh(new TrafficCarSpec().wheelRadius);
            s.lamp = Mesh.Cube();
            // Bodies are built for every enum value up front, so Dress can index the dictionary
            // without a check or a lock.
            foreach (Shape shape in Enum.GetValues<Shape>()) s.bodies[shape] = BodyMesh(shape);
            // Published last: if a step above throws, shared stays null and the next call starts
            // again instead of finding a half-filled set.
            shared = s;
            return s;
        }
    }

    /// <summary>Adds body, wheels and lamps to a car built by <see cref="TrafficCarRig"/>.</summary>
    public static void Dress(TrafficAIRealistic_new car, int index)
    {
        var p = Parts();
        var shape = ShapeOf(index);
        // Worked out afresh from the index, not read from the car, so the car must have been built
        // with the dimensions for this same index or its lamps and body will not match its
        // colliders.
        var carSpec = Vary(new TrafficCarSpec(), index);
        // The paint is found by colour value: car 12 is a van, PaintOf gives entry (12 * 7 + 1) %
        // 10 = 5, and IndexOf leads back to slot 5. A colour missing from the table gives -1 and
        // falls back to slot 0.
        var paint = shape == Shape.Taxi ? p.taxi : p.paints[Array.IndexOf(Paints, PaintOf(index)) is int k and >= 0 ? k : 0];
        Renderer(car.transform, "Body", p.bodies[shape], paint, Vector3.Zero, Quaternion.Identity, Vector3.One);
        DressWheels(car.WheelFLTransform, car.WheelFRTransform, car.WheelRLTransform, car.WheelRRTransform, carSpec.wheelRadius);
        DressLamps(car.HeadLights, car.BrakeLights, car.BlinkerLeft, car.BlinkerRight, carSpec, shape);
    }

    /// <summary>Wheels (tyre and a hub bar, so turning shows) under the four wheel pivots: one mesh each.</summary>
    public static void DressWheels(Transform fl, Transform fr, Transform rl, Transform rr, float radius)
    {
        var p = Parts();
        // Only the default radius has a cached mesh; any other radius builds a new one on each
        // call, shared by that car's four wheels.
        var mesh = MathF.Abs(radius - new TrafficCarSpec().wheelRadius) < 1e-4f ? p.wheel : WheelMesh(radius);
        foreach (var pivot in new[] { fl, fr, rl, rr })
            Renderer(pivot, "Wheel", mesh, p.white, Vector3.Zero, Quaternion.Identity, Vector3.One);
    }

    /// <summary>Lamps under the light groups, one merged mesh per group: two head lamps, two brake lamps, and
    /// front, side and rear indicators per side.</summary>
    public static void DressLamps(GameObject head, GameObject brake, GameObject left, GameObject right, TrafficCarSpec carSpec, Shape shape = Shape.Sedan)
    {
        var p = Parts();
        Renderer(head.transform, "HeadLamps", LampGroup(p, shape, carSpec, 0), p.head, Vector3.Zero, Quaternion.Identity, Vector3.One);
        Renderer(brake.transform, "BrakeLamps", LampGroup(p, shape, carSpec, 1), p.brake, Vector3.Zero, Quaternion.Identity, Vector3.One);
        Renderer(left.transform, "Indicators", LampGroup(p, shape, carSpec, 2), p.amber, Vector3.Zero, Quaternion.Identity, Vector3.One);
        Renderer(right.transform, "Indicators", LampGroup(p, shape, carSpec, 3), p.amber, Vector3.Zero, Quaternion.Identity, Vector3.One);
    }

    static Mesh LampGroup(Shared p, Shape shape, TrafficCarSpec carSpec, int group)
    {
        lock (sharedLock)
        {
            if (p.lampGroups.TryGetValue((shape, group), out var cached)) return cached;
            var b = new MeshBuilder();
            var q = Quaternion.Identity;
            // Both this height and the body's belt line rise with the wheel radius, so lamps stay
            // in place on the body. At radius 0.34 the lamps centre on 0.96 and the belt is at
            // 1.01; change BodyMesh's heights and these together.
            float y = carSpec.wheelRadius + 0.2f + 0.42f;
            // The extra 0.01 keeps lamp faces proud of the body's end faces: with length 4.2 the
            // body ends at 2.1 and a head lamp reaches 2.135.
            float front = carSpec.length * 0.5f + 0.01f, back = -front;
            float x = carSpec.width * 0.5f - 0.28f;
            var lampSize = new Vector3(0.34f, 0.16f, 0.05f);
            var dotSize = new Vector3(0.12f, 0.12f, 0.06f);
            switch (group)
            {
                case 0:
                    foreach (float side in new[] { -1f, 1f }) b.AddBox(new Vector3(side * x, y, front), lampSize, q, White);
                    break;
                case 1:
                    // Raised 0.05 so that the lamp's lower edge meets the top of the tail glass,
                    // both 0.59 above the wheel radius.
                    foreach (float side in new[] { -1f, 1f }) b.AddBox(new Vector3(side * x, y + 0.05f, back), lampSize, q, White);
                    break;
                default:
                    // Left is negative x, as for the rig's left wheels.
                    float sign = group == 2 ? -1f : 1f;
                    float xi = sign * (carSpec.width * 0.5f - 0.06f);
                    b.AddBox(new Vector3(xi, y, front), dotSize, q, White);
                    b.AddBox(new Vector3(xi, y + 0.05f, back), dotSize, q, White);
                    b.AddBox(new Vector3(sign * (carSpec.width * 0.5f + 0.01f), y, carSpec.length * 0.33f), new Vector3(0.04f, 0.08f, 0.18f), q, White);
                    break;
            }
            var mesh = b.ToMesh($"TrafficLamps{shape}{group}");
            p.lampGroups[(shape, group)] = mesh;
            return mesh;
        }
    }

    /// <summary>A tyre with a light hub bar across it, axle along x, centred on the pivot.</summary>
    static Mesh WheelMesh(float radius)
    {
        // System.Numerics applies the left matrix first, so the cylinder is scaled in its own axes
        // and then turned; swapping the factors would stretch it along the wrong axes.
        var b = new MeshBuilder();
        // the cylinder's axis is its local y: turn it onto the axle (x)
        var tyre = Matrix4x4.CreateScale(radius * 2f, 0.13f, radius * 2f) * Matrix4x4.CreateFromQuaternion(VectorMath.Euler(0, 0, 90));
        b.Add(Mesh.Cylinder(), tyre, new Vector4(0.08f, 0.08f, 0.08f, 1));
        b.AddBox(Vector3.Zero, new Vector3(0.3f, radius * 1.5f, 0.12f), Quaternion.Identity, new Vector4(0.75f, 0.75f, 0.78f, 1));
        return b.ToMesh("TrafficWheel");
    }

    static void Renderer(Transform parent, string name, Mesh mesh, Material material, Vector3 localPosition, Quaternion localRotation, Vector3 scale)
    {
        // Taking the parent's layer keeps the visible parts on the same layer as the car.
        var go = new GameObject(name) { layer = parent.gameObject.layer };
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        go.transform.localRotation = localRotation;
        go.transform.localScale = scale;
        go.AddComponent<MeshFilter>().mesh = mesh;
        go.AddComponent<MeshRenderer>().material = material;
    }

    /// <summary>A low-poly body in the car's frame (ground at y = 0, nose toward +z).</summary>
    static Mesh BodyMesh(Shape shape)
    {
        // The numbers are sample car indices that ShapeOf maps to these shapes. If that mapping
        // changes, change them too, or a body gets another shape's dimensions.
        var carSpec = shape switch
        {
            Shape.Hatchback => Vary(new TrafficCarSpec(), 1),
            Shape.Van => Vary(new TrafficCarSpec(), 2),
            Shape.Pickup => Vary(new TrafficCarSpec(), 4),
            _ => new TrafficCarSpec(),
        };
        var b = new MeshBuilder();
        float w = carSpec.width, l = carSpec.length;
        float floor = carSpec.wheelRadius + 0.05f;
        float beltY = floor + 0.62f;
        var q = Quaternion.Identity;
        void Box(float cx, float cy, float cz, float sx, float sy, float sz, Vector4 c) =>
            b.AddBox(new Vector3(cx, cy, cz), new Vector3(sx, sy, sz), q, c);

        // lower body, bumpers, tail lamp glass
        Box(0, (floor + beltY) * 0.5f, 0, w, beltY - floor, l, White);
        Box(0, floor + 0.12f, l * 0.5f, w * 0.96f, 0.22f, 0.12f, Trim);
        Box(0, floor + 0.12f, -l * 0.5f, w * 0.96f, 0.22f, 0.12f, Trim);
        Box(0, beltY - 0.14f, -l * 0.5f - 0.005f, w * 0.9f, 0.12f, 0.04f, TailGlass);
        Box(0, floor + 0.3f, l * 0.5f + 0.02f, w * 0.45f, 0.14f, 0.04f, Chrome); // grille
        switch (shape)
        {
            case Shape.Van:
                Box(0, beltY + 0.6f, -0.15f, w * 0.98f, 1.2f, l * 0.78f, White);
                Box(0, beltY + 0.75f, l * 0.24f + 0.02f, w * 0.9f, 0.6f, 0.06f, Glass);
                // Slightly wider than the white box, so the glass shows 0.018 beyond each side at
                // width 1.8.
                Box(0, beltY + 0.8f, -0.15f, w * 1.0f, 0.45f, l * 0.7f, Glass);
                break;
            case Shape.Pickup:
                Box(0, beltY + 0.42f, l * 0.08f, w * 0.92f, 0.84f, l * 0.34f, White);
                Box(0, beltY + 0.5f, l * 0.08f, w * 0.94f, 0.5f, l * 0.3f, Glass);
                // The walls run forward into the cab, leaving no gap: at length 4.9 they end at z
                // -0.294, past the cab's rear face at -0.441. Their rear ends meet the tailgate at
                // -2.352.
                Box(-w * 0.47f, beltY + 0.15f, -l * 0.27f, 0.07f, 0.3f, l * 0.42f, White); // bed walls
                Box(w * 0.47f, beltY + 0.15f, -l * 0.27f, 0.07f, 0.3f, l * 0.42f, White);
                Box(0, beltY + 0.15f, -l * 0.48f, w, 0.3f, 0.07f, White);
                break;
            default:
                // The hatchback's longer cabin, set further back, leaves a shorter tail: about
                // 0.42 behind it at length 3.8, against 0.92 for a sedan of 4.2.
                float cabinLength = shape == Shape.Hatchback ? l * 0.58f : l * 0.48f;
                float cabinZ = shape == Shape.Hatchback ? -l * 0.1f : -l * 0.04f;
                Box(0, beltY + 0.3f, cabinZ, w * 0.9f, 0.6f, cabinLength, White);
                // Wider than the cabin but lower and shorter, so glass shows at the sides while
                // white remains around it as roof and pillars.
                Box(0, beltY + 0.32f, cabinZ, w * 0.92f, 0.42f, cabinLength * 0.94f, Glass);
                Box(0, beltY + 0.32f, cabinZ + cabinLength * 0.5f, w * 0.84f, 0.4f, 0.05f, Glass);
                Box(0, beltY + 0.32f, cabinZ - cabinLength * 0.5f, w * 0.84f, 0.4f, 0.05f, Glass);
                if (shape == Shape.Taxi) Box(0, beltY + 0.7f, cabinZ, 0.5f, 0.18f, 0.25f, new Vector4(0.95f, 0.95f, 0.9f, 1));
                break;
        }
        return b.ToMesh($"TrafficBody{shape}");
    }
}
