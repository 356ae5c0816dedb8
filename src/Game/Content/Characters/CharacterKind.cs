/*
 * Selects which body and which animator controller a character model gets.
 */
namespace OutbreakCity.Game.Content.Characters;

public enum CharacterKind { Player, Human, Zombie }
