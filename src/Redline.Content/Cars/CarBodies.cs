using System;
using System.Collections.Generic;
using System.Numerics;
using Redline.Engine;

namespace Redline.Content.Cars;

/// <summary>The meshes of one car: painted shell, glass, trim, lamps, a contact shadow and one wheel per side.</summary>
public sealed class CarMeshes
{
    public required Mesh paint, glass, trim, headLamps, brakeLamps, contactShadow;
    /// <summary>Wheels of the left and right side: the tyre sits in the arch, its outer face just inside the body's side.</summary>
    public required Mesh leftWheel, rightWheel;
    /// <summary>The wing the car is built with (level 0 of the spoiler upgrades), or none.</summary>
    public Mesh? stockWing;
    /// <summary>Exhaust tips, car-local metres (for the nitro flames).</summary>
    public required Vector3[] exhausts;
    /// <summary>Height and position along the car of the top of the boot, where spoilers stand (car-local metres).</summary>
    public float deckHeight, deckZ;
}

/// <summary>
/// Shapes car bodies from their style and size. The lower body is lofted through rounded sections along
/// the car (a deck line from the tail over the wheel arches to the nose, sides leaning in, rounded ends);
/// the greenhouse is a second, narrower loft on it whose faces are glass (windscreen, side and rear
/// windows) or paint (roof, pillars). Lamps, grille, bumpers and mirrors stand a little proud of the
/// shell, never flush with it, so no two faces share a plane. Car-local frame: the origin on the ground
/// between the axles, z forward, y up.
/// </summary>
public static class CarBodies
{
    static readonly Vector4 darkTrim = new(0.07f, 0.07f, 0.08f, 1f);
    static readonly Vector4 chrome = new(0.72f, 0.74f, 0.78f, 1f);
    static readonly Vector4 headlamp = new(1f, 0.97f, 0.85f, 1f);
    static readonly Vector4 amber = new(1f, 0.6f, 0.15f, 1f);
    static readonly Vector4 plate = new(0.93f, 0.92f, 0.84f, 1f);

    const int bodySections = 44;
    const int cabinSections = 14;
    const int arcSegments = 3;

    /// <summary>
    /// A silhouette: deck heights at the tail, the middle and the nose (shares of the height), the greenhouse's
    /// feet and roof ends along the car (shares of the length from the middle), its width at the bottom and at
    /// the roof (shares of the car's width), the lower body's top corner radius, and the fender rise over the wheels.
    /// Optional: the roof's height (share of the height) and how far it falls toward its ends (metres), where
    /// the plan view starts rounding off toward the ends (share of the half length), how much the ends narrow
    /// (share of the width) and drop (metres), the end of the side glass at the back (share of the length;
    /// behind it the pillar is paint), where the middle pillar stands between the roof's ends (share from the back),
    /// and the height of tail lamps standing up the corners (metres; none: a lamp strip across the tail).
    /// </summary>
    readonly record struct Style(float tail, float belt, float nose, float rearFoot, float rearTop, float frontTop, float frontFoot,
        float cabinWidth, float roofWidth, float shoulder, float fender,
        float roof = 1f, float crown = 0f, float endStart = 0.8f, float endPull = 0.2f, float endDrop = 0.07f, float rearPillar = -1f, float pillar = 0.5f, float tailLamp = 0f);

    static Style StyleOf(CarBodyStyle body) => body switch
    {
        // A short, low cabin ending in a raked tailgate over the rear wheels, a bonnet ahead of it, rounded ends.
        CarBodyStyle.hatchback => new(0.58f, 0.53f, 0.43f, -0.46f, -0.31f, 0.03f, 0.255f, 0.84f, 0.68f, 0.14f, 0f,
            roof: 0.93f, crown: 0.04f, endStart: 0.76f, endPull: 0.22f, endDrop: 0.09f, rearPillar: -0.37f, pillar: 0.4f, tailLamp: 0.2f),
        CarBodyStyle.saloon => new(0.55f, 0.56f, 0.45f, -0.3f, -0.17f, 0.1f, 0.27f, 0.82f, 0.7f, 0.12f, 0f),
        CarBodyStyle.muscle => new(0.6f, 0.6f, 0.52f, -0.25f, -0.1f, 0.05f, 0.17f, 0.8f, 0.7f, 0.08f, 0.03f),
        CarBodyStyle.sports => new(0.5f, 0.5f, 0.36f, -0.36f, -0.16f, 0.03f, 0.24f, 0.78f, 0.64f, 0.14f, 0.03f),
        CarBodyStyle.rally => new(0.56f, 0.57f, 0.46f, -0.46f, -0.38f, 0.06f, 0.27f, 0.86f, 0.74f, 0.1f, 0.02f),
        _ => new(0.5f, 0.55f, 0.36f, -0.26f, -0.08f, 0.1f, 0.33f, 0.72f, 0.58f, 0.16f, 0.07f),
    };

