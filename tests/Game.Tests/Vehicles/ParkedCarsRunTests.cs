/*
 * Plays one short game through Program.Run, with the walk fed in from a script file, and then
 * inspects the world the run leaves behind. Everything is read through live objects such as
 * PlayerManager.inst, so the checks must come before Dispose resets the loop. Script and game data
 * share one temporary folder, which Dispose deletes.
 */
using System.Numerics;
using OutbreakCity.Engine;
using OutbreakCity.Game.Common;
using OutbreakCity.Game.Progress;
using OutbreakCity.Game.Vehicles;
using Xunit;

namespace OutbreakCity.Game.Tests.Vehicles;

/// <summary>A whole headless run in the city: the player walks, and the cars parked at the base and about the city stay put.</summary>
public sealed class ParkedCarsRunTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("oc-parked-").FullName;

    public void Dispose()
    {
        GameLoop.Reset();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Walking_forward_never_moves_a_parked_car_nor_lights_its_brake_lights()
    {
        // Each script line is a time, an axis and a value: forward goes down at 0.5, steering
        // joins at 2, and both are let go at 3.5, half a second before the run ends.
        string script = Path.Combine(dir, "walk.txt");
        // Forward for three seconds, then forward and steering keys together.
        File.WriteAllText(script, "0.5 Vertical 1\n2 Horizontal 1\n3.5 Vertical 0\n3.5 Horizontal 0\n");
        var errors = new StringWriter();
        // Traffic is 0 so that the vehicles found afterwards should be parked ones.
        int code = Program.Run(["--headless", "--scene", "2", "--no-intro", "--traffic", "0", "--seconds", "4", "--data-dir", dir, "--play", script], new StringWriter(), errors);
        Log.sink = line => Console.Error.WriteLine(line);
        Assert.True(code == 0, errors.ToString());

        var pm = PlayerManager.inst!;
        Assert.NotEmpty(pm.respOurCar);
        // The two lists run in parallel: car i belongs to place i. Height is left out of the
        // comparison.
        for (int i = 0; i < pm.placedCars.Count; i++)
        {
            var car = pm.placedCars[i]!;
            var place = pm.respOurCar[i].position;
            var at = car.transform.position;
            Assert.True(Vector2.Distance(new(at.X, at.Z), new(place.X, place.Z)) < 0.2f, $"{car.name} at the base moved from {place} to {at}");
        }
        var vehicles = EngineObject.FindObjectsOfType<AIVehicle>();
        Assert.True(vehicles.Count >= pm.placedCars.Count + 5, "the base cars and the cars parked about the city");
        foreach (var ai in vehicles)
        {
            Assert.Equal(VehicleStatus.EmptyOff, ai.vehicleStatus);
            if (ai.GetComponent<Rigidbody>() is { } rb) Assert.True(rb.velocity.Length() < 0.3f, $"{ai.name} rolls at {rb.velocity.Length()} m/s");
            if (ai.GetComponent<VehicleControl>() is { } car)
                Assert.All(car.carLights.brakeLights, l => Assert.False(l.enabled, $"{ai.name}'s brake light is lit"));
        }
    }
}
