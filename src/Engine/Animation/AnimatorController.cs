/*
 * Collects parameters and layers in the order they are added, refusing duplicates at once, and
 * turns them into a ControllerRuntime on the first Compile call. The cached result doubles as the
 * frozen flag: until it exists the controller may be edited, afterwards ThrowIfFrozen rejects
 * changes. Layers, states and transitions hold a reference to their controller and ask the same
 * check, so one field locks the whole graph. The position of a parameter or layer in its list
 * becomes its index at runtime.
 */
namespace OutbreakCity.Engine;

/// <summary>
/// The asset an animator runs: parameters with defaults and layers of states. Shared by every
/// character of a kind; built once in code, then frozen when the first animator uses it.
/// </summary>
public sealed class AnimatorController
{
    internal readonly List<AnimatorControllerParameter> parameterList = new();
    internal readonly List<AnimatorControllerLayer> layerList = new();
    /// <summary>
    /// Stays null when the ControllerRuntime constructor throws, so a controller that failed its
    /// checks can still be changed and compiled again.
    /// </summary>
    private ControllerRuntime? compiled;

    public string name { get; }
    public IReadOnlyList<AnimatorControllerParameter> parameters => parameterList;
    public IReadOnlyList<AnimatorControllerLayer> layers => layerList;

    public AnimatorController(string name) { this.name = name ?? ""; }

    public AnimatorController AddFloat(string parameter, float defaultValue = 0f) =>
        AddParameter(new AnimatorControllerParameter(parameter, AnimatorControllerParameterType.Float) { defaultFloat = defaultValue });

    public AnimatorController AddInt(string parameter, int defaultValue = 0) =>
        AddParameter(new AnimatorControllerParameter(parameter, AnimatorControllerParameterType.Int) { defaultInt = defaultValue });

    public AnimatorController AddBool(string parameter, bool defaultValue = false) =>
        AddParameter(new AnimatorControllerParameter(parameter, AnimatorControllerParameterType.Bool) { defaultBool = defaultValue });

    public AnimatorController AddTrigger(string parameter) =>
        AddParameter(new AnimatorControllerParameter(parameter, AnimatorControllerParameterType.Trigger));

    public AnimatorController AddParameter(AnimatorControllerParameter parameter)
    {
        ThrowIfFrozen();
        ArgumentNullException.ThrowIfNull(parameter);
        foreach (var p in parameterList)
        {
            if (p.name == parameter.name) throw new ArgumentException($"Controller '{name}' already has a parameter '{parameter.name}'.");
            // At runtime parameters are found by hash alone, so two names with one hash could not
            // be told apart. Names are compared first to give a plain duplicate the clearer
            // message.
            if (p.nameHash == parameter.nameHash) throw new ArgumentException($"Parameters '{p.name}' and '{parameter.name}' of '{name}' have the same hash; rename one.");
        }
        parameterList.Add(parameter);
        return this;
    }

    /// <summary>
    /// The first layer added becomes the base and runs at weight 1 whatever defaultWeight says.
    /// Returns the layer, not the controller, so a fluent chain of parameters ends here.
    /// </summary>
    public AnimatorControllerLayer AddLayer(string layerName, float defaultWeight = 1f, AvatarMask? mask = null, bool iKPass = false)
    {
        ThrowIfFrozen();
        ArgumentException.ThrowIfNullOrEmpty(layerName);
        if (layerList.Exists(l => l.name == layerName)) throw new ArgumentException($"Controller '{name}' already has a layer '{layerName}'.");
        var layer = new AnimatorControllerLayer(this, layerName, defaultWeight, mask, iKPass);
        layerList.Add(layer);
        return layer;
    }

    public AnimatorControllerLayer? FindLayer(string layerName) => layerList.Find(l => l.name == layerName);

    internal bool frozen => compiled is not null;

    internal void ThrowIfFrozen()
    {
        if (frozen) throw new InvalidOperationException($"Controller '{name}' is already in use by an animator; build it completely before assigning it.");
    }

    /// <summary>Checks the controller and turns it into index-based tables, once.</summary>
    internal ControllerRuntime Compile() => compiled ??= new ControllerRuntime(this);

    public override string ToString() => $"AnimatorController({name})";
}
