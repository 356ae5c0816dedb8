using OutbreakCity.Game.Services;

namespace OutbreakCity.Game.Interface;

/// <summary>The free-money panel of both menus: a video is offered when the advertising stand-in has one ready.</summary>
public static class FreeMoneyOffer
{
    public const string Ready = "Watch AD\nfor money!", NotReady = "No video. Try again later.";

    /// <summary>Shows the panel with what can be had now; true when a video is ready.</summary>
    public static bool Show(Text? message, GameObject? watchButton, GameObject? panel)
    {
        bool ready = Advertising.rewardReady;
        if (message is not null) message.text = ready ? Ready : NotReady;
        watchButton?.SetActive(ready);
        panel?.SetActive(true);
        return ready;
    }
}
