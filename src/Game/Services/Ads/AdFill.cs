namespace OutbreakCity.Game.Services;

/// <summary>How the local advertising stand-ins answer for a run (--ads): always fill, never fill, or fail to show.</summary>
public enum AdFill { Fill, Empty, Fail }
