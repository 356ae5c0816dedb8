using OutbreakCity.Engine;

namespace OutbreakCity.Game.Interface;

/// <summary>
/// Shows the engine's notices (saving is off, part of the city failed to load) on the message banner,
/// one at a time and never cutting a game message short.
/// </summary>
public sealed class NoticeBanner : Component
{
    public float seconds = 6f;

    protected override void Update()
    {
        if (MessagesUI.inst is not { mes: false } banner) return;
        if (Notices.TryTake(out string text)) banner.TextMessage(seconds, text, false);
    }
}
