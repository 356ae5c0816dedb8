using OutbreakCity.Game.Interface;

namespace OutbreakCity.Game.Progress;

public sealed partial class PlayerManager
{
    public void TextMessage(float time, string text, bool stop) => Messages.Show(time, text, stop);
}