    public static CarMeshes Build(CarData car)
    {
        var s = StyleOf(car.body);
        var L = car.length;
        var W = car.width;
        var H = car.height;
        var r = car.wheelRadius;
        var shape = new Shape(car, s);

        var paint = new MeshBuilder();
        var glass = new MeshBuilder();
        var trim = new MeshBuilder();

        // Lower body.
        var sections = new List<Vector3[]>(bodySections + 1);
        for (var i = 0; i <= bodySections; i++)
        {
            var z = -0.5f * L + L * i / bodySections;
            var (bottom, top, half) = shape.Lower(z);
            sections.Add(Loft.Section(z, bottom, top, half, half - 0.06f * (top - bottom), 0.05f, s.shoulder, arcSegments));
        }
        Loft.Build(sections, (_, _) => paint, paint, paint, MeshBuilder.white);

        // Greenhouse: windscreen, rear window and side glass between the roof and its pillars.
        var cabin = new List<Vector3[]>(cabinSections + 1);
        var zRear = s.rearFoot * L;
        var zFront = s.frontFoot * L;
        var pillarSection = -1;
        for (var i = 0; i <= cabinSections; i++)
        {
            var z = zRear + (zFront - zRear) * i / cabinSections;
            var deck = shape.Lower(z).top;
            var roof = shape.Roof(z, deck);
            var bottomHalf = W * 0.5f * s.cabinWidth;
            var topHalf = bottomHalf * Mathf.Lerp(1f, s.roofWidth / s.cabinWidth, Math.Clamp((roof - deck) / (H - deck), 0f, 1f));
            cabin.Add(Loft.Section(z, deck - 0.05f, roof, bottomHalf, topHalf, 0.02f, 0.1f, arcSegments));
            if (pillarSection < 0 && z > Mathf.Lerp(s.rearTop, s.frontTop, s.pillar) * L) pillarSection = Math.Max(i - 1, 0);
        }
        var topFrom = 1;
        var topTo = 2 * arcSegments - 1;
        MeshBuilder CabinPart(int section, int segment)
        {
            var z = zRear + (zFront - zRear) * (section + 0.5f) / cabinSections;
            var upper = segment >= topFrom && segment <= topTo;
            var side = segment == 2 * arcSegments + 1 || segment == 4 * arcSegments + 3;
            if (upper) return z > s.frontTop * L || z < s.rearTop * L ? glass : paint;
            if (side) return section == pillarSection || section == 0 || section == cabinSections - 1 || z < s.rearPillar * L ? paint : glass;
            return paint;
        }
        Loft.Build(cabin, CabinPart, glass, paint, MeshBuilder.white);

        // Nose and tail: lamps, grille, bumpers.
        var (noseBottom, noseTop, noseHalf) = shape.Lower(0.5f * L);
        var (tailBottom, tailTop, tailHalf) = shape.Lower(-0.5f * L);
        var headLamps = new MeshBuilder();
        var lamps = new MeshBuilder();
        var noseFace = noseTop - noseBottom;
        var tailFace = tailTop - tailBottom;
        var lampHeight = MathF.Min(0.09f, noseFace * 0.32f);
        var noseLampY = noseBottom + noseFace * 0.68f;
        var tailLampY = tailBottom + tailFace * 0.68f;
        foreach (var side in new[] { -1f, 1f })
        {
            var lampWidth = noseHalf * 0.36f;
            headLamps.AddBox(new Vector3(side * (noseHalf - lampWidth * 0.5f - 0.05f), noseLampY, 0.5f * L + 0.005f), new Vector3(lampWidth, lampHeight, 0.05f), headlamp);
            trim.AddBox(new Vector3(side * (noseHalf - 0.06f), noseLampY - lampHeight * 0.5f - 0.03f, 0.5f * L + 0.004f), new Vector3(0.07f, 0.03f, 0.04f), amber);
            if (s.tailLamp > 0f)
            {
                // Clusters standing up the tail's corners, clear of its rounded shoulders.
                var clusterWidth = tailHalf * 0.24f;
                lamps.AddBox(new Vector3(side * (tailHalf - clusterWidth * 0.5f - 0.07f), tailTop - 0.07f - s.tailLamp * 0.5f, -0.5f * L - 0.005f), new Vector3(clusterWidth, s.tailLamp, 0.05f), MeshBuilder.white);
                continue;
            }
            var tailWidth = tailHalf * 0.42f;
            var tailHeight = MathF.Min(0.1f, tailFace * 0.34f);
            var lampX = side * (tailHalf - tailWidth * 0.5f - 0.04f);
            lamps.AddBox(new Vector3(lampX, tailLampY, -0.5f * L - 0.005f), new Vector3(tailWidth, tailHeight, 0.05f), MeshBuilder.white);
            // The cluster: a dark surround round the red lamp, a clear reversing lamp at its inner end.
            trim.AddBox(new Vector3(lampX - side * 0.02f, tailLampY, -0.5f * L), new Vector3(tailWidth + 0.09f, tailHeight + 0.04f, 0.04f), darkTrim);
            trim.AddBox(new Vector3(lampX - side * (tailWidth * 0.5f + 0.035f), tailLampY, -0.5f * L - 0.012f), new Vector3(0.045f, tailHeight * 0.8f, 0.03f), chrome);
        }
        // A number plate in its recess between the lamps, and a diffuser's fins under the rear bumper.
        var plateY = tailBottom + tailFace * 0.42f;
        trim.AddBox(new Vector3(0f, plateY, -0.5f * L + 0.004f), new Vector3(tailHalf * 0.62f, tailFace * 0.27f, 0.04f), darkTrim);
        trim.AddBox(new Vector3(0f, plateY, -0.5f * L - 0.02f), new Vector3(tailHalf * 0.46f, tailFace * 0.17f, 0.02f), plate);
        for (var fin = -2; fin <= 2; fin++)
            trim.AddBox(new Vector3(fin * W * 0.09f, shape.sill + 0.05f, -0.5f * L + 0.1f), new Vector3(0.025f, 0.09f, 0.3f), darkTrim);
        trim.AddBox(new Vector3(0f, noseBottom + noseFace * 0.36f, 0.5f * L + 0.003f), new Vector3(noseHalf * 0.9f, noseFace * 0.36f, 0.04f), darkTrim);
        foreach (var end in new[] { -1f, 1f })
        {
            var half = end > 0 ? noseHalf : tailHalf;
            var bottom = end > 0 ? noseBottom : tailBottom;
            trim.AddBox(new Vector3(0f, bottom + 0.06f, end * (0.5f * L - 0.02f)), new Vector3(half * 2f + 0.03f, 0.11f, 0.14f), darkTrim);
        }

        // Mirrors at the foot of the windscreen, and the dark floor between the wheels that fills the arches.
        var mirrorZ = zFront - 0.12f;
        var (_, mirrorDeck, mirrorHalf) = shape.Lower(mirrorZ);
        foreach (var side in new[] { -1f, 1f })
        {
            trim.AddBox(new Vector3(side * (mirrorHalf - 0.06f), mirrorDeck + 0.01f, mirrorZ), new Vector3(0.12f, 0.05f, 0.05f), darkTrim);
            trim.AddBox(new Vector3(side * (mirrorHalf + 0.02f), mirrorDeck + 0.06f, mirrorZ - 0.01f), new Vector3(0.1f, 0.08f, 0.13f), darkTrim);
        }
        var tread = TreadOf(r);
        var floorHalf = car.realTrack * 0.5f - tread * 0.5f - 0.05f;
        var floorTop = shape.LowestDeck() - 0.08f;
        var sill = shape.sill;
        trim.AddBox(new Vector3(0f, (sill - 0.02f + floorTop) * 0.5f, 0f), new Vector3(floorHalf * 2f, floorTop - sill + 0.02f, L * 0.9f), darkTrim);

        var exhausts = new[] { new Vector3(-W * 0.28f, sill + 0.05f, -0.5f * L - 0.05f), new Vector3(W * 0.28f, sill + 0.05f, -0.5f * L - 0.05f) };
        var pipe = Quat.Euler(90f, 0f, 0f);
        foreach (var tip in exhausts) trim.AddCylinder(tip + new Vector3(0f, 0f, 0.06f), 0.045f, 0.2f, 10, chrome, pipe);

        AddExtras(car, s, shape, paint, trim, headLamps);
        var stockWing = StockWing(car, s, shape);

        var outboard = Math.Clamp(W * 0.5f - 0.03f - tread * 0.5f - car.realTrack * 0.5f, -0.06f, 0.15f);
        var name = car.carName;
        var (deckHeight, deckZ) = (shape.Lower(-0.5f * L + 0.22f).top, -0.5f * L + 0.22f);
        // A tailgate body has no boot: its spoilers go on the roof's trailing edge.
        if (s.rearFoot * L < deckZ + 0.1f)
        {
            deckZ = s.rearTop * L - 0.05f;
            deckHeight = shape.Roof(deckZ, shape.Lower(deckZ).top);
        }
        return new CarMeshes
        {
            paint = paint.ToMesh(name + " paint"),
            glass = glass.ToMesh(name + " glass"),
            trim = trim.ToMesh(name + " trim"),
            headLamps = headLamps.ToMesh(name + " head lamps"),
            brakeLamps = lamps.ToMesh(name + " brake lamps"),
            contactShadow = ContactShadow(L, W),
            leftWheel = CarWheels.Build(r, tread, -outboard, -1f).ToMesh(name + " left wheel"),
            rightWheel = CarWheels.Build(r, tread, outboard, 1f).ToMesh(name + " right wheel"),
            stockWing = stockWing?.ToMesh(name + " wing"),
            exhausts = exhausts,
            deckHeight = deckHeight,
            deckZ = deckZ,
        };
    }

