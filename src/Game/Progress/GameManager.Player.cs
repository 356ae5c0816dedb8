namespace OutbreakCity.Game.Progress;

public sealed partial class GameManager
{
    /// <summary>Seconds between two score popups.</summary>
    public const float ScoreInterval = 0.1f;

    /// <summary>Pending score popups (amounts), credited one by one.</summary>
    public readonly List<int> scores = new();
    public float scoreTimer;

    /// <summary>Queues a reward for the player; it is credited when its turn comes.</summary>
    public void ListScore(int score) => scores.Add(score);

    protected override void Update()
    {
        drivingTimer = MathF.Max(0f, drivingTimer - GameTime.deltaTime);
        if (scores.Count > 0 && scoreTimer <= 0f)
        {
            int score = scores[0];
            scores.RemoveAt(0);
            scoreTimer = ScoreInterval;
            PlayerManager.inst?.TakeMoney(score, false);
        }
        if (scoreTimer > 0f) scoreTimer -= GameTime.deltaTime;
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

    internal static void PlacePlayer(StatesManager states, Vector3 position, Quaternion rotation)
    {
        if (states.rigid is not null)
        {
            states.rigid.velocity = Vector3.Zero;
            states.rigid.position = position;
            states.rigid.rotation = rotation;
        }
        else states.transform.SetPositionAndRotation(position, rotation);
        states.isFalling = false;
    }
}
