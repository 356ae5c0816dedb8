using OutbreakCity.Game.Player;

namespace OutbreakCity.Game.Progress;

public sealed partial class GameManager
{
    /// <summary>Seconds between two score popups.</summary>
    public const float ScoreInterval = 0.1f;
    /// <summary>Added to a reward earned from a car that is not the player's starting car.</summary>
    public const int CarBonus = 5;

    /// <summary>Pending score popups (amounts), credited one by one.</summary>
    public readonly List<int> scores = new();
    public float scoreTimer;
    /// <summary>Template of a popup (a text, hidden); copies are made next to it on the popup layer.</summary>
    public RectTransform? floatingScore;
    /// <summary>Where popups start and where they fly to, on the same layer as the template.</summary>
    public RectTransform? origin, target;
    /// <summary>Seconds a popup flies and fades.</summary>
    public float delay = 2f;
    /// <summary>Popups shown so far (also those of a scene without the popup layer).</summary>
    public int shownScores;

    /// <summary>Queues a reward for the player; it is credited when its popup shows.</summary>
    public void ListScore(int score)
    {
        if (Car_UI is { activeInHierarchy: true } && AIVehicleComponent is { startCar: false }) score += CarBonus;
        scores.Add(score);
    }

    protected override void Update()
    {
        drivingTimer = MathF.Max(0f, drivingTimer - GameTime.deltaTime);
        if (Car_UI is { activeInHierarchy: true }) DashboardTick();
        if (scores.Count > 0 && scoreTimer <= 0f)
        {
            int score = scores[0];
            scores.RemoveAt(0);
            scoreTimer = ScoreInterval;
            ShowScore(score);
        }
        if (scoreTimer > 0f) scoreTimer -= GameTime.deltaTime;
        if (heliCont is not null && !heliCont) heliCont = null;
        if (heliCont is not null) HeliHeightTick();
        SyncOnFoot();
    }

    /// <summary>The car dashboard, filled in by the vehicle side.</summary>
    partial void DashboardTick();

    /// <summary>A popup " + amount$" flies from origin to target and fades; the amount is credited now.</summary>
    public void ShowScore(int score)
    {
        shownScores++;
        if (floatingScore?.transform.parent is { } layer)
        {
            var copy = RectTransform.Create("Score", layer);
            var from = origin ?? floatingScore;
            copy.anchorMin = from.anchorMin;
            copy.anchorMax = from.anchorMax;
            copy.pivot = new Vector2(0.5f, 0.5f);
            copy.sizeDelta = floatingScore.sizeDelta;
            copy.anchoredPosition = Centre(from);
            string text = " + " + score + "$";
            foreach (var t in floatingScore.gameObject.GetComponentsInChildren<Text>(true))
                Tween.Fade(CopyText(t, copy.transform, text), 0f, delay);
            if (target is not null) Tween.MoveAnchored(copy, Centre(target), delay).SetEase(Ease.OutQuad);
            Destroy(copy.gameObject, delay + 0.5f);
        }
        PlayerManager.inst?.TakeMoney(score, false);
    }

    // The anchored position of an element's centre, whatever its pivot.
    private static Vector2 Centre(RectTransform r) =>
        r.anchoredPosition + new Vector2((0.5f - r.pivot.X) * r.sizeDelta.X, (0.5f - r.pivot.Y) * r.sizeDelta.Y);

    private static Text CopyText(Text from, Transform parent, string text)
    {
        var own = from.rectTransform;
        var rt = RectTransform.Create(from.gameObject.name, parent);
        rt.anchorMin = own.anchorMin;
        rt.anchorMax = own.anchorMax;
        rt.pivot = own.pivot;
        rt.sizeDelta = own.sizeDelta;
        rt.anchoredPosition = own.anchoredPosition;
        return rt.gameObject.AddComponent<Text>(t =>
        {
            t.text = text;
            t.fontSize = from.fontSize;
            t.alignment = from.alignment;
            t.color = from.color;
            t.wrap = false;
        });
    }

    /// <summary>Places the player and the camera rig at a point, the camera looking the point's way.</summary>
    public void TeleportPlayer(Transform point) => TeleportPlayer(point.position, point.rotation);

    /// <summary>The same, with the point looked up by name; an unknown name changes nothing.</summary>
    public void TeleportPlayer(string point)
    {
        var go = GameObject.Find(point);
        if (go is null) Log.Warning($"TeleportPlayer: no object named '{point}'.");
        else TeleportPlayer(go.transform);
    }

    public void TeleportPlayer(Vector3 position, Quaternion rotation)
    {
        var states = player?.GetComponent<StatesManager>() ?? PlayerManager.inst?.states;
        if (states is not null) PlacePlayer(states, position, rotation);
        var cam = cameraHandler ?? states?.GetComponent<InputHandler>()?.camHandler;
        if (cam is null) return;
        cam.transform.SetPositionAndRotation(position, rotation);
        cam.transform.ResetInterpolation();
        cam.LookAngle = rotation.eulerAngles.Y;
    }

    internal static void PlacePlayer(StatesManager states, Vector3 position, Quaternion rotation) => states.PlaceAt(position, rotation);
}
