namespace OutbreakCity.Game.Shops;

/// <summary>
/// The turntable under the shop's preview models: a drag over the preview ("CNShopX"), the pad's right
/// stick or the bracket keys turn it about the vertical axis; it starts from its own turn each time it shows.
/// </summary>
public sealed class RotateItemShop : Component
{
    /// <summary>Degrees a second for the stick and the keys at full deflection.</summary>
    public float turnSpeed = 120f;
    public float lookAngle = 90f;
    private Quaternion start = Quaternion.Identity;
    private float shownAngle = float.NaN;

    protected override void Awake()
    {
        start = transform.localRotation;
        lookAngle = 90f;
    }

    protected override void OnEnable()
    {
        transform.localRotation = start;
        shownAngle = float.NaN;
    }

    protected override void Update()
    {
        float keys = (Input.GetKey(Key.RightBracket) ? 1f : 0f) - (Input.GetKey(Key.LeftBracket) ? 1f : 0f);
        float stick = Input.GetPadAxis(PadAxis.RightX);
        if (MathF.Abs(stick) < 0.2f) stick = 0f;
        float turn = Input.GetAxis("CNShopX") + (keys + stick) * turnSpeed * GameTime.unscaledDeltaTime;
        if (float.IsFinite(turn)) lookAngle = Mathf.Repeat(lookAngle + turn, 360f);
        if (lookAngle == shownAngle) return;
        shownAngle = lookAngle;
        transform.localRotation = Quat.Euler(0f, lookAngle, 0f);
    }
}
