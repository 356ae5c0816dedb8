namespace OutbreakCity.Game.Interface;

/// <summary>Turns its object about its forward axis at 40° a second of real time: the loading icon, which keeps turning while the game is stopped.</summary>
public sealed class RotateLoad : Component
{
    protected override void Update()
    {
        float d = GameTime.unscaledDeltaTime;
        if (!float.IsFinite(d) || d <= 0f) return;
        var e = transform.localEulerAngles;
        transform.localEulerAngles = new Vector3(e.X, e.Y, e.Z - 40f * MathF.Min(d, 0.1f));
    }
}
