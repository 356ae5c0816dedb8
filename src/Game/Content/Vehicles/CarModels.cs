/*
 * Turns a CarDesign and a paint into finished meshes. Body and Wreck both go through Get, which
 * builds the two together and caches the pair; Door has a cache and lock of its own, and the
 * steering wheel is made once with the class. BuildBody draws the shape's own hull first, then the
 * lamps, bumpers and wheel wells, then the fittings chosen by flags, with Prism and Bar turning
 * outlines and end points into geometry. Floor and Belt supply the heights, so hull, doors and
 * collision box line up. Callers share the returned meshes, so a change to one shows on every car
 * using it.
 */
namespace OutbreakCity.Game.Content.Vehicles;

/// <summary>
/// The low-poly car bodies. A body is side profiles pushed across the car's width (a painted lower
/// body, a glass cabin whose upward faces are painted roof) plus boxes for bumpers, lamps and fittings,
/// all merged into one mesh. Frame: the ground under the car's centre at the origin, +z forward,
/// wheel centres at (±track/2, radius, ±wheelBase/2). Meshes are built once per kind and paint.
/// </summary>
public static class CarModels
{
    /// <summary>
    /// These must stay above SteeringWheel, whose initialiser uses trim and chrome: static fields
    /// are set in the order they are written.
    /// </summary>
    private static readonly Color trim = new(0.1f, 0.1f, 0.11f), glass = new(0.16f, 0.22f, 0.28f),
        chrome = new(0.7f, 0.72f, 0.75f), headLamp = new(1f, 0.96f, 0.8f), tailLamp = new(0.75f, 0.05f, 0.05f),
        reverseLamp = new(0.95f, 0.95f, 0.95f), tyre = new(0.08f, 0.08f, 0.08f), rim = new(0.55f, 0.56f, 0.58f),
        lightBlue = new(0.15f, 0.3f, 1f), lightRed = new(1f, 0.1f, 0.08f), boxSide = new(0.82f, 0.83f, 0.84f);

    /// <summary>
    /// Keyed by kind and exact paint, so a slightly different colour builds a new pair. Entries are
    /// not removed, so a random paint per car would make the cache grow with the traffic.
    /// </summary>
    private static readonly Dictionary<(string, Color), (Mesh body, Mesh wreck)> cache = new();

    /// <summary>The body mesh of a design in a paint.</summary>
    public static Mesh Body(CarDesign d, Color paint) => Get(d, paint).body;

    /// <summary>The burnt-out copy: the body and its wheels in soot colours.</summary>
    public static Mesh Wreck(CarDesign d, Color paint) => Get(d, paint).wreck;

    private static (Mesh body, Mesh wreck) Get(CarDesign d, Color paint)
    {
        // The lock is held while building, so two threads asking for the same car cannot build it
        // twice; the second waits and finds the finished pair.
        lock (cache)
        {
            if (cache.TryGetValue((d.kind, paint), out var pair)) return pair;
            var mb = new MeshBuilder(d.kind + " body");
            BuildBody(mb, d, paint);
            var body = mb.ToMesh();
            // The wreck starts from the body and adds wheels, which the body mesh lacks because a
            // live car has separate wheel models.
            var wb = new MeshBuilder(d.kind + " wreck");
            wb.Append(body, Matrix4x4.Identity);
            Wheels(wb, d.plan);
            var wreck = wb.ToMesh();
            // Comes after the wheels have been merged in, so that tyres and rims are blackened
            // too.
            Burn(wreck);
            cache[(d.kind, paint)] = pair = (body, wreck);
            return pair;
        }
    }

    private static readonly Dictionary<(string, Color, float), Mesh> doorCache = new();

