namespace OutbreakCity.Game.Combat;

/// <summary>The hit test of shot rays.</summary>
public static class Ballistics
{
    /// <summary>A ray from o along d up to r units against the layers in lm, ignoring triggers; s tells whether it hit.</summary>
    public static RaycastHit RaycastShoot(Vector3 o, Vector3 d, float r, out bool s, int lm)
    {
        s = Physics.Raycast(o, d, out var hit, r, lm, QueryTriggerInteraction.Ignore);
        return hit;
    }
}
