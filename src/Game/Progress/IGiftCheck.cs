namespace OutbreakCity.Game.Progress;

/// <summary>The daily gifts, as the player's progress asks of them: look again whether today's gift is due (and show it).</summary>
public interface IGiftCheck
{
    void Init();
}
