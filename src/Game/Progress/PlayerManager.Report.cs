/*
 * Builds the progress section that Awake registers with the run report, from stored and live
 * values.
 */
using OutbreakCity.Game.Session;

namespace OutbreakCity.Game.Progress;

public sealed partial class PlayerManager
{
    /// <summary>The run report's view of the player's progress: what is stored and what is shown.</summary>
    private object ProgressReport()
    {
        var owned = new List<object>();
        // Rounds are the slots' counts as last refreshed; UpdateAmmo is not called here.
        foreach (var slot in weapons)
            if (slot.have) owned.Add(new { id = slot.ID, ammo = slot.ammo });
        // Money comes from the store and moneyShown from memory, so they can differ.
        return new
        {
            money = SaveKeys.Money.Get(),
            moneyShown = uiMoney,
            health = states?.curHealth ?? 0,
            healthMax = states?.maxHealth ?? 0,
            armor = states?.curArmor ?? 0,
            stamina = sprintUI.sliderSp?.maxValue ?? 0f,
            weapons = owned,
            kills = SaveKeys.Kills.Get(),
            saveId = SaveKeys.SaveID.Get(),
            deaths,
        };
    }
}
