namespace OutbreakCity.Game.Player;

/// <summary>
/// Builds the on-foot camera: rig (yaw) → "pivot" (pitch, shoulder offset) → "camTrans" (distance)
/// → "camObst" (wall pull-in) → "Main Camera", plus the scope overlay and the crosshair on a
/// canvas of their own. The crouch and sprint buttons belong to the touch layout: set them on
/// the handler when that exists.
/// </summary>
public static class CameraRig
{
    /// <summary>Canvas units of the crosshair at rest; the spread of the shot widens it.</summary>
    public static readonly Vector2 crosshairSize = new(80, 80);

    public static CameraHandler Build(CameraValues? values = null)
    {
        var v = values ?? new CameraValues();
        var rig = new GameObject("Camera Rig");
        var pivot = GameObject.Create("pivot", rig.transform, new Vector3(v.normalX, v.normalY, 0f)).transform;
        var camTrans = GameObject.Create("camTrans", pivot, new Vector3(0f, 0f, v.normalZ)).transform;
        var camObst = GameObject.Create("camObst", camTrans, Vector3.Zero).transform;
        var camGo = GameObject.Create("Main Camera", camObst, Vector3.Zero);
        camGo.tag = "MainCamera";
        var cam = camGo.AddComponent<Camera>(c =>
        {
            c.fieldOfView = v.normalFOV;
            // Close behind the shoulder and in front of walls: a near plane that does not cut the character.
            c.nearClipPlane = 0.1f;
            c.farClipPlane = 1500f;
            c.backgroundColor = RenderSettings.skyHorizon;
        });
        camGo.AddComponent<AudioListener>();

        var hud = new GameObject("Camera HUD");
        hud.AddComponent<Canvas>(c => { c.sortOrder = -10; c.matchWidthOrHeight = 1f; });
        var scope = BuildScope(hud.transform);
        var crosshair = BuildCrosshair(hud.transform);

        var handler = rig.AddComponent<CameraHandler>(h =>
        {
            h.values = v;
            h.pivot = pivot;
            h.camTrans = camTrans;
            h.camObst = camObst;
            h.mainCamera = cam;
            h.scopeImage = scope;
            h.crosshair = crosshair;
        });
        return handler;
    }

    /// <summary>A round lens in the middle of the screen, black to the sides; hidden until scoped.</summary>
    private static GameObject BuildScope(Transform hud)
    {
        var scope = RectTransform.Create("Scope", hud).Stretch();
        // The canvas matches the screen height, so it is always 720 units tall.
        var lens = RectTransform.Create("Lens", scope.transform);
        lens.anchorMin = new Vector2(0.5f, 0f);
        lens.anchorMax = new Vector2(0.5f, 1f);
        lens.sizeDelta = new Vector2(720f, 0f);
        Picture(lens, Color.white).sprite = LensSprite(256);
        foreach (var (name, side) in new[] { ("Left", 0f), ("Right", 1f) })
        {
            var bar = RectTransform.Create(name, scope.transform);
            bar.anchorMin = new Vector2(side * 0.5f, 0f);
            bar.anchorMax = new Vector2(0.5f + side * 0.5f, 1f);
            bar.pivot = new Vector2(side, 0.5f);
            bar.sizeDelta = new Vector2(-360f, 0f);
            Picture(bar, Color.black);
        }
        scope.gameObject.SetActive(false);
        return scope.gameObject;
    }

    /// <summary>Four ticks on the edges of a box and a dot: resizing the box spreads the ticks.</summary>
    private static GameObject BuildCrosshair(Transform hud)
    {
        var box = RectTransform.Create("Crosshair", hud).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, crosshairSize);
        var tick = new Color(1f, 1f, 1f, 0.85f);
        foreach (var (anchor, size) in new[]
        {
            (new Vector2(0.5f, 1f), new Vector2(3f, 14f)), (new Vector2(0.5f, 0f), new Vector2(3f, 14f)),
            (new Vector2(0f, 0.5f), new Vector2(14f, 3f)), (new Vector2(1f, 0.5f), new Vector2(14f, 3f)),
        })
            Picture(RectTransform.Create("Tick", box.transform).Place(anchor, Vector2.Zero, size), tick);
        Picture(RectTransform.Create("Dot", box.transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(4f, 4f)), tick);
        return box.gameObject;
    }

    // Overlay pictures never take the pointer: the buttons under them stay usable.
    private static Image Picture(RectTransform r, Color color) =>
        r.gameObject.AddComponent<Image>(i => { i.color = color; i.raycastTarget = false; });

    /// <summary>Black outside a circle with a soft rim, clear inside, with a thin cross through the middle.</summary>
    private static Sprite LensSprite(int size)
    {
        var tex = new Texture(size, size);
        float c = (size - 1) * 0.5f, r = size * 0.49f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x - c, dy = y - c;
                float rim = Mathf.Clamp01((MathF.Sqrt(dx * dx + dy * dy) - (r - 3f)) / 3f);
                float line = MathF.Abs(dx) < 0.8f || MathF.Abs(dy) < 0.8f ? 0.9f : 0f;
                tex.SetPixel(x, y, new Color(0f, 0f, 0f, MathF.Max(rim, line)));
            }
        tex.Apply();
        return new Sprite(tex) { name = "Scope lens" };
    }
}
