namespace OutbreakCity.Game.Progress;

/// <summary>The intro's cinema, as the player's progress starts it at the scene's start.</summary>
public interface IIntroCinema
{
    /// <summary>
    /// Plays over <paramref name="car"/> while it drives itself; at the hand-over <paramref name="carToPlayer"/>
    /// is told whether the player skipped, then <paramref name="carToBase"/> puts the car at the base.
    /// </summary>
    void Play(Transform car, Action<bool> carToPlayer, Action carToBase);

    /// <summary>The cinema is showing (until the hand-over).</summary>
    bool playing { get; }
}
