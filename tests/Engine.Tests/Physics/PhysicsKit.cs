/*
 * Builds ready-made scene pieces for the physics tests and gives them a listener for collision and
 * trigger callbacks. A test creates its world first, then calls the builders, whose Ground and
 * DynamicBox both go through Box. A Recorder added to one of the objects then appends a line to
 * its log for each callback, in the order they arrive, and the test reads the log after stepping
 * the world.
 */
using System.Numerics;
using OutbreakCity.Engine;

namespace OutbreakCity.Engine.Tests;

/// <summary>Small builders for physics scenes and a component that records every callback it gets.</summary>
internal static class PhysicsKit
{
    public static GameObject Box(Vector3 position, Vector3 size, int layer = 0, bool trigger = false, string name = "box")
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        go.AddComponent<BoxCollider>(c => { c.size = size; c.isTrigger = trigger; });
        return go;
    }

    /// <summary>
    /// The slab is 1 thick and centred half a unit below top, so its upper face lies exactly at
    /// top: Ground(-5) spans y -6 to -5.
    /// </summary>
    public static GameObject Ground(float top = 0f) => Box(new Vector3(0, top - 0.5f, 0), new Vector3(100, 1, 100), name: "ground");

    public static Rigidbody Ball(Vector3 position, float radius = 0.5f, int layer = 0, float mass = 1f)
    {
        var go = new GameObject("ball") { layer = layer };
        go.transform.position = position;
        go.AddComponent<SphereCollider>(c => c.radius = radius);
        return go.AddComponent<Rigidbody>(r => r.mass = mass);
    }

    public static Rigidbody DynamicBox(Vector3 position, Vector3 size, float mass = 1f)
    {
        var go = Box(position, size, name: "crate");
        return go.AddComponent<Rigidbody>(r => r.mass = mass);
    }
}

/// <summary>Records callbacks as "Kind:otherName" lines, with the last collision seen.</summary>
internal sealed class Recorder : Component
{
    public readonly List<string> log = new();
    public Vector3 enterRelativeVelocity;
    public int enterContacts;
    public Vector3 enterNormal;

    /// <summary>
    /// The colon is part of the match, so a kind counts only when it is the whole text before the
    /// name.
    /// </summary>
    public int Count(string kind) => log.Count(l => l.StartsWith(kind + ":"));

    protected internal override void OnCollisionEnter(Collision c)
    {
        log.Add("CollisionEnter:" + c.gameObject.name);
        enterRelativeVelocity = c.relativeVelocity;
        enterContacts = c.contactCount;
        // Without contacts there is no entry 0 to read, so enterNormal then keeps the value of an
        // earlier collision.
        if (c.contactCount > 0) enterNormal = c.GetContact(0).normal;
    }

    protected internal override void OnCollisionStay(Collision c) => log.Add("CollisionStay:" + c.gameObject.name);
    protected internal override void OnCollisionExit(Collision c) => log.Add("CollisionExit:" + c.gameObject.name);
    protected internal override void OnTriggerEnter(Collider other) => log.Add("TriggerEnter:" + other.gameObject.name);
    protected internal override void OnTriggerStay(Collider other) => log.Add("TriggerStay:" + other.gameObject.name);
    protected internal override void OnTriggerExit(Collider other) => log.Add("TriggerExit:" + other.gameObject.name);
}
