/*
 * Rewrites the help panel's texts from the current key bindings whenever its object is enabled, so
 * a changed key shows at the next opening. `OnEnable` takes the array from `Lines`, which asks `K`
 * for each key that can be rebound; keys such as Q, F1 and Esc are written in as they are.
 */
using OutbreakCity.Game.Common;
using OutbreakCity.Game.Progress;

namespace OutbreakCity.Game.Interface;

/// <summary>The help panel's lines, written with the keys the player has now, each time it opens.</summary>
public sealed class LiveHelp : Component
{
    /// <summary>
    /// Texts to fill, in the order of `Lines`: entry 0 gets the movement line.
    /// </summary>
    public readonly List<Text> lines = new();

    protected override void OnEnable()
    {
        var text = Lines();
        // Stops at the shorter of the two, so extra texts keep what they had and extra lines are
        // dropped.
        for (int i = 0; i < lines.Count && i < text.Length; i++) lines[i].text = text[i];
    }

    /// <summary>
    /// Names the first key of an action, or all of them joined, as in "C / Ctrl". An unknown action
    /// gives "?", one without keys "(no key)".
    /// </summary>
    private static string K(string id, bool all = false)
    {
        var a = ControlTable.Action(id);
        if (a is null) return "?";
        var keys = KeyBindings.KeysOf(a);
        if (keys.Count == 0) return "(no key)";
        return all ? string.Join(" / ", keys.Select(KeyBindings.KeyName)) : KeyBindings.KeyName(keys[0]);
    }

    /// <summary>The same lines as the HUD's help, with the keys of this moment.</summary>
    public static string[] Lines() =>
    [
        $"{K("forward")} {K("left")} {K("back")} {K("right")}  -  move     Mouse  -  look",
        "Left button  -  shoot     Right button  -  aim",
        $"{K("sprint")}  -  sprint     {K("crouch", true)}  -  crouch     {K("reload")}  -  reload",
        $"Q  -  weapons     {K("switch")} / wheel  -  next     1-9, 0  -  pick one",
        $"{K("use", true)}  -  get in and out",
        $"Driving: {K("forward")} / {K("back")}  -  throttle, brake     {K("left")} / {K("right")}  -  steer",
        $"{K("handbrake")}  -  hand brake     {K("boost")}  -  boost     {K("horn")}  -  horn     {K("view")}  -  view     {K("lights")}  -  police lights",
        $"Helicopter: {K("up")} / {K("down")}  -  up, down     {K("forward")} {K("left")} {K("back")} {K("right")}, {K("sideleft")} / {K("sideright")}  -  fly",
        $"Tank: {K("forward")} {K("left")} {K("back")} {K("right")}  -  drive     mouse  -  aim     click  -  fire     Tab  -  launcher",
        $"{K("map")}  -  map     Esc  -  pause (and free the cursor)     F11  -  full screen     F12  -  screenshot",
        "F10 / O  -  settings     F1  -  this help",
    ];
}
