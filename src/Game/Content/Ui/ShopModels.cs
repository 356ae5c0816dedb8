/*
 * Makes the display objects for the shop's preview, each parented to the table it is given. Most
 * are simple shapes: a public method passes a recipe of boxes, spheres or cylinders to Model,
 * which bakes them into one mesh on one object. Weapon and Character instead take real game models
 * and fit them to the table by scale and offset. Each path ends in OnPreviewLayer, which must run
 * once all children are attached. Detail such as crosses and labels goes on the negative Z side,
 * which serves as the front.
 */
using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.Combat;
using OutbreakCity.Game.Common;
using OutbreakCity.Game.Content.Characters;

namespace OutbreakCity.Game.Content.Ui;

/// <summary>
/// The models the shop turns on its preview table, each about a metre across and standing on the table's
/// middle, all on the preview layer: the weapons themselves, a first-aid box, a vest, a heart, a bolt,
/// bundles of notes, the no-advertisements sign, a crate of everything, and the player for the outfits.
/// </summary>
public static class ShopModels
{
    /// <summary>
    /// Shared by the models built from shapes; it is white, and the colours are given to the mesh
    /// shapes instead.
    /// </summary>
    private static readonly Material material = new(Color.white, "Shop model");

    /// <summary>A catalogue weapon, made large enough to fill the preview.</summary>
    public static GameObject Weapon(int weaponId, Transform table)
    {
        var holder = new GameObject("Weapon-" + weaponId, table);
        // An id without a model still returns a holder, only an empty one, so callers needn't
        // handle null.
        if (WeaponModels.Model(weaponId) is { } model)
        {
            var gun = model.Instantiate(holder.transform);
            // Scaled so its longest side is a metre, side on at the table's starting turn, centred over the middle.
            var (centre, size) = Extent(gun);
            // The longest side becomes 1.1 units: a gun 0.5 long is scaled by 2.2. The floor of
            // 0.05 keeps a tiny or flat model from dividing by almost zero and caps the scale at
            // 22.
            float scale = 1.1f / MathF.Max(0.05f, MathF.Max(size.X, MathF.Max(size.Y, size.Z)));
            gun.transform.localScale = new Vector3(scale);
            // The centre was measured before scaling, so it is multiplied by the scale to bring
            // the model's middle to height 0.6 whatever its own origin.
            gun.transform.localPosition = new Vector3(0f, 0.6f, 0f) - centre * scale;
        }
        return OnPreviewLayer(holder);
    }

    public static GameObject FirstAid(Transform table) => Model("First aid", table, m =>
    {
        m.AddBox(new Vector3(0f, 0.45f, 0f), new Vector3(0.9f, 0.6f, 0.35f), Color.FromHex(0xEDEDE8));
        // The case's front face is at z -0.175 and the cross reaches -0.19, so it stands slightly
        // proud and isn't hidden in the surface.
        m.AddBox(new Vector3(0f, 0.45f, -0.18f), new Vector3(0.42f, 0.12f, 0.02f), Color.FromHex(0xC8322B));
        m.AddBox(new Vector3(0f, 0.45f, -0.18f), new Vector3(0.12f, 0.42f, 0.02f), Color.FromHex(0xC8322B));
        m.AddBox(new Vector3(0f, 0.8f, 0f), new Vector3(0.3f, 0.08f, 0.08f), Color.FromHex(0x555555));
    });

    public static GameObject Armour(Transform table) => Model("Armour", table, m =>
    {
        var vest = Color.FromHex(0x2F3E52);
        m.AddBox(new Vector3(0f, 0.55f, 0f), new Vector3(0.7f, 0.8f, 0.3f), vest);
        // The shoulder pieces start at 0.94, just under the vest's top at 0.95; the overlap avoids
        // a visible gap.
        m.AddBox(new Vector3(-0.22f, 1.02f, 0f), new Vector3(0.16f, 0.16f, 0.28f), vest);
        m.AddBox(new Vector3(0.22f, 1.02f, 0f), new Vector3(0.16f, 0.16f, 0.28f), vest);
        m.AddBox(new Vector3(0f, 0.5f, -0.16f), new Vector3(0.5f, 0.18f, 0.03f), Color.FromHex(0xD9D4C7));
    });

    public static GameObject HealthUp(Transform table) => Model("Heart", table, m =>
    {
        var red = Color.FromHex(0xD23A34);
        m.AddSphere(Matrix4x4.CreateScale(0.42f) * Matrix4x4.CreateTranslation(-0.17f, 0.8f, 0f), 8, 6, red);
        m.AddSphere(Matrix4x4.CreateScale(0.42f) * Matrix4x4.CreateTranslation(0.17f, 0.8f, 0f), 8, 6, red);
        // Matrices apply from left to right: the box is scaled, turned by 45 degrees about its own
        // middle so a corner points down as the heart's tip, and only then moved under the two
        // spheres. Translating before rotating would swing it round the origin.
        m.AddBox(Matrix4x4.CreateScale(0.5f, 0.5f, 0.36f) * Matrix4x4.CreateRotationZ(MathF.PI / 4f) * Matrix4x4.CreateTranslation(0f, 0.55f, 0f), red);
        m.AddBox(new Vector3(0.35f, 1.05f, -0.2f), new Vector3(0.22f, 0.06f, 0.02f), Color.white);
        m.AddBox(new Vector3(0.35f, 1.05f, -0.2f), new Vector3(0.06f, 0.22f, 0.02f), Color.white);
    });

