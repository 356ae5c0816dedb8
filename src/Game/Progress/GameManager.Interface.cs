using System.Collections;

namespace OutbreakCity.Game.Progress;

public sealed partial class GameManager
{
    public OnScreenJoystick? jsk, jskFire;
    public GameObject? helpPanel;
    /// <summary>Seconds of play before the help panel shows.</summary>
    public const float HelpDelay = 2f;
    /// <summary>Highlight frames of a shop's selected tab and item.</summary>
    public RectTransform? tipsTarget, itemsTarget;
    /// <summary>The story mission start points.</summary>
    public List<GameObject> points = new();
    public Slider? heightSlider;
    public Text? heightText;
    /// <summary>The helicopter's height over the ground level of the city.</summary>
    public float heliHeight;
    /// <summary>Height of the city's streets; the readout counts from there.</summary>
    public float groundLevel;
    /// <summary>The weapon button and crosshair: on their own canvas, shown and hidden with <see cref="TPS_UI"/>.</summary>
    public GameObject? weaponHUD;

    // The seat logic switches TPS_UI alone; the weapon interface follows it.
    private void SyncOnFoot()
    {
        if (weaponHUD is not null && TPS_UI is not null && weaponHUD.activeSelf != TPS_UI.activeSelf)
            weaponHUD.SetActive(TPS_UI.activeSelf);
    }

    /// <summary>Hides every interface group (a death or a refused mission is playing).</summary>
    public void OffGUI()
    {
        TPS_UI?.SetActive(false);
        Car_UI?.SetActive(false);
        Tank_UI?.SetActive(false);
        BorderMap?.SetActive(false);
        HealthBar?.SetActive(false);
        SyncOnFoot();
    }

    /// <summary>Back to the on-foot interface, the joysticks let go quietly.</summary>
    public void ReInit()
    {
        TPS_UI?.SetActive(true);
        BorderMap?.SetActive(true);
        HealthBar?.SetActive(true);
        SyncOnFoot();
        jsk?.Release(false);
        jskFire?.Release(false);
    }

    /// <summary>Takes every story mission start point off the map and out of the world.</summary>
    public void OffPoints()
    {
        foreach (var p in points)
        {
            if (p is null) continue;
            // Minimap icon removal and the mission's done mark belong here once those exist.
            p.SetActive(false);
        }
    }

    public void StartHelpPanel() => StartRoutine(ShowHelp());

    private IEnumerator ShowHelp()
    {
        yield return new WaitForSeconds(HelpDelay);
        helpPanel?.SetActive(true);
    }

    /// <summary>Moves a shop's highlight frame (tab when tips, else item) onto tr, filling it exactly.</summary>
    public void CurrentIcon(bool tips, Transform tr)
    {
        var frame = tips ? tipsTarget : itemsTarget;
        if (frame is null) return;
        frame.transform.SetParent(tr, false);
        frame.Stretch();
        frame.transform.localScale = Vector3.One;
    }

    /// <summary>The helicopter height readout: 30 below the helicopter, the text as a whole number.</summary>
    public void HeliHeightTick()
    {
        if (heliCont is null) return;
        heliHeight = heliCont.transform.position.Y - groundLevel;
        if (heightSlider is not null) heightSlider.value = heliHeight;
        if (heightText is not null) heightText.text = ((int)heliHeight).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
