namespace OutbreakCity.Game.Common;

/// <summary>The store a build is made for. The numbers are stored and compared: keep them.</summary>
public enum Market
{
    GooglePlay = 0,
    Amazon = 1,
    AppStore = 2,
}
