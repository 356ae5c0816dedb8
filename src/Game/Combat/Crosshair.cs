using OutbreakCity.Game.Common;
using OutbreakCity.Game.Player;

namespace OutbreakCity.Game.Combat;

/// <summary>
/// The crosshair's bloom: the shared size (also the shot spread) is clamped and relaxes to rest, and the
/// picture follows it. Lives apart from the picture, so the scope view hiding the picture stops neither.
/// </summary>
public sealed class Crosshair : Component
{
    /// <summary>The shared size; the player's when not set.</summary>
    public Vector2Variable? targetSpread;
    public Vector2 maxSpread = new(180f, 180f);
    public Vector2 defaultSpread = CameraRig.crosshairSize;
    public float spreadSpeed = 5f;
    public RectTransform? cross;
    public InputHandler? player;
    public float t;
    public Vector2 curSpread = CameraRig.crosshairSize;

    protected override void Update() => Tick(GameTime.deltaTime);

    public void Tick(float dt)
    {
        var shared = targetSpread ?? player?.p_references?.targetSpread;
        if (shared is null) return;
        t = dt * spreadSpeed;
        // Only the width is looked at: both grow together.
        if (shared.value.X > maxSpread.X) shared.value = maxSpread;
        curSpread = Vector2.Lerp(curSpread, shared.value, Mathf.Clamp01(t));
        if (cross is not null) cross.sizeDelta = curSpread;
        shared.value = Vector2.Lerp(shared.value, defaultSpread, Mathf.Clamp01(dt));
    }
}
