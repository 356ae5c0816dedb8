/*
 * Tells which piece of street furniture a CityProp stands for.
 */
namespace OutbreakCity.Game.City;

public enum PropKind { StreetLamp, Tree, Bench, Bin, Hydrant, Container, Crane, Barrier, Sign }