    /// <summary>A door panel hung from its hinge at the origin, reaching back along −z, with its handle.</summary>
    public static Mesh Door(CarDesign d, Color paint, float length)
    {
        lock (doorCache)
        {
            if (doorCache.TryGetValue((d.kind, paint, length), out var mesh)) return mesh;
            // The panel runs from just above the floor to just under the window line. For the
            // sedan, with radius 0.36 and height 1.35, the floor is 0.288 and the belt 0.9225, so
            // the door spans 0.368 to 0.9025. The truck's starts 0.5 up, level with the top of its
            // chassis rails.
            float y0 = Floor(d.plan) + (d.shape == CarShape.Truck ? 0.5f : 0.08f), y1 = Belt(d) - 0.02f;
            var mb = new MeshBuilder(d.kind + " door");
            // Centred half a length behind the origin, so the front edge lies on the hinge and
            // turning the object about its own y axis swings the door.
            mb.AddBox(new Vector3(0f, (y0 + y1) * 0.5f, -length * 0.5f), new Vector3(0.05f, y1 - y0, length), paint);
            mb.AddBox(new Vector3(0f, y1 - 0.15f, -length * 0.8f), new Vector3(0.08f, 0.05f, 0.18f), chrome);
            doorCache[(d.kind, paint, length)] = mesh = mb.ToMesh();
            return mesh;
        }
    }

    /// <summary>A rim and a hub on a spoke, facing along z.</summary>
    public static Mesh SteeringWheel { get; } = MakeSteeringWheel();

    private static Mesh MakeSteeringWheel()
    {
        var mb = new MeshBuilder("steering wheel");
        // Cylinders stand along y; a quarter turn about x lays their axis along z. The scale is
        // multiplied in first, so it still acts along the cylinder's own axes.
        var face = Matrix4x4.CreateRotationX(MathF.PI / 2f);
        mb.AddCylinder(Matrix4x4.CreateScale(0.38f, 0.035f, 0.38f) * face, 12, trim);
        mb.AddCylinder(Matrix4x4.CreateScale(0.1f, 0.06f, 0.1f) * face, 8, chrome);
        mb.AddBox(new Vector3(0f, -0.09f, 0f), new Vector3(0.04f, 0.18f, 0.03f), trim);
        return mb.ToMesh();
    }

    /// <summary>
    /// Forwarded so that the meshes start at the same height as the collision box; changing the
    /// formula in CarChassis moves both.
    /// </summary>
    public static float Floor(ChassisPlan s) => CarChassis.Floor(s);

    /// <summary>Where the windows start.</summary>
    public static float Belt(CarDesign d) => d.shape switch
    {
        CarShape.Truck => Floor(d.plan) + 1.25f,
        CarShape.Van => Floor(d.plan) + 0.9f,
        CarShape.Buggy => Floor(d.plan) + 0.45f,
        _ => Floor(d.plan) + d.plan.size.Y * 0.47f,
    };

