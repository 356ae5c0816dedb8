/*
 * Holds the catalogue of cars as data, built once when the class is first used and looked up by
 * kind through All. CarChassis takes a design's plan, builds the physics from its numbers and runs
 * its tune callback on the settings of each new car. CarModels reads the shape, extras, accent and
 * plan sizes to make the meshes. The designs are single shared objects with writable fields, so
 * changing one at run time affects the cars built from it afterwards.
 */
using OutbreakCity.Game.Common;
using OutbreakCity.Game.Vehicles;

namespace OutbreakCity.Game.Content.Vehicles;

/// <summary>Extra fittings on a car's body.</summary>
[Flags]
public enum CarExtras { None = 0, Stripes = 1, TaxiSign = 2, LightBar = 4, Spoiler = 8, RoofRack = 16 }

/// <summary>Everything that makes one kind of car: its driving plan, its looks, seats, sounds and status.</summary>
public sealed class CarDesign
{
    /// <summary>
    /// Key of All and part of the mesh cache keys in CarModels. Two designs with one kind could not
    /// both be listed, and an edit to a design's shape after its first mesh was built would not
    /// show, because the cached mesh is found by kind and paint.
    /// </summary>
    public required string kind;
    /// <summary>The root object's name; the buggy's exact name shows the boost button.</summary>
    public required string objectName;
    /// <summary>
    /// The plan has a name of its own, which CarChassis gives to the root it builds; it lacks the
    /// "(Clone)" ending that objectName carries.
    /// </summary>
    public required ChassisPlan plan;
    public required CarShape shape;
    /// <summary>
    /// The design's own colour. CarModels does not read it but takes the paint as an argument,
    /// which is how one design can appear in several colours.
    /// </summary>
    public required Color paint;
    /// <summary>
    /// In the body mesh this colours the band on trucks and vans and the side panels of a police
    /// car. Other bodies do not use it, and ordinary stripes are drawn in the dark trim colour.
    /// </summary>
    public Color accent = new(0.12f, 0.12f, 0.13f);
    /// <summary>
    /// Flags that may be combined: the police car's LightBar and Stripes give 4 | 1 = 5, and
    /// CarModels tests each bit separately.
    /// </summary>
    public CarExtras extras;
    public float health = 1000f;
    public VehicleType type = VehicleType.None;
    /// <summary>
    /// In the body mesh this turns Stripes from two strips over bonnet and roof into a panel on
    /// each side.
    /// </summary>
    public bool police;
    /// <summary>2 (driver and front passenger) or 4.</summary>
    public int seats = 4;
    /// <summary>Engine pulses a second at idle, and the horn's lower note.</summary>
    public float engineHz = 45f, hornHz = 400f;

    /// <summary>
    /// Must stay above All: static fields are set in the order they are written, and Build reads
    /// entries 0, 1 and 4 of this array while All is being set.
    /// </summary>
    public static readonly Color[] TrafficPaints =
    [
        new(0.7f, 0.72f, 0.74f), new(0.15f, 0.25f, 0.5f), new(0.5f, 0.1f, 0.1f),
        new(0.2f, 0.4f, 0.25f), new(0.85f, 0.83f, 0.78f), new(0.35f, 0.3f, 0.28f),
    ];

    /// <summary>The designs by kind; the traffic hatch, sedan and van take a paint from <see cref="TrafficPaints"/> per car.</summary>
    public static readonly IReadOnlyDictionary<string, CarDesign> All = Build();

