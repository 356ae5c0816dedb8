using OutbreakCity.Game.Session;

namespace OutbreakCity.Game.Vehicles;

/// <summary>The second dashboard: the same speed, gear and needle readout as the hub's.</summary>
public sealed class GameUI : Component
{
    public sealed class Panels
    {
        public GameObject? tachometer, miniMap, bigMap, vehicleControl, playerControl;
    }

    public sealed class MapUI
    {
        public Transform? playerIcon;
        public Camera? miniMapView, bigMapView;
        public Transform? mapPlane;
    }

    public sealed class VehicleUI
    {
        public RectTransform? tachometerNeedle;
        public Image? barShiftGUI;
        public Text? speedText, gearText;
    }

    /// <summary>Needle angle at rest and its limits, degrees.</summary>
    public const float NeedleZero = -175f, NeedleMin = -180f, NeedleMax = 90f;

    public Panels panels = new();
    public MapUI mapUI = new();
    public VehicleUI vehicleUI = new();
    public Transform? player;
    public Camera? camera;
    public int gearst;
    public float thisAngle = -150f;
    public AIVehicle? AIVehicleComponent;
    public Vector3 curPosBigMap;

    protected override void Update() => ShowVehicleUI();

    public void TakeTargetVehicle() =>
        AIVehicleComponent = GameSession.current.Get<VehicleCamera>()?.target?.GetComponent<AIVehicle>();

    public void ShowVehicleUI()
    {
        if (AIVehicleComponent is not { } v || !v) return;
        Show(v, vehicleUI.speedText, vehicleUI.gearText, vehicleUI.tachometerNeedle, ref gearst, ref thisAngle);
    }

    /// <summary>Needle angle for an engine speed: −175 at rest, one degree per 20 turns, held to −180..90.</summary>
    public static float NeedleAngle(float motorRPM) => Mathf.Clamp(motorRPM / 20f + NeedleZero, NeedleMin, NeedleMax);

    /// <summary>The gear readout: its text and colour.</summary>
    public static (string text, Color color) GearReadout(AIVehicle v)
    {
        if (v.automaticGear)
        {
            if (v.vehicleSpeed <= 1f) return ("N", Color.white);
            return v.currentGear <= 0 ? ("R", Color.red) : (v.currentGear.ToString(System.Globalization.CultureInfo.InvariantCulture), Color.green);
        }
        if (v.neutralGear) return ("N", Color.white);
        return v.currentGear != 0 ? (v.currentGear.ToString(System.Globalization.CultureInfo.InvariantCulture), Color.green) : ("R", Color.red);
    }

    /// <summary>One dashboard update from a vehicle's mirror values; missing widgets are skipped.</summary>
    public static void Show(AIVehicle v, Text? speedText, Text? gearText, RectTransform? needle, ref int gearst, ref float angle)
    {
        gearst = v.currentGear;
        if (speedText is not null) speedText.text = SpeedText((int)v.vehicleSpeed);
        if (gearText is not null)
        {
            var (text, color) = GearReadout(v);
            gearText.text = text;
            gearText.color = color;
        }
        angle = NeedleAngle(v.motorRPM);
        if (needle is not null) needle.transform.localRotation = Quat.Euler(0f, 0f, -angle);
    }

    // Speeds repeat all the time: cache their texts so the dashboard allocates nothing per frame.
    private static readonly string[] speedTexts = Enumerable.Range(0, 400).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    private static string SpeedText(int speed) =>
        (uint)speed < (uint)speedTexts.Length ? speedTexts[speed] : speed.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
