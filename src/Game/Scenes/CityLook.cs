namespace OutbreakCity.Game.Scenes;

/// <summary>The city's daylight: how much the sky and the ground light what the sun does not, and fog that thins with height.</summary>
public static class CityLook
{
    public static void Apply()
    {
        // Enough fill that a face turned from the sun, the hero's included, is never near black.
        RenderSettings.ambientSkyColor = new Color(0.60f, 0.65f, 0.74f);
        RenderSettings.ambientEquatorColor = new Color(0.52f, 0.54f, 0.58f);
        RenderSettings.ambientGroundColor = new Color(0.44f, 0.42f, 0.40f);
        // Dense along the streets, thin above the roofs: from the helicopter the city keeps its contrast.
        RenderSettings.fogHeight = 0f;
        RenderSettings.fogHeightFalloff = 1f / 90f;
    }

    /// <summary>The free camera shows the city alone: the HUD and the weapon interface stop drawing.</summary>
    public static void HideInterface(params GameObject?[] roots)
    {
        foreach (var root in roots)
            if (root?.GetComponent<Canvas>() is { } canvas) canvas.enabled = false;
    }
}
