namespace OutbreakCity.Game.City;

/// <summary>How a building's windows are laid out: strips per floor, tall columns, or single panes.</summary>
public enum WindowStyle { Bands, Columns, Grid }
