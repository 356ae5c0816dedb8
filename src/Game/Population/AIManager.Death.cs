using OutbreakCity.Game.Common;
using OutbreakCity.Game.Vehicles;

namespace OutbreakCity.Game.Population;

public sealed partial class AIManager
{
    /// <summary>The character died: out of any seat (the vehicle left running), way-finding off, loot on the ground.</summary>
    public void AIDeath(bool fromGG)
    {
        if (dead) return;
        StopAllRoutines();
        if (m_AIVehicle is { } vehicle && vehicle)
        {
            vehicle.vehicleStatus = VehicleStatus.EmptyOn;
            bool car = vehicle.GetComponent<CarComponents>() is not null;
            transform.SetParent(null, true);
            if (car) transform.position -= transform.right;
        }
        else if (transform.parent is not null && (gettingOnCar || gettingOnBike || onTaxi)) transform.SetParent(null, true);
        DeathInCar();
        m_AIVehicle = null;
        gettingOnCar = gettingOnBike = onTaxi = gettingIntoOut = false;
        AgentOff();
        if (!notDrop) DropItem();
        dead = true;
    }

    /// <summary>
    /// The loot: a shooter leaves the ammunition of its weapon one time in two; anyone but an officer
    /// leaves money, set aside from the ammunition when both drop.
    /// </summary>
    public void DropItem()
    {
        if (PopulationHub.current?.templates is not { } make) return;
        var at = transform.position;
        bool ammo = false;
        if (aiAgressive == AIAgressive.shooter && GameRandom.Range(0, 2) == 0)
            ammo = make.Pickup(Items.ammo, hashWeapon, at) is not null;
        if (policeAI) return;
        if (ammo)
        {
            var u = GameRandom.insideUnitCircle;
            u = u.LengthSquared() > 1e-6f ? Vector2.Normalize(u) : Vector2.UnitX;
            at += new Vector3(2f * u.X, 0f, 2f * u.Y);
        }
        make.Pickup(Items.money, 0, at);
    }

    /// <summary>The temperament, one roll in twenty: fourteen flee, five punch, one shoots with a pistol.</summary>
    public void RollTemperament()
    {
        int r = GameRandom.Range(0, 20);
        if (r <= 13) aiAgressive = AIAgressive.passive;
        else if (r <= 18)
        {
            aiAgressive = AIAgressive.puncher;
            hashWeapon = 0;
        }
        else
        {
            aiAgressive = AIAgressive.shooter;
            hashWeapon = 1;
        }
    }
}