    public static float TreadOf(float wheelRadius) => 0.2f + wheelRadius * 0.25f;

    /// <summary>The body's outline functions: deck line, arches, plan-view rounding and the roof line.</summary>
    sealed class Shape
    {
        readonly CarData car;
        readonly Style s;
        public readonly float sill;
        readonly float archRadius, archTop;

        public Shape(CarData car, Style s)
        {
            this.car = car;
            this.s = s;
            sill = car.wheelRadius * 0.75f;
            archRadius = car.wheelRadius + 0.06f;
            archTop = car.wheelRadius + archRadius;
        }

        /// <summary>Bottom and top heights and half width of the lower body at z.</summary>
        public (float bottom, float top, float half) Lower(float z)
        {
            var L = car.length;
            var H = car.height;
            var u = Math.Clamp(z / (0.5f * L), -1f, 1f);
            // Deck line: tail to belt over the rear half, belt to nose over the front, eased.
            var top = u < 0 ? Mathf.Lerp(s.belt, s.tail, Ease(-u)) * H : Mathf.Lerp(s.belt, s.nose, Ease(MathF.Max(0f, (u - 0.1f) / 0.9f))) * H;
            var bottom = sill;
            foreach (var axle in new[] { -0.5f * car.wheelBase, 0.5f * car.wheelBase })
            {
                var dz = z - axle;
                // Fenders rise over the wheels, and the deck stays clear of the arch.
                top += s.fender * H * MathF.Exp(-(dz * dz) / (archRadius * archRadius * 1.6f));
                top = MathF.Max(top, archTop + 0.07f - MathF.Max(0f, MathF.Abs(dz) - archRadius) * 0.8f);
                if (MathF.Abs(dz) < archRadius) bottom = MathF.Max(bottom, car.wheelRadius + MathF.Sqrt(archRadius * archRadius - dz * dz) * 0.98f);
            }
            // Rounded ends: the corners pull in, the bumper's top drops and its bottom tucks up.
            var end = Smooth(s.endStart, 1f, MathF.Abs(u));
            top -= end * end * s.endDrop;
            bottom += end * 0.05f;
            var half = car.width * 0.5f * (1f - s.endPull * end * end);
            bottom = MathF.Min(bottom, top - 0.12f);
            return (bottom, top, half);
        }