    public static GameObject StaminaUp(Transform table) => Model("Bolt", table, m =>
    {
        var yellow = Color.FromHex(0xF2C230);
        // The upper and lower bars share one slant and are offset to either side of the middle;
        // the crossbar at 0.7 joins them into a zigzag.
        m.AddBox(Matrix4x4.CreateScale(0.16f, 0.5f, 0.16f) * Matrix4x4.CreateRotationZ(-0.45f) * Matrix4x4.CreateTranslation(0.05f, 0.95f, 0f), yellow);
        m.AddBox(Matrix4x4.CreateScale(0.4f, 0.14f, 0.16f) * Matrix4x4.CreateTranslation(0f, 0.7f, 0f), yellow);
        m.AddBox(Matrix4x4.CreateScale(0.16f, 0.5f, 0.16f) * Matrix4x4.CreateRotationZ(-0.45f) * Matrix4x4.CreateTranslation(-0.05f, 0.45f, 0f), yellow);
    });

    /// <summary>Bundles of notes: more bundles for a bigger pack.</summary>
    public static GameObject Money(int bundles, Transform table) => Model("Money", table, m =>
    {
        var note = Color.FromHex(0x5E9B4E);
        for (int i = 0; i < bundles; i++)
        {
            // Rows of three, filled from the bottom. The integer division picks the row: bundle 4
            // gets x 0 and y 0.25, the middle of the second row. A count of zero adds no boxes.
            float x = (i % 3 - 1) * 0.36f, y = 0.08f + i / 3 * 0.17f;
            m.AddBox(new Vector3(x, y, 0f), new Vector3(0.34f, 0.15f, 0.16f), note);
            // The paper band is 0.01 taller and deeper than the notes, so it shows around them
            // instead of sharing their faces.
            m.AddBox(new Vector3(x, y, 0f), new Vector3(0.06f, 0.16f, 0.17f), Color.FromHex(0xE9E1C4));
        }
    });

    public static GameObject NoAds(Transform table) => Model("No advertisements", table, m =>
    {
        // A quarter turn about X makes the discs face front. The depths grow from 0.08 through 0.1
        // to 0.12, so the pale disc shows over the red one, leaving a red rim, and the slanted bar
        // shows over both.
        m.AddCylinder(Matrix4x4.CreateScale(0.9f, 0.08f, 0.9f) * Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0.6f, 0f), 24, Color.FromHex(0xC8322B));
        m.AddCylinder(Matrix4x4.CreateScale(0.7f, 0.1f, 0.7f) * Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0.6f, 0f), 24, Color.FromHex(0xEDEDE8));
        m.AddBox(Matrix4x4.CreateScale(0.12f, 0.8f, 0.12f) * Matrix4x4.CreateRotationZ(MathF.PI / 4f) * Matrix4x4.CreateTranslation(0f, 0.6f, 0f), Color.FromHex(0xC8322B));
    });

    public static GameObject Bundle(Transform table) => Model("Everything", table, m =>
    {
        m.AddBox(new Vector3(0f, 0.3f, 0f), new Vector3(1f, 0.6f, 0.6f), Color.FromHex(0x7A5A34));
        // Spans 0.59 to 0.65, just breaking through the crate's top at 0.6, so it reads as
        // contents filling it to the brim.
        m.AddBox(new Vector3(0f, 0.62f, 0f), new Vector3(0.9f, 0.06f, 0.5f), Color.FromHex(0xE3B93C));
        m.AddBox(new Vector3(-0.2f, 0.72f, 0f), new Vector3(0.3f, 0.16f, 0.2f), Color.FromHex(0xE3B93C));
    });

    /// <summary>The player, for trying the outfits on.</summary>
    public static (GameObject model, CharacterOutfit? outfit) Character(Transform table)
    {
        var model = CharacterModels.Build(CharacterLook.Player(), table);
        model.transform.localPosition = new Vector3(0f, -0.35f, 0f);
        model.transform.localScale = new Vector3(0.8f);
        OnPreviewLayer(model);
        // The outfit is null if the built model carries no such component, so callers must check
        // before changing clothes.
        return (model, model.GetComponent<CharacterOutfit>());
    }

    /// <summary>The middle and size of everything a model draws, in its own frame.</summary>
    private static (Vector3 centre, Vector3 size) Extent(GameObject model)
    {
        // Starts inside out, so the first vertex sets both corners.
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        var inverse = model.transform.worldToLocalMatrix;
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>(true))
        {
            // Renderers without a mesh or vertices are skipped and don't affect the bounds.
            if (r.mesh is not { vertexCount: > 0 } mesh) continue;
            // Goes from the part's space to the world and back into the model's, so the model's
            // own position, turn and scale cancel out while its children's offsets still count.
            var toModel = r.transform.localToWorldMatrix * inverse;
            foreach (var v in mesh.vertices)
            {
                var p = Vector3.Transform(v, toModel);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        // The minimum still exceeds the maximum only when no vertex was seen; a unit size at the
        // origin then gives Weapon a usable scale.
        return min.X > max.X ? (Vector3.Zero, Vector3.One) : ((min + max) * 0.5f, max - min);
    }

    /// <summary>
    /// Runs the recipe at once and builds a fresh mesh on each call; nothing but the material is
    /// shared between models.
    /// </summary>
    private static GameObject Model(string name, Transform table, Action<MeshBuilder> build)
    {
        var m = new MeshBuilder(name);
        build(m);
        var mesh = m.ToMesh();
        var go = new GameObject(name, table);
        go.AddComponent<MeshRenderer>(r => { r.mesh = mesh; r.material = material; r.castShadows = false; });
        return OnPreviewLayer(go);
    }

    private static GameObject OnPreviewLayer(GameObject go)
    {
        go.layer = Layers.ShopPreview;
        // Recurses through the whole tree because setting a layer on the root doesn't pass it to
        // the children; parts attached after this call would keep their old layer.
        foreach (var child in go.transform.Children) OnPreviewLayer(child.gameObject);
        return go;
    }
}
