/*
 * Carries one particle's hit, in world space even for local-space systems, from
 * ParticleSystem.Collide to the onParticleCollision handlers.
 */
using System.Numerics;

namespace OutbreakCity.Engine;

/// <summary>A particle touched a collider.</summary>
public readonly struct ParticleCollisionEvent
{
    public readonly ParticleSystem system;
    public readonly Collider collider;
    /// <summary>
    /// The ray's hit point; the particle itself is moved 0.01 off it along the normal.
    /// </summary>
    public readonly Vector3 point;
    public readonly Vector3 normal;
    /// <summary>The particle's velocity just before the touch.</summary>
    public readonly Vector3 velocity;

    public ParticleCollisionEvent(ParticleSystem system, Collider collider, Vector3 point, Vector3 normal, Vector3 velocity)
    {
        this.system = system; this.collider = collider; this.point = point; this.normal = normal; this.velocity = velocity;
    }

    /// <summary>
    /// Relies on a non-null collider, which Collide checks before it builds the event.
    /// </summary>
    public GameObject gameObject => collider.gameObject;
}
