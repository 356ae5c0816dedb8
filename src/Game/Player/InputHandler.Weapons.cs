/*
 * Polls the number keys for a zero-based index and snapshots the weapon in hand with the static
 * combat counters.
 */
using OutbreakCity.Game.Combat;

namespace OutbreakCity.Game.Player;

public sealed partial class InputHandler
{
    /// <summary>The owned weapon picked with a number key this frame (0 for key 1 … 9 for key 0); −1 for none.</summary>
    public int pickInput = -1;

    /// <summary>
    /// NumberKey returns a position in this array, so reordering it changes the result.
    /// </summary>
    private static readonly Key[] numberKeys =
        [Key.Alpha1, Key.Alpha2, Key.Alpha3, Key.Alpha4, Key.Alpha5, Key.Alpha6, Key.Alpha7, Key.Alpha8, Key.Alpha9, Key.Alpha0];

    private static int NumberKey()
    {
        // Two keys pressed in one frame give the lower index.
        for (int i = 0; i < numberKeys.Length; i++)
            if (Input.GetKeyDown(numberKeys[i])) return i;
        return -1;
    }

    private object? CombatReport()
    {
        // With no weapon, the id becomes -1 and both ammo counts 0.
        var c = this && states is { } s && s ? s.curWeapon : null;
        return new
        {
            weaponId = c?.w_actual.id ?? -1,
            curAmmo = c?.curAmmo ?? 0,
            carryingAmmo = c?.curCarrying ?? 0,
            shotsFired = CombatStats.shotsFired,
            hits = CombatStats.hits,
            kills = CombatStats.kills,
        };
    }
}