        public float LowestDeck()
        {
            var lowest = float.MaxValue;
            for (var i = 0; i <= 40; i++) lowest = MathF.Min(lowest, Lower(-0.45f * car.length + 0.9f * car.length * i / 40).top);
            return lowest;
        }

        /// <summary>The greenhouse's top at z: up the rear window, the roof, down the windscreen.</summary>
        public float Roof(float z, float deck)
        {
            var L = car.length;
            var H = car.height;
            var rise = z < s.rearTop * L
                ? Ease(Math.Clamp((z - s.rearFoot * L) / ((s.rearTop - s.rearFoot) * L), 0f, 1f))
                : z > s.frontTop * L ? 1f - Ease(Math.Clamp((z - s.frontTop * L) / ((s.frontFoot - s.frontTop) * L), 0f, 1f)) * 0.999f : 1f;
            // A crowned roof falls toward the windscreen and the tailgate, highest between them.
            var along = (2f * z - (s.rearTop + s.frontTop) * L) / ((s.frontTop - s.rearTop) * L);
            var roofTop = H * s.roof - 0.01f - s.crown * MathF.Min(along * along, 1f);
            return MathF.Max(deck + 0.06f, deck + 0.01f + (roofTop - deck - 0.01f) * MathF.Sqrt(rise));
        }

