using OutbreakCity.Game.Player;
using OutbreakCity.Game.Combat;
using OutbreakCity.Game.Common;
using OutbreakCity.Game.Session;

namespace OutbreakCity.Game.Vehicles;

public sealed partial class AIVehicle
{
    /// <summary>The player within this distance feels the blast.</summary>
    public const float ShakeSqrDistance = 625f;
    public const float WreckLift = 15000f;
    private const int CharacterMask = (1 << Layers.Characters) | (1 << Layers.Player);
    private const int PropMask = 1 << Layers.Ragdoll;

    private static Collider[]? colliderBuffer;
    private bool wrecked;

    /// <summary>Damage from weapons and collisions; blows the vehicle up once when health is gone.</summary>
    public void HitVehicle(float damage, Transform? shooter, bool fromGG)
    {
        if (dead || !float.IsFinite(damage)) return;
        mHealth -= damage;
        if (missionMove && agression && missionPoints.Count == currentPoint + 1 && GetComponent<VehicleControl>() is not null)
            nextNode = null;
        if (vehicleStatus == VehicleStatus.AI && !react && shooter is not null)
        {
            react = true;
            // The occupants' reaction to the attacker plugs in here, once the pedestrians can react.
            OccupantsReact(shooter);
        }
        if (mHealth < health / 3f && !smoke)
        {
            smoke = true;
            smokeParticle?.SetActive(true);
        }
        if (mHealth <= 0f && !dead)
        {
            // Set first: the blast may hit this vehicle again through a neighbour's explosion.
            dead = true;
            DestroyVehicle(fromGG);
        }
    }

    partial void OccupantsReact(Transform shooter);

    private bool PlayerStandsBy() =>
        GameSession.current.player?.GetComponent<DriveVehicle>()?.near is { } near && near && near.transform == transform;

    // The minimap drops this vehicle's marker here.
    partial void RemoveMarker();

    /// <summary>The blast: hurts characters and throws props around, shows the wreck, kills the occupants.</summary>
    public void DestroyVehicle(bool fromGG)
    {
        if (wrecked) return;
        wrecked = dead = true;
        RemoveMarker();
        var at = transform.position;
        ShakeNearPlayer(at);
        Blast(at, fromGG);

        var wreck = ShowWreck(destrBody, smokeParticle);
        if (wreck is not null) AddWreck(wreck);
        ObjectPooler.Spawn(EffectPrefabs.BigExpl, at + Vector3.UnitY, Quaternion.Identity);
        LeaveCrossing();
        if (traffic) TrafficStats.wrecks++;
        var facts = GameSession.current.facts;
        facts.Publish(new ExplosionHappened(at, explsRadius, Explosion.BlastLoudness, fromGG));
        facts.Publish(new VehicleWrecked(gameObject, wreck, at, fromGG, traffic));

        bool playerInside = false;
        if (GetComponent<CarComponents>() is { } car)
        {
            foreach (var seat in car.sitPoint)
                playerInside |= KillOccupant(Occupant(seat), null, fromGG);
        }
        else if (GetComponent<BikeComponents>() is { } bike)
            playerInside |= KillOccupant(Occupant(bike.sitPoint), wreck?.transform, fromGG);
        if (playerInside) PlayerCameraBack();

        // Only the player's own vehicle takes the get-in button with it: the one he sits in or stands by.
        if (playerInside || PlayerStandsBy()) GameSession.current.hud.OfferGetIn(false);
        Destroy(gameObject);
    }

    private void Blast(Vector3 at, bool fromGG)
    {
        float radius = explsRadius;
        if (!(radius > 0f)) return;
        var buffer = colliderBuffer ??= new Collider[256];
        int n = Physics.OverlapSphere(at, radius, buffer, CharacterMask);
        for (int i = 0; i < n; i++)
        {
            var c = buffer[i];
            // A character inside this vehicle dies with it below, not from the blast.
            if (c.transform.IsChildOf(transform)) continue;
            if (c.GetComponent<StatesManager>() is not { } s) continue;
            float d = Vector3.Distance(c.transform.position, at);
            if (d < radius) s.ExplosionHit(200f * (1f - d / (2f * radius)), fromGG, true, true);
        }
        n = Physics.OverlapSphere(at, radius, buffer, PropMask);
        for (int i = 0; i < n; i++)
        {
            if (buffer[i].attachedRigidbody is { isKinematic: false } body)
                body.AddForceAtPosition(30f * (buffer[i].transform.position - at), at, ForceMode.Impulse);
        }
        Array.Clear(buffer, 0, n);
    }

    // ---- shared by every vehicle that can be wrecked -------------------------------------

    /// <summary>The seated character: the seat marker's first child.</summary>
    internal static StatesManager? Occupant(Transform? seat) =>
        seat is not null && seat.childCount > 0 ? seat.GetChild(0).GetComponent<StatesManager>() : null;

    /// <summary>Takes the occupant out (into the wreck when given) and kills him; true when it was the player.</summary>
    internal static bool KillOccupant(StatesManager? occupant, Transform? wreck, bool fromGG)
    {
        if (occupant is null || !occupant) return false;
        occupant.transform.SetParent(wreck, true);
        bool isPlayer = !occupant.isAI;
        occupant.DeathInVehicle(!isPlayer && fromGG);
        return isPlayer;
    }

    internal static Transform? PlayerTransform() =>
        GameSession.current.playerTransform;

    internal static void ShakeNearPlayer(Vector3 at)
    {
        if (PlayerTransform() is { } p && Vector3.DistanceSquared(p.position, at) < ShakeSqrDistance)
            CameraShake.Once(4f, 6f, 0.2f, 1.2f);
    }

    /// <summary>Detaches and shows the wreck with the smoke under it, thrown up a little.</summary>
    internal static GameObject? ShowWreck(GameObject? destrBody, GameObject? smokeParticle)
    {
        if (destrBody is null || !destrBody) return null;
        destrBody.transform.SetParent(null, true);
        if (smokeParticle is not null && smokeParticle)
        {
            smokeParticle.transform.SetParent(destrBody.transform, true);
            smokeParticle.SetActive(true);
        }
        destrBody.SetActive(true);
        destrBody.GetComponent<Rigidbody>()?.AddForce(Vector3.UnitY * WreckLift);
        return destrBody;
    }

    /// <summary>From the vehicle view back to the player's own camera.</summary>
    internal static void PlayerCameraBack()
    {
        var session = GameSession.current;
        if (session.Get<VehicleCamera>() is { } vc) vc.enabled = false;
        if (session.Get<CameraHandler>() is { } ch) ch.enabled = true;
        if (session.mainCamera is { } cam && cam) cam.enabled = true;
    }
}
