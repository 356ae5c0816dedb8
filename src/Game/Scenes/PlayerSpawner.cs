using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.Content.Characters;

namespace OutbreakCity.Game.Scenes;

/// <summary>Puts the player's character into the world.</summary>
public static class PlayerSpawner
{
    /// <summary>The player at a point on the ground, facing yaw degrees; its input starts it on the first frame.</summary>
    public static GameObject Create(Vector3 position, float yaw) =>
        // A hand's breadth up so the capsule never begins inside the kerb it stands on.
        CharacterTemplates.Player.Instantiate(position + new Vector3(0, 0.05f, 0), Quat.Euler(0, yaw, 0));
}
