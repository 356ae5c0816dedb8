/*
 * Builds the gun shop's marker as one object tree, rooted at the shop's position and yaw. The sign
 * and the ring are children of that root, so their offsets are measured from the door and turn
 * with it. The caller gets the root back.
 */
using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.City;
using OutbreakCity.Game.Combat;
using OutbreakCity.Game.World;

namespace OutbreakCity.Game.Content.City;

/// <summary>The gun shop's door as the street sees it: a big revolver turning over the door and a lit ring where to stand.</summary>
public static class ShopFront
{
    public static GameObject Build(CityPlace shop, Transform? parent)
    {
        var door = GameObject.Create("Gun Shop Door", parent, shop.position);
        door.transform.rotation = Quat.Euler(0f, shop.yaw, 0f);

        var sign = GameObject.Create("Sign", door.transform, new Vector3(0f, 4.2f, 1.2f));
        sign.AddComponent<Rotate>(r => { r.rotateAxe = RotateAxe.Y; r.speed = 9f; });
        // Without a revolver model the sign object stays empty, and the door and ring are still
        // built.
        if (WeaponModels.Model(WeaponCatalog.RevolverId) is { } model)
        {
            var gun = model.Instantiate(sign.transform);
            gun.transform.localScale = new Vector3(7f);
            // The quarter turn is local to the sign, so it adds to the sign's own spin.
            gun.transform.localRotation = Quat.Euler(0f, 90f, 0f);
        }

        var ring = new GameObject("Ring", door.transform);
        ring.transform.localPosition = new Vector3(0f, 0.03f, 0f);
        var mesh = MeshBuilder.Cylinder(1.3f, 0.02f, 24, new Color(0.98f, 0.78f, 0.2f), "Shop ring");
        ring.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = mesh;
            r.material = new Material(new Color(1f, 0.85f, 0.3f, 0.55f), "Shop ring") { unlit = true, blend = BlendMode.Transparent };
            r.castShadows = false;
            r.cullDistance = 120f;
        });
        return door;
    }
}
