namespace OutbreakCity.Game.Interface;

/// <summary>The menus play the menu music, which holds the city's playlist where it stopped.</summary>
public sealed class MenuMusic : Component
{
    protected override void Start() => AudioManager.inst?.PlayMenuMusic();
}
