/*
 * Tells street props apart, so PropBodies can pick mass, box and effect.
 */
namespace OutbreakCity.Game.Content.City;

public enum PropKind { StreetLamp, Tree, Bench, Bin, Hydrant, Container, Crane, Barrier }