    /// <summary>
    /// Runs once, from the initialiser of All. The tune callbacks are only stored here; each runs
    /// later, once per car built, and settings it leaves alone keep their defaults.
    /// </summary>
    private static Dictionary<string, CarDesign> Build()
    {
        var list = new CarDesign[]
        {
            new()
            {
                kind = "car0", objectName = "Sedan(Clone)", shape = CarShape.Sedan, paint = new(0.16f, 0.32f, 0.68f),
                plan = Plan("Sedan", 1300f, new(1.85f, 1.35f, 4.5f), 2.7f, 1.56f, 0.36f, s => { s.carPower = 120f; s.stiffness = 1.85f; }),
                health = 1000f, engineHz = 42f, hornHz = 420f,
            },
            new()
            {
                kind = "car1", objectName = "Pickup(Clone)", shape = CarShape.Pickup, paint = new(0.62f, 0.12f, 0.1f), seats = 2,
                plan = Plan("Pickup", 1900f, new(2f, 1.7f, 5.2f), 3.1f, 1.7f, 0.42f, s =>
                {
                    // Springs and dampers follow the mass: 32000 / 1900 is about 17 per unit of
                    // mass here, and about 16 for the SUV and both vans. A change of mass calls
                    // for a matching change of both.
                    s.carPower = 150f; s.springs = 32000f; s.dampers = 2200f; s.LimitForwardSpeed = 180f;
                    s.stiffness = 2.05f; s.brakePower = 14000f;
                    // The first ratio is negative and the others fall step by step, from 10 to
                    // 2.8. The assignment replaces the whole default list, so it has to include
                    // the negative entry.
                    s.gears = [-11f, 10f, 7f, 5f, 3.5f, 2.8f];
                }),
                health = 1300f, engineHz = 34f, hornHz = 330f,
            },
            new()
            {
                kind = "car2", objectName = "Truck(Clone)", shape = CarShape.Truck, paint = new(0.9f, 0.9f, 0.88f),
                accent = new(0.85f, 0.45f, 0.08f), seats = 2,
                plan = Plan("Truck", 5000f, new(2.4f, 2.9f, 7f), 4.2f, 2f, 0.52f, s =>
                {
                    s.carPower = 320f; s.shiftPower = 360f; s.springs = 70000f; s.dampers = 5000f; s.brakePower = 20000f;
                    s.stiffness = 1.45f;
                    // This replaces the default centre, and CarChassis then adds the wheel mount's
                    // height. The truck's -1 thus ends at 0.52 + 0.9 × Distance - 1 above the
                    // ground. A low centre keeps a tall body from tipping in turns.
                    s.maxSteerAngle = 22f; s.LimitForwardSpeed = 130f; s.shiftCentre = new(0f, -1f, 0.3f);
                    s.gears = [-12f, 12f, 8f, 6f, 4.5f, 3.5f];
                }),
                health = 2500f, engineHz = 26f, hornHz = 210f,
            },
            new()
            {
                kind = "car3", objectName = "Muscle(Clone)", shape = CarShape.Muscle, paint = new(0.88f, 0.42f, 0.06f),
                extras = CarExtras.Stripes, seats = 2,
                plan = Plan("Muscle", 1550f, new(1.95f, 1.25f, 4.8f), 2.85f, 1.62f, 0.38f, s =>
                {
                    s.carPower = 170f; s.shiftPower = 220f; s.stiffness = 2.05f; s.brakePower = 12000f; s.LimitForwardSpeed = 240f;
                }),
                health = 1100f, engineHz = 30f, hornHz = 370f,
            },
            new()
            {
                kind = "car4", objectName = "Sports(Clone)", shape = CarShape.Sports, paint = new(0.95f, 0.78f, 0.08f),
                extras = CarExtras.Spoiler, seats = 2,
                plan = Plan("Sports", 1250f, new(1.95f, 1.1f, 4.4f), 2.6f, 1.66f, 0.36f, s =>
                {
                    s.carPower = 180f; s.shiftPower = 240f; s.stiffness = 2.4f; s.brakePower = 12000f; s.maxSteerAngle = 28f;
                    // Firm, yet the preload stays under its weight so it rests on its springs, not at full travel.
                    s.springs = 27000f; s.shiftCentre = new(0f, -0.6f, 0f); s.LimitForwardSpeed = 280f;
                    // One forward ratio more than the pickup and the truck have, ending in a
                    // taller top gear of 2.6 to suit the higher speed limit.
                    s.gears = [-10f, 9f, 6.5f, 5f, 4f, 3.2f, 2.6f];
                }),
                health = 900f, engineHz = 58f, hornHz = 480f,
            },
            new()
            {
                kind = "car5", objectName = "Suv(Clone)", shape = CarShape.Suv, paint = new(0.18f, 0.3f, 0.2f),
                extras = CarExtras.RoofRack,
                plan = Plan("Suv", 2200f, new(2f, 1.8f, 4.8f), 2.85f, 1.7f, 0.44f, s =>
                {
                    s.carPower = 160f; s.springs = 35000f; s.dampers = 2400f; s.LimitForwardSpeed = 190f;
                    s.stiffness = 2f; s.brakePower = 16000f;
                    s.shiftCentre = new(0f, -0.9f, 0f);
                }),
                health = 1500f, engineHz = 36f, hornHz = 350f,
            },
            new()
            {
                kind = "traffic", objectName = "TrafficCar(Clone)", shape = CarShape.Hatch, paint = TrafficPaints[0],
                plan = Plan("TrafficCar", 1100f, new(1.75f, 1.45f, 3.9f), 2.5f, 1.5f, 0.33f, s => { s.carPower = 100f; s.LimitForwardSpeed = 170f; s.stiffness = 1.7f; }),
                health = 800f, engineHz = 48f, hornHz = 450f,
            },
            new()
            {
                kind = "sedan", objectName = "TrafficSedan(Clone)", shape = CarShape.Sedan, paint = TrafficPaints[1],
                plan = Plan("TrafficSedan", 1300f, new(1.85f, 1.35f, 4.5f), 2.7f, 1.56f, 0.36f, s => { s.carPower = 110f; s.LimitForwardSpeed = 190f; }),
                health = 1000f, engineHz = 43f, hornHz = 410f,
            },
            new()
            {
                kind = "van", objectName = "TrafficVan(Clone)", shape = CarShape.Van, paint = TrafficPaints[4],
                plan = Plan("TrafficVan", 2200f, new(1.95f, 2.1f, 4.9f), 3f, 1.7f, 0.38f, s =>
                {
                    s.carPower = 150f; s.springs = 36000f; s.dampers = 2700f; s.LimitForwardSpeed = 160f;
                    s.shiftCentre = new(0f, -1f, 0f);
                }),
                health = 1300f, engineHz = 37f, hornHz = 320f,
            },
            new()
            {
                kind = "taxi", objectName = "Taxi(Clone)", shape = CarShape.Sedan, paint = new(0.96f, 0.76f, 0.1f),
                extras = CarExtras.TaxiSign, type = VehicleType.Taxi,
                plan = Plan("Taxi", 1350f, new(1.85f, 1.35f, 4.6f), 2.75f, 1.56f, 0.36f, s => { s.carPower = 115f; s.stiffness = 1.9f; s.brakePower = 9000f; }),
                health = 1000f, engineHz = 44f, hornHz = 430f,
            },
            new()
            {
                kind = "cargo", objectName = "CargoVan(Clone)", shape = CarShape.Van, paint = new(0.92f, 0.92f, 0.9f),
                accent = new(0.2f, 0.35f, 0.6f), type = VehicleType.Cargo, seats = 2,
                plan = Plan("CargoVan", 2500f, new(2f, 2.3f, 5.2f), 3.2f, 1.72f, 0.4f, s =>
                {
                    s.carPower = 170f; s.springs = 40000f; s.dampers = 3000f; s.LimitForwardSpeed = 160f;
                    s.stiffness = 1.9f; s.brakePower = 18000f;
                    s.shiftCentre = new(0f, -1f, 0f);
                }),
                health = 1400f, engineHz = 38f, hornHz = 300f,
            },
            new()
            {
                kind = "police", objectName = "Police(Clone)", shape = CarShape.Sedan, paint = new(0.08f, 0.09f, 0.12f),
                accent = new(0.92f, 0.92f, 0.92f), extras = CarExtras.LightBar | CarExtras.Stripes, police = true,
                plan = Plan("Police", 1450f, new(1.9f, 1.35f, 4.7f), 2.8f, 1.6f, 0.37f, s =>
                {
                    s.carPower = 160f; s.shiftPower = 200f; s.stiffness = 2f; s.brakePower = 11000f; s.LimitForwardSpeed = 240f;
                }),
                health = 1500f, engineHz = 40f, hornHz = 390f,
            },
            new()
            {
                kind = "buggy", objectName = "Buggy(Clone)", shape = CarShape.Buggy, paint = new(0.5f, 0.8f, 0.12f), seats = 2,
                plan = Plan("Buggy", 900f, new(1.9f, 1.4f, 3.6f), 2.4f, 1.7f, 0.45f, s =>
                {
                    // Softer springs suit the low mass: 18000 / 900 is 20 per unit of mass. The
                    // wheels are also lighter than the default, 600 against 1000, so they spin up
                    // faster under power.
                    s.carPower = 150f; s.shiftPower = 260f; s.springs = 18000f; s.dampers = 1200f;
                    s.maxSteerAngle = 30f; s.stiffness = 2.15f; s.shiftCentre = new(0f, -0.7f, 0f);
                }, wheelWeight: 600f),
                health = 800f, engineHz = 62f, hornHz = 520f,
            },
        };
        // Throws on a repeated kind. As this runs in a static initialiser, a duplicate would make
        // the whole class unusable at its first use.
        return list.ToDictionary(d => d.kind);
    }

    // Grip (stiffness) and brakes are tuned per car on asphalt: full-lock cornering near 1 g (the sports car more, the
    // truck less) and a stop from 100 on the dial in 65-80 m, the brakes strong enough to lock the wheels.
    private static ChassisPlan Plan(string name, float mass, Vector3 size, float wheelBase, float track, float radius, Action<VehicleControl.CarSetting> tune,
        float wheelWeight = 1000f) =>
        new() { name = name, mass = mass, size = size, wheelBase = wheelBase, track = track, wheelRadius = radius, tune = tune, wheelWeight = wheelWeight };
}