    private static void BuildBody(MeshBuilder mb, CarDesign d, Color paint)
    {
        var s = d.plan;
        float w = s.size.X, h = s.size.Y, l = s.size.Z, hw = w * 0.5f, hl = l * 0.5f;
        // The hull fills the same height as the collision box, floor to floor + size.Y. For the
        // sedan that is 0.288 to 1.638, with the belt at 0.9225.
        float y0 = Floor(s), belt = Belt(d), top = y0 + h;
        Color accent = d.accent;

        switch (d.shape)
        {
            case CarShape.Sedan:
                Prism(mb, hw, paint, paint, P(-hl, y0), P(-hl, belt), P(hl - 0.3f, belt - 0.04f), P(hl, belt - 0.2f), P(hl, y0));
                // The cabin is 10% narrower than the body, which leaves a shoulder under the
                // windows. Its points run rear base, rear roof, front roof, windscreen base, the
                // clockwise order Prism needs.
                Prism(mb, hw * 0.9f, glass, paint, P(-hl * 0.62f, belt), P(-hl * 0.42f, top), P(hl * 0.12f, top), P(hl * 0.42f, belt));
                break;
            case CarShape.Hatch:
                Prism(mb, hw, paint, paint, P(-hl, y0), P(-hl, belt), P(hl - 0.3f, belt - 0.05f), P(hl, belt - 0.22f), P(hl, y0));
                Prism(mb, hw * 0.9f, glass, paint, P(-hl + 0.05f, belt), P(-hl + 0.2f, top), P(hl * 0.15f, top), P(hl * 0.45f, belt));
                break;
            case CarShape.Muscle:
                Prism(mb, hw, paint, paint, P(-hl, y0), P(-hl, belt + 0.04f), P(hl - 0.15f, belt), P(hl, belt - 0.15f), P(hl, y0));
                Prism(mb, hw * 0.88f, glass, paint, P(-hl * 0.55f, belt), P(-hl * 0.3f, top), P(hl * 0.02f, top), P(hl * 0.25f, belt));
                // Bonnet scoop.
                mb.AddBox(new Vector3(0, belt + 0.06f, hl * 0.45f), new Vector3(0.5f, 0.12f, 0.9f), trim);
                break;
            case CarShape.Sports:
                // A wedge: the bonnet falls from near the belt to only 0.25 above the floor at the
                // nose, which is why the lamps get their own height further down.
                Prism(mb, hw, paint, paint, P(-hl, y0 + 0.05f), P(-hl, belt + 0.05f), P(hl * 0.4f, belt - 0.02f), P(hl, y0 + 0.25f), P(hl - 0.1f, y0));
                Prism(mb, hw * 0.84f, glass, paint, P(-hl * 0.55f, belt), P(-hl * 0.25f, top), P(hl * 0.05f, top), P(hl * 0.45f, belt - 0.02f));
                break;
            case CarShape.Suv:
                Prism(mb, hw, paint, paint, P(-hl, y0), P(-hl, belt), P(hl - 0.2f, belt), P(hl, belt - 0.15f), P(hl, y0));
                Prism(mb, hw * 0.93f, glass, paint, P(-hl + 0.02f, belt), P(-hl + 0.08f, top), P(hl * 0.25f, top), P(hl * 0.5f, belt));
                break;
            case CarShape.Pickup:
                Prism(mb, hw, paint, paint, P(-hl, y0), P(-hl, belt), P(hl - 0.25f, belt), P(hl, belt - 0.2f), P(hl, y0));
                Prism(mb, hw * 0.92f, glass, paint, P(-hl * 0.2f, belt), P(-hl * 0.2f, top), P(hl * 0.2f, top), P(hl * 0.42f, belt));
                // The bed's walls and tailgate.
                float bedFront = -hl * 0.22f, bedLen = bedFront + hl;
                // The bed starts just behind the cab's back wall at -0.2 hl. For a length of 5.2
                // it runs from -2.6 to -0.572, which makes bedLen 2.028 and the walls' centre
                // -1.586.
                foreach (float side in new[] { -1f, 1f })
                    mb.AddBox(new Vector3(side * (hw - 0.05f), belt + 0.17f, -hl + bedLen * 0.5f), new Vector3(0.1f, 0.34f, bedLen), paint);
                mb.AddBox(new Vector3(0, belt + 0.17f, -hl + 0.05f), new Vector3(w, 0.34f, 0.1f), paint);
                // Lifted 0.01 above the body's painted top, since two faces at the same height
                // would flicker.
                mb.AddFlatRect(-hw + 0.1f, -hl + 0.1f, hw - 0.1f, bedFront, belt + 0.01f, trim);
                break;
            case CarShape.Truck:
            {
                // The cab takes the front 2.2: for a length of 7 it starts at 1.3. The rails'
                // length l - 2.2 and centre -1.1 follow from the same figure, so the three must
                // change together.
                float cabBack = hl - 2.2f;
                // Chassis rails under the load box, then the cab and the box.
                mb.AddBox(new Vector3(0, y0 + 0.25f, -1.1f), new Vector3(w * 0.8f, 0.5f, l - 2.2f), trim);
                Prism(mb, hw, paint, paint, P(cabBack, y0), P(cabBack, belt), P(hl, belt), P(hl, y0));
                Prism(mb, hw * 0.96f, glass, paint, P(cabBack, belt), P(cabBack, top - 0.6f), P(hl - 0.35f, top - 0.6f), P(hl, belt));
                // Rests on the rails at floor + 0.5 and stops 0.1 short of the cab: with the
                // truck's numbers it runs from -3.5 to 1.2.
                mb.AddBox(new Vector3(0, (y0 + 0.5f + top) * 0.5f, (-hl + cabBack - 0.1f) * 0.5f), new Vector3(w, top - y0 - 0.5f, cabBack - 0.1f + hl), boxSide);
                mb.AddBox(new Vector3(0, y0 + 1.1f, (-hl + cabBack) * 0.5f), new Vector3(w + 0.02f, 0.3f, cabBack + hl - 0.3f), accent);
                break;
            }
            case CarShape.Van:
            {
                Vector2 screenTop = P(hl - 1.2f, top), screenBottom = P(hl - 0.35f, belt + 0.35f);
                Prism(mb, hw, paint, paint, P(-hl, y0), P(-hl, top), screenTop, screenBottom, P(hl, belt - 0.15f), P(hl, y0));
                // Windscreen just proud of the sloping front, and the cab's side windows.
                var slope = Vector2.Normalize(screenBottom - screenTop);
                // The screen's direction turned a quarter anticlockwise points out of the body. On
                // the traffic van the slope is (0.707, -0.707), so the lift is about 0.007 forward
                // and 0.007 up, enough to keep the glass off the paint.
                var lift = new Vector2(-slope.Y, slope.X) * 0.01f;
                // Taking 6% to 94% of the slope leaves a painted border above and below the glass.
                Vector2 hi = Vector2.Lerp(screenTop, screenBottom, 0.06f) + lift, lo = Vector2.Lerp(screenTop, screenBottom, 0.94f) + lift;
                float gx = hw * 0.85f;
                mb.AddQuad(new Vector3(gx, lo.Y, lo.X), new Vector3(gx, hi.Y, hi.X), new Vector3(-gx, hi.Y, hi.X), new Vector3(-gx, lo.Y, lo.X), glass);
                foreach (float side in new[] { -1f, 1f })
                    mb.AddBox(new Vector3(side * hw, belt + 0.45f, hl - 1.3f), new Vector3(0.03f, 0.6f, 0.7f), glass);
                mb.AddBox(new Vector3(0, y0 + 0.9f, -0.5f), new Vector3(w + 0.02f, 0.25f, l - 2.4f), accent);
                break;
            }
            case CarShape.Buggy:
            {
                // An open tub, an engine at the back and a roll cage of tubes.
                Prism(mb, hw * 0.85f, paint, paint, P(-hl + 0.3f, y0), P(-hl + 0.3f, belt), P(hl - 0.5f, belt), P(hl, y0 + 0.25f), P(hl - 0.2f, y0));
                mb.AddBox(new Vector3(0, belt + 0.15f, -hl + 0.55f), new Vector3(0.9f, 0.4f, 0.7f), chrome);
                float cage = 0.07f, cx = hw * 0.7f, front = hl * 0.3f, back = -hl * 0.4f;
                foreach (float side in new[] { -1f, 1f })
                {
                    mb.AddBox(new Vector3(side * cx, (belt + top) * 0.5f, back), new Vector3(cage, top - belt, cage), trim);
                    // The front tube leans back: its foot is 0.5 further forward than its top,
                    // where it meets the roof tube.
                    Bar(mb, new Vector3(side * cx, belt, front + 0.3f), new Vector3(side * cx, top, front - 0.2f), cage, trim);
                    Bar(mb, new Vector3(side * cx, top, front - 0.2f), new Vector3(side * cx, top, back), cage, trim);
                    // Wide mudguards over each wheel.
                    foreach (float z in new[] { s.wheelBase * 0.5f, -s.wheelBase * 0.5f })
                        mb.AddBox(new Vector3(side * (s.track * 0.5f), s.wheelRadius * 2f + 0.08f, z), new Vector3(0.45f, 0.05f, s.wheelRadius * 2.2f), paint);
                }
                mb.AddBox(new Vector3(0, top, front - 0.2f), new Vector3(cx * 2f + cage, cage, cage), trim);
                mb.AddBox(new Vector3(0, top, back), new Vector3(cx * 2f + cage, cage, cage), trim);
                mb.AddBox(new Vector3(0, top + 0.02f, (front + back) * 0.5f - 0.1f), new Vector3(cx * 2f, 0.04f, front - back - 0.3f), Shade(paint, 0.8f));
                break;
            }
        }

        // Lamps, bumpers and wheel wells, common to every body.
        float lampY = d.shape is CarShape.Truck or CarShape.Van ? y0 + 0.65f : belt - 0.18f;
        // The usual belt - 0.18 would hang in the air here: with a floor of 0.288 the nose ends at
        // 0.538, but the lamp would be centred at 0.625. This puts it at 0.508.
        if (d.shape == CarShape.Sports) lampY = y0 + 0.22f;
        float lampX = hw * 0.72f, lampW = MathF.Min(0.4f, w * 0.18f);
        foreach (float side in new[] { -1f, 1f })
        {
            // Lamps are centred 0.01 outside the hull and are 0.04 deep, so they sink in 0.01 and
            // show 0.03.
            mb.AddBox(new Vector3(side * lampX, lampY, hl + 0.01f), new Vector3(lampW, 0.14f, 0.04f), headLamp);
            mb.AddBox(new Vector3(side * lampX, y0 + 0.45f, -hl - 0.01f), new Vector3(lampW, 0.14f, 0.04f), tailLamp);
            // The reversing lamp sits inboard of the tail lamp: 0.07 less its own half width of
            // 0.06 leaves a gap of 0.01.
            mb.AddBox(new Vector3(side * (lampX - lampW * 0.5f - 0.07f), y0 + 0.45f, -hl - 0.01f), new Vector3(0.12f, 0.1f, 0.04f), reverseLamp);
            // The wells are dark panels laid on the hull's sides, not holes. The buggy has open
            // wheels under mudguards and goes without.
            if (d.shape != CarShape.Buggy)
                foreach (float z in new[] { s.wheelBase * 0.5f, -s.wheelBase * 0.5f })
                    mb.AddBox(new Vector3(side * (hw + 0.005f), y0 + s.wheelRadius * 0.35f, z), new Vector3(0.03f, s.wheelRadius * 0.9f, s.wheelRadius * 2.3f), trim);
        }
        float bumper = d.shape == CarShape.Buggy ? w * 0.7f : w + 0.04f;
        mb.AddBox(new Vector3(0, y0 + 0.12f, hl + 0.04f), new Vector3(bumper, 0.18f, 0.1f), d.shape == CarShape.Truck ? chrome : trim);
        mb.AddBox(new Vector3(0, y0 + 0.12f, -hl - 0.04f), new Vector3(bumper, 0.18f, 0.1f), trim);
        // A dark grille between the headlamps. It reaches 0.175 w to each side and the lamps begin
        // at 0.27 w or further out, so they do not meet.
        if (d.shape is not (CarShape.Buggy or CarShape.Sports))
            mb.AddBox(new Vector3(0, lampY, hl + 0.01f), new Vector3(w * 0.35f, 0.16f, 0.03f), trim);

        // Fittings.
        if ((d.extras & CarExtras.Stripes) != 0)
        {
            // The else further down belongs to this test: police cars get side panels, others get
            // the two strips.
            if (d.police)
                foreach (float side in new[] { -1f, 1f })
                    mb.AddBox(new Vector3(side * (hw + 0.01f), (y0 + belt) * 0.5f + 0.05f, 0.1f), new Vector3(0.02f, (belt - y0) * 0.55f, l * 0.42f), accent);
            else
                foreach (float x in new[] { -0.18f, 0.18f })
                {
                    mb.AddBox(new Vector3(x, belt + 0.005f, hl * 0.45f), new Vector3(0.16f, 0.02f, hl * 1.1f - 0.3f), trim);
                    mb.AddBox(new Vector3(x, y0 + h + 0.005f, -hl * 0.14f), new Vector3(0.16f, 0.02f, hl * 0.55f), trim);
                }
        }
        // The band is ten blocks, each 0.13 hl long, from -0.6 hl forward. Odd blocks are raised
        // by 0.08, exactly one block's height, which makes two rows of alternating squares.
        if ((d.extras & CarExtras.TaxiSign) != 0)
        {
            mb.AddBox(new Vector3(0, top + 0.1f, -hl * 0.15f), new Vector3(0.6f, 0.2f, 0.25f), new Color(1f, 0.95f, 0.6f));
            // A chequered band along each side.
            for (int i = 0; i < 10; i++)
                foreach (float side in new[] { -1f, 1f })
                    mb.AddBox(new Vector3(side * (hw + 0.01f), belt - 0.12f + (i % 2) * 0.08f, -hl * 0.6f + i * hl * 0.13f), new Vector3(0.02f, 0.08f, hl * 0.13f), trim);
        }
        if ((d.extras & CarExtras.LightBar) != 0)
        {
            mb.AddBox(new Vector3(0, top + 0.04f, -hl * 0.15f), new Vector3(1.1f, 0.08f, 0.28f), trim);
            mb.AddBox(new Vector3(-0.3f, top + 0.12f, -hl * 0.15f), new Vector3(0.45f, 0.1f, 0.24f), lightBlue);
            mb.AddBox(new Vector3(0.3f, top + 0.12f, -hl * 0.15f), new Vector3(0.45f, 0.1f, 0.24f), lightRed);
        }
        if ((d.extras & CarExtras.Spoiler) != 0)
        {
            // The posts below reach from belt + 0.01 to belt + 0.23, so they start inside the
            // tail, whose rear edge is at belt + 0.05, and end inside this blade.
            mb.AddBox(new Vector3(0, belt + 0.25f, -hl + 0.2f), new Vector3(w * 0.9f, 0.05f, 0.35f), trim);
            foreach (float side in new[] { -1f, 1f })
                mb.AddBox(new Vector3(side * w * 0.35f, belt + 0.12f, -hl + 0.22f), new Vector3(0.06f, 0.22f, 0.12f), trim);
        }
        if ((d.extras & CarExtras.RoofRack) != 0)
            foreach (float side in new[] { -1f, 1f })
                mb.AddBox(new Vector3(side * hw * 0.75f, top + 0.05f, -hl * 0.3f), new Vector3(0.06f, 0.1f, l * 0.45f), chrome);
    }

