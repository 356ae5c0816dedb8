

/*
 * Forwards messages to the session's screen, dropping them when there is none.
 */
namespace OutbreakCity.Game.Progress;

public sealed partial class PlayerManager
{
    public void TextMessage(float time, string text, bool stop) => Screen?.TextMessage(time, text, stop);
}
