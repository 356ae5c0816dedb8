/*
 * Turns facts published in a session into analytics events and a mileage score, through handlers
 * that run inside the publish call.
 */
using OutbreakCity.Game.Session;

namespace OutbreakCity.Game.Services;

/// <summary>What the city's facts send to analytics and the games service.</summary>
public static class ServiceReports
{
    /// <summary>
    /// The handlers have no owner, so they last until the session's facts are cleared; attaching
    /// twice would report everything twice.
    /// </summary>
    public static void Attach(GameSession session)
    {
        var facts = session.facts;
        facts.Subscribe<PlayerDied>(e => Analytics.Send(e.inVehicle ? AnalyticsEvent.DEATH_IN_CAR : AnalyticsEvent.DEATH_WITHOUT_MIS));
        facts.Subscribe<SankInWater>(_ => Analytics.Send(AnalyticsEvent.DEATH_FROM_WATER));
        facts.Subscribe<HiddenCarFound>(e =>
        {
            if (AnalyticsEvent.FoundCar(e.id) is { } name) Analytics.Send(name);
        });
        facts.Subscribe<DistanceDriven>(e => Social.ReportMileage(e.total));
    }
}
