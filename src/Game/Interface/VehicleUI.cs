using OutbreakCity.Game.Vehicles;
using OutbreakCity.Game.Progress;

namespace OutbreakCity.Game.Interface;

/// <summary>
/// The seated interfaces: "Car_UI" (tachometer with its needle, speed and gear, the nitro button, the
/// get-out button and the helicopter's height readout), "Tank_UI" (get out, fire, change gun) and the
/// get-in button shown beside a vehicle. All start hidden; the seat logic switches them.
/// </summary>
public static class VehicleUI
{
    private static readonly Color panel = new(0.07f, 0.08f, 0.09f, 0.8f), buttonColor = new(0.18f, 0.2f, 0.23f, 0.9f),
        accent = new(1f, 0.42f, 0.1f), label = new(0.93f, 0.94f, 0.96f);

    /// <summary>Builds the three and hands them to the hub.</summary>
    public static void Build(GameManager hub)
    {
        var root = new GameObject("Vehicle HUD");
        root.AddComponent<Canvas>(c => { c.sortOrder = 4; c.matchWidthOrHeight = 1f; });
        hub.Car_UI = BuildCar(root.transform, hub);
        hub.Tank_UI = BuildTank(root.transform);
        hub.getInVehicle = BuildGetIn(root.transform);
    }

    private static DriveVehicle? Player() => GameManager.instance?.player?.GetComponent<DriveVehicle>();

    private static GameObject BuildCar(Transform parent, GameManager hub)
    {
        var car = RectTransform.Create("Car_UI", parent).Stretch().gameObject;

        // Left of the weapon button, which stays on screen.
        var dial = Box("Tachometer", car.transform, new Vector2(1f, 0f), new Vector2(-190f, 20f), new Vector2(230f, 230f), new Vector2(1f, 0f), Color.white);
        dial.GetComponent<Image>()!.sprite = DialSprite(128);
        Scale(dial.transform);
        // Shorter than the scale's numbers, so the needle never hides what it points at.
        var needle = RectTransform.Create("Needle", dial.transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(6f, 62f), new Vector2(0.5f, 0f));
        needle.gameObject.AddComponent<Image>(i => { i.color = accent; i.raycastTarget = false; });
        // In the wedge between the red line and the needle's rest, which the needle never sweeps.
        var speed = Label(dial.transform, "Speed", new Vector2(0.5f, 0.5f), new Vector2(40f, -36f), new Vector2(90f, 40f), 32);
        // The number is the game's speed (metres a second × 2.7), not km/h: the label claims no unit it is not.
        Label(dial.transform, "Unit", new Vector2(0.5f, 0.5f), new Vector2(40f, -60f), new Vector2(80f, 16f), 12).text = "SPEED";
        var gear = Label(dial.transform, "Gear", new Vector2(0.5f, 0.66f), Vector2.Zero, new Vector2(60f, 40f), 30);
        gear.text = "N";
        hub.speedText = speed;
        hub.gearText = gear;
        hub.tachometerNeedle = needle;
        hub.thisAngle = GameUI.NeedleAngle(0f);
        needle.transform.localRotation = Quat.Euler(0f, 0f, -hub.thisAngle);

        var nitro = Button(car.transform, "Nitro", "NITRO", new Vector2(1f, 0f), new Vector2(-440f, 40f), new Vector2(120f, 60f), new Vector2(1f, 0f));
        nitro.SetActive(false);
        hub.nitro = nitro;

        var exit = Button(car.transform, "Get Out", "EXIT  (E)", new Vector2(1f, 1f), new Vector2(-270f, -20f), new Vector2(150f, 56f), new Vector2(1f, 1f));
        exit.GetComponent<Button>()!.onClick += () => Player()?.RequestUse();
        hub.outVeh = exit;

        // The helicopter's own readout in place of the car's dial: height over the streets and climb.
        var heli = Box("Heli Height", car.transform, new Vector2(1f, 0f), new Vector2(-190f, 20f), new Vector2(230f, 120f), new Vector2(1f, 0f), panel);
        Label(heli.transform, "Title", new Vector2(0f, 1f), new Vector2(12f, -8f), new Vector2(100f, 40f), 18, new Vector2(0f, 1f)).text = "HEIGHT";
        hub.heightText = Label(heli.transform, "Height", new Vector2(1f, 1f), new Vector2(-44f, -8f), new Vector2(110f, 40f), 30, new Vector2(1f, 1f));
        Label(heli.transform, "Unit", new Vector2(1f, 1f), new Vector2(-12f, -8f), new Vector2(30f, 40f), 18, new Vector2(1f, 1f)).text = "m";
        Label(heli.transform, "Climb Title", new Vector2(0f, 0f), new Vector2(12f, 10f), new Vector2(100f, 40f), 18, new Vector2(0f, 0f)).text = "CLIMB";
        var climb = Label(heli.transform, "Climb", new Vector2(1f, 0f), new Vector2(-12f, 10f), new Vector2(140f, 40f), 24, new Vector2(1f, 0f));
        heli.SetActive(false);

        var lights = Button(car.transform, "Police Lights", "LIGHTS", new Vector2(1f, 0f), new Vector2(-440f, 110f), new Vector2(120f, 50f), new Vector2(1f, 0f));
        lights.GetComponent<Button>()!.onClick += () => Player()?.Light();
        lights.SetActive(false);

        car.AddComponent<Dashboard>(d => { d.nitro = nitro.GetComponent<Button>(); d.heliPanel = heli; d.lights = lights; d.dial = dial; d.climbText = climb; });
        car.SetActive(false);
        return car;
    }

