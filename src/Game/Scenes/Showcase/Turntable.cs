namespace OutbreakCity.Game.Scenes.Showcase;

/// <summary>Turns its object about the vertical at a steady rate.</summary>
public sealed class Turntable : Component
{
    public float degreesPerSecond = 30f;

    protected override void Update() =>
        transform.rotation = Quat.Euler(0f, degreesPerSecond * GameTime.deltaTime, 0f) * transform.rotation;
}
