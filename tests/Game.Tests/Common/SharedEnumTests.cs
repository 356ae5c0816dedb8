/*
 * Pins the names and numbers of the shared enums. One theory takes a type and the expected list,
 * builds the same text from the type by reflection and compares the two whole strings, so a member
 * that is added, removed, renamed or renumbered fails its case. The cases are independent and
 * share no state.
 */
using OutbreakCity.Game.Common;

namespace OutbreakCity.Game.Tests.Common;

public class SharedEnumTests
{
    // These numbers are stored in saves and passed to animators: a renumbered member breaks old data.
    [Theory]
    [InlineData(typeof(AIAgressive), "passive=0, puncher=1, shooter=2")]
    [InlineData(typeof(AIBikeStatus), "Idle=0, GettingOn=1, Sit=2, GettingOff=3, Dead=4, Pulled=5, StandUp=6")]
    [InlineData(typeof(AICarStatus), "Idle=0, OpenDoor=1, inCar=2, RollDoor=3, Sit=4, OutCar=5, CloseDoor=6, Dead=7, Pulled=8, StandUp=9")]
    [InlineData(typeof(AIStates), "stay=0, walk=1, run=2, fight=3, shoot=4, inCar=5, onFire=6, walkAway=7, mission=8, taxi=9")]
    [InlineData(typeof(AITaxi), "ToCar=-1, Idle=0, OpenDoor=1, inCar=2, RollDoor=3, Sit=4, OutCar=5, CloseDoor=6, Dead=7")]
    [InlineData(typeof(Ads), "EngineAds=0, AdColony=1, Chartboost=2")]
    [InlineData(typeof(CharState), "normal=0, onAir=1, car=2")]
    [InlineData(typeof(Items), "ammo=0, armor=1, health=2, star=3, money=4, save=5")]
    [InlineData(typeof(Market), "GooglePlay=0, Amazon=1, AppStore=2")]
    [InlineData(typeof(PlayerBikeStatus), "Idle=0, GettingOn=1, Sit=2, GettingOff=3, Dead=4")]
    [InlineData(typeof(PlayerCarStatus), "Idle=0, OpenDoor=1, inCar=2, RollDoor=3, Sit=4, OutCar=5, CloseDoor=6, Dead=7")]
    [InlineData(typeof(PlayerHeliStatus), "InHeli=0, Idle=1, OutHeli=2, Dead=3")]
    [InlineData(typeof(PlayerTankStatus), "inTank=0, Idle=1, OutTank=2, Dead=3")]
    [InlineData(typeof(PoolObjs), "zombies=0, meats=1")]
    [InlineData(typeof(TrafficMode), "Go=1, Wait=2, Stop=3")]
    [InlineData(typeof(Vehicle), "Car=0, Bike=1, Heli=2")]
    [InlineData(typeof(VehicleStatus), "EmptyOff=0, EmptyOn=1, AI=2, Player=3")]
    [InlineData(typeof(VehicleType), "None=0, Taxi=1, Cargo=2")]
    [InlineData(typeof(WayMode), "Side=1, Center=2")]
    [InlineData(typeof(WayMove), "Center=1, Right=2, Left=3")]
    [InlineData(typeof(WeaponType), "melee=0, pistol=1, rifle=2, minigun=3, rocket=4, flame=5")]
    [InlineData(typeof(ZombieState), "none=0, stay=1, walk=2, run=3, onFire=4")]
    public void Members_keep_their_numbers(Type type, string expected)
    {
        // Enum.GetValues sorts by unsigned value, which would put a negative member last. Ordering
        // by the signed number puts ToCar=-1 of AITaxi at the front, where the expected text has
        // it.
        var actual = string.Join(", ", Enum.GetValues(type).Cast<object>()
            .OrderBy(v => Convert.ToInt32(v))
            .Select(v => $"{Enum.GetName(type, v)}={Convert.ToInt32(v)}"));
        // A failure here after a new member was added at the end just calls for a longer expected
        // text. A changed number means that values already stored would be read as another member.
        Assert.Equal(expected, actual);
    }
}
