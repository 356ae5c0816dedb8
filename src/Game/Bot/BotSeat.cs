namespace OutbreakCity.Game.Bot;

/// <summary>Where the bot's player is: on foot, or in the seat of a kind of vehicle.</summary>
public enum BotSeat { OnFoot, Car, Bike, Heli, Tank, Dead }