    /// <summary>The four wheels as simple tyres with a hub, for the wreck.</summary>
    private static void Wheels(MeshBuilder mb, ChassisPlan s)
    {
        foreach (float x in new[] { -s.track * 0.5f, s.track * 0.5f })
            foreach (float z in new[] { -s.wheelBase * 0.5f, s.wheelBase * 0.5f })
            {
                // The turn about z lays the cylinder's axis along the axle, and the move comes
                // last so that the turn happens about the wheel's own centre.
                var place = Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(x, s.wheelRadius, z);
                mb.AddCylinder(Matrix4x4.CreateScale(s.wheelRadius * 2f, 0.28f, s.wheelRadius * 2f) * place, 10, tyre);
                // Slightly wider than the tyre, 0.3 against 0.28, so the hub shows by 0.01 on each
                // side.
                mb.AddCylinder(Matrix4x4.CreateScale(s.wheelRadius * 1.1f, 0.3f, s.wheelRadius * 1.1f) * place, 8, rim);
            }
    }

    /// <summary>Soot: every colour darkened towards a charred brown-grey.</summary>
    private static void Burn(Mesh mesh)
    {
        var soot = new Color(0.07f, 0.06f, 0.055f);
        for (int i = 0; i < mesh.colors.Count; i++)
        {
            var c = mesh.colors[i];
            // Only a trace of the old colour is kept: black becomes the soot colour itself and
            // white becomes (0.14, 0.12, 0.105), so glass, paint and lamps can just be told apart.
            mesh.colors[i] = new Color(soot.r + c.r * 0.07f, soot.g + c.g * 0.06f, soot.b + c.b * 0.05f);
        }
        mesh.MarkChanged();
    }