        static float Ease(float t) => t * t * (3f - 2f * t);
    }

    static float Smooth(float from, float to, float x)
    {
        var t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    static void AddExtras(CarData car, Style s, Shape shape, MeshBuilder paint, MeshBuilder trim, MeshBuilder headLamps)
    {
        var L = car.length;
        var W = car.width;
        var H = car.height;
        switch (car.body)
        {
            case CarBodyStyle.hatchback:
            {
                // A rubbing strip along each side between the arches keeps the doors from reading as slab.
                var reach = 0.5f * car.wheelBase - car.wheelRadius - 0.14f;
                const float y = 0.46f, height = 0.05f;
                var inner = float.MaxValue;
                for (var i = 0; i <= 8; i++) inner = MathF.Min(inner, SideAt(shape, -reach + reach * i / 4f, y));
                foreach (var side in new[] { -1f, 1f })
                    trim.AddBox(new Vector3(side * (inner + 0.005f), y, 0f), new Vector3(0.03f, height, 2f * reach), darkTrim);
                break;
            }
            case CarBodyStyle.muscle:
            {
                // Bonnet scoop.
                var z = 0.3f * L;
                var deck = shape.Lower(z).top;
                paint.AddBox(new Vector3(0f, deck + 0.03f, z), new Vector3(W * 0.28f, 0.1f, L * 0.16f), MeshBuilder.white, Quat.Euler(-3f, 0f, 0f));
                trim.AddBox(new Vector3(0f, deck + 0.05f, z + L * 0.08f + 0.005f), new Vector3(W * 0.22f, 0.05f, 0.02f), darkTrim);
                break;
            }
            case CarBodyStyle.supercar:
            {
                // Side intakes behind the doors and a splitter under the nose.
                foreach (var side in new[] { -1f, 1f })
                {
                    var z = -0.12f * L;
                    var (bottom, top, half) = shape.Lower(z);
                    trim.AddBox(new Vector3(side * (half - 0.01f), (bottom + top) * 0.5f, z), new Vector3(0.06f, (top - bottom) * 0.4f, L * 0.14f), darkTrim);
                }
                var (noseBottom, _, noseHalf) = shape.Lower(0.5f * L);
                trim.AddBox(new Vector3(0f, noseBottom - 0.01f, 0.5f * L - 0.02f), new Vector3(noseHalf * 2f, 0.03f, 0.2f), darkTrim);
                break;
            }
            case CarBodyStyle.rally:
            {
                // A light bar on the roof and mud flaps behind the wheels.
                var z = s.frontTop * L - 0.12f;
                var roof = H - 0.01f;
                trim.AddBox(new Vector3(0f, roof + 0.04f, z), new Vector3(W * 0.6f, 0.05f, 0.08f), darkTrim);
                for (var k = 0; k < 4; k++)
                    headLamps.AddCylinder(new Vector3((k - 1.5f) * W * 0.15f, roof + 0.09f, z + 0.03f), 0.06f, 0.04f, 10, headlamp, Quat.Euler(90f, 0f, 0f));
                foreach (var axle in new[] { -0.5f, 0.5f })
                foreach (var side in new[] { -1f, 1f })
                {
                    var flapZ = axle * car.wheelBase - car.wheelRadius - 0.14f;
                    trim.AddBox(new Vector3(side * (car.realTrack * 0.5f), shape.sill * 0.7f, flapZ), new Vector3(TreadOf(car.wheelRadius) + 0.02f, shape.sill * 0.9f, 0.02f), darkTrim);
                }
                break;
            }
        }
    }

    /// <summary>Half width of the lower body's side at height y over z (on the straight flank between its rounded edges).</summary>
    static float SideAt(Shape shape, float z, float y)
    {
        var (bottom, top, half) = shape.Lower(z);
        var t = Math.Clamp((y - bottom) / (top - bottom), 0f, 1f);
        return half - 0.06f * (top - bottom) * t;
    }

    /// <summary>The wing the car leaves the factory with: a ducktail lip on the coupé, wings on the rally car and the supercar.</summary>
    static MeshBuilder? StockWing(CarData car, Style s, Shape shape)
    {
        var L = car.length;
        var W = car.width;
        switch (car.body)
        {
            case CarBodyStyle.sports:
            {
                var z = -0.45f * L;
                var deck = shape.Lower(z).top;
                return Wing(W * 0.84f, deck + 0.03f, z, 0.18f, 0f);
            }
            case CarBodyStyle.rally:
            {
                // On the roof's trailing edge, as a rally car's roof spoiler sits.
                var z = s.rearTop * L - 0.02f;
                return Wing(W * 0.8f, shape.Roof(z, shape.Lower(z).top) + 0.03f, z, 0.22f, 0f);
            }
            case CarBodyStyle.supercar:
            {
                var z = -0.43f * L;
                var deck = shape.Lower(z).top;
                return Wing(W * 0.94f, deck + 0.28f, z, 0.32f, 0.27f);
            }
            default:
                return null;
        }
    }

    static MeshBuilder Wing(float span, float height, float z, float chord, float struts)
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, height, z), new Vector3(span, 0.035f, chord), darkTrim, Quat.Euler(-7f, 0f, 0f));
        foreach (var side in new[] { -0.5f, 0.5f })
            b.AddBox(new Vector3(side * (span + 0.02f), height + 0.02f, z), new Vector3(0.02f, 0.12f, chord + 0.04f), darkTrim);
        if (struts > 0f)
            foreach (var side in new[] { -0.3f, 0.3f })
                b.AddBox(new Vector3(side * span, height - struts * 0.5f - 0.01f, z + 0.02f), new Vector3(0.035f, struts, chord * 0.5f), darkTrim);
        return b;
    }

    /// <summary>A soft dark patch under the car: black at the middle, fading to nothing past the body's edges.</summary>
    static Mesh ContactShadow(float length, float width)
    {
        const int across = 6, along = 8;
        var b = new MeshBuilder();
        var first = b.vertexCount;
        for (var j = 0; j <= along; j++)
        for (var i = 0; i <= across; i++)
        {
            var u = (float)i / across * 2f - 1f;
            var v = (float)j / along * 2f - 1f;
            var reach = MathF.Max(MathF.Abs(u), MathF.Abs(v));
            var alpha = Math.Clamp(1.25f * (1f - reach * reach), 0f, 1f);
            b.AddVertex(new Vector3(u * (width * 0.5f + 0.35f), 0.03f, v * (length * 0.5f + 0.4f)), Vector3.UnitY, new Vector2(u, v), new Vector4(1f, 1f, 1f, alpha));
        }
        for (var j = 0; j < along; j++)
        for (var i = 0; i < across; i++)
        {
            var a = first + j * (across + 1) + i;
            b.AddTriangle(a, a + across + 1, a + across + 2);
            b.AddTriangle(a, a + across + 2, a + 1);
        }
        return b.ToMesh("contact shadow");
    }
}
