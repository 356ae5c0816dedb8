namespace OutbreakCity.Game.Player;

/// <summary>A turntable for a showcased model, turned by the horizontal axis with a little inertia.</summary>
public sealed class RotatePlayer : Component
{
    /// <summary>Degrees per frame at full deflection.</summary>
    public float speedRotate = 3f;
    /// <summary>The turn asked for this frame, −1..1.</summary>
    public float rotate;
    public float mRotate;

    protected override void Update()
    {
        float h = Input.GetAxis("Horizontal");
        rotate = MathF.Abs(h) > 0.1f ? Math.Clamp(h, -1f, 1f) : 0f;
        mRotate = Mathf.Lerp(mRotate, rotate, 5f * GameTime.deltaTime);
        transform.Rotate(Vector3.UnitY, mRotate * speedRotate, Space.Self);
    }
}