    /// <summary>
    /// Takes z first, so in a profile point X is the distance along the car and Y the height.
    /// Swapping them would still compile.
    /// </summary>
    private static Vector2 P(float z, float y) => new(z, y);

    private static Color Shade(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);

    /// <summary>
    /// A convex side profile (z, y), given clockwise with +z to the right, pushed across ±halfWidth:
    /// sides in <paramref name="side"/>, the faces round its edge in <paramref name="side"/> too except the
    /// upward ones, which take <paramref name="roof"/> (so a glass cabin gets a painted roof).
    /// </summary>
    private static void Prism(MeshBuilder mb, float halfWidth, Color side, Color roof, params ReadOnlySpan<Vector2> profile)
    {
        // Needs three or more points, without repeating the first at the end: the last edge is
        // closed by the modulo below, and a repeated point would give an edge of no length and no
        // direction.
        int n = profile.Length;
        Span<Vector3> face = stackalloc Vector3[n];
        for (int k = 0; k < n; k++) face[k] = new Vector3(halfWidth, profile[k].Y, profile[k].X);
        mb.AddConvexPolygon(face, side);
        // The other side takes the points in reverse, so that it faces the opposite way.
        for (int k = 0; k < n; k++) face[k] = new Vector3(-halfWidth, profile[n - 1 - k].Y, profile[n - 1 - k].X);
        mb.AddConvexPolygon(face, side);
        for (int k = 0; k < n; k++)
        {
            var a = profile[k];
            var b = profile[(k + 1) % n];
            // The edge's X equals the upward part of its outward normal, and 0.85 lets faces
            // within about 32 degrees of level count as roof. On the sedan's cabin the roof gives
            // 1 and is painted, the windscreen about 0.69 and stays glass. The underside runs
            // backwards, gives -1 and keeps the side colour.
            var edge = Vector2.Normalize(b - a);
            // The profile runs clockwise, so its outward normal is the edge turned anticlockwise: (-y, x).
            bool upward = edge.X > 0.85f;
            mb.AddQuad(new Vector3(-halfWidth, a.Y, a.X), new Vector3(-halfWidth, b.Y, b.X), new Vector3(halfWidth, b.Y, b.X),
                new Vector3(halfWidth, a.Y, a.X), upward ? roof : side);
        }
    }

    /// <summary>A square tube from one point to another.</summary>
    private static void Bar(MeshBuilder mb, Vector3 from, Vector3 to, float thickness, Color color)
    {
        var along = to - from;
        float length = along.Length();
        // Too short a bar has no usable direction, and dividing by its length would fail; nothing
        // is drawn.
        if (length < 1e-4f) return;
        var dir = along / length;
        // Turn the box's y axis onto the bar's direction.
        var axis = Vector3.Cross(Vector3.UnitY, dir);
        // The clamp matters because rounding can push the dot product just past 1, where Acos
        // returns NaN.
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.UnitY, dir), -1f, 1f));
        // An upright bar gives a cross product of almost zero, which cannot be normalised. No turn
        // is needed then, and a bar pointing straight down looks the same because the box is
        // symmetrical.
        var rot = axis.LengthSquared() < 1e-8f ? Matrix4x4.Identity : Matrix4x4.CreateFromAxisAngle(Vector3.Normalize(axis), angle);
        mb.AddBox(Matrix4x4.CreateScale(thickness, length, thickness) * rot * Matrix4x4.CreateTranslation((from + to) * 0.5f), color);
    }
}
