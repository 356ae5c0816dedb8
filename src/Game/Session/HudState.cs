namespace OutbreakCity.Game.Session;

/// <summary>Which part of the interface a change of <see cref="HudState"/> touched.</summary>
public enum HudPart { Seat, GetIn, Boost }

/// <summary>
/// What the interface should show, as gameplay decides it (the seat logic, a wreck): the interface
/// applies each change at once, so a group is up the moment the seat asks for it.
/// </summary>
public sealed class HudState
{
    /// <summary>The on-foot group shows; otherwise the seated one (the tank's in the tank).</summary>
    public bool onFoot { get; private set; } = true;
    public bool tankMode { get; private set; }
    /// <summary>The get-in button is offered (the player stands by a free seat).</summary>
    public bool getInOffered { get; private set; }
    /// <summary>The boost button shows (a car that has a boost bottle).</summary>
    public bool boostShown { get; private set; }

    /// <summary>Raised after each change, with the state as it now is and what changed.</summary>
    public event Action<HudState, HudPart>? changed;

    /// <summary>On foot, or seated (in the tank's view when <paramref name="tank"/>); on foot hides the boost button.</summary>
    public void Seat(bool onFoot, bool tank = false)
    {
        this.onFoot = onFoot;
        tankMode = !onFoot && tank;
        if (onFoot) boostShown = false;
        changed?.Invoke(this, HudPart.Seat);
    }

    public void OfferGetIn(bool offered)
    {
        getInOffered = offered;
        changed?.Invoke(this, HudPart.GetIn);
    }

    public void ShowBoost(bool shown)
    {
        boostShown = shown;
        changed?.Invoke(this, HudPart.Boost);
    }
}
