using System.Collections;
using System.Globalization;
using OutbreakCity.Game.Vehicles;
using OutbreakCity.Game.Session;
using OutbreakCity.Game.Common;

namespace OutbreakCity.Game.Progress;

public sealed partial class PlayerManager
{
    public AudioClip? clipWin;
    /// <summary>The reward line of the success screen.</summary>
    public Text? rewardText;
    /// <summary>The rewarded video for doubling was watched.</summary>
    public bool doubleMoney;

    /// <summary>A story mission was won: the success text, the reward (doubled without ads or after a video), a fade, a save.</summary>
    public void MissionSuccess(int money, int id, Transform? point, Transform? carPoint, bool outCar) =>
        StartRoutine(SuccessSequence(money, point, outCar));

    /// <summary>The reward paid: doubled when the player has no ads or watched the video.</summary>
    public int Reward(int amount)
    {
        if (!doubleMoney && !noAD) return amount;
        doubleMoney = false;
        return SavedProgress.AddMoney(amount, amount);
    }

    private IEnumerator SuccessSequence(int amount, Transform? point, bool outCar)
    {
        float d = FrameSeconds();
        Screen?.MassiveText("Mission\nsuccess");
        GameSession.current.sounds?.ActionSound(clipWin, 1f);
        yield return new WaitForSecondsRealtime(2f);
        // The offer to double the reward with a video opens here once advertising exists.
        PauseService.Pause(PauseReason.JobSuccess);
        amount = Reward(amount);
        if (rewardText is not null)
        {
            rewardText.text = "+ " + amount.ToString(CultureInfo.InvariantCulture) + " $";
            rewardText.gameObject.SetActive(true);
        }
        yield return new WaitForSecondsRealtime(2f);

        for (float level = 0f; ; )
        {
            Screen?.ShowBlack(level);
            if (level >= 1f) break;
            level += 2f * FrameSeconds();
            yield return new WaitForSecondsRealtime(d);
        }
        Screen?.HideMassiveText();
        rewardText?.gameObject.SetActive(false);
        if (outCar) states?.GetComponent<DriveVehicle>()?.FastOut();
        if (point is not null) GameManager.instance?.TeleportPlayer(point);
        DestroingObjects(false);
        TakeMoney(amount, true);
        MinimapIcons();
        PlaceCars(firstFromChosen: false, chosen: SaveKeys.Car.Get());
        // The mission controller's own clean-up belongs here once missions exist.
        yield return new WaitForSecondsRealtime(0.1f);
        Save(true);
        yield return new WaitForSecondsRealtime(0.5f);
        PauseService.Resume(PauseReason.JobSuccess);
        yield return FadeBack(d);
    }
}
