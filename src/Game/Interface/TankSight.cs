using OutbreakCity.Game.Common;
using OutbreakCity.Game.Vehicles;

namespace OutbreakCity.Game.Interface;

/// <summary>The tank's sight: on screen where the launcher in use would hit, so it swings with the turret and the gun.</summary>
public sealed class TankSight : Component
{
    /// <summary>How far ahead the sight looks for what the launcher points at.</summary>
    public const float Reach = 400f;
    public Canvas? canvas;
    private RectTransform? rt;
    private Image? image;
    private TankController? controller;

    protected override void LateUpdate()
    {
        rt ??= GetComponent<RectTransform>();
        image ??= GetComponent<Image>();
        controller ??= FindObjectOfType<TankController>();
        var tank = controller?.TargetTank;
        var cam = Camera.main;
        if (rt is null || tank is null || !tank || cam is null) return;
        var gun = Barrel(tank);
        var from = gun.position;
        var dir = gun.forward;
        var at = from + dir * Reach;
        int mask = ~((1 << Layers.Vehicles) | (1 << Layers.Wheels) | (1 << Layers.Player) | (1 << Layers.PlayerRagdoll));
        if (Physics.Raycast(from + dir * 2f, dir, out var hit, Reach, mask, QueryTriggerInteraction.Ignore)) at = hit.point;
        var screen = cam.WorldToScreenPoint(at);
        bool ahead = screen.Z > 0f;
        if (image is not null) image.enabled = ahead;
        if (!ahead) return;
        float scale = canvas is { scaleFactor: > 0f } c ? c.scaleFactor : 1f;
        // Screen pixels are y down from the top; the sight is anchored at the middle, y up.
        rt.anchoredPosition = new Vector2((screen.X - cam.pixelWidth * 0.5f) / scale, (cam.pixelHeight * 0.5f - screen.Y) / scale);
    }

    // The launcher in use, else the gun, else the turret.
    private static Transform Barrel(Tank tank)
    {
        if (tank.CurrentWeapon >= 0 && tank.CurrentWeapon < tank.WeaponLists.Length && tank.WeaponLists[tank.CurrentWeapon] is { } l && l)
            return l.transform;
        return tank.MainGun ?? tank.Turret ?? tank.transform;
    }
}
