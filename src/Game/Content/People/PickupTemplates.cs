/*
 * Builds the item objects that lie in the world to be collected. Create first refuses what it
 * can't make, then assembles a root that carries the trigger and the Item data, with a child that
 * holds the mesh. The material, the chime and one mesh per item kind are made on first use and
 * then shared, so later pickups reuse them and a change to a shared one shows on every pickup.
 */
using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.Combat;
using OutbreakCity.Game.Common;
using OutbreakCity.Game.Population;

namespace OutbreakCity.Game.Content.People;

/// <summary>The pickups: a small turning box over the ground in the colours of what it gives, with a generous trigger.</summary>
public static class PickupTemplates
{
    /// <summary>What a dropped pickup of each kind holds.</summary>
    public const int MoneyValue = 20, ArmorValue = 25, HealthValue = 30;
    public const float TriggerRadius = 0.9f;

    /// <summary>
    /// Finished meshes by item kind, filled by MeshFor; read and written only under its lock.
    /// </summary>
    private static readonly Dictionary<Items, Mesh> meshes = new();
    private static Material? material;

    /// <summary>A pickup at a point; ammunition needs a weapon that has rounds. Null for what cannot be picked up.</summary>
    public static GameObject? Create(Items item, int weaponId, Vector3 at, bool dropped)
    {
        Weapon? weapon = null;
        if (item == Items.ammo)
        {
            // An unknown id or the fists gives null here, before any GameObject exists, so a
            // refused request leaves nothing behind in the scene.
            if (!WeaponCatalog.Ids.Contains(weaponId) || weaponId == WeaponCatalog.FistsId) return null;
            weapon = WeaponCatalog.Create(weaponId);
        }
        else if (item is not (Items.money or Items.armor or Items.health)) return null;
        var go = new GameObject("Pickup " + item);
        go.transform.position = at;
        var model = GameObject.Create("Model", go.transform, new Vector3(0f, 0.35f, 0f));
        model.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = MeshFor(item);
            r.material = material ??= new Material(Color.white, "Pickup") { emission = new Color(0.15f, 0.15f, 0.12f) };
            r.cullDistance = 70f;
        });
        // Centred 0.6 up with radius 0.9, the sphere spans heights from -0.3 to 1.5 around the
        // pickup's origin.
        go.AddComponent<SphereCollider>(c => { c.isTrigger = true; c.radius = TriggerRadius; c.center = new Vector3(0f, 0.6f, 0f); });
        go.AddComponent<Item>(i =>
        {
            i.item = item;
            i.weapon = weapon;
            // Ammunition also takes the last arm and gets 20; what sets it apart is the weapon
            // above, which stays null for the other kinds.
            i.valueEffect = item switch { Items.armor => ArmorValue, Items.health => HealthValue, _ => MoneyValue };
            i.destroy = dropped;
            i.model = model.transform;
            i.clip = PickupSound;
        });
        return go;
    }

    private static AudioClip? pickupSound;
    private static AudioClip PickupSound => pickupSound ??= MakePickupSound();

    // A short rising chime.
    private static AudioClip MakePickupSound()
    {
        var tone = Synth.Tone(Waveform.Sine, 0.18f, 880f, 1320f, 0.5f);
        Synth.Percussive(tone, 0.005f, 0.12f);
        Synth.Normalize(tone, 0.6f);
        return Synth.ToClip("pickup", tone);
    }

    private static Mesh MeshFor(Items item)
    {
        // Held through the build as well as the lookup, so two callers asking for the same kind
        // can't both build it.
        lock (meshes)
        {
            if (meshes.TryGetValue(item, out var m)) return m;
            var b = new MeshBuilder("pickup " + item);
            switch (item)
            {
                case Items.ammo:
                    b.AddBox(Vector3.Zero, new Vector3(0.42f, 0.26f, 0.28f), new Color(0.36f, 0.4f, 0.2f));
                    b.AddBox(new Vector3(0f, 0.14f, 0f), new Vector3(0.3f, 0.04f, 0.18f), new Color(0.85f, 0.7f, 0.25f));
                    break;
                case Items.money:
                    // Three slabs 0.06 thick at heights -0.08, -0.01 and 0.06: each step of 0.07
                    // leaves a 0.01 gap, and the small sideways shift makes the stack look uneven.
                    for (int i = 0; i < 3; i++)
                        b.AddBox(new Vector3(0.02f * i, -0.08f + 0.07f * i, -0.015f * i), new Vector3(0.4f, 0.06f, 0.2f), new Color(0.3f, 0.65f, 0.3f));
                    break;
                case Items.health:
                    b.AddBox(Vector3.Zero, new Vector3(0.34f, 0.34f, 0.2f), Color.white);
                    // The cross is centred at z -0.105 and is 0.01 deep, so it lies against the
                    // box's face at -0.1 instead of inside it.
                    b.AddBox(new Vector3(0f, 0f, -0.105f), new Vector3(0.22f, 0.07f, 0.01f), new Color(0.85f, 0.1f, 0.1f));
                    b.AddBox(new Vector3(0f, 0f, -0.105f), new Vector3(0.07f, 0.22f, 0.01f), new Color(0.85f, 0.1f, 0.1f));
                    break;
                // Armour is drawn here, being the one kind Create lets through that has no case of
                // its own.
                default:
                    b.AddBox(Vector3.Zero, new Vector3(0.36f, 0.42f, 0.16f), new Color(0.2f, 0.35f, 0.7f));
                    break;
            }
            return meshes[item] = b.ToMesh();
        }
    }
}
