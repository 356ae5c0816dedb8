namespace OutbreakCity.Game.Scenes;

/// <summary>The city's daylight: how much the sky and the ground light what the sun does not, and fog that thins with height.</summary>
public static class CityLook
{
    public static void Apply(Light sun)
    {
        // Enough fill that a face turned from the sun, the hero's included, is never near black, and a
        // sun a little softer for it, so pale pavements in the sun keep their colour.
        sun.intensity = 0.95f;
        RenderSettings.ambientSkyColor = new Color(0.50f, 0.54f, 0.62f);
        RenderSettings.ambientEquatorColor = new Color(0.48f, 0.50f, 0.54f);
        RenderSettings.ambientGroundColor = new Color(0.40f, 0.39f, 0.37f);
        // Dense along the streets, thin above the roofs: from the helicopter the city keeps its contrast.
        RenderSettings.fogHeight = 0f;
        RenderSettings.fogHeightFalloff = 1f / 200f;
    }
}
