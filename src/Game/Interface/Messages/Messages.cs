using OutbreakCity.Game.Player;
using OutbreakCity.Game.Progress;

namespace OutbreakCity.Game.Interface;

/// <summary>Entry points for the screen messages and fades; each does nothing when the scene has no messages interface.</summary>
public static class Messages
{
    public static void Show(float seconds, string text, bool replace) => MessagesUI.inst?.TextMessage(seconds, text, replace);

    public static void Stop(float seconds, string text) => MessagesUI.inst?.StopMes(seconds, text);

    public static void MassiveText(string text) => MessagesUI.inst?.MassiveText(text);

    public static void BlackPanel(bool up) => MessagesUI.inst?.BlackPanel(up);

    /// <summary>Fades to black, puts the player and the camera at point, and fades back.</summary>
    public static void BlackScreenTransform(Transform point)
    {
        MessagesUI.inst?.BlackScreenTransform(() =>
        {
            if (PlayerManager.inst?.states is StatesManager player)
                player.transform.SetPositionAndRotation(point.position, point.rotation);
            if (CameraHandler.singleton is CameraHandler cam)
            {
                (cam.mTransform ?? cam.transform).rotation = point.rotation;
                cam.lookAngle = Quat.ToEuler(point.rotation).Y;
            }
        });
    }

    public static void PulseKillCounter(Transform panel) => MessagesUI.inst?.Pulse(panel);
}
