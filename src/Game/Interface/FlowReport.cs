using OutbreakCity.Game.Session;
using OutbreakCity.Game.World;

namespace OutbreakCity.Game.Interface;

/// <summary>The report's "flow": whether the game is stopped and by whom, the time scale, the panel on top, the clock, the minimap's markers.</summary>
public static class FlowReport
{
    public static object Build()
    {
        float? hour = GameSession.current.Get<DayNight>()?.hour;
        return new
        {
            paused = PauseService.isPaused,
            pauseReasons = PauseService.reasons.Select(r => r.ToString()).ToArray(),
            timeScale = GameTime.timeScale,
            menu = BackStack.inst?.topName,
            clockHour = hour is float h ? MathF.Round(h, 3) : (float?)null,
            minimapMarkers = Minimap.inst?.markerCount ?? 0,
        };
    }
}