    private static GameObject BuildTank(Transform parent)
    {
        var tank = RectTransform.Create("Tank_UI", parent).Stretch().gameObject;
        var exit = Button(tank.transform, "Get Out", "EXIT  (E)", new Vector2(1f, 1f), new Vector2(-270f, -20f), new Vector2(150f, 56f), new Vector2(1f, 1f));
        exit.GetComponent<Button>()!.onClick += () => Player()?.RequestUse();
        var fire = Button(tank.transform, "Fire", "FIRE", new Vector2(1f, 0f), new Vector2(-30f, 30f), new Vector2(130f, 130f), new Vector2(1f, 0f));
        fire.GetComponent<Button>()!.onClick += () => EngineObject.FindObjectOfType<TankController>()?.FireWeapon();
        var gun = Button(tank.transform, "Switch Gun", "GUN  (Tab)", new Vector2(1f, 0f), new Vector2(-180f, 30f), new Vector2(130f, 56f), new Vector2(1f, 0f));
        gun.GetComponent<Button>()!.onClick += () => EngineObject.FindObjectOfType<TankController>()?.SwitchGun();
        // The gun sight, where the launcher in use points.
        var sight = RectTransform.Create("Sight", tank.transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(34f, 34f));
        sight.gameObject.AddComponent<Image>(i => { i.sprite = DialSprite(64, 0.12f); i.color = new Color(1f, 1f, 1f, 0.7f); i.raycastTarget = false; });
        sight.gameObject.AddComponent<TankSight>(s => s.canvas = parent.GetComponentInParent<Canvas>());
        tank.SetActive(false);
        return tank;
    }

    private static GameObject BuildGetIn(Transform parent)
    {
        // Over the weapon button, clear of the hero in the middle of the screen.
        var button = Button(parent, "Get In", "GET IN  (E)", new Vector2(1f, 0f), new Vector2(-24f, 130f), new Vector2(190f, 60f), new Vector2(1f, 0f));
        button.GetComponent<Button>()!.onClick += () => Player()?.RequestUse();
        button.SetActive(false);
        return button;
    }

    /// <summary>The tachometer's scale: a tick every 500 turns a minute along the needle's sweep, thousands numbered.</summary>
    private static void Scale(Transform dial)
    {
        for (int rpm = 0; rpm <= 5500; rpm += 500)
        {
            float a = GameUI.NeedleAngle(rpm) * MathF.PI / 180f;
            var dir = new Vector2(MathF.Sin(a), MathF.Cos(a));
            bool major = rpm % 1000 == 0;
            var tick = RectTransform.Create("Tick", dial).Place(new Vector2(0.5f, 0.5f), dir * 100f, new Vector2(3f, major ? 14f : 8f));
            tick.transform.localRotation = Quat.Euler(0f, 0f, -GameUI.NeedleAngle(rpm));
            tick.gameObject.AddComponent<Image>(i => { i.color = major ? label : new Color(0.7f, 0.72f, 0.75f); i.raycastTarget = false; });
            if (major) Label(dial, "Mark", new Vector2(0.5f, 0.5f), dir * 80f, new Vector2(30f, 24f), 16).text = (rpm / 1000).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        Label(dial, "Scale Unit", new Vector2(0.5f, 0.5f), new Vector2(0f, 8f), new Vector2(120f, 20f), 12).text = "x1000 rpm";
    }

    private static GameObject Box(string name, Transform parent, Vector2 anchor, Vector2 at, Vector2 size, Vector2 pivot, Color color) =>
        HudWidgets.Box(name, parent, anchor, at, size, color, pivot, pointer: true).gameObject;

    private static GameObject Button(Transform parent, string name, string caption, Vector2 anchor, Vector2 at, Vector2 size, Vector2 pivot)
    {
        var go = Box(name, parent, anchor, at, size, pivot, buttonColor);
        Label(go.transform, "Caption", new Vector2(0.5f, 0.5f), Vector2.Zero, size, 20).text = caption;
        go.AddComponent<Button>();
        return go;
    }

    private static Text Label(Transform parent, string name, Vector2 anchor, Vector2 at, Vector2 size, int fontSize, Vector2? pivot = null) =>
        HudWidgets.PlacedLabel(parent, name, anchor, at, size, fontSize, label, pivot);

    /// <summary>A dark disc with a light rim (the dial), or a thin ring when <paramref name="ring"/> is given.</summary>
    private static Sprite DialSprite(int size, float ring = 0f)
    {
        var tex = new Texture(size, size);
        float c = (size - 1) * 0.5f, r = size * 0.48f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x - c, dy = y - c;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float inside = Mathf.Clamp01(r - d);
                float rim = Mathf.Clamp01(1f - MathF.Abs(d - (r - 2f)) / 2f);
                var col = ring > 0f
                    ? new Color(1f, 1f, 1f, rim)
                    : Color.Lerp(new Color(0.06f, 0.07f, 0.08f, 0.82f * inside), new Color(0.9f, 0.9f, 0.92f, 1f), rim);
                tex.SetPixel(x, y, col);
            }
        tex.Apply();
        return new Sprite(tex) { name = "Dial" };
    }
}
