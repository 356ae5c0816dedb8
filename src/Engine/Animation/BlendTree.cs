using System.Numerics;

namespace OutbreakCity.Engine;

/// <summary>
/// Motions blended by float parameters. The children play in step: they share the state's
/// normalised time, and the state lasts the weighted mean of their lengths.
/// </summary>
public sealed class BlendTree : Motion
{
    internal readonly record struct Child(Motion motion, float threshold, Vector2 position, float timeScale);

    internal readonly List<Child> children = new();

    public BlendTreeType blendType { get; }
    public string blendParameter { get; }
    public string? blendParameterY { get; }

    public BlendTree(string name, BlendTreeType type, string parameter, string? parameterY = null) : base(name)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        if (type == BlendTreeType.FreeformCartesian2D && string.IsNullOrEmpty(parameterY))
            throw new ArgumentException($"Blend tree '{name}' is two-dimensional and needs a second parameter.", nameof(parameterY));
        blendType = type;
        blendParameter = parameter;
        blendParameterY = type == BlendTreeType.FreeformCartesian2D ? parameterY : null;
    }

    /// <summary>A line of motions by one parameter: <c>Simple1D("vertical", (0, idle), (0.5f, walk), (1, run))</c>.</summary>
    public static BlendTree Simple1D(string parameter, params (float threshold, Motion motion)[] children)
    {
        var tree = new BlendTree(parameter, BlendTreeType.Simple1D, parameter);
        foreach (var (threshold, motion) in children) tree.AddChild(motion, threshold);
        return tree;
    }

    /// <summary>Motions at points of the plane of two parameters (e.g. strafing by horizontal and vertical).</summary>
    public static BlendTree Freeform2D(string parameterX, string parameterY, params (Vector2 position, Motion motion)[] children)
    {
        var tree = new BlendTree(parameterX + "/" + parameterY, BlendTreeType.FreeformCartesian2D, parameterX, parameterY);
        foreach (var (position, motion) in children) tree.AddChild(motion, position);
        return tree;
    }

    public BlendTree AddChild(Motion motion, float threshold, float timeScale = 1f) =>
        Add(motion, threshold, new Vector2(threshold, 0f), timeScale);

    public BlendTree AddChild(Motion motion, Vector2 position, float timeScale = 1f) =>
        Add(motion, position.X, position, timeScale);

    private BlendTree Add(Motion motion, float threshold, Vector2 position, float timeScale)
    {
        ThrowIfFrozen();
        ArgumentNullException.ThrowIfNull(motion);
        if (ReferenceEquals(motion, this)) throw new ArgumentException($"Blend tree '{name}' cannot contain itself.");
        if (!(timeScale > 0f)) throw new ArgumentOutOfRangeException(nameof(timeScale), $"Time scale of a child of '{name}' must be positive.");
        children.Add(new Child(motion, threshold, position, timeScale));
        return this;
    }
}
